using System.Runtime.InteropServices;

namespace Boxwise.Desktop.Input;

/// <summary>
/// Left-button presses and releases as the X server saw them, in order, read on a connection of our
/// own. raylib keeps only the button's state at each poll, so a click whose press and release land
/// between two polls is lost there; raw device events are never folded together. Also says when the
/// window was exposed, which raylib does not report. Null from <see cref="TryOpen"/> where there is
/// no X server or no XInput 2.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35, Expose = 12;
    private const int RawButtonPress = 15, RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const long ExposureMask = 1L << 15;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly long[] _event = new long[24];
    private ulong _window;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } name) return null;
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return null;
            // 2.1 and later deliver raw events while another client holds the implicit grab of a press.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            // Bits 15 and 16: raw press and raw release.
            var bits = stackalloc byte[4] { 0, 0x80, 0x01, 0 };
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            // A window that vanishes while we look at it must not end the process, as Xlib's default would.
            s_ours = display;
            s_previousHandler = XSetErrorHandler(&OnError);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Watches this process's top-level window for exposes; false until it is mapped and found
    /// (call again on a later frame).
    /// </summary>
    public bool WatchWindow()
    {
        if (_window != 0) return true;
        _window = FindOwnWindow(XDefaultRootWindow(_display), XInternAtom(_display, "_NET_WM_PID", true), Environment.ProcessId, 0);
        if (_window == 0) return false;
        XSelectInput(_display, _window, ExposureMask);
        XFlush(_display);
        return true;
    }

    /// <summary>
    /// Sleeps until an event comes in on our connection or the time is up; true when one came. Lets
    /// the host take a click in at once, while the pointer is still where it was clicked.
    /// </summary>
    public bool Wait(int milliseconds)
    {
        if (XPending(_display) > 0) return true;
        var fd = new PollFd { Fd = XConnectionNumber(_display), Events = 1 };
        return poll(&fd, 1, milliseconds) > 0;
    }

    /// <summary>Hands over every left-button change since the last call (true = pressed), oldest first.</summary>
    public void Drain(List<bool> buttonChanges, out bool exposed)
    {
        exposed = false;
        fixed (long* e = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, e);
                int type = (int)e[0];
                if (type == Expose)
                {
                    exposed = true;
                    continue;
                }
                // The cookie: extension at byte 32, its event type at 36, data at 48.
                if (type != GenericEvent || ((int*)e)[8] != _opcode) continue;
                if (XGetEventData(_display, e) == 0) continue;
                int evtype = ((int*)e)[9];
                var data = (byte*)e[6];
                // XIRawEvent.detail, the button number, at byte 56.
                if (data is not null && *(int*)(data + 56) == 1)
                {
                    if (evtype == RawButtonPress) buttonChanges.Add(true);
                    else if (evtype == RawButtonRelease) buttonChanges.Add(false);
                }
                XFreeEventData(_display, e);
            }
        }
    }

    private ulong FindOwnWindow(ulong window, ulong pidAtom, int pid, int depth)
    {
        if (pidAtom == 0 || depth > 3) return 0;
        if (depth > 0 && PidOf(window, pidAtom) == pid) return window;
        if (XQueryTree(_display, window, out _, out _, out var children, out uint count) == 0) return 0;
        ulong found = 0;
        for (uint i = 0; i < count && found == 0; i++) found = FindOwnWindow(children[i], pidAtom, pid, depth + 1);
        if (children != null) XFree(children);
        return found;
    }

    private long PidOf(ulong window, ulong pidAtom)
    {
        const ulong cardinal = 6;
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, false, cardinal, out _, out int format, out ulong items, out _, out var data) != 0)
            return -1;
        long pid = format == 32 && items == 1 && data != null ? *(long*)data : -1;
        if (data != null) XFree(data);
        return pid;
    }

    private static IntPtr s_ours;
    private static delegate* unmanaged<IntPtr, IntPtr, int> s_previousHandler;

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr error) =>
        display == s_ours || s_previousHandler == null ? 0 : s_previousHandler(display, error);

    public void Dispose()
    {
        XSetErrorHandler(s_previousHandler);
        s_ours = IntPtr.Zero;
        XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short ReturnedEvents;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int poll(PollFd* fds, nuint count, int timeout);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, ulong window, long mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out ulong* children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, ulong type, out ulong actualType, out int actualFormat, out ulong items,
        out ulong bytesAfter, out byte* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, long* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, long* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, long* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, ulong window, EventMask* masks, int count);
}
