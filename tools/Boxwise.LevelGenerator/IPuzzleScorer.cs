
namespace Boxwise.LevelGenerator;

/// <summary>
/// Proves a board winnable and measures it. The generator ranks by this alone, so a solver that models
/// more moves, or measures more, plugs in here without the generator changing.
/// </summary>
public interface IPuzzleScorer
{
    /// <summary>The board's score and the solution it was measured on; null when it is not proven winnable.</summary>
    PuzzleScore? Score(LevelBuilder board);

    /// <summary>The solution as level-file taps ("block face"), on buttons facing the start camera where the move allows.</summary>
    IReadOnlyList<string> SolutionTexts(LevelBuilder board, PuzzleScore score);

    /// <summary>True when some move that changes the board can be made from the start view.</summary>
    bool HasMoveInStartView(LevelBuilder board);

    /// <summary>Distinct moves that change the board at the start: a quick look before the whole search.</summary>
    int OpenAtStart(LevelBuilder board);

    /// <summary>
    /// True when two blocks in play share a cell on some board along the solution: block, slab and wall
    /// turns do not look at the cells they swing into, and a board that asks for that reads as broken.
    /// </summary>
    bool SolutionOverlaps(LevelBuilder board, PuzzleScore score);
}

/// <summary>
/// The game's solver, which plays every kind of button (arrows, families, partner turns, levers, block,
/// slab and wall turns, line symbols), searched state by state, with the measures taken on its whole
/// graph of states by <see cref="PuzzleScoring"/>.
/// EXTENSION POINT: when LevelSolver reports open taps and dead ends itself, read them from its result here.
/// </summary>
public sealed class SolverScorer : IPuzzleScorer
{
    private readonly int _maxStates;

    public SolverScorer(int maxStates = PuzzleScoring.DefaultMaxStates) => _maxStates = maxStates;

    public PuzzleScore? Score(LevelBuilder board) => PuzzleScoring.Score(board, _maxStates);

    public IReadOnlyList<string> SolutionTexts(LevelBuilder board, PuzzleScore score)
    {
        var solver = new LevelSolver(board);
        var moves = new SolverPuzzleMoves(board, solver);
        var state = solver.Start;
        var texts = new List<string>();
        foreach (var tap in score.Solution)
        {
            var next = solver.Apply(state, tap) ?? throw new InvalidOperationException($"the measured solution's tap {texts.Count + 1} does nothing");
            int button = moves.PreferredButton(state, tap, next);
            var block = board.Blocks[tap.Block];
            texts.Add($"{block.Name} {block.Buttons[button].Face.Name()}");
            state = next;
        }
        return texts;
    }

    public int OpenAtStart(LevelBuilder board)
    {
        var solver = new LevelSolver(board);
        return solver.Moves(solver.Start).Select(m => m.Next).Distinct().Count();
    }

    public bool SolutionOverlaps(LevelBuilder board, PuzzleScore score)
    {
        var solver = new LevelSolver(board);
        var state = solver.Start;
        if (Overlaps(solver, state)) return true;
        foreach (var tap in score.Solution)
        {
            state = solver.Apply(state, tap) ?? throw new InvalidOperationException("a tap of the measured solution does nothing");
            if (Overlaps(solver, state)) return true;
        }
        return false;
    }

    private static bool Overlaps(LevelSolver solver, SolverState state)
    {
        var seen = new HashSet<Int3>();
        for (int i = 0; i < solver.BlockCount; i++)
            if (solver.IsInPlay(state, i) && solver.Cells(state, i).Any(c => !seen.Add(c))) return true;
        return false;
    }

    public bool HasMoveInStartView(LevelBuilder board)
    {
        var solver = new LevelSolver(board);
        var moves = new SolverPuzzleMoves(board, solver);
        return solver.Moves(solver.Start).Any(m => !moves.IsOffView(solver.Start, m.Tap, m.Next));
    }
}
