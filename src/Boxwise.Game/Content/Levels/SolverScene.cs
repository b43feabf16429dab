using Boxwise.Platform;

namespace Boxwise.Game.Content.Levels;

/// <summary>
/// Between the solver and a running level scene: reads the board as it stands (every block's pose,
/// each button's quarter turns and lever side) and maps the solver's taps to the game's buttons and back.
/// Blocks are matched by name, buttons by their order under the block, as the level lists them.
/// </summary>
public static class SolverScene
{
    public static CubeManager BlockOf(World world, LevelSolver solver, int block)
    {
        string name = solver.BlockName(block);
        foreach (var b in world.FindObjectsOfType<CubeManager>())
            if (b.SceneObject.Name == name) return b;
        throw new InvalidOperationException($"the scene has no block {name}");
    }

    /// <summary>The block's buttons in the order the level lists them.</summary>
    public static List<GameButton> ButtonsOf(CubeManager block) =>
        block.Transform.Children.Select(c => c.SceneObject.GetComponent<GameButton>()).OfType<GameButton>().ToList();

    public static GameButton ButtonOf(World world, LevelSolver solver, SolverTap tap) => ButtonsOf(BlockOf(world, solver, tap.Block))[tap.Button];

    /// <summary>The solver's name for a game button, or null when it is not one of the level's.</summary>
    public static SolverTap? TapOf(LevelSolver solver, GameButton button)
    {
        if (button.Transform.Parent?.SceneObject.GetComponent<CubeManager>() is not { } block) return null;
        int i = solver.BlockIndex(block.SceneObject.Name);
        if (i < 0) return null;
        int k = ButtonsOf(block).IndexOf(button);
        return k < 0 ? null : new SolverTap(i, k);
    }

    /// <summary>
    /// The board as it stands, once the moves have settled: throws when a block in play is caught
    /// mid-move (see <see cref="TryRead"/>). A block on its way off counts as gone at once; where it
    /// ends up matters only for a family or a line still in play.
    /// </summary>
    public static SolverState Read(World world, LevelSolver solver) =>
        TryRead(world, solver, out var state) ? state : throw new InvalidOperationException("a block is still moving; read the board once it has settled");

    /// <summary>False while a block in play is off the grid: turning, shifting, bumping or squeezed.</summary>
    public static bool TryRead(World world, LevelSolver solver, out SolverState state)
    {
        state = solver.Start;
        var pose = solver.Decode(solver.Start);
        for (int i = 0; i < solver.BlockCount; i++)
        {
            var block = BlockOf(world, solver, i);
            var t = block.Transform;
            pose.Removed[i] = block.IsLeaving;
            pose.Position[i] = Int3.Round(t.Position);
            bool onGrid = System.Numerics.Vector3.Distance(t.Position, pose.Position[i].ToVector()) <= 1e-3f;
            if (!QuarterTurns.TryOf(t.Rotation, out int turn)) turn = -1;
            if (!block.IsLeaving && (t.Parent is not null || !onGrid || turn < 0)) return false;
            pose.Turn[i] = Math.Max(turn, 0);
            var buttons = ButtonsOf(block);
            for (int k = 0; k < buttons.Count && k < solver.ButtonCount(i); k++)
            {
                var b = buttons[k];
                int g = solver.GlobalButton(i, k);
                var up = b.Kind == ButtonKind.Lines && b.GetComponentInChildren<LineSymbol>() is { } symbol
                    ? symbol.Transform.Up
                    : b.Transform.Up;
                pose.Spin[g] = solver.SpinOf(i, k, pose.Turn[i], Int3.Round(up));
                pose.LeverOn[g] = b.IsLeverOn();
            }
        }
        solver.Canonicalize(pose);
        state = pose.Encode();
        return true;
    }

    /// <summary>
    /// The game button a hint points at from the board as it stands, or why there is none. Of the
    /// buttons that make the same move, the one that faces the camera most squarely.
    /// A complete <paramref name="graph"/> of the level answers at once; otherwise the board is searched afresh.
    /// </summary>
    public static (GameButton? Button, SolverHint Hint) Hint(World world, LevelSolver solver, int maxStates = LevelSolver.DefaultMaxStates,
        SolverGraph? graph = null)
    {
        var state = Read(world, solver);
        var hint = graph?.Hint(state) ?? solver.Hint(state, maxStates);
        if (hint.Tap is null) return (null, hint);
        var toCamera = world.MainCamera is { } cam ? -cam.Transform.Forward : System.Numerics.Vector3.Zero;
        var buttons = hint.Alternatives.Select(t => (Tap: t, Button: ButtonOf(world, solver, t))).ToList();
        var best = buttons.MaxBy(b => System.Numerics.Vector3.Dot(-b.Button.Transform.Forward, toCamera));
        return (best.Button, hint with { Tap = best.Tap });
    }
}
