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

    private BoxwiseRun(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) _lines.Enqueue(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) _lines.Enqueue(e.Data);
        };
        _process.EnableRaisingEvents = true;
        _process.Exited += (_, _) => _exited.TrySetResult();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public IReadOnlyCollection<string> Lines => _lines.ToArray();
    public string Output => string.Join("\n", _lines);

    /// <summary>
    /// Starts the game with these arguments. <paramref name="display"/> null runs it with no display at
    /// all; <paramref name="audio"/> false hides every sound server and card from it.
    /// </summary>
    public static BoxwiseRun Start(string? display, IEnumerable<string> args, bool audio = false, IDictionary<string, string>? env = null)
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
        if (env is not null)
            foreach (var (k, v) in env) start.Environment[k] = v;
        return new BoxwiseRun(new Process { StartInfo = start });
    }

    /// <summary>Runs to the end; the exit code. A run that outlives the limit is killed and fails the test.</summary>
    public static (int Code, BoxwiseRun Run) Complete(string? display, IEnumerable<string> args, bool audio = false, int seconds = 60,
        IDictionary<string, string>? env = null)
    {
        var run = Start(display, args, audio, env);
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

    public void WaitForLine(string text, int seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (_lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return;
            if (_process.HasExited && !_lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                // Output may still be draining.
                Thread.Sleep(200);
                if (_lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return;
                Assert.Fail($"Boxwise exited ({_process.ExitCode}) before printing \"{text}\". Output:\n{Output}");
            }
            Thread.Sleep(20);
        }
        Kill();
        Assert.Fail($"Boxwise did not print \"{text}\" within {seconds} s. Output:\n{Output}");
    }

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
    }
}
