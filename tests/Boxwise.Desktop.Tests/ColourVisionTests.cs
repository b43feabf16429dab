/*
 * Checks that the board stays readable under simulated colour-vision deficiencies, once by
 * arithmetic and once by picture. The theory takes the game's palette, shades each colour with
 * Shown, passes it through Seen and compares contrast ratios, so it needs no window. The fact runs
 * the game on the virtual screen, takes a screenshot and writes one simulated copy for each
 * deficiency. The screen is shared through the test collection, whose tests do not run in
 * parallel.
 */
using Boxwise.Platform;

namespace Boxwise.Desktop.Tests;

/// <summary>The board under simulated colour blindness: glyphs and emblems keep their contrast, and the pictures in docs/look.</summary>
[Collection(ScreenCollection.Name)]
public sealed class ColourVisionTests
{
    private readonly VirtualScreen _screen;

    public ColourVisionTests(VirtualScreen screen) => _screen = screen;

    public static TheoryData<ColourVisionDeficiency> Deficiencies() => new(Enum.GetValues<ColourVisionDeficiency>());

    // As the renderer packs a shaded channel.
    private static (byte, byte, byte) Shown(Color c, float light = 1f)
    {
        // Clamping stops a light above 1 from wrapping round in the byte cast, and adding 0.5
        // makes the cast round instead of truncate: 0.5 becomes 127.5, then 128.
        static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return (B(c.R * light), B(c.G * light), B(c.B * light));
    }

    private static Color Seen(ColourVisionDeficiency d, (byte R, byte G, byte B) c)
    {
        var (r, g, b) = ColourVision.Simulate(d, c.R, c.G, c.B);
        return Color.FromBytes(r, g, b);
    }

    private static Color Times(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B);

    [Theory]
    [MemberData(nameof(Deficiencies))]
    public void Glyphs_and_emblems_keep_three_to_one_on_every_face_when_a_kind_of_cone_is_missing(ColourVisionDeficiency d)
    {
        var low = new List<(double Ratio, string What)>();
        // Measures one pair at each face light and collects the ratios, so that a failure can list
        // them together. The surface is always dimmed by k, but the ink only when inkLit is set:
        // an unlit dark ink loses contrast as its face gets darker, while a lit one dims along
        // with it.
        void Check(string what, Color ink, Color surface, bool inkLit)
        {
            foreach (float k in FaceLight.All)
                low.Add((Contrast.Ratio(Seen(d, Shown(ink, inkLit ? k : 1f)), Seen(d, Shown(surface, k))), $"{what} at light {k}"));
        }
        for (int i = 0; i < GameAssets.Palette.Length; i++)
        {
            var c = GameAssets.Palette[i];
            var ink = GameAssets.InkOn(c);
            Check($"ink on colour {i}", ink, c, false);
            Check($"lever on colour {i}", Times(ink, GameAssets.LeverColor), c, false);
            // The emblem is the block's own colour multiplied by a tint, so it is lit like the
            // block; the ink and lever above keep full brightness on each face.
            Check($"emblem on colour {i}", Times(c, GameAssets.EmblemTint), c, true);
        }
        var wallInk = GameAssets.InkOn(GameAssets.WallColor);
        Check("ink on the wall", wallInk, GameAssets.WallColor, false);
        Check("lever on the wall", Times(wallInk, GameAssets.LeverColor), GameAssets.WallColor, false);
        // A ratio of exactly 3.0 passes. The message rounds to two places, so a failing 2.996 is
        // printed as 3.00:1.
        var failing = low.Where(l => l.Ratio < 3.0).Select(l => $"{l.What}: {l.Ratio:F2}:1").ToList();
        Assert.True(failing.Count == 0, $"{d}:\n" + string.Join("\n", failing));
    }

    /// <summary>
    /// A family level (Far family) in the real window, then as each deficiency sees it. Set BOXWISE_LOOK_DOCS to a
    /// folder (docs/look) to keep the pictures there; otherwise they go to a temporary folder.
    /// </summary>
    [Fact]
    public void A_family_level_is_pictured_as_each_kind_of_colour_blindness_sees_it()
    {
        _screen.Require();
        var dir = Directory.CreateTempSubdirectory("boxwise-vision-").FullName;
        var into = Environment.GetEnvironmentVariable("BOXWISE_LOOK_DOCS") is { Length: > 0 } docs ? Directory.CreateDirectory(docs).FullName : dir;
        var shot = Path.Combine(into, "family-level.png");
        var (code, run) = BoxwiseRun.Complete(_screen.Display, new[] { "--level", "30", "--data-dir", dir, "--frames", "90", "--screenshot", shot });
        using (run) Assert.True(code == 0, run.Output);
        var png = Png.Read(shot);
        // This point, 5 pixels in from the left edge at half height, must lie clear of the blocks,
        // because it serves as the background sample for each comparison below.
        var background = png[5, png.Height / 2];
        foreach (var d in Enum.GetValues<ColourVisionDeficiency>())
        {
            var seen = ColourVision.Simulate(d, png);
            var path = Path.Combine(into, $"family-level-{d.ToString().ToLowerInvariant()}.png");
            PngWriter.Write(path, png.Width, png.Height, seen);
            // Reading the file back puts the writer under test along with the simulation.
            var back = Png.Read(path);
            Assert.Equal((png.Width, png.Height), (back.Width, back.Height));
            // The soft grey-blue background is nearly neutral, so it barely moves; the coloured blocks do.
            var b = back[5, png.Height / 2];
            // The limit is on the sum over three channels, so a shift of 4 in each still passes.
            Assert.InRange(Math.Abs(b.R - background.R) + Math.Abs(b.G - background.G) + Math.Abs(b.B - background.B), 0, 12);
            int changed = 0;
            // Every fourth pixel in both directions is enough: a 1280x720 picture gives 320 x 180
            // = 57,600 samples, of which more than 500 must change by a channel sum above 30.
            for (int y = 0; y < png.Height; y += 4)
                for (int x = 0; x < png.Width; x += 4)
                {
                    var (r0, g0, b0, _) = png[x, y];
                    var (r1, g1, b1, _) = back[x, y];
                    if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 30) changed++;
                }
            Assert.True(changed > 500, $"{d}: only {changed} sampled pixels changed");
        }
    }
}
