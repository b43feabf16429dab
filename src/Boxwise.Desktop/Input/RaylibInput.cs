using System.Numerics;
using Boxwise.Platform;
using Raylib_cs;

namespace Boxwise.Desktop.Input;

/// <summary>
/// Fills the frame's input snapshot from the window: the left mouse button is the one touch, its
/// motion feeds "Mouse X" and "Mouse Y", and a few keys reach the game by name. Positions turn from
/// raylib's top-left pixels into the platform's bottom-left ones.
/// raylib may poll more than once per game frame, so what each poll saw is gathered by
/// <see cref="Harvest"/> and handed to the game by <see cref="Read"/>: every button change in order,
/// one per frame, so a click quicker than a frame is still a press followed by a release.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (KeyboardKey Key, string Name)[] Keys =
    {
        (KeyboardKey.Escape, "escape"),
        (KeyboardKey.E, "e"),
        (KeyboardKey.F11, "f11"),
        (KeyboardKey.Space, "space"),
        (KeyboardKey.Enter, "enter"),
        (KeyboardKey.Left, "left"),
        (KeyboardKey.Right, "right"),
        (KeyboardKey.Up, "up"),
        (KeyboardKey.Down, "down"),
        (KeyboardKey.L, "l"),
        (KeyboardKey.Tab, "tab"),
        (KeyboardKey.R, "r"),
        (KeyboardKey.Backspace, "backspace"),
        (KeyboardKey.Home, "home"),
        (KeyboardKey.H, "h"),
        (KeyboardKey.W, "w"),
        (KeyboardKey.A, "a"),
        (KeyboardKey.S, "s"),
        (KeyboardKey.D, "d"),
    };

    // Held down, these keep acting at the keyboard's repeat rate (the orbit keys).
    private static readonly (KeyboardKey Key, string Name)[] RepeatingKeys =
    {
        (KeyboardKey.W, "w"),
        (KeyboardKey.A, "a"),
        (KeyboardKey.S, "s"),
        (KeyboardKey.D, "d"),
    };

    // Reach the game only with Ctrl held, by the names "ctrl+z" and "ctrl+y".
    private static readonly (KeyboardKey Key, string Name)[] ControlKeys =
    {
        (KeyboardKey.Z, "ctrl+z"),
        (KeyboardKey.Y, "ctrl+y"),
    };

    // How long raylib's button state may differ from the raw events' before raylib's wins.
    private const long DisagreementMilliseconds = 500;

    // Each change with where the pointer was when it was seen: a later frame must not move it.
    private readonly Queue<(bool Down, Vector2 At)> _changes = new();
    private readonly List<bool> _raw = new();
    private readonly List<string> _keys = new();
    private X11ButtonEvents? _x11;
    private bool _heldAfterQueue;
    private bool _ignoringRawPress;
    private long _disagreeingSince = -1;
    private bool _held;
    private Vector2 _last;
    private bool _hasLast;
    private bool _fullScreenKey, _screenshotKey, _exposed;
    private int _harvests;

    /// <summary>Whether F11 went down this frame; the host toggles full screen on it.</summary>
    public bool FullScreenKey { get; private set; }

    /// <summary>Whether F12 went down this frame; with --screenshot the host saves the window at once.</summary>
    public bool ScreenshotKey { get; private set; }

    /// <summary>Whether the window was uncovered since the last frame; its picture must be drawn again.</summary>
    public bool Exposed { get; private set; }

    /// <summary>Whether button changes wait for later frames.</summary>
    public bool HasQueuedChanges => _changes.Count > 0 || _keys.Count > 0;

    /// <summary>Reads raw button events from the X server when it can; call once the window is open.</summary>
    public void OpenRawEvents() => _x11 ??= X11ButtonEvents.TryOpen();

    public bool UsesRawEvents => _x11 is not null;

    /// <summary>Sleeps up to the given time, less when a button event comes in first (then true: poll now).</summary>
    public bool Wait(int milliseconds)
    {
        if (_x11 is not null) return _x11.Wait(milliseconds);
        Thread.Sleep(milliseconds);
        return false;
    }

    /// <summary>Whether the window was asked to close; raylib forgets that at its next poll.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Gathers what raylib's last poll saw; call right after every poll.</summary>
    public void Harvest()
    {
        HarvestPoll();
        if (_x11 is null)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Queue(true);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Queue(false);
            return;
        }

        _raw.Clear();
        // Looking for the window walks the tree: not at every poll while it is not mapped yet.
        if (_harvests++ % 30 == 0) _x11.WatchWindow();
        _x11.Drain(_raw, out bool exposed);
        _exposed |= exposed;
        if (_raw.Count > 0)
        {
            // The pointer's motion before a press may still wait on raylib's connection; take it in,
            // so the press lands where it was made.
            Raylib.PollInputEvents();
            HarvestPoll();
        }
        foreach (bool down in _raw)
        {
            if (down)
            {
                // The server reports every press on the screen; only those on our window count.
                _ignoringRawPress = !Raylib.IsCursorOnScreen();
                if (!_ignoringRawPress) Queue(true);
            }
            else if (!_ignoringRawPress) Queue(false);
        }

        // raylib may see a press or release a poll or two before or after the raw events do, so its
        // state only settles a change that the raw events never brought (else a button held for good).
        bool raylibDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (raylibDown == _heldAfterQueue || (raylibDown && !Raylib.IsCursorOnScreen())) _disagreeingSince = -1;
        else if (_disagreeingSince < 0) _disagreeingSince = Environment.TickCount64;
        else if (Environment.TickCount64 - _disagreeingSince > DisagreementMilliseconds)
        {
            _disagreeingSince = -1;
            Queue(raylibDown);
        }
    }

    private void HarvestPoll()
    {
        CloseRequested |= Raylib.WindowShouldClose();
        // A quick chord (xdotool's, or a fast hand) may let Ctrl go within the poll that sees the letter,
        // or press it in that poll: a Ctrl down, pressed or let go in this poll counts as held for it.
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyReleased(KeyboardKey.LeftControl) || Raylib.IsKeyReleased(KeyboardKey.RightControl);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k == (int)KeyboardKey.LeftControl || k == (int)KeyboardKey.RightControl) control = true;
            if (k == (int)KeyboardKey.F12) _screenshotKey = true;
            foreach (var (key, name) in Keys)
            {
                if ((int)key != k) continue;
                _keys.Add(name);
                if (key == KeyboardKey.F11) _fullScreenKey = true;
                // Tab stays "tab" for whoever reads it plainly; Shift+Tab also comes as its own name.
                if (key == KeyboardKey.Tab && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)))
                    _keys.Add("shift+tab");
            }
            if (!control) continue;
            foreach (var (key, name) in ControlKeys)
                if ((int)key == k) _keys.Add(name);
        }
        foreach (var (key, name) in RepeatingKeys)
            if (Raylib.IsKeyPressedRepeat(key)) _keys.Add(name);
    }

    private void Queue(bool down)
    {
        if (down == _heldAfterQueue) return;
        _changes.Enqueue((down, Raylib.GetMousePosition()));
        _heldAfterQueue = down;
    }

    public void Read(InputState input, Platform.Screen screen)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        screen.Width = Math.Max(1, width);
        screen.Height = Math.Max(1, height);

        bool changed = _changes.TryDequeue(out var change);
        var mouse = changed ? change.At : Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, screen.Height - mouse.Y);
        var moved = _hasLast ? position - _last : Vector2.Zero;
        _last = position;
        _hasLast = true;

        input.PointerPosition = position;
        input.PointerPressed = false;
        input.PointerReleased = false;
        if (changed)
        {
            input.PointerPressed = change.Down;
            input.PointerReleased = !change.Down;
            _held = change.Down;
        }
        input.PointerHeld = _held;
        input.TouchCount = _held ? 1 : 0;
        var axes = InputState.AxisFromPixels(moved, screen.Width, screen.Height);
        input.MouseX = axes.X;
        input.MouseY = axes.Y;

        // A key pressed twice between frames is pressed in two frames, as the game counts one per frame.
        int taken = 0;
        for (; taken < _keys.Count; taken++)
        {
            if (_keys.IndexOf(_keys[taken], 0, taken) >= 0) break;
            input.PressKey(_keys[taken]);
        }
        _keys.RemoveRange(0, taken);
        FullScreenKey = _fullScreenKey;
        ScreenshotKey = _screenshotKey;
        Exposed = _exposed;
        _fullScreenKey = _screenshotKey = _exposed = false;
    }

    /// <summary>After a resize or full-screen switch the pointer jumps; that is not a drag.</summary>
    public void ForgetMotion() => _hasLast = false;

    public void Dispose()
    {
        _x11?.Dispose();
        _x11 = null;
    }
}
