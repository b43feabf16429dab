/*
 * Turns a sprite name into a small vector icon built from strokes, discs, rings, boxes and
 * triangles. GameBuild.RegisterAssets calls For with each sprite name and stores the result as the
 * sprite's shape, so a null has to stay a valid answer there. For lowercases the name and matches
 * it against groups of aliases; simple icons are written out in place, while the chevron, speaker,
 * star and logo come from helpers. The Shape overloads wrap the parts in an IconShape, and P and
 * Bar keep the coordinate lists short.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>
/// The menu's, splash's and sponsor screen's icons as shapes, the way <see cref="MeshFactory"/> makes
/// the board's meshes. Frame coordinates run -0.5..0.5 with y down.
/// </summary>
public static class IconFactory
{
    /// <summary>
    /// Used as sign multipliers for the fullscreen brackets. For (-1, -1), the upper left, both
    /// strokes start at (-0.38, -0.38), one running to (-0.14, -0.38) and the other to (-0.38,
    /// -0.14).
    /// </summary>
    private static readonly (float X, float Y)[] Corners = { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) };

    /// <summary>The icon of that sprite name; null for the plain shapes the renderer draws itself.</summary>
    public static IconShape? For(string name) => name.ToLowerInvariant() switch
    {
        "arrow-right" or "next" or "right" => Shape(Chevron(1f)),
        "arrow-left" or "previous" or "prev" or "left" or "back" => Shape(Chevron(-1f)),
        "play" => Shape(new IconTriangle(P(-0.28f, -0.36f), P(0.4f, 0f), P(-0.28f, 0.36f))),
        "menu" or "settings" => Shape(Enumerable.Range(-1, 3).Select(i => Bar(-0.36f, i * 0.26f, 0.36f, i * 0.26f, 0.12f))),
        "close" or "x" or "quit" => Shape(Bar(-0.3f, -0.3f, 0.3f, 0.3f, 0.13f), Bar(-0.3f, 0.3f, 0.3f, -0.3f, 0.13f)),
        "sound-on" or "sound" or "speaker" => Shape(Speaker().Concat(new IconPart[]
        {
            new IconRing(P(0.02f, 0f), 0.16f, 0.22f, -50f, 50f, 16),
            new IconRing(P(0.02f, 0f), 0.3f, 0.36f, -50f, 50f, 16),
        })),
        "sound-off" or "mute" => Shape(Speaker().Concat(new IconPart[]
        {
            Bar(0.12f, -0.16f, 0.4f, 0.16f, 0.09f),
            Bar(0.12f, 0.16f, 0.4f, -0.16f, 0.09f),
        })),
        "fullscreen" => Shape(Corners.SelectMany(c => new IconPart[]
        {
            Bar(c.X * 0.38f, c.Y * 0.38f, c.X * 0.14f, c.Y * 0.38f, 0.1f),
            Bar(c.X * 0.38f, c.Y * 0.38f, c.X * 0.38f, c.Y * 0.14f, 0.1f),
        })),
        "info" => Shape(
            new IconRing(P(0f, 0f), 0.4f, 0.47f, 0f, 360f, 48),
            new IconDisc(P(0f, -0.2f), 0.06f),
            Bar(0f, -0.04f, 0f, 0.22f, 0.11f)),
        "star" or "rate" => Shape(Star()),
        "plus" or "more" => Shape(Bar(-0.34f, 0f, 0.34f, 0f, 0.13f), Bar(0f, -0.34f, 0f, 0.34f, 0.13f)),
        "video" or "ads" or "ad" => Shape(
            new IconBox(P(-0.42f, -0.3f), new Vector2(0.84f, 0.6f), 0.3f, 8, 0.07f),
            new IconTriangle(P(-0.1f, -0.16f), P(0.18f, 0f), P(-0.1f, 0.16f))),
        "lock" => Shape(
            new IconRing(P(0f, -0.08f), 0.16f, 0.24f, 180f, 360f, 24),
            new IconBox(P(-0.3f, -0.08f), new Vector2(0.6f, 0.44f), 0.25f, 6)),
        "logo" => Shape(Logo()),
        "hint" or "bulb" => Shape(
            new IconDisc(P(0f, -0.1f), 0.27f),
            new IconBox(P(-0.13f, 0.12f), new Vector2(0.26f, 0.14f)),
            new IconBox(P(-0.1f, 0.3f), new Vector2(0.2f, 0.08f), 0.5f, 4)),
        "levels" or "grid" => Shape(Enumerable.Range(0, 9).Select(i =>
            (IconPart)new IconBox(P(-0.4f + i % 3 * 0.29f, -0.4f + i / 3 * 0.29f), new Vector2(0.22f, 0.22f), 0.3f, 4))),
        "restart" => Shape(
            new IconRing(P(0f, 0.03f), 0.2f, 0.32f, 330f, 600f, 28),
            new IconTriangle(P(0.1f, -0.42f), P(0.36f, -0.2f), P(0.04f, -0.1f))),
        "home" => Shape(
            new IconTriangle(P(-0.44f, 0f), P(0f, -0.42f), P(0.44f, 0f)),
            new IconBox(P(-0.28f, -0.04f), new Vector2(0.56f, 0.42f), 0.1f, 4)),
        _ => null,
    };

    private static IconShape Shape(params IconPart[] parts) => new(parts);

    /// <summary>
    /// Takes the icons made by LINQ queries or by the Star iterator; parts already in an array bind
    /// to the params overload above.
    /// </summary>
    private static IconShape Shape(IEnumerable<IconPart> parts) => new(parts);

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// The points are the ends of the stroke's line and width is its thickness. The menu icon, for
    /// example, calls this with y at -0.26, 0 and 0.26.
    /// </summary>
    private static IconStroke Bar(float x0, float y0, float x1, float y1, float width) => new(P(x0, y0), P(x1, y1), width);

    /// <summary>
    /// Facing multiplies only x, so -1 mirrors the icon left to right. With 1 the strokes meet at
    /// (0.16, 0) and their tails sit at x -0.12; with -1 they meet at (-0.16, 0) with tails at
    /// 0.12.
    /// </summary>
    private static IconPart[] Chevron(float facing) =>
        new IconPart[] { Bar(-0.12f * facing, -0.3f, 0.16f * facing, 0f, 0.15f), Bar(0.16f * facing, 0f, -0.12f * facing, 0.3f, 0.15f) };

    /// <summary>
    /// The box ends at x -0.22 while the horn starts at -0.26, so they overlap and leave no seam.
    /// The two triangles split the four-cornered horn along a diagonal. The horn stops at x 0,
    /// leaving the right half for the sound waves or the cross.
    /// </summary>
    private static IconPart[] Speaker() => new IconPart[]
    {
        new IconBox(P(-0.36f, -0.1f), new Vector2(0.14f, 0.2f)),
        new IconTriangle(P(-0.26f, -0.1f), P(0f, -0.3f), P(0f, 0.3f)),
        new IconTriangle(P(-0.26f, -0.1f), P(0f, 0.3f), P(-0.26f, 0.1f)),
    };

    private static IEnumerable<IconPart> Star()
    {
        // A five-pointed star reaches further up than down: 0.46 against about 0.37. Moving it
        // down by 0.03 gives about -0.43 to 0.40, which is nearly centred. The tips and inner
        // points below add the same 0.03 and must change with it.
        var centre = P(0f, 0.03f);
        for (int i = 0; i < 5; i++)
        {
            // With y down, -90 degrees points up, so the first tip is at (0, -0.43) and the others
            // follow in steps of 72 degrees.
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            // The inner points lie 36 degrees to either side, half a step, so each arm shares them
            // with its neighbours and the star closes without gaps.
            float l = a - MathF.PI / 5, r = a + MathF.PI / 5;
            var tip = P(MathF.Cos(a) * 0.46f, MathF.Sin(a) * 0.46f + 0.03f);
            var p1 = P(MathF.Cos(l) * 0.19f, MathF.Sin(l) * 0.19f + 0.03f);
            var p2 = P(MathF.Cos(r) * 0.19f, MathF.Sin(r) * 0.19f + 0.03f);
            yield return new IconTriangle(tip, p1, p2);
            yield return new IconTriangle(centre, p1, p2);
        }
    }

    /// <summary>A bevelled block seen corner-on: three faces in the three shades the board uses.</summary>
    private static IconPart[] Logo()
    {
        // The outer points form a nearly regular hexagon of radius 0.46: half of that is 0.23, and
        // 0.46 times cos 30 degrees is about 0.4. The centre is the block corner where the three
        // faces meet.
        var centre = P(0f, 0f);
        var up = P(0f, -0.46f);
        var ul = P(-0.4f, -0.23f);
        var ur = P(0.4f, -0.23f);
        var dl = P(-0.4f, 0.23f);
        var dr = P(0.4f, 0.23f);
        var down = P(0f, 0.46f);
        // Both triangles of a face need the same shade, or its diagonal would show. The top face
        // sets none and keeps the default.
        const float left = 0.86f, right = 0.7f;
        return new IconPart[]
        {
            new IconTriangle(up, ul, centre),
            new IconTriangle(up, centre, ur),
            new IconTriangle(ul, dl, down) { Shade = left },
            new IconTriangle(ul, down, centre) { Shade = left },
            new IconTriangle(centre, down, dr) { Shade = right },
            new IconTriangle(centre, dr, ur) { Shade = right },
        };
    }
}
