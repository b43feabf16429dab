using System.Numerics;

namespace Boxwise.Platform;

/// <summary>
/// One snapshot of input a frame. The mouse is the one touch. Keys are lower-case names
/// ("escape", "e", "f11").
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _keysDown = new();

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The primary pointer is down.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Pixels from the bottom-left of the screen.</summary>
    public Vector2 PointerPosition { get; set; }

    public int TouchCount { get; set; }

    /// <summary>Pointer motion this frame in axis units ("Mouse X", "Mouse Y").</summary>
    public float MouseX { get; set; }

    public float MouseY { get; set; }

    public bool GetKeyDown(string key) => _keysDown.Contains(key);
    public void PressKey(string key) => _keysDown.Add(key);
    public IReadOnlyCollection<string> KeysDown => _keysDown;

    public float GetAxis(string axis) => axis switch
    {
        "Mouse X" => MouseX,
        "Mouse Y" => MouseY,
        _ => 0f,
    };

    /// <summary>Starts the next frame: edges and motion clear, held state and position stay.</summary>
    public void NextFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        MouseX = 0f;
        MouseY = 0f;
        _keysDown.Clear();
    }

    /// <summary>
    /// Axis units for a pointer move of so many pixels: a drag across the whole window turns the
    /// board about half a turn (one unit is about 1/25 radian at the game's camera).
    /// </summary>
    public static Vector2 AxisFromPixels(Vector2 pixels, int screenWidth, int screenHeight)
    {
        // Half a turn is π radians, 25π axis units, spread over the window's width.
        float unitsPerPixel = 25f * MathF.PI / Math.Max(1, screenWidth);
        return pixels * unitsPerPixel;
    }
}
