using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Boxwise.FrameBench;

/// <summary>
/// Figures of the real executable, run as a player runs it, read through its frame log
/// (BOXWISE_FRAME_LOG): processor use of a level at rest, time to the first drawn frame, and the
/// time from a tap's release to the first frame of the move it starts.
/// </summary>
internal static class GameProcessRuns
{
    /// <summary>Another build of the game to run, a published one for instance; null: the one beside the bench.</summary>
    public static string? Executable { get; set; }

    private sealed class Game : IDisposable
    {
        private readonly Process _process;
        private readonly BlockingCollection<(string Line, long At)> _lines = new();

        public Game(params string[] args)
        {
            var dir = AppContext.BaseDirectory;
            // The executable a player starts (by default the one built beside the bench); "dotnet exec" where the build made none.
            var apphost = Executable ?? Path.Combine(dir, OperatingSystem.IsWindows() ? "Boxwise.exe" : "Boxwise");
            var start = new ProcessStartInfo(File.Exists(apphost) ? apphost : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (!File.Exists(apphost))
            {
                start.ArgumentList.Add("exec");
                start.ArgumentList.Add(Path.Combine(dir, "Boxwise.dll"));
            }
            foreach (var a in args) start.ArgumentList.Add(a);
            start.Environment["BOXWISE_FRAME_LOG"] = "1";
            _process = Process.Start(start)!;
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null) _lines.Add((e.Data, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            };
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public Process Process => _process;

        /// <summary>The next line that starts with the text, or null at the limit.</summary>
        public string? Next(string prefix, int milliseconds = 30000)
        {
            var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
            while (DateTime.UtcNow < until)
            {
                if (!_lines.TryTake(out var l, until - DateTime.UtcNow)) return null;
                if (l.Line.StartsWith(prefix, StringComparison.Ordinal)) return l.Line;
            }
            return null;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    private static string DataDir() => Directory.CreateTempSubdirectory("boxwise-bench-").FullName;

    /// <summary>Processor use of the game at rest on a level over the given seconds, once it has drawn nothing for two seconds.</summary>
    public static void Idle(int level, int seconds)
    {
        using var game = new Game("--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", DataDir());
        Console.WriteLine(game.Next("graphics:") ?? "graphics: ?");
        if (game.Next("frame still:") is null)
        {
            Console.WriteLine("idle: the picture never came to rest");
            return;
        }
        // At rest: two seconds without a drawn frame (the level's entrance has pauses in it).
        while (game.Next("frame drawn:", 2000) is not null)
        {
        }
        var cpu0 = game.Process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        int drawn = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
            if (game.Next("frame drawn:", (int)Math.Max(1, seconds * 1000 - clock.ElapsedMilliseconds)) is not null) drawn++;
        game.Process.Refresh();
        var cpu = (game.Process.TotalProcessorTime - cpu0).TotalSeconds / clock.Elapsed.TotalSeconds * 100;
        Console.WriteLine($"idle, level {level}: {cpu:F2} % of one core over {clock.Elapsed.TotalSeconds:F1} s, {drawn} frames drawn");
    }

    /// <summary>Milliseconds from process start to the first drawn frame, over several runs.</summary>
    public static void ColdStart(int runs)
    {
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            using var game = new Game("--frames", "1", "--data-dir", DataDir());
            var line = game.Next("first frame:");
            game.Process.WaitForExit();
            if (line is null) continue;
            times.Add(double.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture));
        }
        times.Sort();
        if (times.Count == 0)
        {
            Console.WriteLine("cold start: no run drew a frame");
            return;
        }
        Console.WriteLine($"cold start to the first drawn frame over {times.Count} runs: min {times[0]:F0} ms, median {times[times.Count / 2]:F0} ms, max {times[^1]:F0} ms");
    }

    /// <summary>
    /// At the idle frame rate, taps the arrow on top of level 2's coral block, which slides into its
    /// neighbour and back (so the tap can be repeated), and measures from the moment its release has
    /// been sent to the line of the next drawn frame: the move's first frame.
    /// </summary>
    public static void ReleaseToFrame(string display, int clicks)
    {
        const int level = 2;
        var (bx, by) = ButtonInWindow(level, "coral");
        using var game = new Game("--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", DataDir(), "--frames", "1000000");
        if (game.Next("frame still:") is null)
        {
            Console.WriteLine("release: the level never came to rest");
            return;
        }
        WaitForQuiet(game, 2000); // the title card fades in its own time
        string id = Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "^Boxwise$").Split('\n')[0].Trim();
        var geometry = Xdotool(display, "getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        int x = geometry["X"] + bx, y = geometry["Y"] + by;
        Xdotool(display, "mousemove", (x - 3).ToString(CultureInfo.InvariantCulture), (y - 2).ToString(CultureInfo.InvariantCulture));
        Xdotool(display, "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        WaitForQuiet(game, 500);
        var latencies = new List<long>();
        var moves = new List<long>();
        for (int i = 0; i < clicks; i++)
        {
            Xdotool(display, "mousedown", "1");
            WaitForQuiet(game, 300); // the press darkens the glyph
            long sent = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            Xdotool(display, "mouseup", "1");
            var drawn = game.Next("frame drawn:", 5000);
            if (drawn is null)
            {
                Console.WriteLine($"release: click {i + 1} drew nothing");
                continue;
            }
            latencies.Add(long.Parse(drawn.Split(' ')[^1], CultureInfo.InvariantCulture) - sent);
            // The slide and its way back: a picture that kept changing this long was the move, not the glyph.
            if (game.Next("frame still:") is null) break;
            moves.Add(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - sent);
            WaitForQuiet(game, 300);
        }
        latencies.Sort();
        if (latencies.Count > 0)
        {
            moves.Sort();
            Console.WriteLine($"release to the move's first drawn frame at the idle rate over {latencies.Count} taps (level {level}): min {latencies[0]} ms, median {latencies[latencies.Count / 2]} ms, max {latencies[^1]} ms"
                + $" (each move then drew for {moves[moves.Count / 2]} ms, median)");
        }
    }

    // Until no frame has been drawn for the given time.
    private static void WaitForQuiet(Game game, int milliseconds)
    {
        while (game.Next("frame drawn:", milliseconds) is not null)
        {
        }
    }

    /// <summary>Where a tap lands on the top face of a block of a level, in pixels from the 1280×720 window's top left, from a headless twin of the game.</summary>
    private static (int X, int Y) ButtonInWindow(int level, string block)
    {
        var game = Boxwise.Desktop.BoxwiseGame.Load(TextWriter.Null) ?? throw new InvalidOperationException("the levels did not load");
        var store = new Boxwise.Platform.MemorySettingsStore();
        store.SetInt(LevelManager.CurrentLevelKey, level);
        store.SetInt(LevelManager.ReachedLevelKey, level);
        using var twin = new Boxwise.Platform.HeadlessHost(game.Build, game.RegisterAssets, store);
        twin.Start(0);
        twin.Step(300);
        var owner = twin.World.FindObjectsOfType<CubeManager>().Single(b => b.SceneObject.Scene == twin.World.ActiveScene && b.SceneObject.Name == block);
        var button = SolverScene.ButtonsOf(owner).First(b => System.Numerics.Vector3.Dot(-b.Transform.Forward, System.Numerics.Vector3.UnitY) > 0.9f);
        var at = twin.ScreenPointOf(button.Transform.Position - button.Transform.Forward * 0.01f);
        return ((int)MathF.Round(at.X), twin.World.Screen.Height - 1 - (int)MathF.Round(at.Y));
    }

    private static string Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
