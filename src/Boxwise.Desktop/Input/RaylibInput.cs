using System.Numerics;
using Boxwise.Platform;
using Raylib_cs;

namespace Boxwise.Desktop.Input;

/// <summary>
/// Fills the frame's input snapshot from the window: the left mouse button is the one touch, its
/// motion feeds "Mouse X" and "Mouse Y", and a few keys reach the game by name. Positions turn from
/// raylib's top-left pixels into the platform's bottom-left ones.
/// </summary>
internal sealed class RaylibInput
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
    };

    private Vector2 _last;
    private bool _hasLast;

    /// <summary>Whether F11 went down this frame; the host toggles full screen on it.</summary>
    public bool FullScreenKey { get; private set; }

    /// <summary>Whether F12 went down this frame; with --screenshot the host saves the window at once.</summary>
    public bool ScreenshotKey { get; private set; }

    public void Read(InputState input, Platform.Screen screen)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        screen.Width = Math.Max(1, width);
        screen.Height = Math.Max(1, height);

        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, screen.Height - mouse.Y);
        var moved = _hasLast ? position - _last : Vector2.Zero;
        _last = position;
        _hasLast = true;

        input.PointerPosition = position;
        input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.TouchCount = input.PointerHeld ? 1 : 0;
        var axes = InputState.AxisFromPixels(moved, screen.Width, screen.Height);
        input.MouseX = axes.X;
        input.MouseY = axes.Y;

        // The queue keeps a press that was released again within the frame; IsKeyPressed would miss it.
        FullScreenKey = false;
        ScreenshotKey = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k == (int)KeyboardKey.F12) ScreenshotKey = true;
            foreach (var (key, name) in Keys)
            {
                if ((int)key != k) continue;
                input.PressKey(name);
                if (key == KeyboardKey.F11) FullScreenKey = true;
            }
        }
    }

    /// <summary>After a resize or full-screen switch the pointer jumps; that is not a drag.</summary>
    public void ForgetMotion() => _hasLast = false;
}
