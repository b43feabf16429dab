using System.Runtime.InteropServices;

namespace Boxwise.Desktop;

/// <summary>
/// Says, before raylib tries, why no window can open, in one line a person can act on. raylib
/// crashes when its window system fails to start, so the display is tried here first.
/// </summary>
internal static partial class DisplayCheck
{
    public const string Hint = "run it in a desktop session, or under a virtual screen: xvfb-run -a dotnet run --project src/Boxwise.Desktop";

    public static string? Problem(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "Boxwise: no display to open a window on (DISPLAY is not set); " + Hint
                : "Boxwise: no X display (DISPLAY is not set, and this build needs X or XWayland); set DISPLAY or " + Hint;
        }
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
                return $"Boxwise: cannot reach the display '{display}' (DISPLAY); check that the X server runs and lets this user in, or {Hint}";
            // Held until the window is up: when its last client leaves, an X server started without
            // -noreset resets itself, and a window opened during that reset crashes in its GL set-up.
            s_held = connection;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Boxwise: the X11 client library (libX11.so.6) is missing; install it (Debian: libx11-6), or " + Hint;
        }
    }

    private static IntPtr s_held;

    /// <summary>Lets go of the connection the check kept open; call once the window is up (or has failed).</summary>
    public static void Release()
    {
        if (s_held == IntPtr.Zero) return;
        XCloseDisplay(s_held);
        s_held = IntPtr.Zero;
    }

    public static string WindowFailed(string? display) =>
        $"Boxwise: could not open a window on the display '{display}'; check that it supports OpenGL 3.3 (Debian: libgl1-mesa-dri), or {Hint}";

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
