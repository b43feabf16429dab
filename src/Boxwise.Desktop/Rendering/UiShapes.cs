using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// UI pictures drawn as vector shapes by sprite name, so icons stay sharp at any window size.
/// Names (case-insensitive): "arrow-right"/"next", "arrow-left"/"previous", "play", "menu",
/// "close", "sound-on", "sound-off", "fullscreen", "info", "star", "plus", "video", "lock", "logo",
/// "circle", "ring", "rounded", "soft" (blurred disc). No sprite is a plain rectangle; an unknown
/// name a rounded one. A negative scale mirrors the picture about its centre.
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
        ArrowRight,
        ArrowLeft,
        Play,
        Menu,
        Close,
        SoundOn,
        SoundOff,
        FullScreen,
        Info,
        Star,
        Plus,
        Video,
        Lock,
        Logo,
    }

    private static readonly (float X, float Y)[] Corners = { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) };

    private static readonly Dictionary<string, Kind> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["square"] = Kind.Plain, ["white"] = Kind.Plain, ["UISprite"] = Kind.Plain, ["background"] = Kind.Plain,
        ["rounded"] = Kind.Rounded, ["button"] = Kind.Rounded, ["panel"] = Kind.Rounded,
        ["circle"] = Kind.Circle, ["dot"] = Kind.Circle, ["knob"] = Kind.Circle,
        ["ring"] = Kind.Ring,
        ["soft"] = Kind.Soft, ["shadow"] = Kind.Soft, ["glow"] = Kind.Soft, ["highlight"] = Kind.Soft,
        ["arrow-right"] = Kind.ArrowRight, ["next"] = Kind.ArrowRight, ["right"] = Kind.ArrowRight,
        ["arrow-left"] = Kind.ArrowLeft, ["previous"] = Kind.ArrowLeft, ["prev"] = Kind.ArrowLeft, ["left"] = Kind.ArrowLeft, ["back"] = Kind.ArrowLeft,
        ["play"] = Kind.Play,
        ["menu"] = Kind.Menu, ["settings"] = Kind.Menu,
        ["close"] = Kind.Close, ["x"] = Kind.Close, ["quit"] = Kind.Close,
        ["sound-on"] = Kind.SoundOn, ["sound"] = Kind.SoundOn, ["speaker"] = Kind.SoundOn,
        ["sound-off"] = Kind.SoundOff, ["mute"] = Kind.SoundOff,
        ["fullscreen"] = Kind.FullScreen,
        ["info"] = Kind.Info,
        ["star"] = Kind.Star, ["rate"] = Kind.Star,
        ["plus"] = Kind.Plus, ["more"] = Kind.Plus,
        ["video"] = Kind.Video, ["ads"] = Kind.Video, ["ad"] = Kind.Video,
        ["lock"] = Kind.Lock,
        ["logo"] = Kind.Logo,
    };

    /// <summary>Draws the picture of that name into the rectangle (top-left origin, pixels).</summary>
    public static void Draw(string? sprite, Rectangle r, RColor c, Vector2 scale, SpriteTextures textures)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        var kind = sprite is null ? Kind.Plain : Names.TryGetValue(sprite, out var k) ? k : Kind.Rounded;
        var frame = new Frame(r, scale);
        switch (kind)
        {
            case Kind.Plain:
                Raylib.DrawRectangleRec(r, c);
                break;
            case Kind.Rounded:
                Raylib.DrawRectangleRounded(r, 0.35f, 8, c);
                break;
            case Kind.Circle:
                Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, c);
                break;
            case Kind.Ring:
                Raylib.DrawRing(frame.P(0, 0), frame.S * 0.36f, frame.S * 0.5f, 0, 360, 48, c);
                break;
            case Kind.Soft:
                var t = textures.Get("soft");
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0f, c);
                break;
            case Kind.ArrowRight:
            case Kind.ArrowLeft:
                if (kind == Kind.ArrowLeft) frame = frame.Mirrored();
                Chevron(frame, c);
                break;
            case Kind.Play:
                Tri(frame.P(-0.28f, -0.36f), frame.P(0.4f, 0f), frame.P(-0.28f, 0.36f), c);
                break;
            case Kind.Menu:
                for (int i = -1; i <= 1; i++) Bar(frame, -0.36f, i * 0.26f, 0.36f, i * 0.26f, 0.12f, c);
                break;
            case Kind.Close:
                Bar(frame, -0.3f, -0.3f, 0.3f, 0.3f, 0.13f, c);
                Bar(frame, -0.3f, 0.3f, 0.3f, -0.3f, 0.13f, c);
                break;
            case Kind.SoundOn:
            case Kind.SoundOff:
                Speaker(frame, c);
                if (kind == Kind.SoundOn)
                {
                    Raylib.DrawRing(frame.P(0.02f, 0f), frame.S * 0.16f, frame.S * 0.22f, -50, 50, 16, c);
                    Raylib.DrawRing(frame.P(0.02f, 0f), frame.S * 0.3f, frame.S * 0.36f, -50, 50, 16, c);
                }
                else
                {
                    Bar(frame, 0.12f, -0.16f, 0.4f, 0.16f, 0.09f, c);
                    Bar(frame, 0.12f, 0.16f, 0.4f, -0.16f, 0.09f, c);
                }
                break;
            case Kind.FullScreen:
                foreach (var (sx, sy) in Corners)
                {
                    Bar(frame, sx * 0.38f, sy * 0.38f, sx * 0.14f, sy * 0.38f, 0.1f, c);
                    Bar(frame, sx * 0.38f, sy * 0.38f, sx * 0.38f, sy * 0.14f, 0.1f, c);
                }
                break;
            case Kind.Info:
                Raylib.DrawRing(frame.P(0, 0), frame.S * 0.4f, frame.S * 0.47f, 0, 360, 48, c);
                Raylib.DrawCircleV(frame.P(0f, -0.2f), frame.S * 0.06f, c);
                Bar(frame, 0f, -0.04f, 0f, 0.22f, 0.11f, c);
                break;
            case Kind.Star:
                Star(frame, c);
                break;
            case Kind.Plus:
                Bar(frame, -0.34f, 0f, 0.34f, 0f, 0.13f, c);
                Bar(frame, 0f, -0.34f, 0f, 0.34f, 0.13f, c);
                break;
            case Kind.Video:
                Raylib.DrawRectangleRoundedLinesEx(frame.Box(-0.42f, -0.3f, 0.84f, 0.6f), 0.3f, 8, frame.S * 0.07f, c);
                Tri(frame.P(-0.1f, -0.16f), frame.P(0.18f, 0f), frame.P(-0.1f, 0.16f), c);
                break;
            case Kind.Lock:
                Raylib.DrawRing(frame.P(0f, -0.08f), frame.S * 0.16f, frame.S * 0.24f, 180, 360, 24, c);
                Raylib.DrawRectangleRounded(frame.Box(-0.3f, -0.08f, 0.6f, 0.44f), 0.25f, 6, c);
                break;
            case Kind.Logo:
                Logo(frame, c);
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
            S = MathF.Min(r.Width, r.Height);
            _sx = scale.X < 0 ? -1f : 1f;
            _sy = scale.Y < 0 ? -1f : 1f;
        }

        private Frame(Vector2 centre, float s, float sx, float sy)
        {
            _centre = centre;
            S = s;
            _sx = sx;
            _sy = sy;
        }

        public float S { get; }
        public Frame Mirrored() => new(_centre, S, -_sx, _sy);
        public Vector2 P(float x, float y) => _centre + new Vector2(x * _sx, y * _sy) * S;

        public Rectangle Box(float x, float y, float w, float h)
        {
            var a = P(x, y);
            var b = P(x + w, y + h);
            return new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color) => Raylib.DrawTriangle(a, b, c, color);

    private static void Bar(Frame f, float x0, float y0, float x1, float y1, float width, RColor c)
    {
        var a = f.P(x0, y0);
        var b = f.P(x1, y1);
        Raylib.DrawLineEx(a, b, f.S * width, c);
        Raylib.DrawCircleV(a, f.S * width / 2, c);
        Raylib.DrawCircleV(b, f.S * width / 2, c);
    }

    private static void Chevron(Frame f, RColor c)
    {
        Bar(f, -0.12f, -0.3f, 0.16f, 0f, 0.15f, c);
        Bar(f, 0.16f, 0f, -0.12f, 0.3f, 0.15f, c);
    }

    private static void Speaker(Frame f, RColor c)
    {
        Raylib.DrawRectangleRec(f.Box(-0.36f, -0.1f, 0.14f, 0.2f), c);
        Tri(f.P(-0.26f, -0.1f), f.P(0f, -0.3f), f.P(0f, 0.3f), c);
        Tri(f.P(-0.26f, -0.1f), f.P(0f, 0.3f), f.P(-0.26f, 0.1f), c);
    }

    private static void Star(Frame f, RColor c)
    {
        var centre = f.P(0f, 0.03f);
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            float l = a - MathF.PI / 5, rgt = a + MathF.PI / 5;
            var tip = f.P(MathF.Cos(a) * 0.46f, MathF.Sin(a) * 0.46f + 0.03f);
            var p1 = f.P(MathF.Cos(l) * 0.19f, MathF.Sin(l) * 0.19f + 0.03f);
            var p2 = f.P(MathF.Cos(rgt) * 0.19f, MathF.Sin(rgt) * 0.19f + 0.03f);
            Tri(tip, p1, p2, c);
            Tri(centre, p1, p2, c);
        }
    }

    /// <summary>A bevelled block seen corner-on: three faces in the three shades the board uses.</summary>
    private static void Logo(Frame f, RColor c)
    {
        var top = c;
        var left = Scale(c, 0.86f);
        var right = Scale(c, 0.7f);
        var centre = f.P(0f, 0f);
        var up = f.P(0f, -0.46f);
        var ul = f.P(-0.4f, -0.23f);
        var ur = f.P(0.4f, -0.23f);
        var dl = f.P(-0.4f, 0.23f);
        var dr = f.P(0.4f, 0.23f);
        var down = f.P(0f, 0.46f);
        Tri(up, ul, centre, top);
        Tri(up, centre, ur, top);
        Tri(ul, dl, down, left);
        Tri(ul, down, centre, left);
        Tri(centre, down, dr, right);
        Tri(centre, dr, ur, right);
    }

    private static RColor Scale(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}
