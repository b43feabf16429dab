using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Boxwise.Desktop.Tests;

/// <summary>What a person does to the window, done through the X server: find it, point, click, close.</summary>
public static partial class XServer
{
    /// <summary>Runs xdotool on the display; its standard output.</summary>
    public static string Xdotool(string display, params string[] args)
    {
        var (code, output, errors) = RunXdotool(display, args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed: {errors}");
        return output;
    }

    private static (int Code, string Output, string Errors) RunXdotool(string display, string[] args)
    {
        var tool = VirtualScreen.FindOnPath("xdotool");
        Assert.True(tool is not null, "xdotool is not installed (Debian: apt-get install xdotool)");
        var start = new ProcessStartInfo(tool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20000), "xdotool hung");
        return (p.ExitCode, output, errors);
    }

    /// <summary>
    /// The game's window: its id and where it sits on the screen. The window of a run that has just
    /// ended can outlive its process for a moment; it is waited out, so the one window left is this run's.
    /// </summary>
    public static (ulong Id, int X, int Y, int Width, int Height) FindWindow(string display)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            var live = new List<(ulong, int, int, int, int)>();
            foreach (var line in Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "^Boxwise$").Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                ulong id = ulong.Parse(line.Trim());
                var (code, output, _) = RunXdotool(display, new[] { "getwindowgeometry", "--shell", id.ToString() });
                if (code != 0) continue; // gone since the search
                var shell = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));
                live.Add((id, shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]));
            }
            if (live.Count == 1) return live[0];
            Assert.True(DateTime.UtcNow < until, $"{live.Count} Boxwise windows on {display} instead of one");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// A left click at a point of the window (pixels from its top-left). The pointer arrives, moves a
    /// little and rests, as a hand does; a jump straight onto a button is not always seen as a hover.
    /// The server handles each request in turn, so the press follows the motion without a pause;
    /// the pointer stays until the game (a run with the frame log) has taken the release in.
    /// </summary>
    public static void Click(string display, (ulong Id, int X, int Y, int Width, int Height) window, int x, int y, BoxwiseRun run,
        Action? beforePress = null)
    {
        Xdotool(display, "mousemove", (window.X + x - 3).ToString(), (window.Y + y - 2).ToString());
        Xdotool(display, "mousemove", (window.X + x).ToString(), (window.Y + y).ToString());
        beforePress?.Invoke();
        int released = run.Count(DesktopHost.ReleasedLine);
        Xdotool(display, "mousedown", "1");
        Xdotool(display, "mouseup", "1");
        run.WaitFor(lines => lines.Count(l => l.StartsWith(DesktopHost.ReleasedLine, StringComparison.Ordinal)) > released, "take the release in", 10);
    }

    /// <summary>Whether a client can connect to the display and be served; the socket alone appears earlier.</summary>
    public static bool CanOpen(string display)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return false;
        XCloseDisplay(d);
        return true;
    }

    /// <summary>Asks the window to close as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public static void RequestClose(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, $"cannot open display {display}");
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", false);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
            // An XClientMessageEvent in the 192 bytes of an XEvent (LP64 layout).
            var e = new long[24];
            e[0] = 33; // ClientMessage
            e[3] = d.ToInt64();
            e[4] = (long)window;
            e[5] = (long)protocols;
            e[6] = 32; // format
            e[7] = (long)delete;
            e[8] = 0; // CurrentTime
            Assert.NotEqual(0, XSendEvent(d, window, false, 0, e));
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, long[] e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
