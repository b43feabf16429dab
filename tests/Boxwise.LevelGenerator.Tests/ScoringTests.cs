
namespace Boxwise.LevelGenerator.Tests;

public class ScoringTests
{
    private static LevelBuilder Level(string json) => LevelFile.Parse(json, "fixture.json", 1).Builder;

    [Fact]
    public void A_block_that_waits_for_another_costs_one_bit_at_the_first_step()
    {
        // The coral block bumps into the sky block: two things to try, one that works; then one of one.
        var score = PuzzleScoring.Score(Level("""
            { "blocks": [
                { "id": "coral", "position": [0, 0, 0], "arrows": "+x" },
                { "id": "sky", "position": [2, 0, 0], "arrows": "+y" } ],
              "solution": ["sky -z", "coral +y"] }
            """));
        Assert.NotNull(score);
        Assert.Equal(2, score.Fewest);
        Assert.Equal(new[] { new PuzzleStep(2, 1, 1, 0, false), new PuzzleStep(1, 1, 1, 0, false) }, score.Steps);
        Assert.Equal(1.0, score.SearchBits, 6);
        Assert.Equal(1.0 + 2 * PuzzleScore.FewestWeight, score.Value);
    }

    [Fact]
    public void A_solution_that_swings_a_gate_into_a_block_overlaps_and_one_that_clears_its_way_first_does_not()
    {
        // The gate's second cell turns a quarter round its first, onto north's cell or south's.
        var board = Level("""
            { "blocks": [
                { "id": "gate", "wall": true, "position": [0, 0, 0], "cells": [[0, 0, 0], [1, 0, 0]],
                  "buttons": [ { "face": "+y", "kind": "WALL_ROTATION", "direction": "+z" } ] },
                { "id": "north", "position": [0, 0, 1], "arrows": "+y" },
                { "id": "south", "position": [0, 0, -1], "arrows": "+y" } ],
              "solution": ["north +x", "south +x"] }
            """);
        var scorer = new SolverScorer();
        PuzzleScore Taps(params SolverTap[] taps) => new(taps.Length, Array.Empty<PuzzleStep>(), taps, 0);
        SolverTap gate = new(0, 0), north = new(1, 0), south = new(2, 0);

        Assert.True(scorer.SolutionOverlaps(board, Taps(gate)));
        Assert.True(scorer.SolutionOverlaps(board, Taps(north, gate)) || scorer.SolutionOverlaps(board, Taps(south, gate)));
        Assert.False(scorer.SolutionOverlaps(board, Taps(north, south, gate, gate)));
        Assert.False(scorer.SolutionOverlaps(board, PuzzleScoring.Score(board)!));
    }

    [Fact]
    public void A_covered_block_is_no_option_and_a_wrong_quarter_turn_is_open_but_not_good()
    {
        // The dial (on +x, away from the start camera) turns the arrow on -x; it points into the stone
        // at first, and one turn aims it past: the turn is good, the arrow only bumps.
        var score = PuzzleScoring.Score(Level("""
            { "blocks": [
                { "id": "cube", "position": [0, 0, 0],
                  "buttons": [ { "face": "-x", "direction": "+y" }, { "face": "+x", "kind": "BEHIND_ROTATION" } ] },
                { "id": "cap", "wall": true, "position": [0, 1, 0] },
                { "id": "under", "position": [0, -1, 0], "arrows": "+x" } ],
              "solution": ["cube +x", "cube -x", "under -y"] }
            """));
        Assert.NotNull(score);
        Assert.Equal(3, score.Fewest);
        // Step 1: the turn and "under" change the board; the bumping arrow is one more option.
        Assert.Equal(3, score.Steps[0].Options);
        Assert.Equal(2, score.Steps[0].Open);
        Assert.Equal(2, score.Steps[0].Good);
        // The dial faces +x, away from the camera on the -x, +y, -z side; the arrows face it.
        Assert.Equal(1, score.OffView);
        Assert.Equal(0, score.DeadEnds);
    }

    [Fact]
    public void The_shipped_levels_all_score_with_the_solvers_fewest_taps()
    {
        var levels = LevelLibrary.Load(LevelLibrary.DefaultDirectory).Levels;
        foreach (var level in levels)
        {
            var solver = new LevelSolver(level.Builder);
            var score = PuzzleScoring.Score(level.Builder);
            Assert.NotNull(score);
            Assert.Equal(solver.Solve().Fewest, score.Fewest);
            Assert.Equal(score.Fewest, score.Steps.Count);
            Assert.All(score.Steps, s => Assert.True(s.Good >= 1 && s.Good <= s.Open && s.Open <= s.Options, $"level {level.Number}: {s}"));
        }
    }

