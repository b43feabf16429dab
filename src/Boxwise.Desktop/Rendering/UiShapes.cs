/*
 * Draws one UI sprite into a pixel rectangle with raylib's 2D shape calls. Draw sends an icon's
 * parts one by one to DrawPart, in list order so that later parts cover earlier ones, or else
 * finds a Kind by name and draws that. Frame turns unit coordinates into pixels and holds the
 * mirroring, so the part code deals with neither. Only the soft disc needs a texture, which comes
 * from the caller's SpriteTextures.
 */
using System.Numerics;
using Boxwise.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// UI pictures drawn as vector shapes, so icons stay sharp at any window size. A sprite carrying an
/// <see cref="IconShape"/> (the game supplies its icons) is drawn part by part; otherwise its name picks
/// a plain shape (case-insensitive): "circle", "ring", "rounded", "soft" (blurred disc). No sprite is a
/// plain rectangle; an unknown name a rounded one. A negative scale mirrors the picture about its centre.
/// </summary>
internal static class UiShapes
{
    private enum Kind
    {
        Plain,
        Rounded,
        Circle,
        Ring,
        Soft,
    }

    /// <summary>
    /// Whole names are matched here, while SpriteTextures looks for substrings: "big circle" is
    /// Rounded here but a circle there.
    /// </summary>
    private static readonly Dictionary<string, Kind> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["square"] = Kind.Plain, ["white"] = Kind.Plain, ["UISprite"] = Kind.Plain, ["background"] = Kind.Plain,
        ["rounded"] = Kind.Rounded, ["button"] = Kind.Rounded, ["panel"] = Kind.Rounded,
        ["circle"] = Kind.Circle, ["dot"] = Kind.Circle, ["knob"] = Kind.Circle,
        ["ring"] = Kind.Ring,
        ["soft"] = Kind.Soft, ["shadow"] = Kind.Soft, ["glow"] = Kind.Soft, ["highlight"] = Kind.Soft,
    };

    /// <summary>Draws the sprite into the rectangle (top-left origin, pixels).</summary>
    public static void Draw(Sprite? sprite, Rectangle r, RColor c, Vector2 scale, SpriteTextures textures)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        // Only the signs of scale are used from here on; its size must already be in the
        // rectangle, as UiRenderer.Mirror arranges.
        var frame = new Frame(r, scale);
        if (sprite?.Shape is { } shape)
        {
            foreach (var part in shape.Parts) DrawPart(part, frame, part.Shade == 1f ? c : Scale(c, part.Shade));
            return;
        }
        var kind = sprite is null ? Kind.Plain : Names.TryGetValue(sprite.Name, out var k) ? k : Kind.Rounded;
        switch (kind)
        {
            case Kind.Plain:
                Raylib.DrawRectangleRec(r, c);
                break;
            case Kind.Rounded:
                Raylib.DrawRectangleRounded(r, 0.35f, 8, c);
                break;
            case Kind.Circle:
                // The ellipse and the soft disc stretch to fill the rectangle, while the ring
                // below stays round and fits the shorter side.
                Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, c);
                break;
            case Kind.Ring:
                // With S = 100 the radii are 36 and 50, the same 0.72 ratio as the ring in
                // SpriteTextures.
                Raylib.DrawRing(frame.P(0, 0), frame.S * 0.36f, frame.S * 0.5f, 0, 360, 48, c);
                break;
            case Kind.Soft:
                var t = textures.Get("soft");
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0f, c);
                break;
        }
    }

    private static void DrawPart(IconPart part, Frame f, RColor c)
    {
        switch (part)
        {
            case IconTriangle t:
                // Mirroring one axis reverses the winding, so this relies on UiRenderer.Draw
                // having turned back-face culling off; otherwise a mirrored triangle could vanish.
                Raylib.DrawTriangle(f.P(t.A), f.P(t.B), f.P(t.C), c);
                break;
            case IconStroke s:
                var a = f.P(s.From);
                var b = f.P(s.To);
                Raylib.DrawLineEx(a, b, f.S * s.Width, c);
                // The line has square-cut ends; a disc of half its width at each end rounds them.
                Raylib.DrawCircleV(a, f.S * s.Width / 2, c);
                Raylib.DrawCircleV(b, f.S * s.Width / 2, c);
                break;
            case IconRing g:
                Raylib.DrawRing(f.P(g.Centre), f.S * g.Inner, f.S * g.Outer, g.FromDegrees, g.ToDegrees, g.Segments, c);
                break;
            case IconDisc d:
                Raylib.DrawCircleV(f.P(d.Centre), f.S * d.Radius, c);
                break;
            case IconBox x:
                var box = f.Box(x.Corner.X, x.Corner.Y, x.Size.X, x.Size.Y);
                // An outline takes precedence over a fill; roundness then shapes either one.
                if (x.Outline > 0f) Raylib.DrawRectangleRoundedLinesEx(box, x.Roundness, x.Segments, f.S * x.Outline, c);
                else if (x.Roundness > 0f) Raylib.DrawRectangleRounded(box, x.Roundness, x.Segments, c);
                else Raylib.DrawRectangleRec(box, c);
                break;
        }
    }

    /// <summary>A square drawing frame centred in the rectangle; coordinates run -0.5..0.5, y down.</summary>
    private readonly struct Frame
    {
        private readonly Vector2 _centre;
        private readonly float _sx, _sy;

        public Frame(Rectangle r, Vector2 scale)
        {
            _centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            // The shorter side keeps icons undistorted. A 200 by 100 rectangle at the origin has
            // centre (100, 50) and S = 100, so P(0.5, -0.5) is (150, 0).
            S = MathF.Min(r.Width, r.Height);
            _sx = scale.X < 0 ? -1f : 1f;
            _sy = scale.Y < 0 ? -1f : 1f;
        }

        public float S { get; }
        public Vector2 P(Vector2 p) => P(p.X, p.Y);
        public Vector2 P(float x, float y) => _centre + new Vector2(x * _sx, y * _sy) * S;

        public Rectangle Box(float x, float y, float w, float h)
        {
            // Mirroring can swap the two corners, so the rectangle is rebuilt from their minimum
            // and distance. With centre (50, 50), S = 100 and x mirrored, Box(-0.4, 0, 0.2, 0.1)
            // has corners x 90 and 70, giving (70, 50, 20, 10).
            var a = P(x, y);
            var b = P(x + w, y + h);
            return new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    /// <summary>
    /// Darkens the colour and leaves alpha alone. The cast drops fractions (101 * 0.5 gives 50),
    /// and the result fits a byte while k stays within 0..1.
    /// </summary>
    private static RColor Scale(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}
