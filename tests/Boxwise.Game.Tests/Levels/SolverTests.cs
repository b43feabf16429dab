/*
 * Runs LevelSolver on small boards whose answers can be worked out by hand, and checks the order,
 * number and effect of its taps. A test describes a board with LevelBuilder, searches it, and
 * often plays single taps with Apply, beginning at solver.Start. Apply returns the next state, or
 * null when the tap leaves the board as it was. A SolverTap gives a block and one of its buttons
 * by index, counted from 0 in the order they were added. Two tests also build the game's Board
 * from the same builder, to hold the solver to the game.
 */
using System.Numerics;
using Boxwise.LevelTools;

namespace Boxwise.Game.Tests.Levels;

public class SolverTests
{
    private static (LevelSolver Solver, SolverResult Result) Solve(LevelBuilder level)
    {
        var solver = new LevelSolver(level);
        return (solver, solver.Solve());
    }

    /// <summary>
    /// Gives one name per tap, in tap order, so a block tapped twice is listed twice.
    /// </summary>
    private static List<string> Names(LevelSolver solver, SolverResult r) => r.Taps.Select(t => solver.BlockName(t.Block)).ToList();

    /// <summary>
    /// The chain runs backwards: b at x=3 stands in a's way along +x, and c at z=2 stands in b's
    /// way along +z. Just c can leave at first, hence one free block and three layers.
    /// </summary>
    [Fact]
    public void Order_matters_the_blocker_goes_first()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrows(Face.PosX).Named("a");
        level.Block(new Vector3(3, 0, 0)).Arrows(Face.PosZ).Named("b");
        level.Block(new Vector3(3, 0, 2)).Arrows(Face.PosY).Named("c");
        var (solver, r) = Solve(level);

