using System.Numerics;
using Raylib_cs;

namespace Boxwise.Desktop;

/// <summary>
/// The application icon, drawn in code: a blue block seen from above a corner, an arrow on each
/// side face, on a light rounded square. packaging/linux/boxwise.png is this drawing at 256 pixels.
/// </summary>
public static class AppIcon
{
    public const int FileSize = 256;
    public const int WindowSize = 128;

    private const int Samples = 4;

    private static readonly Vector4 Background = Rgb(0xE1, 0xE8, 0xF0);
    private static readonly Vector4 TopFace = Rgb(0x63, 0xB4, 0xE5);
    private static readonly Vector4 LeftFace = Rgb(0x48, 0x84, 0xB2);
    private static readonly Vector4 RightFace = Rgb(0x55, 0x98, 0xCA);
    private static readonly Vector4 ArrowColour = Rgb(0xEE, 0xEE, 0xEE);

    // The block's corners in a unit square, y down.
    private static readonly Vector2 Top = new(0.5f, 0.14f);
    private static readonly Vector2 UpperLeft = new(0.17f, 0.33f);
    private static readonly Vector2 UpperRight = new(0.83f, 0.33f);
    private static readonly Vector2 Centre = new(0.5f, 0.52f);
    private static readonly Vector2 LowerLeft = new(0.17f, 0.71f);
    private static readonly Vector2 LowerRight = new(0.83f, 0.71f);
    private static readonly Vector2 Bottom = new(0.5f, 0.9f);

    // An arrow pointing up a face, in that face's own square (across, up).
    private static readonly Vector2[] Arrow =
    {
        new(0.43f, 0.2f), new(0.57f, 0.2f), new(0.57f, 0.5f), new(0.76f, 0.5f),
        new(0.5f, 0.82f), new(0.24f, 0.5f), new(0.43f, 0.5f),
    };

    private static readonly (Vector2[] Shape, Vector4 Colour)[] Layers =
    {
        (new[] { Top, UpperRight, Centre, UpperLeft }, TopFace),
        (new[] { UpperLeft, Centre, Bottom, LowerLeft }, LeftFace),
        (new[] { Centre, UpperRight, LowerRight, Bottom }, RightFace),
        (OnFace(Arrow, Bottom, LowerLeft, Centre), ArrowColour),
        (OnFace(Arrow, Bottom, LowerRight, Centre), ArrowColour),
    };

    /// <summary>The icon as straight (not premultiplied) RGBA bytes, rows from the top.</summary>
    public static byte[] Render(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        sum += Sample(p);
                    }
                }
                // Averaged premultiplied colour, then back to straight alpha.
                var c = sum / (Samples * Samples);
                int k = (y * size + x) * 4;
                float a = c.W;
                pixels[k] = Byte(a > 0 ? c.X / a : 0);
                pixels[k + 1] = Byte(a > 0 ? c.Y / a : 0);
                pixels[k + 2] = Byte(a > 0 ? c.Z / a : 0);
                pixels[k + 3] = Byte(a);
            }
        }
        return pixels;
    }

    /// <summary>Sets the window's icon; the window must be open.</summary>
    public static unsafe void SetOnWindow()
    {
        var pixels = Render(WindowSize);
        fixed (byte* data = pixels)
        {
            // The window system copies the pixels before this returns.
            Raylib.SetWindowIcon(new Image { Data = data, Width = WindowSize, Height = WindowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Writes the icon as a PNG file; needs no window.</summary>
    public static unsafe bool WritePng(string path, int size = FileSize)
    {
        var pixels = Render(size);
        fixed (byte* data = pixels)
        {
            return Raylib.ExportImage(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, path);
        }
    }

    private static Vector4 Sample(Vector2 p)
    {
        if (!InRoundedSquare(p, margin: 0.03f, radius: 0.2f)) return Vector4.Zero;
        var colour = Background;
        foreach (var (shape, fill) in Layers)
            if (Inside(shape, p)) colour = fill;
        return colour;
    }

    private static bool InRoundedSquare(Vector2 p, float margin, float radius)
    {
        float lo = margin + radius, hi = 1 - margin - radius;
        var nearest = Vector2.Clamp(p, new Vector2(lo), new Vector2(hi));
        return p.X >= margin && p.X <= 1 - margin && p.Y >= margin && p.Y <= 1 - margin && Vector2.Distance(p, nearest) <= radius;
    }

    /// <summary>Even-odd test, so the arrow's notches stay open.</summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>A shape drawn in a face's own square, laid on the face from its corner along its two edges.</summary>
    private static Vector2[] OnFace(Vector2[] shape, Vector2 corner, Vector2 across, Vector2 up) =>
        shape.Select(s => corner + s.X * (across - corner) + s.Y * (up - corner)).ToArray();

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