    /// <summary>A graph by hand, with the dead ends and detours no move the solver models can make yet.</summary>
    private sealed class Graph : IPuzzleMoves<string>
    {
        // state -> (button, next, off view)
        private readonly Dictionary<string, (int Button, string Next, bool OffView)[]> _edges = new()
        {
            ["start"] = new[] { (0, "trap", false), (1, "near", true), (2, "near2", false), (3, "detour", false) },
            ["near"] = new[] { (0, "won", false) },
            ["near2"] = new[] { (0, "won", true), (1, "trap", false) },
            ["detour"] = new[] { (0, "start", false), (1, "near", false) },
            ["trap"] = Array.Empty<(int, string, bool)>(),
            ["won"] = Array.Empty<(int, string, bool)>(),
        };

        public string Start => "start";
        public bool IsWon(string s) => s == "won";
        public IEnumerable<(SolverTap Tap, string Next)> Moves(string s) => _edges[s].Select(e => (new SolverTap(0, e.Button), e.Next));
        public int Options(string s) => _edges[s].Length + 1;
        public bool IsOffView(string s, SolverTap tap, string next) => _edges[s].First(e => e.Button == tap.Button).OffView;
    }

    [Fact]
    public void Dead_ends_are_counted_and_the_walk_takes_the_shortest_win_with_fewest_taps_off_view()
    {
        var score = PuzzleScoring.Measure(new Graph());
        Assert.NotNull(score);
        Assert.Equal(2, score.Fewest);
        // Both shortest wins have one off-view tap; the first found (through "near") is kept.
        Assert.Equal(1, score.OffView);
        Assert.Equal(new PuzzleStep(5, 4, 2, 1, true), score.Steps[0]);
        Assert.Equal(new PuzzleStep(2, 1, 1, 0, false), score.Steps[1]);
        Assert.Equal(1, score.DeadEnds);
        Assert.Equal(new[] { 1, 0 }, score.Solution.Select(t => t.Button));
        Assert.Equal(6, score.States);
    }

    [Fact]
    public void No_score_when_no_win_is_reachable_or_the_graph_is_too_wide()
    {
        Assert.Null(PuzzleScoring.Measure(new Graph(), maxStates: 3));
        var unwinnable = Level("""
            { "blocks": [
                { "id": "a", "position": [0, 0, 0], "arrows": "+x" },
                { "id": "b", "position": [1, 0, 0], "arrows": "-x" } ],
              "solution": ["a +y"] }
            """);
        Assert.Null(PuzzleScoring.Score(unwinnable));
    }

    private static PuzzleScore Worth(int fewest) =>
        new(fewest, Enumerable.Range(0, fewest).Select(_ => new PuzzleStep(1, 1, 1, 0, false)).ToList(), Array.Empty<SolverTap>(), 1);

    [Fact]
    public void The_curve_summary_names_dips_against_five_before_short_wins_and_unscored_levels()
    {
        // Value is a quarter of the taps here: level 16 (4 taps) is easier than level 11 (8 taps).
        var levels = new List<(int, PuzzleScore?)>();
        for (int n = 1; n <= 17; n++)
            levels.Add((n, n == 13 ? null : Worth(n == 16 ? 4 : n == 14 ? 2 : n)));
        var line = PuzzleScoring.CurveSummary(levels);
        Assert.Equal(
            "curve: 17 levels, 16 scored, 0.25 (level 1) to 4.25 (level 17), median 1.63, hardest 17 (4.25); "
            + "easier than five before: 14,16; won in 2 taps after 10: 14; unscored: 13", line);
    }
}

public class SeededRandomTests
{
    [Fact]
    public void Neighbouring_seeds_and_their_forks_draw_different_sequences()
    {
        // Forks of seed n and seed n + 1 once lined up one step apart; every fork here must differ.
        var seen = new HashSet<ulong>();
        for (long seed = 0; seed < 50; seed++)
        {
            var root = new SeededRandom(seed);
            for (int f = 0; f < 20; f++)
                Assert.True(seen.Add(root.Fork().NextULong()), $"seed {seed}, fork {f} repeats another's first draw");
        }
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        Assert.Equal(Enumerable.Range(0, 100).Select(_ => a.Next(7)), Enumerable.Range(0, 100).Select(_ => b.Next(7)));
    }
}
