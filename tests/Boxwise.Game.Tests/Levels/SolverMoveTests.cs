using System.Numerics;
using Boxwise.LevelTools;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests.Levels;

/// <summary>
/// Small boards, one per move the solver plays, each walked with random taps in the game and checked
/// against the solver after every settled move, and each won in the game by the solver's own solution.
/// </summary>
public class SolverMoveTests
{
    private static readonly Vector3 O = Vector3.Zero;

    private static LineSymbolSpec End(int turns, params Face[] ends) => new()
    {
        Turns = turns,
        Pieces = ends,
        Checkers = ends.Select(e => new LineCheckerSpec(e)).ToArray(),
    };

    /// <summary>Levers: a free one and its way back, a family member in the way, a flat plate, a wall, a lever turned by a dial.</summary>
    private static LevelBuilder Levers()
    {
        var level = new LevelBuilder("levers");
        level.Block(O, O, X(1)).Button(O, Face.PosY, ButtonKind.Lever, Face.PosZ).Arrow(X(1), Face.PosY, Face.NegX).Named("slider");
        level.Block(P(4, 0, 0)).Button(O, Face.PosY, ButtonKind.Lever, Face.PosX).Arrows(Face.PosZ).InFamily(1).Named("f1");
        level.Block(P(5, 0, 0)).Arrow(O, Face.PosY, Face.PosZ).InFamily(1).Named("f2");
        // Its upper cell would meet the stone, but a plate probes from its base only.
        level.Block(P(0, 0, -3), O, P(0, 1, 0)).AsFlat().Button(O, Face.NegZ, ButtonKind.Lever, Face.PosX).Arrow(P(0, 1, 0), Face.PosY, Face.NegZ).Named("plate");
        level.Wall(P(1, 1, -3)).Named("stone");
        level.Wall(P(-3, 0, 0)).Button(O, Face.PosY, ButtonKind.Lever, Face.PosX).Named("shifter");
        level.Block(P(-3, 0, 3))
            .Button(O, Face.PosZ, ButtonKind.Lever, Face.PosX)
            .Button(O, Face.NegZ, ButtonKind.PartnerTurn, Face.PosY)
            .Arrow(O, Face.PosY, Face.NegX)
            .Named("dialled");
        return level;
    }

    /// <summary>Block turns about two axes of a bar, with arrows, a lever and a dial riding on it.</summary>
    private static LevelBuilder Turns()
    {
        var level = new LevelBuilder("turns");
        level.Block(O, O, X(1))
            .Button(O, Face.PosY, ButtonKind.BlockTurn, Face.PosZ)
            .Button(O, Face.NegX, ButtonKind.BlockTurn, Face.PosY)
            .Arrow(X(1), Face.PosY, Face.PosX)
            .Arrow(X(1), Face.PosZ, Face.PosY)
            .Button(X(1), Face.NegZ, ButtonKind.PartnerTurn, Face.PosY)
            .Button(X(1), Face.NegY, ButtonKind.Lever, Face.PosZ)
            .Named("bar");
        level.Block(P(0, 0, 2)).Arrows(Face.NegX).Named("near");
        level.Wall(P(-2, 0, 0)).Named("post");
        level.Block(P(3, 0, -1)).Turned(new Vector3(0, 90, 0)).Button(O, Face.PosY, ButtonKind.BlockTurn, Face.PosX).Arrow(O, Face.PosX, Face.PosY).Named("spun");
        return level;
    }

    /// <summary>
    /// Slab turns: the hub's layer and the next one out go round with it, walls stay, a block half in
    /// the slab goes whole, one 12 along the plane goes and one 13 along stays.
    /// </summary>
    private static LevelBuilder Slab()
    {
        var level = new LevelBuilder("slab");
        level.Block(O)
            .Button(O, Face.PosY, ButtonKind.SlabTurn, Face.PosZ)
            .Button(O, Face.NegZ, ButtonKind.SlabTurn, Face.PosY)
            .Named("hub");
        level.Block(P(2, 0, 0)).Arrows(Face.PosZ).Named("east");
        level.Block(P(0, 0, 2), O, X(1)).Arrow(O, Face.PosY, Face.PosX).Arrow(X(1), Face.PosY, Face.NegZ).Named("north");
        level.Block(P(1, 1, 1)).Arrows(Face.NegX).Named("rider");
        level.Block(P(-2, -1, 0), O, P(0, 1, 0)).Arrow(O, Face.NegX, Face.NegY).Named("half");
        level.Block(P(1, -1, -1)).Arrows(Face.NegY).Named("below");
        level.Wall(P(0, 0, -3)).Named("stone");
        level.Block(P(12, 0, 0)).Arrows(Face.PosX).Named("far");
        level.Block(P(13, 0, 1)).Arrows(Face.PosY).Named("beyond");
        return level;
    }

