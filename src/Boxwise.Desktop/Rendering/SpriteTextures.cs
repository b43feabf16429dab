/*
 * Makes 128 by 128 textures that are white throughout and carry their shape in alpha alone, so the
 * drawing colour tints them. Get answers from a cache; on a miss ShapeOf turns the name into a
 * shape, and Make asks Coverage for each pixel and uploads the result. The upload needs an open
 * window, so Get must not be called before there is one. Dispose unloads what was made.
 */
using Raylib_cs;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// Pictures for sprites, drawn in code by name the first time one is asked for: "circle", "soft"
/// (a blurred disc, for shadows and highlights), "ring", "square"; any other name is a softly
/// rounded square.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private const int Size = 128;
    private readonly Dictionary<string, Texture2D> _byName = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Serves the null name, which cannot be a dictionary key; Id 0 means not made yet.
    /// </summary>
    private Texture2D _plain;

    public Texture2D Get(string? name)
    {
        if (name is null) return Plain();
        if (_byName.TryGetValue(name, out var t)) return t;
        t = Make(ShapeOf(name));
        // Cached by name, not by shape: "dot" and "knob" get a texture each, so Dispose unloads
        // each one once.
        _byName[name] = t;
        return t;
    }

    private Texture2D Plain()
    {
        if (_plain.Id == 0) _plain = Make(Shape.Square);
        return _plain;
    }

    private enum Shape
    {
        Square,
        Rounded,
        Circle,
        Soft,
        Ring,
    }

    private static Shape ShapeOf(string name)
    {
        var n = name.ToLowerInvariant();
        // The first match wins, and these are substring tests: "soft ring" is Soft, not Ring. The
        // square names below must match whole, so "square2" ends up Rounded.
        if (n.Contains("soft") || n.Contains("shadow") || n.Contains("highlight") || n.Contains("glow")) return Shape.Soft;
        if (n.Contains("ring")) return Shape.Ring;
        if (n.Contains("circle") || n.Contains("dot") || n.Contains("knob")) return Shape.Circle;
        if (n is "square" or "white" or "uisprite" or "background") return Shape.Square;
        return Shape.Rounded;
    }

    /// <summary>Alpha of a shape at a pixel centre, with a one-pixel soft edge.</summary>
    private static float Coverage(Shape shape, float x, float y)
    {
        // x, y in -1..1 across the picture.
        float px = 2f / Size;
        switch (shape)
        {
            case Shape.Square:
                return 1f;
            case Shape.Circle:
                return Edge(1f - MathF.Sqrt(x * x + y * y), px);
            case Shape.Soft:
            {
                float d = MathF.Sqrt(x * x + y * y);
                float t = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep falloff: 1 at the centre, 0.5 halfway out (0.25 * 2), 0 at the rim,
                // with no visible crease at either end.
                return t * t * (3f - 2f * t);
            }
            case Shape.Ring:
            {
                float d = MathF.Sqrt(x * x + y * y);
                // The smaller coverage keeps only what is both inside the outer circle and outside
                // the inner one.
                return MathF.Min(Edge(1f - d, px), Edge(d - 0.72f, px));
            }
            default:
            {
                const float r = 0.3f;
                // How far the point lies beyond an inner square of half-side 0.7, zero within it.
                // The corner (1, 1) gives (0.3, 0.3), length 0.42, more than r, so it is empty.
                float qx = MathF.Max(MathF.Abs(x) - (1f - r), 0f), qy = MathF.Max(MathF.Abs(y) - (1f - r), 0f);
                return Edge(r - MathF.Sqrt(qx * qx + qy * qy), px);
            }
        }
    }

    /// <summary>
    /// Takes a signed distance, positive inside: 0.5 on the outline, reaching 0 and 1 half a pixel
    /// to either side.
    /// </summary>
    private static float Edge(float inside, float px) => Math.Clamp(inside / px + 0.5f, 0f, 1f);

    private static Texture2D Make(Shape shape)
    {
        var pixels = new byte[Size * Size * 4];
        for (int j = 0; j < Size; j++)
            for (int i = 0; i < Size; i++)
            {
                float x = (i + 0.5f) / Size * 2f - 1f, y = (j + 0.5f) / Size * 2f - 1f;
                int k = (j * Size + i) * 4;
                pixels[k] = pixels[k + 1] = pixels[k + 2] = 255;
                // Adding 0.5 makes the truncating cast round to nearest; full coverage gives
                // 255.5, which still becomes 255.
                pixels[k + 3] = (byte)(Coverage(shape, x, y) * 255f + 0.5f);
            }
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var t in _byName.Values) Raylib.UnloadTexture(t);
        _byName.Clear();
        if (_plain.Id != 0) Raylib.UnloadTexture(_plain);
        _plain = default;
    }
}
