using Boxwise.Platform;

namespace Boxwise.Game.Content.Levels;

/// <summary>A hint for the level scene that is playing: the button to press next, or why there is none.</summary>
public sealed record LevelHint(GameButton? Button, SolverTap? Tap, int TapsLeft, bool NoSolution, bool GaveUp);

/// <summary>
/// Hints for the levels of a library: one solver and search graph per level, made on first use; a
/// hint then looks the board as it stands in the running scene up in the graph, and searches afresh
/// only when the graph is too big to be complete.
/// </summary>
public sealed class LevelHints
{
    private readonly Func<string, LevelBuilder?> _boardOf;
    private readonly Dictionary<string, LevelSolver> _solvers = new();
    private readonly Dictionary<string, SolverGraph> _graphs = new();

    public LevelHints(IEnumerable<LoadedLevel> levels)
    {
        var boards = levels.ToDictionary(l => l.SceneName, l => l.Builder);
        _boardOf = name => boards.GetValueOrDefault(name);
    }

    /// <summary>Boards in level order, scene "1" first; the list may read a board only when its level first asks for a hint.</summary>
    public LevelHints(IReadOnlyList<LevelBuilder> boards)
    {
        _boardOf = name =>
        {
            if (!int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)
                || number < 1 || number > boards.Count)
                return null;
            var board = boards[number - 1];
            return board.Name == name ? board : null;
        };
    }

    public int MaxStates { get; init; } = LevelSolver.DefaultMaxStates;

    /// <summary>The solver of a level scene, or null for a scene that is not one of the levels.</summary>
    public LevelSolver? SolverFor(string sceneName)
    {
        if (_solvers.TryGetValue(sceneName, out var s)) return s;
        if (_boardOf(sceneName) is not { } board) return null;
        return _solvers[sceneName] = new LevelSolver(board);
    }

    /// <summary>The hint for the active scene; null when it is not one of the levels, or a block is still moving (ask again once it settles).</summary>
    public LevelHint? For(World world)
    {
        string name = world.ActiveScene.Name;
        if (SolverFor(name) is not { } solver || !SolverScene.TryRead(world, solver, out _)) return null;
        if (!_graphs.TryGetValue(name, out var graph)) _graphs[name] = graph = solver.Graph(MaxStates);
        var (button, hint) = SolverScene.Hint(world, solver, MaxStates, graph);
        return new LevelHint(button, hint.Tap, hint.TapsLeft, hint.NoSolution, hint.GaveUp);
    }
}
