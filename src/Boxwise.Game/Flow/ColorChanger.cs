using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006, IDE0051

/// <summary>
/// Four colour schemes for walls, floor, blocked-line marks, shadows, highlights and the camera
/// background. The materials are shared, so applying a scheme reaches every object that uses them.
/// </summary>
public sealed class ColorChanger : Component
{
    public int colorSheme = 1;
    public Color32 Walls_Front_1;
    public Color32 Walls_Top_1;
    public Color32 Walls_Right_1;
    public Color32 Walls_Rim_1;
    public Color32 Shadows_1;
    public Color32 Floor_1;
    public Color32 Highlight_1;
    public Color32 Blocked_Line_1;
    public Color32 Walls_Front_2;
    public Color32 Walls_Top_2;
    public Color32 Walls_Right_2;
    public Color32 Walls_Rim_2;
    public Color32 Shadows_2;
    public Color32 Floor_2;
    public Color32 Highlight_2;
    public Color32 Blocked_Line_2;
    public Color32 Walls_Front_3;
    public Color32 Walls_Top_3;
    public Color32 Walls_Right_3;
    public Color32 Walls_Rim_3;
    public Color32 Shadows_3;
    public Color32 Floor_3;
    public Color32 Highlight_3;
    public Color32 Blocked_Line_3;
    public Color32 Walls_Front_4;
    public Color32 Walls_Top_4;
    public Color32 Walls_Right_4;
    public Color32 Walls_Rim_4;
    public Color32 Shadows_4;
    public Color32 Floor_4;
    public Color32 Highlight_4;
    public Color32 Blocked_Line_4;
    public SceneObject[] shadows = Array.Empty<SceneObject>();
    public SpriteRenderer[] shadowsRenderers = Array.Empty<SpriteRenderer>();
    public SceneObject[] highlights = Array.Empty<SceneObject>();
    public SpriteRenderer[] highlightsRenderers = Array.Empty<SpriteRenderer>();
    public Material? floor;
    public Material? walls;
    public Material? blocked_Line;

    private readonly record struct Scheme(Color32 Front, Color32 Top, Color32 Right, Color32 Rim, Color32 Shadows, Color32 Floor, Color32 Highlight, Color32 BlockedLine);

    private Scheme? SchemeOf(int number) => number switch
    {
        1 => new Scheme(Walls_Front_1, Walls_Top_1, Walls_Right_1, Walls_Rim_1, Shadows_1, Floor_1, Highlight_1, Blocked_Line_1),
        2 => new Scheme(Walls_Front_2, Walls_Top_2, Walls_Right_2, Walls_Rim_2, Shadows_2, Floor_2, Highlight_2, Blocked_Line_2),
        3 => new Scheme(Walls_Front_3, Walls_Top_3, Walls_Right_3, Walls_Rim_3, Shadows_3, Floor_3, Highlight_3, Blocked_Line_3),
        4 => new Scheme(Walls_Front_4, Walls_Top_4, Walls_Right_4, Walls_Rim_4, Shadows_4, Floor_4, Highlight_4, Blocked_Line_4),
        _ => null,
    };

    private void ChangeColors(int number)
    {
        if (SchemeOf(number) is not { } s) return;
        foreach (var r in shadowsRenderers) r.Color = s.Shadows.ToColor();
        foreach (var r in highlightsRenderers) r.Color = s.Highlight.ToColor();
        walls?.SetColor("_FrontColor", s.Front.ToColor());
        walls?.SetColor("_TopColor", s.Top.ToColor());
        walls?.SetColor("_RightColor", s.Right.ToColor());
        walls?.SetColor("_RimColor", s.Rim.ToColor());
        if (GetComponent<Camera>() is { } cam) cam.BackgroundColor = s.Front.ToColor();
        floor?.SetColor(Material.MainColor, s.Floor.ToColor());
        blocked_Line?.SetColor(Material.MainColor, s.BlockedLine.ToColor());
    }

    public Color32 GetFront() => SchemeOf(colorSheme)?.Front ?? Walls_Front_1;
    public Color32 GetTop() => SchemeOf(colorSheme)?.Top ?? Walls_Front_1;
    public Color32 GetRight() => SchemeOf(colorSheme)?.Right ?? Walls_Front_1;
    public Color32 GetRim() => SchemeOf(colorSheme)?.Rim ?? Walls_Front_1;
    public int GetColorNumber() => colorSheme;
    public Color GetFaderColor() => walls?.GetColor("_FrontColor") ?? Color.Clear;

    /// <summary>"FF8000", "#FF8000", "0xFF800080" …; null when the text holds no colour.</summary>
    public static Color? hexToColor(string hex)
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