        Assert.True(r.Solvable);
        Assert.Equal(new[] { "c", "b", "a" }, Names(solver, r));
        Assert.Equal(1, r.FreeAtStart);
        Assert.Equal(3, LevelCheck.Layers(solver));
        // Tapping the held block first changes nothing: it slides, bumps and comes back.
        Assert.Null(solver.Apply(solver.Start, new SolverTap(0, 0)));
    }

    /// <summary>
    /// The lid at y=4 is over f2, while f1 has a clear way up; a tap on f1 still does nothing,
    /// since the family needs all its members free. The three taps are the lid, one for family 1
    /// and one for family 2.
    /// </summary>
    [Fact]
    public void A_family_leaves_as_one_once_its_most_hindered_member_is_free()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrows(Face.PosY).InFamily(1).Named("f1");
        level.Block(new Vector3(3, 0, 0)).Arrows(Face.PosY).InFamily(1).Named("f2");
        level.Block(new Vector3(3, 4, 0)).Arrows(Face.NegZ).Named("lid");
        // Family members never hold each other back, even straight in each other's way.
        level.Block(new Vector3(0, 0, 3)).Arrows(Face.PosX).InFamily(2).Named("g1");
        level.Block(new Vector3(2, 0, 3)).Arrows(Face.PosX).InFamily(2).Named("g2");
        var (solver, r) = Solve(level);

        Assert.Equal(3, r.Fewest);
        var start = solver.Start;
        Assert.Null(solver.Apply(start, new SolverTap(0, 0)));
        var afterLid = solver.Apply(start, new SolverTap(2, 0))!;
        var afterFamily = solver.Apply(afterLid, new SolverTap(1, 0))!;
        // InPlay holds one bit per block index, so clearing 0b11 takes out f1 and f2 together,
        // though f2 alone was tapped.
        Assert.Equal(solver.InPlay(afterLid) & ~0b11UL, solver.InPlay(afterFamily));
        var g = solver.Apply(start, new SolverTap(3, 0))!;
        // Bits 3 and 4 are g1 and g2. They go in one tap although g2 stands two cells ahead of g1.
        Assert.Equal(solver.InPlay(start) & ~0b11000UL, solver.InPlay(g));
    }

    [Fact]
    public void Blocks_that_hold_each_other_and_arrows_into_stone_are_found_unwinnable()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrows(Face.PosX).Named("a");
        level.Block(new Vector3(2, 0, 0)).Arrows(Face.NegX).Named("b");
        var (_, r) = Solve(level);
        Assert.False(r.Solvable);
        // GaveUp being false tells a finished search that found no win from one that stopped
        // early; Fewest is then -1.
        Assert.False(r.GaveUp);
        Assert.Equal(-1, r.Fewest);

        var stone = new LevelBuilder("t");
        stone.Block(Vector3.Zero).Arrows(Face.PosX).Named("a");
        // A wall does not fly off, so the way along +x stays shut for good, and the layer count is
        // 0.
        stone.Wall(new Vector3(5, 0, 0));
        Assert.False(Solve(stone).Result.Solvable);
        Assert.Equal(0, LevelCheck.Layers(new LevelSolver(stone)));
    }

    [Fact]
    public void A_covered_button_cannot_be_used_until_its_neighbour_goes()
    {
        var level = new LevelBuilder("t");
        // Its only arrow is on the face against the neighbour.
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.NegX, Face.PosY).Named("a");
        level.Block(new Vector3(-1, 0, 0)).Arrows(Face.NegZ).Named("b");
        var (solver, r) = Solve(level);
        Assert.Null(solver.Apply(solver.Start, new SolverTap(0, 0)));
        Assert.Equal(new[] { "b", "a" }, Names(solver, r));
    }

    /// <summary>
    /// The block starts at x=-10, so the wall stands at x=9 in the first case and at x=10 in the
    /// second. That one cell decides whether the block flies.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void An_obstacle_is_seen_up_to_19_cells_away_as_in_the_game(int distance, bool flies)
    {
        var level = new LevelBuilder("t");
        level.Block(new Vector3(-10, 0, 0)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("a");
        level.Wall(new Vector3(-10 + distance, 0, 0)).Named("far");
        var solver = new LevelSolver(level);
        Assert.Equal(flies, solver.Apply(solver.Start, new SolverTap(0, 0)) is not null);

        using var board = new Board(level);
        board.Button("a", Face.PosY).Click();
        Assert.Equal(flies, board.Block("a").IsLeaving);
    }

    [Fact]
    public void A_partner_turn_counts_as_a_tap_and_turns_the_arrow_on_the_far_face()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero)
            .Arrow(Vector3.Zero, Face.NegZ, Face.PosY)
            .Button(Vector3.Zero, Face.PosZ, ButtonKind.PartnerTurn, Face.PosY)
            .Named("a");
        level.Wall(new Vector3(0, 2, 0));
        level.Block(new Vector3(-2, 0, 0)).Arrows(Face.NegZ).Named("b");
        var (solver, r) = Solve(level);

        // Up is stone; one turn points it at b, which must go before it.
        Assert.Equal(3, r.Fewest);
        // The turn and b can go in either order, so the test asks for one turn somewhere and fixes
        // just the last tap, a's arrow.
        Assert.Single(r.Taps, t => t == new SolverTap(0, 1));
        Assert.Equal(new SolverTap(0, 0), r.Taps[^1]);
        var turned = solver.Apply(solver.Start, new SolverTap(0, 1))!;
        Assert.Equal(solver.InPlay(solver.Start), solver.InPlay(turned));
        // A quarter turn about +z, the normal of the tapped face, takes the arrow from +y to -x,
        // where b waits at x=-2.
        Assert.Equal(new Int3(-1, 0, 0), solver.Direction(turned, 0, 0));

        // The game turns it the same way.
        using var board = new Board(level);
        board.Button("a", Face.PosZ).Click();
        // The click only starts the turn, so time has to pass before the button's direction is
        // read.
        board.Host.StepSeconds(0.2);
        Assert.Equal(new Int3(-1, 0, 0), Int3.Round(board.Button("a", Face.NegZ).Transform.Up));

        // A partner-turn button with no partner does nothing.
        var lonely = new LevelBuilder("t");
        // The arrow sits on -x, not on the face opposite +y, so it is no partner. The partner turn
        // was added first and is button 0 here.
        lonely.Block(Vector3.Zero).Button(Vector3.Zero, Face.PosY, ButtonKind.PartnerTurn, Face.PosX).Arrow(Vector3.Zero, Face.NegX, Face.PosZ);
        var s = new LevelSolver(lonely);
        Assert.Null(s.Apply(s.Start, new SolverTap(0, 0)));
    }

    [Fact]
    public void A_rotated_block_is_solved_in_world_directions()
    {
        var level = new LevelBuilder("t");
        // Turned a quarter about y, its +x arrows point along -z in the world.
        level.Block(Vector3.Zero).Arrows(Face.PosX).Turned(new Vector3(0, 90, 0)).Named("a");
        // This block is in the way only if the arrow is read in world terms: along an unturned +x,
        // a would meet nothing and could go first.
        level.Block(new Vector3(0, 0, -3)).Arrows(Face.PosY).Named("b");
        var (solver, r) = Solve(level);
        Assert.Equal(new Int3(0, 0, -1), solver.Direction(solver.Start, 0, 0));
        Assert.Equal(new[] { "b", "a" }, Names(solver, r));
    }

    [Fact]
    public void Open_taps_count_buttons_and_open_moves_count_the_boards_they_lead_to()
    {
        var level = new LevelBuilder("t");
        // Four arrows that all fly a off the same way, and b which waits for it.
        level.Block(Vector3.Zero).Arrows(Face.PosX).Named("a");
        level.Block(new Vector3(-2, 0, 0)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("b");
        var m = new LevelSolver(level).Measure();
        Assert.Equal(2, m.Fewest);
        // There is one entry per step of the solution: first a's four arrows work while b is held,
        // then b's single arrow is left. The four lead to the same board, so they make one open
        // move.
        Assert.Equal(new[] { 4, 1 }, m.OpenTaps);
        Assert.Equal(new[] { 1, 1 }, m.OpenMoves);
        Assert.Equal(new[] { 0, 0 }, m.DeadEndTaps);
        Assert.Equal(0, m.DeadStates);
    }
}
