/*
 * Checks hints, which name the next tap of a shortest win from the board as it stands, in the
 * solver and in the headless game. SolverScene reads the board from the scene, the solver searches
 * from it or looks it up in the level's graph, and the tap found is matched to a button that can
 * be clicked. A hint can also report that no win is left, or that the search gave up, and the
 * tests keep the two apart. A board can only be read when its blocks are at rest, so each click is
 * followed by WaitUntilSettled unless the test wants a block in motion.
 */
using System.Globalization;
using System.Numerics;
using Boxwise.LevelTools;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests.Levels;

public class SolverHintTests
{
    /// <summary>
    /// Static, since xUnit makes a new instance of the class for each case, and the level files
    /// need reading only once. If the load throws, Lazy keeps the exception and every test that
    /// uses the levels fails with it.
    /// </summary>
    private static readonly Lazy<LoadedLevels> Shipped = new(() => LevelLibrary.Load(LevelLibrary.DefaultDirectory));

    // Small boards whose every tap these tests follow: a gate to turn at the right moment, and a block turn.
    private const string GateJson = """
        {
          "blocks": [
            { "id": "gate", "wall": true, "position": [1, 0, 1], "cells": [[0, 0, 0], [-1, 0, 0]],
              "buttons": [ { "face": "+y", "kind": "WALL_ROTATION", "direction": "+z" } ] },
            { "id": "coral", "position": [0, 0, -1], "colour": 0, "arrows": "+z" },
            { "id": "mint", "position": [-1, 0, 2], "colour": 2, "arrows": "+x" },
          ],
          "solution": ["mint +y", "gate +y", "coral +y"],
        }
        """;

    /// <summary>
    /// The stone stands two cells along +x, in the way of both arrows, so sky must turn before an
    /// arrow can carry it off: two taps in all.
    /// </summary>
    private const string AboutTurnJson = """
        {
          "blocks": [
            { "id": "sky", "position": [0, 0, 0], "colour": 1,
              "buttons": [
                { "face": "+y", "kind": "ROTATION", "direction": "+z" },
                { "face": "-z", "direction": "+x" },
                { "face": "+z", "direction": "+x" },
              ] },
            { "id": "stone", "wall": true, "position": [2, 0, 0] },
          ],
          "solution": ["sky +y", "sky -z"],
        }
        """;

