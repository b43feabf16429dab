using System.Diagnostics;

namespace Boxwise.Desktop.Tests;

/// <summary>
/// An X server for the window tests: a private Xvfb on a free display number when Xvfb is installed
/// (so tests never click on someone's desktop), else the display the tests were started with.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280;
    public const int Height = 1024;

    private readonly Process? _xvfb;

    public VirtualScreen()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY");
            Problem = Display is null ? "no display: install xvfb (Debian: apt-get install xvfb xdotool) or set DISPLAY" : null;
            return;
        }
        for (int n = 90; n < 190 && _xvfb is null; n++)
        {
            if (IsTaken(n)) continue;
            var start = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(socket) && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            // The socket shows up before the server is ready; a window opened then can crash in GL set-up.
            while (File.Exists(socket) && !p.HasExited && !XServer.CanOpen($":{n}") && DateTime.UtcNow < until) Thread.Sleep(50);
            if (File.Exists(socket) && !p.HasExited && XServer.CanOpen($":{n}"))
            {
                _xvfb = p;
                Display = $":{n}";
                Owned = true;
            }
            else
            {
                // Taken by a server that started meanwhile, or it would not start: try the next number.
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
        }
        if (Display is null) Problem = "Xvfb would not start on any display from :90 to :189";
    }

    // A lock whose server is gone (killed along with a test run) does not hold the number: Xvfb
    // clears such a lock itself when it starts.
    private static bool IsTaken(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}") && XServer.CanOpen($":{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
    }

    public string? Display { get; }
    public bool Owned { get; }
    public string? Problem { get; }

    public void Require() => Assert.True(Problem is null, Problem);

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb.Dispose();
    }
}

/// <summary>The window tests share one screen and take turns on it: the click test needs its window on top.</summary>
[CollectionDefinition(Name)]
public sealed class ScreenCollection : ICollectionFixture<VirtualScreen>
{
    public const string Name = "screen";
}
