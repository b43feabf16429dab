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

    /// <summary>
    /// Levels whose every move the solver models. The others (levers, block and wall turns, line
    /// symbols) move blocks in ways the solver has no state for, so it cannot predict their taps.
    /// </summary>
    public static TheoryData<int> ModelledLevelNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var level in Shipped.Value.Levels)
            if (new LevelSolver(level.Builder).ModelsEveryMove) data.Add(level.Number);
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
        if (!solved.Modelled) return;
        Assert.True(solved.Solvable);
        Assert.True(solved.Fewest <= level.Solution.Count);
    }

    /// <summary>
    /// Random taps on every kind of button, compared with the solver's prediction each time: which
    /// blocks are still in play and where every turnable arrow points.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModelledLevelNumbers))]
    public void The_solver_predicts_what_every_tap_does_in_the_game(int number)
    {
        var level = Level(number);
        var solver = new LevelSolver(level.Builder);
        using var replay = new LevelReplay(level);
        replay.Start();
        var random = new Random(number);
        var state = solver.Start;
        var specs = level.Builder.Blocks;

        for (int step = 0; step < 30 && !replay.IsWon; step++)
        {
            var inPlay = Enumerable.Range(0, specs.Count).Where(i => (state.InPlay & (1UL << i)) != 0 && specs[i].Buttons.Count > 0).ToList();
            // Taps that do something are rarer than bumps; favour them half the time so the walk gets somewhere.
            if (inPlay.Count == 0) break;
            var moves = solver.Moves(state).ToList();
            SolverTap tap;
            if (moves.Count > 0 && random.Next(2) == 0) tap = moves[random.Next(moves.Count)].Tap;
            else
            {
                int b = inPlay[random.Next(inPlay.Count)];
                tap = new SolverTap(b, random.Next(specs[b].Buttons.Count));
            }

            var expected = solver.Apply(state, tap) ?? state;
            replay.Buttons(specs[tap.Block].Name)[tap.Button].Click();
            Assert.True(replay.WaitUntilSettled(includeLeaving: false), $"step {step}: input stayed locked");
            state = expected;

            for (int i = 0; i < specs.Count; i++)
            {
                bool gone = replay.Block(specs[i].Name).IsLeaving;
                Assert.True(gone == ((state.InPlay & (1UL << i)) == 0),
                    $"step {step} ({specs[tap.Block].Name} #{tap.Button}): block {specs[i].Name} {(gone ? "left" : "stayed")} against the solver");
                var buttons = replay.Buttons(specs[i].Name);
                for (int k = 0; k < buttons.Count; k++)
                {
                    if (specs[i].Buttons[k].Type != ButtonKind.Arrow || gone) continue;
                    Assert.Equal(solver.Direction(state, i, k), Int3.Round(buttons[k].Transform.Up));
                }
            }
        }
        Assert.Empty(replay.Host.Log.Errors);
    }
}
