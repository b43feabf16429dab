using System.Numerics;

namespace Boxwise.Platform;

/// <summary>
/// A screen-space rectangle anchored to the screen. Sizes and offsets are in reference pixels of a
/// 1280×720 screen and scale with the screen's height, so every window size keeps the layout.
/// </summary>
public class UiElement : Component
{
    public const float ReferenceHeight = 720f;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Higher draws later (on top); ties keep hierarchy order.</summary>
    public int SortOrder { get; set; }

    public static float UiScale(Screen screen) => screen.Height / ReferenceHeight;

    /// <summary>Pixels from the bottom-left: (x, y, width, height).</summary>
    public (float X, float Y, float W, float H) ScreenRect()
    {
        var screen = World.Screen;
        float s = UiScale(screen);
        var size = new Vector2(screen.Width, screen.Height);
        var aMin = AnchorMin * size;
        var aMax = AnchorMax * size;
        var rectSize = aMax - aMin + SizeDelta * s;
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition * s;
        var origin = pivotPoint - rectSize * Pivot;
        return (origin.X, origin.Y, rectSize.X, rectSize.Y);
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (x, y, w, h) = ScreenRect();
        return screenPoint.X >= x && screenPoint.X <= x + w && screenPoint.Y >= y && screenPoint.Y <= y + h;
    }

    /// <summary>Centre in screen pixels; handy for clicking in tests.</summary>
    public Vector2 ScreenCenter()
    {
        var (x, y, w, h) = ScreenRect();
        return new Vector2(x + w / 2f, y + h / 2f);
    }

    /// <summary>Fills the whole screen.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>Something drawn in the UI, possibly a pointer target.</summary>
public class Graphic : UiElement
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Optional own material; its main colour's alpha multiplies the graphic's.</summary>
    public Material? Material { get; set; }

    public Color EffectiveColor
    {
        get
        {
            var c = Color;
            if (Material is not null) c = c.WithAlpha(c.A * Material.Color.A);
            return c;
        }
    }
}

public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Mirrors or stretches the drawing about the centre, like a local scale.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public sealed class Text : Graphic
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public TextAlign Align { get; set; } = TextAlign.Center;

    public Text() => RaycastTarget = false;
}
