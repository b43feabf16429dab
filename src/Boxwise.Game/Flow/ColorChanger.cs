using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// Four colour schemes for walls, floor, blocked-line marks, shadows, highlights and the camera
/// background. The materials are shared, so applying a scheme reaches every object that uses them.
/// </summary>
public sealed class ColorChanger : Component
{
    public const int SchemeCount = 4;

    public int SchemeNumber { get; set; } = 1;
    public Material? Floor { get; set; }
    public Material? Walls { get; set; }

    /// <summary>Scheme number n is <c>Schemes[n - 1]</c>.</summary>
    public ColorScheme[] Schemes { get; } = new ColorScheme[SchemeCount];

    private ColorScheme? SchemeOf(int number) => number is >= 1 and <= SchemeCount ? Schemes[number - 1] : null;

    private void ChangeColors(int number)
    {
        if (SchemeOf(number) is not { } s) return;
        Walls?.SetColor("_FrontColor", s.WallFront.ToColor());
        Walls?.SetColor("_TopColor", s.WallTop.ToColor());
        Walls?.SetColor("_RightColor", s.WallRight.ToColor());
        Walls?.SetColor("_RimColor", s.WallRim.ToColor());
        if (GetComponent<Camera>() is { } cam) cam.BackgroundColor = s.WallFront.ToColor();
        Floor?.SetColor(Material.MainColor, s.Floor.ToColor());
    }

    public Color32 GetFront() => SchemeOf(SchemeNumber)?.WallFront ?? Schemes[0].WallFront;
    public Color32 GetTop() => SchemeOf(SchemeNumber)?.WallTop ?? Schemes[0].WallFront;
    public Color32 GetRight() => SchemeOf(SchemeNumber)?.WallRight ?? Schemes[0].WallFront;
    public Color32 GetRim() => SchemeOf(SchemeNumber)?.WallRim ?? Schemes[0].WallFront;
    public Color GetFaderColor() => Walls?.GetColor("_FrontColor") ?? Color.Clear;

    /// <summary>"FF8000", "#FF8000", "0xFF800080" …; null when the text holds no colour.</summary>
    public static Color? HexToColor(string hex)
    {
        var rest = hex.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        if (rest.Length < 6) return null;
        if (!Byte(rest, 0, out byte r) || !Byte(rest, 2, out byte g) || !Byte(rest, 4, out byte b)) return null;
        byte a = 255;
        if (rest.Length == 8 && !Byte(rest, 6, out a)) return null;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    private static bool Byte(string text, int at, out byte value) =>
        byte.TryParse(text.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
}

/// <summary>One colour scheme: the wall faces, floor, blocked-line marks, shadows and highlights.</summary>
public readonly record struct ColorScheme(
    Color32 WallFront, Color32 WallTop, Color32 WallRight, Color32 WallRim,
    Color32 Shadows, Color32 Floor, Color32 Highlight, Color32 BlockedLine);
