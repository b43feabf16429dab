using System.Collections.Concurrent;
using System.Diagnostics;

namespace Boxwise.Desktop.Tests;

/// <summary>
/// The built game run as a child process, the way a player starts it: its own environment, its
/// output collected line by line, a hard time limit.
/// </summary>
public sealed class BoxwiseRun : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly SemaphoreSlim _lineArrived = new(0);

    private BoxwiseRun(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) Add(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) Add(e.Data);
        };
        _process.EnableRaisingEvents = true;
        _process.Exited += (_, _) =>
        {
            _exited.TrySetResult();
            _lineArrived.Release();
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private void Add(string line)
    {
        _lines.Enqueue(line);
        _lineArrived.Release();
    }

    public IReadOnlyCollection<string> Lines => _lines.ToArray();
    public string Output => string.Join("\n", _lines);

    /// <summary>
    /// Starts the game with these arguments. <paramref name="display"/> null runs it with no display at
    /// all; <paramref name="audio"/> false hides every sound server and card from it.
    /// </summary>
    public static BoxwiseRun Start(string? display, IEnumerable<string> args, bool audio = false, IDictionary<string, string>? env = null,
        bool frameLog = false)
    {
        var dir = AppContext.BaseDirectory;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = dir,
        };
        start.ArgumentList.Add("exec");
        var list = args.ToList();
        // A test scene runs in the scene runner: the same window and command line, scenes the game does not ship.
        start.ArgumentList.Add(Path.Combine(dir, list.Contains("--scene") ? "Boxwise.SceneRunner.dll" : "Boxwise.dll"));
        foreach (var a in list) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        if (!audio)
        {
            start.Environment["PULSE_SERVER"] = "unix:/nonexistent/pulse";
            start.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
            start.Environment["JACK_NO_START_SERVER"] = "1";
        }
        // Every drawn frame and every fall into stillness as a line: what window tests wait for.
        if (frameLog) start.Environment["BOXWISE_FRAME_LOG"] = "1";
        if (env is not null)
            foreach (var (k, v) in env) start.Environment[k] = v;
        return new BoxwiseRun(new Process { StartInfo = start });
    }

    /// <summary>Runs to the end; the exit code. A run that outlives the limit is killed and fails the test.</summary>
    public static (int Code, BoxwiseRun Run) Complete(string? display, IEnumerable<string> args, bool audio = false, int seconds = 60,
        IDictionary<string, string>? env = null, bool frameLog = false)
    {
        var run = Start(display, args, audio, env, frameLog);
        return (run.WaitForExit(seconds), run);
    }

    public int WaitForExit(int seconds = 60)
    {
        if (!_exited.Task.Wait(TimeSpan.FromSeconds(seconds)))
        {
            Kill();
            Assert.Fail($"Boxwise did not exit within {seconds} s. Output:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void WaitForLine(string text, int seconds = 30) =>
        WaitFor(lines => lines.Any(l => l.Contains(text, StringComparison.Ordinal)), $"print \"{text}\"", seconds);

    /// <summary>Waits until the lines so far satisfy the condition, woken by each new line; fails the test at the limit or when the game exits first.</summary>
    public void WaitFor(Func<IReadOnlyCollection<string>, bool> condition, string what, int seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (condition(Lines)) return;
            if (_exited.Task.IsCompleted)
            {
                // Whatever it printed last is in once its output streams have closed.
                _process.WaitForExit();
                if (condition(Lines)) return;
                Assert.Fail($"Boxwise exited ({_process.ExitCode}) before it did {what}. Output:\n{Output}");
            }
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) break;
            _lineArrived.Wait(left);
        }
        Kill();
        Assert.Fail($"Boxwise did not {what} within {seconds} s. Output:\n{Output}");
    }

    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The frame number of the last "frame still" line, or 0; needs a run started with the frame log.</summary>
    public int LastStillFrame => Lines.Where(l => l.StartsWith(DesktopHost.StillLine, StringComparison.Ordinal))
        .Select(l => int.Parse(l.AsSpan(DesktopHost.StillLine.Length))).LastOrDefault();

    /// <summary>Waits until the picture has come to rest at or after the given frame (a run with the frame log).</summary>
    public void WaitForStill(int afterFrame = 0, int seconds = 30)
    {
        WaitFor(_ => LastStillFrame > afterFrame && !DrawnSince(LastStillFrame), $"come to rest after frame {afterFrame}", seconds);
    }

    /// <summary>The frame number in the last "frame drawn" line.</summary>
    public int LastDrawnFrame => Lines.Where(l => l.StartsWith(DesktopHost.DrawnLine, StringComparison.Ordinal))
        .Select(l => int.Parse(l.Split(' ')[4])).LastOrDefault();

    private bool DrawnSince(int frame) => LastDrawnFrame > frame;

    private void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        _lineArrived.Dispose();
    }
}
