namespace Boxwise.Game.Content.Levels;

/// <summary>
/// A level's search graph: the boards reachable from its start, the taps between them, and the taps
/// left to a win from each. Built once, it answers hints at once and gives the generator its measures.
/// </summary>
public sealed class SolverGraph
{
    private readonly List<SolverState> _states;
    private readonly Dictionary<SolverState, int> _index;
    private readonly List<(SolverTap Tap, int To)[]> _edges;
    private readonly int[] _left;

    internal SolverGraph(List<SolverState> states, Dictionary<SolverState, int> index,
        List<(SolverTap Tap, int To)[]> edges, int[] left, bool complete)
    {
        _states = states;
        _index = index;
        _edges = edges;
        _left = left;
        IsComplete = complete;
    }

    public int States => _states.Count;

    /// <summary>Every reachable board was searched; without it only the start's fewest taps are proven.</summary>
    public bool IsComplete { get; }

    /// <summary>Taps left to a win from a board: 0 when won, -1 when none is left or the board is not in the graph.</summary>
    public int TapsLeft(SolverState s) => _index.TryGetValue(s, out int i) ? _left[i] : -1;

    public bool Contains(SolverState s) => _index.ContainsKey(s);

    /// <summary>
    /// The next tap of a shortest win from a board of a complete graph; null when the graph cannot
    /// answer for it (not complete, or a board it never reached), so the caller searches afresh.
    /// </summary>
    public SolverHint? Hint(SolverState s)
    {
        if (!IsComplete || !_index.TryGetValue(s, out int i)) return null;
        int left = _left[i];
        if (left == 0) return new SolverHint(null, 0, false, States, Array.Empty<SolverTap>());
        if (left < 0) return new SolverHint(null, -1, false, States, Array.Empty<SolverTap>());
        var step = _edges[i].First(e => e.To >= 0 && _left[e.To] == left - 1);
        var same = _edges[i].Where(e => e.To == step.To).Select(e => e.Tap).ToList();
        return new SolverHint(step.Tap, left, false, States, same);
    }

    /// <summary>One shortest solution from the start measured against the graph.</summary>
    public SolverMeasures Measure()
    {
        bool complete = IsComplete;
        var solution = new List<SolverTap>();
        var open = new List<int>();
        var openMoves = new List<int>();
        var dead = new List<int>();
        int at = 0;
        if (_left[0] > 0)
            while (_left[at] > 0)
            {
                var row = _edges[at];
                open.Add(row.Length);
                // An unsearched board counts as a move of its own.
                openMoves.Add(row.Where(e => e.To >= 0).Select(e => e.To).Distinct().Count() + row.Count(e => e.To < 0));
                // Only a complete graph proves a board dead; an unsearched one counts as not dead.
                dead.Add(complete ? row.Count(e => e.To >= 0 && _left[e.To] < 0) : 0);
                var step = row.First(e => e.To >= 0 && _left[e.To] == _left[at] - 1);
                solution.Add(step.Tap);
                at = step.To;
            }
        int deadStates = complete ? _left.Count(l => l < 0) : 0;
        int deadAnywhere = 0;
        if (complete)
            for (int i = 0; i < _edges.Count; i++)
                if (_left[i] > 0) deadAnywhere += _edges[i].Count(e => _left[e.To] < 0);
        return new SolverMeasures(_left[0], solution, open, openMoves, dead, dead.Count > 0 ? dead[0] : 0, dead.Sum(),
            States, deadStates, deadAnywhere, complete);
    }
}