    /// <summary>A slab puzzle: blocks held by stones that stay put until the hub turns their layers round.</summary>
    private static LevelBuilder SlabPuzzle()
    {
        var level = new LevelBuilder("slab-puzzle");
        level.Wall(O).Button(O, Face.PosY, ButtonKind.SlabTurn, Face.PosZ).Named("hub");
        level.Block(P(2, 0, 0)).Arrows(Face.PosZ).Named("east");
        level.Wall(P(2, 0, 3)).Named("east stone");
        level.Block(P(-2, 0, 0)).Arrows(Face.NegZ).Named("west");
        level.Wall(P(-2, 0, -3)).Named("west stone");
        level.Block(P(2, 1, 0)).Arrows(Face.PosZ).Named("rider");
        level.Wall(P(2, 1, 3)).Named("rider stone");
        return level;
    }

    /// <summary>Wall turns both ways, a wall standing on its side, and a wall button on a block that does nothing.</summary>
    private static LevelBuilder Gates()
    {
        var level = new LevelBuilder("gates");
        level.Wall(P(1, 0, 1), O, X(-1)).Button(O, Face.PosY, ButtonKind.WallTurn, Face.PosZ).Named("gate");
        level.Wall(P(-2, 0, -2), O, X(1)).Button(O, Face.PosY, ButtonKind.WallTurn, Face.PosZ, wallOpposite: true).Named("back");
        level.Wall(P(3, 0, -1), O, P(0, 1, 0)).Turned(new Vector3(90, 0, 0)).Button(O, Face.PosX, ButtonKind.WallTurn, Face.PosY).Named("side");
        level.Block(P(0, 0, -1)).Arrows(Face.PosZ).Button(O, Face.NegZ, ButtonKind.WallTurn, Face.PosY).Named("coral");
        level.Block(P(-1, 0, 2)).Arrows(Face.PosX).Named("mint");
        level.Block(P(-1, 0, 0)).Arrows(Face.NegZ).Named("sky");
        return level;
    }

    /// <summary>A line of three symbols, one under a cover, one turned by a dial, one on a block that can fly off and spoil it.</summary>
    private static LevelBuilder Lines()
    {
        var level = new LevelBuilder("lines");
        level.Wall(P(0, -1, 0)).Named("floor");
        level.Wall(P(2, -1, 0)).Named("floor2");
        level.Block(O).Lines(O, Face.PosY, Face.PosZ, End(1, Face.PosX)).Named("left");
        level.Block(X(1))
            .Lines(O, Face.PosY, Face.PosZ, End(1, Face.NegX, Face.PosX))
            .Button(O, Face.NegY, ButtonKind.PartnerTurn, Face.PosZ)
            .Named("middle");
        level.Block(X(2)).Lines(O, Face.PosY, Face.PosZ, End(2, Face.NegX)).Arrow(O, Face.PosZ, Face.PosX).Named("right");
        level.Block(P(1, 1, 0)).Arrows(Face.PosZ).Named("cover");
        level.Block(P(0, 0, 2)).Arrows(Face.NegX).Named("bystander");
        return level;
    }

    /// <summary>A lever carries a line end to its partner.</summary>
    private static LevelBuilder LeverLine()
    {
        var level = new LevelBuilder("lever-line");
        level.Wall(P(0, -1, 0), O, X(1), X(2)).Named("floor");
        level.Block(O).Lines(O, Face.PosY, Face.PosZ, End(0, Face.PosX)).Named("coral");
        level.Block(X(2)).Lines(O, Face.PosY, Face.PosZ, End(1, Face.NegX)).Button(O, Face.NegZ, ButtonKind.Lever, Face.NegX).Named("mint");
        return level;
    }

    /// <summary>
    /// The cover of the middle is a line block itself: flying off, it no longer covers, yet its own ends
    /// still count in the check its leaving runs, so the whole line goes in that one tap.
    /// </summary>
    private static LevelBuilder Parting()
    {
        var level = new LevelBuilder("parting");
        level.Wall(P(0, -1, 0), O, X(1)).Named("floor");
        level.Block(O).Lines(O, Face.PosY, Face.PosZ, End(0, Face.PosX)).Named("a");
        level.Block(X(1)).Lines(O, Face.PosY, Face.PosZ, End(0, Face.NegX)).Named("b");
        level.Block(P(1, 1, 0)).Lines(O, Face.PosY, Face.PosZ, End(0, Face.PosX)).Arrow(O, Face.NegX, Face.PosZ).Named("cover");
        level.Block(P(2, 1, 0)).Lines(O, Face.PosY, Face.PosZ, End(0, Face.NegX)).Named("e");
        return level;
    }

