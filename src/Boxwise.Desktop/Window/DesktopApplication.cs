using System.Diagnostics;
using Boxwise.Platform;

namespace Boxwise.Desktop;

/// <summary>
/// The process around the game: quitting ends the frame loop after the current frame, addresses open
/// in the system browser (http and https only, handed over as one argument, never through a shell),
/// there is no page to run script in, and full screen is a request the host applies between frames.
/// </summary>
internal sealed class DesktopApplication : IApplication
{
    private readonly ILog _log;

    public DesktopApplication(ILog log) => _log = log;

    public bool QuitRequested { get; private set; }
    public bool FullScreen { get; set; }

    /// <summary>Addresses handed to the browser, newest last; tests read it instead of a browser.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>Off in tests: validate and record, start nothing.</summary>
    public bool LaunchBrowser { get; init; } = true;

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!SafeUrl.TryParse(url, out var uri))
        {
            _log.Error($"OpenUrl: refused an address that is not plain http or https ({url?.Length ?? 0} characters)");
            return false;
        }
        var address = uri.AbsoluteUri;
        Opened.Add(address);
        if (!LaunchBrowser) return true;
        try
        {
            var start = new ProcessStartInfo
            {
                FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(address);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Error($"OpenUrl: could not start the browser: {e.Message}");
            return false;
        }
    }

    public void EvaluatePageScript(string script)
    {
        // The desktop has no hosting page.
    }

    public void CollectGarbage() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
}