    /// <summary>
    /// Takes the numbers from the file names without parsing any level, so a faulty file still gets
    /// its own case. A name that is not a number throws here.
    /// </summary>
    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var file in Directory.GetFiles(LevelLibrary.DefaultDirectory, "*.json"))
            data.Add(int.Parse(Path.GetFileNameWithoutExtension(file), CultureInfo.InvariantCulture));
        return data;
    }

    /// <summary>
    /// A few random taps, then the hint read from the scene as it stands, tapped in the game, again and
    /// again: it wins in exactly the taps it promised, or it says no win is left and the search agrees.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void After_random_taps_following_the_hint_wins_in_the_taps_it_promised(int number)
    {
        var level = Shipped.Value.Levels.Single(l => l.Number == number);
        var solver = new LevelSolver(level.Builder);
        var graph = solver.Graph();
        // In a graph cut short, a missing board would prove nothing, so the Contains check below
        // depends on this.
        Assert.True(graph.IsComplete);
        for (int seed = 0; seed < 3; seed++)
        {
            using var replay = new LevelReplay(level);
            replay.Start();
            var random = new Random(number * 100 + seed);
            // One, two or three taps by seed. They may be bumps that change nothing, or may lose
            // the level, so both outcomes below can come up.
            int k = 1 + seed;
            for (int i = 0; i < k && !replay.IsWon; i++)
            {
                var state = SolverScene.Read(replay.World, solver);
                var live = Enumerable.Range(0, solver.BlockCount).Where(b => solver.IsInPlay(state, b) && solver.ButtonCount(b) > 0).ToList();
                int block = live[random.Next(live.Count)];
                SolverScene.ButtonOf(replay.World, solver, new SolverTap(block, random.Next(solver.ButtonCount(block)))).Click();
                Assert.True(replay.WaitUntilSettled());
            }
            if (replay.IsWon) continue;

            var (button, hint) = SolverScene.Hint(replay.World, solver);
            Assert.False(hint.GaveUp);
            // Every board the taps reach is in the level's graph, which agrees with the fresh search.
            var read = SolverScene.Read(replay.World, solver);
            Assert.True(graph.Contains(read));
            // Holds for lost boards as well, so it comes before the branch on NoSolution.
            Assert.Equal(hint.TapsLeft, graph.TapsLeft(read));
            Assert.Equal(hint.TapsLeft, SolverScene.Hint(replay.World, solver, graph: graph).Hint.TapsLeft);
            if (hint.NoSolution)
            {
                Assert.Null(button);
                // A fresh search without the hint code must also find no way to win.
                Assert.Null(solver.Search(read).Taps);
                continue;
            }
            int promised = hint.TapsLeft, taken = 0;
            while (!replay.IsWon)
            {
                (button, hint) = SolverScene.Hint(replay.World, solver);
                // Each tap of a shortest win brings it one nearer: a promise of 3 must be followed
                // by hints of 3, 2 and 1. A hint that makes no progress fails on the next pass
                // instead of looping on.
                Assert.Equal(promised - taken, hint.TapsLeft);
                Assert.NotNull(button);
                Assert.Equal(hint.Tap, SolverScene.TapOf(solver, button!));
                button!.Click();
                taken++;
                Assert.True(replay.WaitUntilSettled(), $"input stayed locked after hint {taken}");
            }
            Assert.Equal(promised, taken);
        }
    }

    [Fact]
    public void The_hint_says_when_no_win_is_left_and_measures_count_the_taps_that_lead_there()
    {
        var level = Flow.HintTests.DeadEnd("dead end");
        var solver = new LevelSolver(level);

        var m = solver.Measure();
        Assert.True(m.Complete);
        Assert.Equal(1, m.Fewest);
        Assert.Equal(new[] { new SolverTap(1, 0) }, m.Solution);
        // These lists have one entry each, like the solution: at its single step three taps are
        // open, and one of them leads to a board that cannot be won.
        Assert.Equal(new[] { 3 }, m.OpenTaps);
        Assert.Equal(new[] { 3 }, m.OpenMoves);
        Assert.Equal(new[] { 1 }, m.DeadEndTaps);
        Assert.Equal(1, m.FirstDeadEnds);
        Assert.Equal(1, m.AnyDeadEnds);
        // 15 turned pairs in play, one won board, and 16 with the left block gone.
        Assert.Equal(32, m.States);
        // The dead boards are the 16 with the left block gone; the other 16 of the 32 are won or
        // can still be.
        Assert.Equal(16, m.DeadStates);
        // From each of the 15 boards in play the left block can fly off.
        Assert.Equal(15, m.DeadEndTapsAnywhere);

        var start = solver.Hint(solver.Start);
        Assert.Equal(new SolverTap(1, 0), start.Tap);
        Assert.Equal(1, start.TapsLeft);

        // In the game: the fly-off, then the hint from the scene has nothing left to offer.
        using var replay = new LevelReplay(SolverAgainstGame.Fixture(level));
        replay.Start();
        // The same block as the winning tap, but its button 1 instead of 0: this is the tap that
        // loses the level.
        SolverScene.ButtonOf(replay.World, solver, new SolverTap(1, 1)).Click();
        Assert.True(replay.WaitUntilSettled());
        var (button, hint) = SolverScene.Hint(replay.World, solver);
        Assert.Null(button);
        Assert.True(hint.NoSolution);
        Assert.False(hint.GaveUp);
        var fromGraph = SolverScene.Hint(replay.World, solver, graph: solver.Graph());
        Assert.Null(fromGraph.Button);
        Assert.True(fromGraph.Hint.NoSolution);
    }

    [Fact]
    public void Hints_for_the_playing_level_come_from_the_library_by_scene_name()
    {
        var level = LevelFile.Parse(GateJson, "35.json", 35);
        var hints = new LevelHints(new[] { level });
        using var replay = new LevelReplay(level);
        replay.Start();

        // Gate: the mint block first; after a gate turn too soon, the gate must go on a second quarter.
        var first = hints.For(replay.World)!;
        // Mint, gate, coral. The gate's cell at [0, 0, 1] bars coral's way along +z, so the gate
        // must turn, but mint has to be gone first.
        Assert.Equal(3, first.TapsLeft);
        Assert.Same(replay.Buttons("mint")[first.Tap!.Value.Button], first.Button);
        Assert.Null(replay.TapSolution(level.Solution[1]));
        var late = hints.For(replay.World)!;
        // Still three after a tap: the early turn put the gate's arm across mint's path, so a
        // second turn, mint and coral remain.
        Assert.Equal(3, late.TapsLeft);
        Assert.NotEqual("mint", late.Button!.Transform.Parent!.SceneObject.Name);
        Assert.False(late.NoSolution);

        using var other = new Board(new LevelBuilder("not a level"));
        // A scene whose name matches no level gives null, not an exception.
        Assert.Null(hints.For(other.World));
    }

    [Fact]
    public void No_hint_is_read_from_a_block_caught_mid_turn()
    {
        var level = LevelFile.Parse(AboutTurnJson, "34.json", 34);
        var hints = new LevelHints(new[] { level });
        var solver = hints.SolverFor(level.SceneName)!;
        using var replay = new LevelReplay(level);
        replay.Start();
        Assert.Equal(2, hints.For(replay.World)!.TapsLeft);

        // The turn takes 0.22 s; a few frames in, the block is between right angles.
        replay.Buttons("sky")[0].Click();
        replay.Host.Step(4);
        // Positions between right angles match no board of the solver, so TryRead returns false,
        // Read throws and the hint is null, rather than rounding to a board that may be wrong.
        Assert.False(SolverScene.TryRead(replay.World, solver, out _));
        Assert.Throws<InvalidOperationException>(() => SolverScene.Read(replay.World, solver));
        Assert.Null(hints.For(replay.World));

        Assert.True(replay.WaitUntilSettled());
        var after = hints.For(replay.World)!;
        Assert.Equal(1, after.TapsLeft);
        after.Button!.Click();
        Assert.True(replay.WaitUntilSettled());
        Assert.True(replay.IsWon);
    }

    [Fact]
    public void A_search_that_runs_out_of_room_says_it_gave_up_rather_than_no_solution()
    {
        var level = Shipped.Value.Levels.Single(l => l.Title == "Tangle");
        var solver = new LevelSolver(level.Builder);
        // Fifty boards are too few for this level, whose shortest win takes 16 taps, so the search
        // stops before it can tell either way.
        var hint = solver.Hint(solver.Start, maxStates: 50);
        Assert.True(hint.GaveUp);
        Assert.False(hint.NoSolution);
        Assert.Null(hint.Tap);
        var solved = solver.Solve(maxStates: 50);
        Assert.True(solved.GaveUp);
        Assert.False(solved.Solvable);
        var m = solver.Measure(maxStates: 50);
        Assert.False(m.Complete);
        // A board cannot be called dead while some that follow from it are unexplored, so a search
        // cut short counts none.
        Assert.Equal(0, m.DeadStates);
        // With the usual room the same solver finds the win, which shows that an answer of no
        // solution above would have been false.
        Assert.Equal(16, solver.Measure().Fewest);
    }
}
