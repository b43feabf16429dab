/*
 * Checks how a level's caption is read, refused and shipped. The parsing tests splice a caption
 * into a one-block level with WithCaption and hand the text to LevelFile.Parse, expecting either
 * the caption on the builder or a refusal with its place. The shipping test loads the default
 * level folder and runs it against the predicates from Mechanics, several of which ask Kinds which
 * button types a level holds.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Levels;

public sealed class CaptionTests
{
    private static string WithCaption(string caption) =>
        "{ \"caption\": " + caption + ", \"blocks\": [ { \"id\": \"a\", \"position\": [0, 0, 0], \"arrows\": \"+y\" } ], \"solution\": [\"a +x\"] }";

    [Fact]
    public void A_caption_is_read_into_the_level_and_a_level_without_one_has_none()
    {
        Assert.Equal("Tap the arrow", LevelFile.Parse(WithCaption("\"Tap the arrow\""), "c.json", 1).Builder.Caption);
        Assert.Null(LevelFile.Parse(TempLevels.TwoBlocks, "t.json", 1).Builder.Caption);
    }

    [Theory]
    [InlineData("\"\"", "\"caption\" is empty")]
    [InlineData("\"   \"", "\"caption\" is empty")]
    [InlineData("\"two\\nlines\"", "must be one line of plain text")]
    [InlineData("\"a\\ttab\"", "must be one line of plain text")]
    [InlineData("3", "\"caption\" must be a text in quotes")]
    [InlineData("\"0123456789012345678901234567890123456789012345678901234567890123456789012345678901\"", "has 82 characters; at most 80")]
    public void A_caption_that_is_not_one_short_line_of_text_is_refused_with_its_place(string caption, string expected)
    {
        var e = Assert.Throws<LevelLoadException>(() => LevelFile.Parse(WithCaption(caption), "c.json", 1));
        Assert.Equal(1, e.First.Line);
        Assert.Equal(14, e.First.Column);
        Assert.Contains(expected, e.First.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A flat block counts as a plate only if it is not a wall, so a level whose flat blocks are
    /// all walls is passed over.
    /// </summary>
    public static TheoryData<string, Func<LevelBuilder, bool>> Mechanics() => new()
    {
        { "arrows", l => Kinds(l).Contains(ButtonKind.Arrow) },
        { "walls", l => l.Blocks.Any(b => b.IsWall) },
        { "families", l => l.Blocks.Any(b => b.Family is not null) },
        { "flat plates", l => l.Blocks.Any(b => b.Flat && !b.IsWall) },
        { "partner turns", l => Kinds(l).Contains(ButtonKind.PartnerTurn) },
        { "levers", l => Kinds(l).Contains(ButtonKind.Lever) },
        { "block turns", l => Kinds(l).Contains(ButtonKind.BlockTurn) },
        { "slab turns", l => Kinds(l).Contains(ButtonKind.SlabTurn) },
        { "wall turns", l => Kinds(l).Contains(ButtonKind.WallTurn) },
        { "lines", l => Kinds(l).Contains(ButtonKind.Lines) },
    };

    [Theory]
    [MemberData(nameof(Mechanics))]
    public void The_first_shipped_level_of_each_mechanic_carries_a_caption(string mechanic, Func<LevelBuilder, bool> uses)
    {
        // Takes the first match in list order, which the library keeps by level number.
        var first = LevelLibrary.Load(LevelLibrary.DefaultDirectory).Levels.FirstOrDefault(l => uses(l.Builder));
        if (first is null) return; // no shipped level uses it yet
        Assert.False(string.IsNullOrEmpty(first.Builder.Caption), $"level {first.Number}, the first with {mechanic}, has no caption");
    }

    private static HashSet<ButtonKind> Kinds(LevelBuilder l) => l.Blocks.SelectMany(b => b.Buttons).Select(b => b.Type).ToHashSet();
}
