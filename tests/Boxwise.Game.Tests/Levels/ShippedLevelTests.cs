using System.Globalization;
using Boxwise.LevelTools;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Levels;

public class ShippedLevelTests
{
    private static readonly Lazy<LoadedLevels> Shipped = new(() => LevelLibrary.Load(LevelLibrary.DefaultDirectory));

    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var file in Directory.GetFiles(LevelLibrary.DefaultDirectory, "*.json"))
            data.Add(int.Parse(Path.GetFileNameWithoutExtension(file), CultureInfo.InvariantCulture));
        return data;
    }

    private static LoadedLevel Level(int number) => Shipped.Value.Levels.Single(l => l.Number == number);

    [Fact]
    public void Every_file_loads_and_the_levels_are_numbered_one_to_n_in_build_order()
    {
        var levels = Shipped.Value;
        int files = Directory.GetFiles(LevelLibrary.DefaultDirectory, "*.json").Length;
        Assert.True(levels.Count >= 30, $"only {levels.Count} levels");
        Assert.Equal(files, levels.Count);
        Assert.Equal(Enumerable.Range(1, files).Select(n => n.ToString(CultureInfo.InvariantCulture)), levels.Scenes.Select(s => s.Name));
        Assert.All(levels.Levels, l => Assert.NotEmpty(l.Solution));
    }

    [Fact]
    public void Every_sound_the_levels_play_is_one_of_the_games_sound_events()
    {
        var known = SoundEvents.All().ToHashSet();
        var played = new HashSet<string>();
        foreach (var level in Shipped.Value.Levels)
        {
            using var replay = new LevelReplay(level);
            replay.Start();
            foreach (var tap in level.Solution) Assert.Null(replay.TapSolution(tap));
            replay.WaitUntilSettled();
            played.UnionWith(replay.Host.Audio.Names);
        }
        Assert.Empty(played.Except(known));
        // The shipped levels reach the moves that sound: slides, fly-offs, levers, turns, line symbols.
        Assert.Contains(SoundEvents.BlockMove, played);
        Assert.Contains(SoundEvents.SymbolsCompleted, played);
        Assert.Contains(played, n => n.StartsWith(SoundEvents.FlyOff, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void The_solution_wins_the_level_through_real_taps_with_input_open_after_every_move(int number)
    {
        var level = Level(number);
        using var replay = new LevelReplay(level);
        replay.Start();
        Assert.True(replay.FitMargin() >= 0f, $"level {number} does not fit the 1280x720 view");

        for (int i = 0; i < level.Solution.Count; i++)
        {
            Assert.False(replay.IsWon, $"won before tap {i + 1}");
            Assert.Null(replay.TapSolution(level.Solution[i]));
            if (i < level.Solution.Count - 1)
            {
                Assert.False(replay.Swipe.BlockTouch, $"touch locked after tap {i + 1}");
                Assert.False(replay.Swipe.TotalBlock, $"all input locked after tap {i + 1}");
            }
        }
        Assert.True(replay.IsWon);
        Assert.Empty(replay.Host.Log.Errors);

        var solved = new LevelSolver(level.Builder).Solve();
        Assert.True(solved.Solvable);
        Assert.True(solved.Fewest <= level.Solution.Count);
    }

    /// <summary>
    /// The solver's own shortest solution, tapped through real picking (turning the camera when no
    /// button that makes the move is in sight), wins the level in exactly that many taps: every move it
    /// counts on can be made by a player.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void The_solvers_shortest_solution_wins_through_real_taps(int number)
    {
        var level = Level(number);
        var solver = new LevelSolver(level.Builder);
        var result = solver.Solve();
        Assert.True(result.Solvable);
        using var replay = new LevelReplay(level);
        replay.Start();
        var state = solver.Start;
        for (int i = 0; i < result.Taps.Count; i++)
        {
            Assert.False(replay.IsWon, $"won before tap {i + 1}");
            var tap = result.Taps[i];
            string id = solver.BlockName(tap.Block);
            // Any button of the block that makes the same move will do, as in a level file's solution.
            var choices = solver.SameMove(state, tap).Where(t => t.Block == tap.Block).Select(t => t.Button).ToList();
            var step = new SolutionTap(id, tap.Button, choices, $"{id} #{tap.Button}");
            Assert.Null(replay.TapSolution(step));
            state = solver.Apply(state, tap)!;
        }
        Assert.True(replay.IsWon);
    }

    /// <summary>
    /// Random taps on every kind of button, compared with the solver's prediction after each settled
    /// move: block by block, its cells, whether it is in play, its buttons' faces and directions, its
    /// levers, its line ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void The_solver_predicts_what_every_tap_does_in_the_game(int number)
    {
        var level = Level(number);
        for (int seed = 0; seed < 3; seed++) SolverAgainstGame.Walk(level, number * 10 + seed, 30);
        // A player may tap on while a block is still flying off.
        SolverAgainstGame.Walk(level, number * 10 + 5, 30, tapOnAtOnce: true);
    }
}
