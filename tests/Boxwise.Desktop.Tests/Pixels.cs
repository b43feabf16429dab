namespace Boxwise.Desktop.Tests;

/// <summary>Reading colours out of screenshots with the slack that shading and blending need.</summary>
public static class Pixels
{
    public static string Describe((byte R, byte G, byte B, byte A) p) => $"({p.R}, {p.G}, {p.B})";

    public static int Brightness((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;

    /// <summary>Which channel clearly leads: 'r', 'g', 'b', 'y' (red and green), or '-' for none.</summary>
    public static char Dominant((byte R, byte G, byte B, byte A) p)
    {
        int r = p.R, g = p.G, b = p.B;
        if (r > 120 && g > 120 && b < Math.Min(r, g) / 2) return 'y';
        if (r > 100 && r > 2 * g && r > 2 * b) return 'r';
        if (g > 100 && g > 2 * r && g > 1.5 * b) return 'g';
        if (b > 100 && b > 2 * r && b > 1.5 * g) return 'b';
        return '-';
    }

    public static char Dominant(Platform.Color c)
    {
        var c32 = c.ToColor32();
        return Dominant((c32.R, c32.G, c32.B, c32.A));
    }

    public static bool Near((byte R, byte G, byte B, byte A) p, Platform.Color c, int tolerance = 6)
    {
        var e = c.ToColor32();
        return Math.Abs(p.R - e.R) <= tolerance && Math.Abs(p.G - e.G) <= tolerance && Math.Abs(p.B - e.B) <= tolerance;
    }
}
