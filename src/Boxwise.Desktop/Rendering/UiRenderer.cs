using System.Numerics;
using Boxwise.Platform;
using Raylib_cs;
using PColor = Boxwise.Platform.Color;
using RColor = Raylib_cs.Color;
using Image = Boxwise.Platform.Image;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// The UI over the 3D view, in the UI system's draw order (sort order, then hierarchy), so a
/// full-screen fader with the highest sort order covers everything. Buttons tint their own graphic
/// by state (hover, pressed, disabled).
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly List<Graphic> _graphics = new();
    private readonly TextCache _texts = new();
    private readonly FontLibrary _fonts = new();
    private readonly SpriteTextures _textures = new();
    private int _signature;
    private bool _prepared;

    public string FontSource => _fonts.Source;

    /// <summary>What may wait until the first frame is on screen.</summary>
    public void FinishStartUp() => _fonts.MakeMipmaps();

    /// <summary>
    /// Finds what the UI draws this frame; true when that differs from the last prepared frame
    /// (colour, place, text, picture or button state), so a still screen need not be drawn again.
    /// </summary>
    public bool Prepare(World world)
    {
        world.Ui.FillDrawOrder(_graphics);
        var hash = new HashCode();
        hash.Add(world.Screen.Width);
        hash.Add(world.Screen.Height);
        foreach (var g in _graphics)
        {
            hash.Add(g);
            if (!g.IsActiveAndEnabled) continue;
            hash.Add(ColorOf(g));
            hash.Add(g.ScreenRect());
            switch (g)
            {
                case Text text:
                    hash.Add(text.Value);
                    hash.Add(text.FontSize);
                    hash.Add(text.Align);
                    break;
                case Image image:
                    hash.Add(image.Sprite);
                    hash.Add(image.Scale);
                    break;
            }
        }
        int signature = hash.ToHashCode();
        bool changed = signature != _signature || !_prepared;
        _signature = signature;
        _prepared = true;
        return changed;
    }

    /// <summary>Draws what <see cref="Prepare"/> found.</summary>
    public void Draw(World world)
    {
        _texts.NextFrame();
        if (_graphics.Count == 0) return;
        var screen = world.Screen;
        float scale = UiElement.UiScale(screen);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var g in _graphics)
        {
            if (!g.IsActiveAndEnabled) continue;
            var color = ColorOf(g);
            if (color.A <= 0.5f / 255f) continue;
            var (x, y, w, h) = g.ScreenRect();
            var rect = new Rectangle(x, screen.Height - (y + h), w, h);
            var c32 = ToRaylib(color);
            switch (g)
            {
                case Text text:
                    DrawText(text, rect, c32, scale);
                    break;
                case Image image:
                    UiShapes.Draw(image.Sprite, Mirror(rect, image.Scale), c32, image.Scale, _textures);
                    break;
                default:
                    Raylib.DrawRectangleRec(rect, c32);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static PColor ColorOf(Graphic g)
    {
        var color = g.EffectiveColor;
        var button = g.GetComponent<Button>();
        if (button is not null && button.Enabled) color = Multiply(color, button.StateTint);
        return color;
    }

    /// <summary>A scale other than one stretches the picture about its centre; the sign only mirrors it.</summary>
    private static Rectangle Mirror(Rectangle r, Vector2 s)
    {
        float w = r.Width * MathF.Abs(s.X), h = r.Height * MathF.Abs(s.Y);
        return new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private void DrawText(Text text, Rectangle rect, RColor color, float scale)
    {
        var bytes = _texts.Utf8(text);
        if (bytes[0] == 0) return;
        float size = MathF.Max(1f, text.FontSize * scale);
        float spacing = _fonts.Spacing(size);
        Raylib.SetTextLineSpacing((int)(size * 1.2f));
        fixed (byte* p = bytes)
        {
            var s = (sbyte*)p;
            var measured = Raylib.MeasureTextEx(_fonts.Font, s, size, spacing);
            float x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - measured.X,
                _ => rect.X + (rect.Width - measured.X) / 2,
            };
            float y = rect.Y + (rect.Height - measured.Y) / 2;
            Raylib.DrawTextEx(_fonts.Font, s, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
        }
    }

    private static PColor Multiply(PColor a, PColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static RColor ToRaylib(PColor c)
    {
        var c32 = c.ToColor32();
        return new RColor(c32.R, c32.G, c32.B, c32.A);
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }
}
