/*
 * Runs the whole set of measurements in order and prints one report to the console. Levels
 * compares the game's drawing with two bare raylib scenarios: for each run RunScenario starts this
 * same program again, reads the RESULT line the child prints and turns it into a dictionary of
 * text figures. The dictionaries are gathered per scenario, and the medians and ratios are worked
 * out from them. The pictures are compared through files in the temp directory, whose names depend
 * on nothing but the level and the scenario.
 */
using System.Diagnostics;
using System.Globalization;

namespace Boxwise.FrameBench;

/// <summary>
/// Every figure of the game in one go: the headless game, shipped levels drawn by the game against
/// bare raylib drawing the same baked triangles (with a pixel comparison of the two pictures), the
/// real executable at rest and its cold start.
/// </summary>
internal static class AllRuns
{
    private const int Rounds = 3;

    /// <summary>
    /// Takes the element at Count / 2 of the sorted values: the middle of three, or the larger of
    /// two when one run failed. An empty list would throw, so Levels first skips scenarios without
    /// results.
    /// </summary>
    private static double MedianOf(List<Dictionary<string, string>> runs, string key)
    {
        var values = runs.Select(f => double.Parse(f[key], CultureInfo.InvariantCulture)).OrderBy(v => v).ToList();
        return values[values.Count / 2];
    }

    public static string BakedFile(int level) => Path.Combine(Path.GetTempPath(), $"boxwise-bench-level{level}.baked");

    public static string Picture(int level, string who) => Path.Combine(Path.GetTempPath(), $"boxwise-bench-level{level}-{who}.png");

    public static void Run(int frames)
    {
        HeadlessRuns.Run(Console.Out);
        Console.WriteLine();
        int biggest = Levels(frames);
        Console.WriteLine();
        GameProcessRuns.Idle(biggest, 10);
        GameProcessRuns.Idle(1, 10);
        GameProcessRuns.ColdStart(10);
        GameProcessRuns.ReleaseToFrame(Environment.GetEnvironmentVariable("DISPLAY") ?? ":0", 20);
    }

    /// <summary>The biggest shipped level and level 1 drawn by the game and by bare raylib; the biggest level's number.</summary>
    public static int Levels(int frames)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        int biggest = HeadlessRuns.BiggestLevel(LevelLibrary.Load(HeadlessRuns.LevelsDirectory).Scenes.ToList());
        Console.WriteLine($"level drawing, {frames} frames a run, 1280x720, no multisampling (the game's choice on software GL); times in ms from frame {FrameStats.Settle} on");
        Console.WriteLine("scenario               median     p99     fps  alloc B/frame  draws  picture");
        Console.WriteLine($"each scenario run {Rounds} times in turn (ours, bare, bare-flat, ours, ...); figures are the medians over the runs, ratios taken run by run");
        // Distinct keeps level 1 from being run twice when it is itself the biggest.
        foreach (int level in new[] { biggest, 1 }.Distinct())
        {
            string[] scenarios = { "ours", "bare", "bare-flat" };
            var runs = scenarios.ToDictionary(x => x, _ => new List<Dictionary<string, string>>());
            // The rounds are the outer loop, so the scenarios take turns and a slow spell of the
            // machine does not fall on one of them alone.
            for (int round = 0; round < Rounds; round++)
                foreach (var x in scenarios)
                    if (RunScenario("level-" + x, level, frames) is { } f) runs[x].Add(f);
            foreach (var x in scenarios)
            {
                var list = runs[x];
                if (list.Count == 0)
                {
                    Console.WriteLine($"level{level}-{x}: no run finished");
                    continue;
                }
                string picture = x == "ours" ? "" : Same(Picture(level, "ours"), Picture(level, x));
                Console.WriteLine($"{list[0]["name"],-22} {MedianOf(list, "median"),7:F3} {MedianOf(list, "p99"),7:F3} {MedianOf(list, "fps"),7:F0} {MedianOf(list, "alloc"),14:F1} {list[0]["draws"],6}  {picture}");
                // Ratios pair runs by index, so both lists must be the same length; 3 ms for ours
                // against 2 ms gives 1.50x, and above 1 means the game took longer.
                if (x != "ours" && runs["ours"].Count == list.Count)
                {
                    var ratios = list.Select((f, i) => Median(runs["ours"][i]) / Median(f)).OrderBy(r => r).ToList();
                    Console.WriteLine($"{"  ours / " + x,-22} {ratios[ratios.Count / 2],7:F2}x  (runs: {string.Join(", ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))})");
                }
            }
        }
        return biggest;
    }

    private static double Median(Dictionary<string, string> f) => double.Parse(f["median"], CultureInfo.InvariantCulture);

    private static string Same(string ours, string bare)
    {
        if (!File.Exists(ours) || !File.Exists(bare)) return "no picture";
        var (differing, largest, total) = LevelFrameRun.Compare(ours, bare);
        return differing == 0 ? $"identical to ours ({total:N0} pixels)" : differing < 0 ? "sizes differ" : $"{differing:N0} of {total:N0} pixels differ from ours, by up to {largest}";
    }

    private static Dictionary<string, string>? RunScenario(string scenario, int level, int frames)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // When started through the dotnet host, the process path is the host itself, which needs
        // the assembly's path as its first argument.
        if (self.EndsWith("dotnet", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(FrameStats).Assembly.Location);
        foreach (var a in new[] { "--run", scenario, level.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // The error stream is drained in the background while output is read to its end; otherwise
        // a child that fills the error pipe would block, and both sides would wait forever.
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (line is null)
        {
            Console.WriteLine($"{scenario} {level}: failed (exit {p.ExitCode}) {errors.Result.Split('\n').FirstOrDefault()}");
            return null;
        }
        // The first three words are RESULT, the scenario's name and one more field; each later
        // word must be key=value, with no key twice, or building the dictionary throws.
        var parts = line.Split(' ');
        var f = parts.Skip(3).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
        f["name"] = parts[1];
        return f;
    }
}
