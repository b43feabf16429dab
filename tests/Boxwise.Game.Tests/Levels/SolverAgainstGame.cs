using System.Numerics;
using Boxwise.LevelTools;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Levels;

/// <summary>
/// Random taps in the headless game, each checked against the solver's prediction once everything
/// has settled: every block's cells, in play or gone (and where a gone block ended up), every
/// button's face and up, every lever's side, every line end.
/// </summary>
public static class SolverAgainstGame
{
    public static LoadedLevel Fixture(LevelBuilder level) => new(0, level.Name, level, Array.Empty<SolutionTap>(), level.Name + ".json");

    /// <summary>
    /// Plays up to <paramref name="steps"/> taps; returns how many changed the board. With
    /// <paramref name="tapOnAtOnce"/> the next tap does not wait for blocks flying off, as a player
    /// need not; where those end up is then not compared.
    /// </summary>
    public static int Walk(LoadedLevel level, int seed, int steps, bool tapOnAtOnce = false)
    {
        var solver = new LevelSolver(level.Builder);
        using var replay = new LevelReplay(level);
        replay.Start();
        var random = new Random(seed);
        var state = solver.Start;
        Same(solver, state, replay, "at the start");
        int changed = 0;

        for (int step = 0; step < steps && !replay.IsWon; step++)
        {
            var live = Enumerable.Range(0, solver.BlockCount).Where(i => solver.IsInPlay(state, i) && solver.ButtonCount(i) > 0).ToList();
            if (live.Count == 0) break;
            // Taps that do something are rarer than bumps; favour them half the time so the walk gets somewhere.
            var moves = solver.Moves(state).ToList();
            SolverTap tap;
            if (moves.Count > 0 && random.Next(2) == 0) tap = moves[random.Next(moves.Count)].Tap;
            else
            {
                int b = live[random.Next(live.Count)];
                tap = new SolverTap(b, random.Next(solver.ButtonCount(b)));
            }

            var next = solver.Apply(state, tap);
            if (next is not null) changed++;
            SolverScene.ButtonOf(replay.World, solver, tap).Click();
            Assert.True(replay.WaitUntilSettled(includeLeaving: !tapOnAtOnce), $"step {step}: input stayed locked");
            if (!tapOnAtOnce) Finish(replay);
            state = next ?? state;
            Same(solver, state, replay, $"step {step} ({solver.BlockName(tap.Block)} #{tap.Button} {solver.ButtonType(tap)})", goneSettled: !tapOnAtOnce);
            Assert.Equal(solver.IsWon(state), replay.IsWon);
        }
        Assert.Empty(replay.Host.Log.Errors);
        return changed;
    }

    /// <summary>After a win the input stays locked; let the last fly-offs and fades run out.</summary>
    public static void Finish(LevelReplay replay)
    {
        for (int i = 0; i < 900 && replay.World.Tweens.RunningCount > 0; i++) replay.Host.Step();
    }

    public static void Same(LevelSolver solver, SolverState state, LevelReplay replay, string when, bool goneSettled = true)
    {
        var world = replay.World;
        for (int i = 0; i < solver.BlockCount; i++)
        {
            var block = SolverScene.BlockOf(world, solver, i);
            string who = $"{when}: {solver.BlockName(i)}";
            Assert.True(block.IsLeaving != solver.IsInPlay(state, i), $"{who} {(block.IsLeaving ? "left" : "stayed")} against the solver");
            if (!solver.KeepsPose(state, i) || (block.IsLeaving && !goneSettled)) continue;
            var cells = block.Cells.Select(c => c.Transform.Position).ToList();
            foreach (var c in cells) Assert.True(Vector3.Distance(c, Int3.Round(c).ToVector()) < 1e-3f, $"{who}: a cell is off the grid at {c}");
            Assert.Equal(solver.Cells(state, i), cells.Select(Int3.Round).ToList());
            if (block.IsLeaving) continue;

            var buttons = SolverScene.ButtonsOf(block);
            for (int k = 0; k < buttons.Count; k++)
            {
                var b = buttons[k];
                Assert.True(solver.Normal(state, i, k) == Int3.Round(-b.Transform.Forward), $"{who} #{k}: face");
                if (b.Kind is ButtonKind.Arrow or ButtonKind.Lever)
                    Assert.True(solver.Direction(state, i, k) == Int3.Round(b.Transform.Up), $"{who} #{k}: direction {solver.Direction(state, i, k)} against {Int3.Round(b.Transform.Up)}");
                if (b.Kind == ButtonKind.Lever) Assert.True(solver.LeverOn(state, i, k) == b.IsLeverOn(), $"{who} #{k}: lever side");
            }
        }

        // Line ends, in twentieths of a unit, with the way each looks for its partner.
        var expected = solver.Checkers(state).Where(c => solver.IsInPlay(state, c.Block)).Select(c => (c.At, c.Toward)).OrderBy(c => c.ToString()).ToList();
        var actual = world.FindObjectsOfType<LineChecker>()
            .Where(c => c.GetComponentInParent<CubeManager>() is { IsLeaving: false })
            .Select(c => (Int3.Round(c.Transform.Position * 20f), Int3.Round(-c.Transform.Right)))
            .OrderBy(c => c.ToString()).ToList();
        Assert.True(expected.SequenceEqual(actual), $"{when}: line ends {string.Join(" ", expected)} against {string.Join(" ", actual)}");

        // The board read back from the scene is the solver's own.
        if (goneSettled) Assert.True(state.Equals(SolverScene.Read(world, solver)), $"{when}: the board read from the scene differs");
    }
}
