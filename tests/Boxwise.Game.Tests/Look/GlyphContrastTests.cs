/*
 * Measures how well glyphs read against the faces they sit on, by rebuilding the shown colours
 * from materials, vertex colours and the light factor. Pairs walks the blocks of a world and has
 * OnFace work out both colours for each glyph and direction; Ratio scores them, and AssertReadable
 * reports the lowest score and fails on any below the limit. The worlds come from a level built
 * for the purpose, or from the level library. The emblem test skips Pairs, since an emblem is
 * drawn into the block's own mesh.
 */
using System.Numerics;
using System.Reflection;
using Boxwise.Platform;
using Xunit.Abstractions;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests.Look;

/// <summary>
/// Every glyph against every face colour it can sit on, as the screen shows them: 3:1 at least by
/// relative luminance, on blocks of every palette colour, on walls, and on walls in each scheme.
/// </summary>
public class GlyphContrastTests
{
    private const double Least = 3.0;
    private readonly ITestOutputHelper _out;

    public GlyphContrastTests(ITestOutputHelper output) => _out = output;

    // Worked out here, not with the game's helper, so a slip there cannot hide itself.
    private static double Luminance(Color c)
    {
        // Rounds to an 8-bit step before linearising, and clamps first so that a colour lit past 1
        // counts as full. For example 0.5 becomes 128/255, about 0.502, and a linear value of
        // about 0.216.
        static double Channel(float v)
        {
            double s = (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f) / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    private static double Ratio(Color a, Color b)
    {
        // Lighter over darker, so the order of the arguments does not matter: equal colours give
        // 1, black against white gives 1.05 / 0.05 = 21.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static Color Times(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    private static Color Lit(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static readonly (Face Face, Vector3 Normal)[] Directions =
        Enum.GetValues<Face>().Select(f => (f, f.ToVector())).ToArray();

    /// <summary>What one glyph shows on a face looking along n, and what the face under it shows.</summary>
    private static (Color Glyph, Color Face) OnFace(Renderer glyph, Color blockColour, Material blockMaterial, Vector3 n)
    {
        // The caller must have ruled out a missing mesh or material, as Pairs does. The first
        // vertex colour stands for the whole glyph; a mesh without colours counts as white, which
        // leaves the material's colour unchanged.
        var m = glyph.SharedMaterial!;
        var ink = Times(glyph.Mesh!.Colors?[0] ?? Color.White, m.Color);
        float k = FaceLight.For(n);
        // An unlit glyph keeps its ink whichever way it looks, while a lit one dims by the same
        // factor as a plain block face.
        var shown = m.Shader?.Name == Shader.Unlit ? ink : Lit(ink, k);
        Color face;
        if (blockMaterial.HasColor("_FrontColor"))
        {
            // Squaring the unit normal drops its sign, so opposite faces take the same colour:
            // NegX gives (1, 0, 0) and picks the right colour. These three colours are used as
            // they stand, without the light factor.
            var w = n * n;
            face = w.X > 0.5f ? blockMaterial.GetColor("_RightColor") : w.Y > 0.5f ? blockMaterial.GetColor("_TopColor") : blockMaterial.GetColor("_FrontColor");
        }
        else face = Lit(blockColour, k);
        return (shown, face);
    }

    private record Pair(string Block, string Glyph, Face Facing, double Ratio);

    /// <summary>Every glyph of the released look of every block, on every way its face can look.</summary>
    private static List<Pair> Pairs(World world)
    {
        var pairs = new List<Pair>();
        foreach (var block in world.FindObjectsOfType<CubeManager>())
        {
            var body = block.GetComponentInChildren<BlockMesh>()!.GetComponent<Renderer>()!;
            var material = body.SharedMaterial!;
            foreach (var button in block.GetComponentsInChildren<GameButton>())
                foreach (var glyph in button.GetComponentsInChildren<Renderer>())
                {
                    if (glyph.Mesh is null || glyph.SharedMaterial is null) continue;
                    // Each glyph is tried in each direction, not just the one its button has in
                    // the level as built.
                    foreach (var (face, n) in Directions)
                    {
                        var (g, f) = OnFace(glyph, material.Color, material, n);
                        pairs.Add(new Pair(block.Name, glyph.SceneObject.Name, face, Ratio(g, f)));
                    }
                }
        }
        return pairs;
    }

    private void AssertReadable(IEnumerable<Pair> pairs, string what)
    {
        // The emptiness check comes before MinBy, which returns null for an empty list of records;
        // a filter that matched nothing has to fail plainly.
        var list = pairs.ToList();
        Assert.NotEmpty(list);
        var low = list.MinBy(p => p.Ratio)!;
        _out.WriteLine($"{what}: lowest {low.Ratio:F2} ({low.Glyph} on {low.Block} facing {low.Facing.Name()})");
        var failing = list.Where(p => p.Ratio < Least).Select(p => $"{p.Glyph} on {p.Block} facing {p.Facing.Name()}: {p.Ratio:F2}").Distinct().ToList();
        Assert.True(failing.Count == 0, $"{what}: below {Least}:1\n" + string.Join("\n", failing.Take(20)));
    }

    /// <summary>A block of each palette colour and a wall, each carrying every kind of button its faces can take.</summary>
    private static LevelBuilder EveryKindOnEveryColour()
    {
        var level = new LevelBuilder("1");
        for (int i = 0; i < GameAssets.Palette.Length; i++)
        {
            var b = level.Block(X(3 * i), Vector3.Zero, P(0, 1, 0)).Colored(GameAssets.Palette[i]).InFamily(i).Named($"colour {i}");
            b.Button(Vector3.Zero, Face.NegX, ButtonKind.Arrow, Face.PosY);
            b.Button(Vector3.Zero, Face.PosX, ButtonKind.Lever, Face.PosY);
            b.Button(Vector3.Zero, Face.NegZ, ButtonKind.BlockTurn, Face.PosY);
            b.Button(Vector3.Zero, Face.PosZ, ButtonKind.None, Face.PosY);
            b.Button(P(0, 1, 0), Face.NegX, ButtonKind.PartnerTurn, Face.PosY);
            b.Lines(P(0, 1, 0), Face.PosY, Face.PosZ, new LineSymbolSpec
            {
                Pieces = new[] { Face.PosX, Face.NegZ },
                Checkers = new[] { new LineCheckerSpec(Face.PosX, 1), new LineCheckerSpec(Face.NegZ) },
            });
        }
        // The tests pick out the wall by this name, one of them with Single, so no block may share
        // it.
        var wall = level.Wall(Z(-4), Vector3.Zero, X(1)).Named("wall");
        wall.Button(Vector3.Zero, Face.NegZ, ButtonKind.Lever, Face.PosY);
        wall.Button(X(1), Face.NegZ, ButtonKind.WallTurn, Face.PosY);
        wall.Button(Vector3.Zero, Face.PosY, ButtonKind.Arrow, Face.PosX);
        return level;
    }

    [Fact]
    public void Every_glyph_stands_out_from_every_shade_of_every_palette_colour_and_of_the_walls()
    {
        using var board = new Board(EveryKindOnEveryColour());
        var pairs = Pairs(board.World);
        // Arrows, levers (base and handle), turns, dots, dials, line pieces and extenders all took part.
        var glyphs = pairs.Select(p => p.Glyph).ToHashSet();
        // The expected names come first: further glyphs may appear, but a missing one fails, so
        // the level has to keep exercising each listed kind.
        Assert.Superset(new HashSet<string> { "Chevron", "LeverBase", "LeverHandle", "TurnArrow", "Dot", "Dial", "LinePiece", "Extender" }, glyphs);
        AssertReadable(pairs.Where(p => p.Block != "wall"), "blocks");
        AssertReadable(pairs.Where(p => p.Block == "wall"), "walls");
    }

    [Fact]
    public void A_family_emblem_stands_out_from_its_block_on_every_face()
    {
        using var board = new Board(EveryKindOnEveryColour());
        var pairs = new List<Pair>();
        foreach (var block in board.World.FindObjectsOfType<CubeManager>().Where(b => b.IsFamily))
        {
            var r = block.GetComponentInChildren<BlockMesh>()!.GetComponent<Renderer>()!;
            var colour = r.SharedMaterial!.Color;
            // Vertices that are not white carry the emblem's tint, which multiplies the material's
            // colour. A single distinct tint is required because just the first is measured below.
            var tints = r.Mesh!.Colors!.Where(c => c != Color.White).Distinct().ToList();
            Assert.Single(tints);
            foreach (var (face, n) in Directions)
            {
                // Equal light on both sides still changes the ratio, because of the constant 0.05:
                // luminances 0.6 and 0.1 give 0.65 / 0.15 = 4.33, but half of each gives 0.35 /
                // 0.10 = 3.5.
                float k = FaceLight.For(n);
                pairs.Add(new Pair(block.Name, "emblem", face, Ratio(Lit(Times(colour, tints[0]), k), Lit(colour, k))));
            }
        }
        AssertReadable(pairs, "emblems");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Wall_glyphs_stand_out_from_the_wall_faces_of_each_colour_scheme(int scheme)
    {
        // The game's own start scene, which opens level 1 by itself.
        using var host = new HeadlessHost(GameBuild.Create(new[] { EveryKindOnEveryColour().ToScene() }), GameBuild.RegisterAssets);
        host.Start(0);
        for (int i = 0; i < 5; i++) host.Step();
        var colours = host.World.FindObjectOfType<ColorChanger>()!;
        // ChangeColors is not public, hence the reflection. It takes the scheme counted from 1,
        // while Schemes is indexed from 0.
        typeof(ColorChanger).GetMethod("ChangeColors", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(colours, new object[] { scheme });
        var wall = host.World.FindObjectsOfType<CubeManager>().Single(b => b.Name == "wall");
        // The scheme reached the material the wall is drawn with.
        Assert.Equal(colours.Schemes[scheme - 1].WallTop.ToColor(), wall.GetComponentInChildren<BlockMesh>()!.GetComponent<Renderer>()!.SharedMaterial!.GetColor("_TopColor"));
        AssertReadable(Pairs(host.World).Where(p => p.Block == "wall"), $"scheme {scheme} walls");
    }

    [Fact]
    public void Every_glyph_of_every_shipped_level_stands_out_from_its_block()
    {
        var pairs = new List<Pair>();
        foreach (var level in LevelLibrary.Load(LevelLibrary.DefaultDirectory).Levels)
        {
            using var board = new Board(level.Builder);
            // A pair holds just text, a face and a number, so it outlives the board; the level
            // number in the name lets a failure be traced.
            pairs.AddRange(Pairs(board.World).Select(p => p with { Block = $"level {level.Number} {p.Block}" }));
        }
        AssertReadable(pairs, "shipped levels");
    }
}
