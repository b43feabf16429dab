using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>Contrast of colours as the screen shows them (sRGB bytes), by relative luminance.</summary>
public static class Contrast
{
    public static double Luminance(Color c)
    {
        var b = c.ToColor32();
        return 0.2126 * Linear(b.R) + 0.7152 * Linear(b.G) + 0.0722 * Linear(b.B);
    }

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The lowest ratio of an unlit ink against the surface on any face, lit as the renderer lights it.</summary>
    public static double Worst(Color ink, Color surface) => FaceLight.All.Min(k => Ratio(ink, Lit(surface, k)));

    public static Color Lit(Color c, float light) => new(c.R * light, c.G * light, c.B * light, c.A);

    private static double Linear(byte v)
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