    public static TheoryData<string> Fixtures() => new() { "levers", "turns", "slab", "slab-puzzle", "gates", "lines", "lever-line", "parting" };

    public static TheoryData<string> Winnable() => new() { "levers", "turns", "slab-puzzle", "gates", "lines", "lever-line", "parting" };

    private static LevelBuilder Fixture(string name) => name switch
    {
        "levers" => Levers(),
        "turns" => Turns(),
        "slab" => Slab(),
        "slab-puzzle" => SlabPuzzle(),
        "gates" => Gates(),
        "lines" => Lines(),
        "lever-line" => LeverLine(),
        "parting" => Parting(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Random_taps_in_the_game_land_where_the_solver_says(string name)
    {
        var level = SolverAgainstGame.Fixture(Fixture(name));
        int changed = 0;
        for (int seed = 1; seed <= 6; seed++) changed += SolverAgainstGame.Walk(level, seed, 40);
        for (int seed = 7; seed <= 8; seed++) changed += SolverAgainstGame.Walk(level, seed, 40, tapOnAtOnce: true);
        // The walks must move the board, not only bump.
        Assert.True(changed >= 30, $"only {changed} taps changed the board");
    }

    [Theory]
    [MemberData(nameof(Winnable))]
    public void The_solvers_fewest_taps_win_in_the_game_and_not_a_tap_sooner(string name)
    {
        var level = SolverAgainstGame.Fixture(Fixture(name));
        var solver = new LevelSolver(level.Builder);
        var result = solver.Solve();
        Assert.True(result.Solvable, "no win found");
        PlayOut(level, solver, result.Taps);
    }

    internal static void PlayOut(LoadedLevel level, LevelSolver solver, IReadOnlyList<SolverTap> taps)
    {
        using var replay = new LevelReplay(level);
        replay.Start();
        for (int i = 0; i < taps.Count; i++)
        {
            Assert.False(replay.IsWon, $"won before tap {i + 1}");
            SolverScene.ButtonOf(replay.World, solver, taps[i]).Click();
            Assert.True(replay.WaitUntilSettled(), $"input stayed locked after tap {i + 1}");
        }
        Assert.True(replay.IsWon, "the solution did not win");
    }

    [Fact]
    public void A_line_block_flying_off_still_counts_its_own_ends_in_the_check_its_leaving_runs()
    {
        var solver = new LevelSolver(Parting());
        var result = solver.Solve();
        Assert.Equal(new[] { new SolverTap(solver.BlockIndex("cover"), 1) }, result.Taps);
    }

    [Fact]
    public void A_partner_turn_that_joins_the_line_leaves_it_to_the_next_move_even_a_slide()
    {
        var level = new LevelBuilder("late line");
        level.Block(O)
            .Lines(O, Face.PosY, Face.PosZ, End(1, Face.PosX))
            .Button(O, Face.NegY, ButtonKind.PartnerTurn, Face.PosZ)
            .Named("a");
        level.Block(X(1)).Lines(O, Face.PosY, Face.PosZ, End(0, Face.NegX)).Named("b");
        level.Block(X(3)).Arrow(O, Face.PosY, Face.NegX).Named("c");
        var solver = new LevelSolver(level);
        int a = solver.BlockIndex("a"), b = solver.BlockIndex("b"), c = solver.BlockIndex("c");

        var joined = solver.Apply(solver.Start, new SolverTap(a, 1))!;
        Assert.True(solver.IsInPlay(joined, a) && solver.IsInPlay(joined, b));
        var slid = solver.Apply(joined, new SolverTap(c, 0))!;
        Assert.False(solver.IsInPlay(slid, a) || solver.IsInPlay(slid, b));
        Assert.True(solver.IsInPlay(slid, c));
        // Before the join the same slide changes nothing.
        Assert.Null(solver.Apply(solver.Start, new SolverTap(c, 0)));
        Assert.Equal(3, solver.Solve().Fewest);

        var loaded = SolverAgainstGame.Fixture(level);
        using var replay = new LevelReplay(loaded);
        replay.Start();
        SolverScene.ButtonOf(replay.World, solver, new SolverTap(a, 1)).Click();
        Assert.True(replay.WaitUntilSettled());
        SolverAgainstGame.Same(solver, joined, replay, "after the partner turn");
        SolverScene.ButtonOf(replay.World, solver, new SolverTap(c, 0)).Click();
        Assert.True(replay.WaitUntilSettled());
        SolverAgainstGame.Finish(replay);
        SolverAgainstGame.Same(solver, slid, replay, "after the slide");
    }

    [Fact]
    public void A_slab_turn_carries_its_two_layers_and_not_walls()
    {
        var puzzle = new LevelSolver(SlabPuzzle()).Solve();
        Assert.Equal(4, puzzle.Fewest);

        var solver = new LevelSolver(Slab());
        var start = solver.Start;
        var turned = solver.Apply(start, new SolverTap(solver.BlockIndex("hub"), 0))!;
        bool Moved(string name) => !solver.Cells(turned, solver.BlockIndex(name)).SequenceEqual(solver.Cells(start, solver.BlockIndex(name)));
        Assert.All(new[] { "east", "north", "rider", "half", "far" }, n => Assert.True(Moved(n), n));
        Assert.All(new[] { "below", "stone", "beyond" }, n => Assert.False(Moved(n), n));
        // +90° about the face normal (+y): +x goes to -z.
        Assert.Equal(new[] { new Int3(0, 0, -2) }, solver.Cells(turned, solver.BlockIndex("east")));
    }

    [Fact]
    public void Four_turns_of_anything_come_back_and_a_lever_goes_back_on_its_second_tap()
    {
        foreach (var (level, block, button, period) in new[]
        {
            (Turns(), "bar", 0, 4), (Turns(), "bar", 1, 4), (Slab(), "hub", 1, 4), (Gates(), "back", 0, 4),
            (Gates(), "side", 0, 4), (Lines(), "left", 0, 4), (Levers(), "slider", 0, 2),
        })
        {
            var solver = new LevelSolver(level);
            var tap = new SolverTap(solver.BlockIndex(block), button);
            var s = solver.Start;
            for (int k = 1; k <= period; k++)
            {
                s = solver.Apply(s, tap) ?? throw new Xunit.Sdk.XunitException($"{block} #{button}: tap {k} did nothing");
                Assert.Equal(k == period, s.Equals(solver.Start));
            }
        }
    }

    [Fact]
    public void A_flown_off_line_block_leaves_the_rest_of_the_line_for_good()
    {
        var level = Lines();
        var solver = new LevelSolver(level);
        var m = solver.Measure();
        Assert.True(m.Complete);
        int right = solver.BlockIndex("right");
        var start = solver.Start;
        var flown = solver.Moves(start).Single(x => x.Tap.Block == right && solver.ButtonType(x.Tap) == ButtonKind.Arrow).Next;
        Assert.False(solver.IsInPlay(flown, right));
        Assert.True(solver.Hint(flown).NoSolution);
        Assert.True(m.FirstDeadEnds >= 1);
    }

    [Fact]
    public void A_family_member_the_lines_took_no_longer_holds_its_family_back()
    {
        var level = new LevelBuilder("held");
        level.Wall(P(0, -1, 0), O, X(1)).Named("floor");
        level.Block(O).Lines(O, Face.PosY, Face.PosZ, End(3, Face.PosX)).InFamily(1).Named("member");
        level.Block(X(1)).Lines(O, Face.PosY, Face.PosZ, End(0, Face.NegX)).Named("partner");
        level.Block(P(0, 0, 3)).Arrows(Face.PosY).InFamily(1).Named("other");
        // Over the member: while it plays, the family cannot fly up.
        level.Wall(P(0, 3, 0)).Named("lid");
        var solver = new LevelSolver(level);
        int member = solver.BlockIndex("member"), other = solver.BlockIndex("other");
        Assert.Null(solver.Apply(solver.Start, new SolverTap(other, 0)));
        var joined = solver.Apply(solver.Start, new SolverTap(member, 0))!;
        Assert.False(solver.IsInPlay(joined, member));
        var flown = solver.Apply(joined, new SolverTap(other, 0))!;
        Assert.True(solver.IsWon(flown));
        Assert.Equal(2, solver.Solve().Fewest);

        // The game agrees: the taken member neither looks up into the lid nor flies again with the family.
        var loaded = SolverAgainstGame.Fixture(level);
        using var replay = new LevelReplay(loaded);
        replay.Start();
        SolverScene.ButtonOf(replay.World, solver, new SolverTap(member, 0)).Click();
        Assert.True(replay.WaitUntilSettled());
        SolverScene.ButtonOf(replay.World, solver, new SolverTap(other, 0)).Click();
        Assert.True(replay.WaitUntilSettled());
        SolverAgainstGame.Finish(replay);
        SolverAgainstGame.Same(solver, flown, replay, "after the family's arrow");
        Assert.True(replay.IsWon);
    }
}
