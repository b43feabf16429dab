/*
 * Checks line symbols: how their ends turn, when extenders show, when a symbol narrows, when two
 * ends count as connected, and how completing the line removes its blocks and wins the level.
 * WithLine puts a symbol with one end on a block, and Checker, Symbol and EndDirection read it
 * back from the running Board. The timed tests tap, then step or record frames and count from the
 * frame number the tap gave; a turn is complete after 14.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests.Moves;

// Symbols sit on the top faces of blocks, their buttons' up along +z; a tap turns an end from +z to +x,
// from +x to -z, from -z to -x and from -x back to +z.
public class LineTests
{
    /// <summary>
    /// One piece and one checker in the same direction give a symbol with a single end.
    /// </summary>
    private static LineSymbolSpec End(Face toward, int extenders = 0) => new()
    {
        Pieces = new[] { toward },
        Checkers = new[] { new LineCheckerSpec(toward, extenders) },
    };

    private static BlockSpec WithLine(BlockSpec block, Face toward, int extenders = 0, Vector3 cell = default) =>
        block.Lines(cell, Face.PosY, Face.PosZ, End(toward, extenders));

    private static LineChecker Checker(Board board, string block) => board.Block(block).GetComponentsInChildren<LineChecker>()[0];

    private static LineSymbol Symbol(Board board, string block) => board.Block(block).GetComponentInChildren<LineSymbol>()!;

    /// <summary>
    /// An end points along the checker's local -x, hence the minus.
    /// </summary>
    private static Vector3 EndDirection(LineChecker c) => -c.Transform.Right;

    [Fact]
    public void A_turn_takes_022_s_with_one_sound_and_the_lock_and_four_come_back()
    {
        var level = new LevelBuilder("t");
        WithLine(level.Block(Vector3.Zero), Face.PosZ).Named("A");
        level.Block(P(-6, 0, -6)).Named("Bystander");
        using var board = new Board(level);
        var button = board.Button("A", Face.PosY);
        var checker = Checker(board, "A");
        Near(Z(1), EndDirection(checker));

        int r = board.Tap(button);
        Assert.Equal(new[] { ("sfx-block-symbolswitch", r) }, board.SoundsSince(r));
        // 0.22 s is 13.2 frames at 60 a second, so the turn ends on the 14th: entries 0 to 12 are
        // locked and entry 13 is free.
        var locks = board.Record(14, () => board.Swipe.BlockTouch);
        Assert.All(locks.Take(13), Assert.True);
        Assert.False(locks[13]);
        Near(X(1), EndDirection(checker));

        // With the turn above these make four quarter turns, so the end goes from +x through -z
        // and -x back to +z.
        for (int i = 0; i < 3; i++)
        {
            board.Tap(button);
            board.Host.Step(14);
        }
        Near(Z(1), EndDirection(checker));
        Assert.Equal(4, board.Sounds.Count(s => s == "sfx-block-symbolswitch"));
        Assert.False(board.Swipe.BlockTouch);
    }

    [Theory]
    [InlineData("own", true)]
    [InlineData("other", false)]
    [InlineData("none", false)]
    public void Extenders_show_when_the_next_cell_along_the_end_is_the_symbols_own_block(string neighbour, bool shown)
    {
        var level = new LevelBuilder("t");
        var cells = neighbour == "own" ? new[] { Vector3.Zero, X(1) } : new[] { Vector3.Zero };
        WithLine(level.Block(Vector3.Zero, cells), Face.PosX, extenders: 1).Named("A");
        // This block fills the same place as the second cell of the "own" case, so what differs is
        // whose cell it is, not whether something is there.
        if (neighbour == "other") level.Block(X(1)).Named("B");
        using var board = new Board(level);
        var extender = Checker(board, "A").GetComponentsInChildren<Extender>().Single().GetComponent<Renderer>()!;
        Assert.Equal(shown, extender.Enabled);
    }

    [Fact]
    public void Extenders_are_decided_from_the_pose_before_a_turn()
    {
        var level = new LevelBuilder("t");
        WithLine(level.Block(Vector3.Zero, Vector3.Zero, X(1)), Face.PosX, extenders: 1).Named("A");
        level.Block(P(-6, 0, -6)).Named("Bystander");
        using var board = new Board(level);
        var button = board.Button("A", Face.PosY);
        var checker = Checker(board, "A");
        var extender = checker.GetComponentsInChildren<Extender>().Single().GetComponent<Renderer>()!;
        Assert.True(extender.Enabled);

        // The end points at the second cell, but the cell it turns toward (-z) is empty.
        board.Tap(button);
        Assert.False(extender.Enabled);
        Near(X(1), EndDirection(checker));
        board.Host.Step(14);
        Assert.False(extender.Enabled);

        // The end points -z after the first turn; these two taps take it to -x and to +z, where
        // there is no cell, so the extender stays off.
        for (int i = 0; i < 2; i++)
        {
            board.Tap(button);
            board.Host.Step(14);
            Assert.False(extender.Enabled);
        }
        // Pointing +z, about to turn to +x: on at the tap, before the symbol has moved.
        board.Tap(button);
        Assert.True(extender.Enabled);
        Near(Z(1), EndDirection(checker));
        board.Host.Step(14);
        Assert.True(extender.Enabled);
    }

    [Theory]
    [InlineData(1.5f, true)]   // 0.5 in front of the face
    [InlineData(2f, true)]     // 1 in front: a one-cell gap
    [InlineData(1f, false)]    // flush: covers the face, but nothing lies 0.5 to 1 out
    [InlineData(3f, false)]
    public void A_symbol_narrows_when_something_lies_half_a_unit_to_a_unit_in_front(float obstacleY, bool narrowed)
    {
        var level = new LevelBuilder("t");
        WithLine(level.Block(Vector3.Zero), Face.PosZ).Named("A");
        // The symbol's face is at y = 0.5 and the obstacle's underside half a unit below its
        // centre, so a height of 2 leaves a gap of 1.5 - 0.5 = 1, and a height of 3 a gap of 2,
        // which is out of reach.
        level.Block(P(0, obstacleY, 0)).Named("O");
        using var board = new Board(level);
        var symbol = Symbol(board, "A").Transform;
        board.Host.Step(4); // 0.06 s
        float s = narrowed ? LineSymbol.NarrowScale : 1f;
        Assert.Equal(new Vector3(s, s, 1f), symbol.LocalScale);
    }

    [Theory]
    [InlineData("lever", 6)]      // half of 1 / 5.5 s
    [InlineData("rotation", 10)]  // 0.16 s
    public void Moves_retest_the_symbols_part_way_and_a_cleared_front_restores_the_full_size(string move, int retestFrame)
    {
        var level = new LevelBuilder("t");
        WithLine(level.Block(Vector3.Zero), Face.PosZ).Named("A");
        // Either move takes a cell away from (0, 2, 0), one unit in front of the symbol: the lever
        // slides its block to x = 1, the turn swings the second cell around the first.
        if (move == "lever")
            level.Block(P(0, 2, 0)).Button(Vector3.Zero, Face.PosY, ButtonKind.Lever, Face.PosX).Named("O");
        else
            level.Block(P(-1, 2, 0), Vector3.Zero, X(1)).Button(Vector3.Zero, Face.PosY, ButtonKind.BlockTurn, Face.PosZ).Named("O");
        level.Block(P(-6, 0, -6)).Named("Bystander");
        using var board = new Board(level);
        var symbol = Symbol(board, "A").Transform;
        board.Host.Step(4);
        Assert.Equal(LineSymbol.NarrowScale, symbol.LocalScale.X);

        board.Tap(board.Button("O", Face.PosY));
        var xs = board.Record(retestFrame + 4, () => symbol.LocalScale.X);
        // Entry n - 1 is frame n after the tap. For the lever, half of 0.182 s is about 5.5
        // frames, so the retest falls on frame 6: entry 5 is still narrow, entry 8 is part way and
        // entry 9 is full size.
        Assert.Equal(LineSymbol.NarrowScale, xs[retestFrame - 1]);
        Assert.True(xs[retestFrame + 2] < 1f);
        Assert.True(xs[retestFrame + 2] > LineSymbol.NarrowScale);
        Assert.Equal(1f, xs[retestFrame + 3]);
        Assert.Equal(1f, symbol.LocalScale.Y);
    }

    [Theory]
    [InlineData("facing", true, true)]
    [InlineData("away", false, false)]
    [InlineData("too far", false, false)]
    [InlineData("covered", true, false)]
    [InlineData("covered by a leaving block", true, true)]
    [InlineData("covered, and a leaving block behind the cover", true, false)]
    public void Checkers_connect_when_their_ends_meet_and_nothing_covers_them(string layout, bool aConnected, bool bConnected)
    {
        var level = new LevelBuilder("t");
        WithLine(level.Block(Vector3.Zero), Face.PosX).Named("A");
        WithLine(level.Block(layout == "too far" ? X(2) : X(1)), layout == "away" ? Face.PosZ : Face.NegX).Named("B");
        // The cover lies on B's top face alone, which is why A stays connected while B does not:
        // an end is judged by its own cover.
        if (layout.StartsWith("covered", StringComparison.Ordinal)) level.Block(P(1, 1, 0)).Named("Cover");
        // Half a unit higher than the cover, so the two overlap: ignoring a leaving block must not
        // hide the one that stays.
        if (layout.EndsWith("behind the cover", StringComparison.Ordinal)) level.Block(P(1, 1.5f, 0)).Named("Leaving");
        using var board = new Board(level);
        // Marked as leaving play while its cells still answer rays: only the mark may decide.
        if (layout == "covered by a leaving block") board.Block("Cover").IsLeaving = true;
        if (layout.EndsWith("behind the cover", StringComparison.Ordinal)) board.Block("Leaving").IsLeaving = true;

        Assert.Equal(aConnected, Checker(board, "A").IsConnected());
        Assert.Equal(bConnected, Checker(board, "B").IsConnected());
    }

    // A's end points +z and turns to face B's end; then the line blocks go and only the floor is left.
    private static LevelBuilder Puzzle(bool coverB)
    {
        var level = new LevelBuilder("t");
        WithLine(level.Block(Vector3.Zero), Face.PosZ).Named("A");
        WithLine(level.Block(X(1)), Face.NegX).Named("B");
        level.Wall(P(0, -1, 0), Vector3.Zero, X(1)).Named("Floor");
        // The lid covers B's end, so the tap that would complete the line leaves it incomplete.
        if (coverB) level.Block(P(1, 1, 0)).Named("Lid");
        return level;
    }

    [Fact]
    public void A_turn_that_connects_every_end_removes_the_line_blocks_and_wins_142_s_later()
    {
        using var board = new Board(Puzzle(coverB: false));
        var a = board.Block("A");
        var b = board.Block("B");
        Assert.False(Checker(board, "A").IsConnected());

        int r = board.Tap(board.Button("A", Face.PosY));
        var frames = board.Record(100, () => (
            Locked: board.Swipe.BlockTouch,
            Won: board.Swipe.TotalBlock,
            Gone: a.IsLeaving && b.IsLeaving));
        // The check runs as the turn ends, on frame 14 after the tap. Record starts one frame
        // after the tap, so frame f is entry f - r - 1: end + 5 is entry 18, and end + 86 is entry
        // 99, the last of the 100 recorded.
        var end = r + 14;
        Assert.Equal(new[] { ("sfx-block-symbolswitch", r), ("sfx-block-symbolscompleted", end) }, board.SoundsSince(r));
        // The turn's lock is handed straight on to the deletion: never released in between.
        Assert.All(frames, f => Assert.True(f.Locked));
        // 0.07 s is 4.2 frames, so the blocks leave on the fifth frame after the check; likewise
        // 1.42 s is 85.2 frames, and the win comes on the 86th.
        Assert.False(frames[end + 4 - r - 1].Gone);
        Assert.True(frames[end + 5 - r - 1].Gone);   // 0.07 s after the check
        Assert.All(a.BoxColliders, c => Assert.False(c.Enabled));
        Assert.False(frames[end + 85 - r - 1].Won);
        Assert.True(frames[end + 86 - r - 1].Won);   // 0.07 + 1.35 s, on the next whole frame
        Assert.True(board.World.FindObjectOfType<LineSolution>()!.AreLinesRemoved);
    }

    [Fact]
    public void A_turn_that_leaves_a_covered_end_releases_both_locks()
    {
        using var board = new Board(Puzzle(coverB: true));
        int r = board.Tap(board.Button("A", Face.PosY));
        // The full lock is set by hand after the tap, so that the end of the turn has something to
        // release besides the turn's own lock.
        board.Swipe.SetTotalBlockTouch(true);
        board.Host.Step(14);
        Assert.Equal(new[] { ("sfx-block-symbolswitch", r) }, board.SoundsSince(r));
        Assert.False(board.Swipe.BlockTouch);
        Assert.False(board.Swipe.TotalBlock);
        Assert.False(board.Block("A").IsLeaving);
        // A's end now meets B's, yet one unconnected end is enough to keep both blocks in play.
        Assert.True(Checker(board, "A").IsConnected());
        Assert.False(Checker(board, "B").IsConnected());
    }
}
