namespace Boxwise.Game.Content.Levels;

/// <summary>The next tap of a shortest win from a board, or why there is none.</summary>
/// <param name="Alternatives">Every tap that makes the same move as <paramref name="Tap"/> (the other arrows of
/// a block that point the same way, say), <paramref name="Tap"/> first: a hint may show whichever faces the player.</param>
public sealed record SolverHint(SolverTap? Tap, int TapsLeft, bool GaveUp, int StatesSeen, IReadOnlyList<SolverTap> Alternatives)
{
    public bool IsWon => TapsLeft == 0;

    /// <summary>The search covered every board reachable from here and none is won.</summary>
    public bool NoSolution => Tap is null && !GaveUp && TapsLeft < 0;
}

/// <summary>
/// What makes a level a puzzle, from its whole search graph: the fewest taps; along one shortest
/// solution, the taps that change the board at each step and how many of those leave no win.
/// </summary>
/// <param name="OpenTaps">Per step of <paramref name="Solution"/>: taps that change the board there.</param>
/// <param name="OpenMoves">Per step: the different boards those taps lead to (four arrows of a block that point
/// the same way make one move).</param>
/// <param name="DeadEndTaps">Per step: of those, the taps after which the level can no longer be won.</param>
/// <param name="FirstDeadEnds">Dead-end taps at the start.</param>
/// <param name="AnyDeadEnds">Dead-end taps summed over every step of the solution.</param>
/// <param name="DeadStates">Reachable boards from which no win is left.</param>
/// <param name="DeadEndTapsAnywhere">Taps, over every winnable reachable board, that lead to a board with no win left.</param>
/// <param name="Complete">The whole graph was searched; without it only the fewest taps are proven.</param>
public sealed record SolverMeasures(
    int Fewest,
    IReadOnlyList<SolverTap> Solution,
    IReadOnlyList<int> OpenTaps,
    IReadOnlyList<int> OpenMoves,
    IReadOnlyList<int> DeadEndTaps,
    int FirstDeadEnds,
    int AnyDeadEnds,
    int States,
    int DeadStates,
    int DeadEndTapsAnywhere,
    bool Complete);

public sealed partial class LevelSolver
{
    public const int DefaultMaxStates = 2_000_000;

    /// <summary>Breadth-first from the start for the fewest taps; gives up after <paramref name="maxStates"/> states.</summary>
    public SolverResult Solve(int maxStates = DefaultMaxStates)
    {
        var start = Start;
        var (taps, seen, gaveUp) = Search(start, maxStates);
        var startMoves = Moves(start).ToList();
        ulong before = InPlay(start);
        int freeAtStart = startMoves.Select(m => InPlay(m.Next)).Where(b => b != before).Distinct().Count();
        return new SolverResult(taps is not null, taps ?? (IReadOnlyList<SolverTap>)Array.Empty<SolverTap>(), seen, gaveUp, freeAtStart, CountGroups());
    }

    /// <summary>The next tap of a shortest win from any board, searched afresh from it.</summary>
    public SolverHint Hint(SolverState from, int maxStates = DefaultMaxStates)
    {
        if (IsWon(from)) return new SolverHint(null, 0, false, 1, Array.Empty<SolverTap>());
        var (taps, seen, gaveUp) = Search(from, maxStates);
        if (taps is null) return new SolverHint(null, -1, gaveUp, seen, Array.Empty<SolverTap>());
        return new SolverHint(taps[0], taps.Count, false, seen, SameMove(from, taps[0]));
    }

    /// <summary>Every tap that leads from a board to the same board as this one, this one first.</summary>
    public IReadOnlyList<SolverTap> SameMove(SolverState from, SolverTap tap)
    {
        var next = Apply(from, tap);
        var list = new List<SolverTap> { tap };
        if (next is null) return list;
        foreach (var (t, n) in Moves(from))
            if (t != tap && n.Equals(next)) list.Add(t);
        return list;
    }

    /// <summary>A shortest list of taps from a board to a win, or null (with why) when there is none.</summary>
    public (List<SolverTap>? Taps, int StatesSeen, bool GaveUp) Search(SolverState from, int maxStates = DefaultMaxStates)
    {
        var parent = new Dictionary<SolverState, (SolverState From, SolverTap Tap)>();
        var queue = new Queue<SolverState>();
        parent[from] = (from, default);
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            if (IsWon(s)) return (PathTo(parent, from, s), parent.Count, false);
            foreach (var (tap, next) in Moves(s))
            {
                if (parent.ContainsKey(next)) continue;
                parent[next] = (s, tap);
                // A won board found here is as near as any: every board nearer has been queued already.
                if (IsWon(next)) return (PathTo(parent, from, next), parent.Count, false);
                if (parent.Count >= maxStates) return (null, parent.Count, true);
                queue.Enqueue(next);
            }
        }
        return (null, parent.Count, false);
    }

    private static List<SolverTap> PathTo(Dictionary<SolverState, (SolverState From, SolverTap Tap)> parent, SolverState start, SolverState end)
    {
        var taps = new List<SolverTap>();
        for (var s = end; !s.Equals(start); s = parent[s].From) taps.Add(parent[s].Tap);
        taps.Reverse();
        return taps;
    }

    /// <summary>
    /// Searches every board reachable from the start (up to <paramref name="maxStates"/>), then the
    /// taps left to a win from each, and measures one shortest solution against that graph.
    /// </summary>
    public SolverMeasures Measure(int maxStates = DefaultMaxStates) => Graph(maxStates).Measure();

    /// <summary>Every board reachable from the start (up to <paramref name="maxStates"/>) with the taps left to a win from each.</summary>
    public SolverGraph Graph(int maxStates = DefaultMaxStates)
    {
        var index = new Dictionary<SolverState, int>();
        var states = new List<SolverState>();
        var edges = new List<(SolverTap Tap, int To)[]>();
        var start = Start;
        index[start] = 0;
        states.Add(start);
        bool complete = true;
        for (int i = 0; i < states.Count; i++)
        {
            var moves = Moves(states[i]).ToList();
            var row = new (SolverTap, int)[moves.Count];
            for (int m = 0; m < moves.Count; m++)
            {
                var next = moves[m].Next;
                if (!index.TryGetValue(next, out int j))
                {
                    if (states.Count >= maxStates)
                    {
                        complete = false;
                        j = -1;
                    }
                    else
                    {
                        j = states.Count;
                        index[next] = j;
                        states.Add(next);
                    }
                }
                row[m] = (moves[m].Tap, j);
            }
            edges.Add(row);
            if (!complete) break;
        }

        // Taps left to a win: breadth-first backwards from every won board.
        int count = states.Count;
        var incoming = new List<int>[count];
        for (int i = 0; i < edges.Count; i++)
            foreach (var (_, to) in edges[i])
                if (to >= 0) (incoming[to] ??= new List<int>()).Add(i);
        var left = Enumerable.Repeat(-1, count).ToArray();
        var queue = new Queue<int>();
        for (int i = 0; i < count; i++)
            if (IsWon(states[i])) { left[i] = 0; queue.Enqueue(i); }
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            if (incoming[i] is null) continue;
            foreach (int from in incoming[i])
                if (left[from] < 0) { left[from] = left[i] + 1; queue.Enqueue(from); }
        }
        return new SolverGraph(states, index, edges, left, complete);
    }

    /// <summary>Blocks that must be taken away, a family counting once: the fewest fly-off taps any win needs.</summary>
    private int CountGroups()
    {
        var families = new HashSet<int>();
        int n = 0;
        foreach (var b in _blocks)
        {
            if (b.IsWall) continue;
            if (b.Family is { } f) { if (families.Add(f)) n++; }
            else n++;
        }
        return n;
    }

    /// <summary>
    /// Rounds of "take away everything that flies off now" until the board is clear: 1 means any order
    /// works; 0 when fly-offs alone never clear it.
    /// </summary>
    public int Layers()
    {
        var p = Decode(Start);
        int rounds = 0;
        while (!IsWon(p.Encode()))
        {
            var s = p.Encode();
            var leave = new List<int>();
            foreach (var (_, next) in Moves(s))
            {
                var q = Decode(next);
                // Only moves that take blocks away and move nothing that stays.
                bool onlyLeaves = true;
                for (int i = 0; i < _blocks.Length && onlyLeaves; i++)
                    if (!q.Removed[i] && (q.Position[i] != p.Position[i] || q.Turn[i] != p.Turn[i])) onlyLeaves = false;
                if (!onlyLeaves || !q.Spin.AsSpan().SequenceEqual(p.Spin) || !q.LeverOn.AsSpan().SequenceEqual(p.LeverOn)) continue;
                for (int i = 0; i < _blocks.Length; i++)
                    if (q.Removed[i] && !p.Removed[i]) leave.Add(i);
            }
            if (leave.Count == 0) return 0;
            foreach (int i in leave) p.Removed[i] = true;
            rounds++;
        }
        return rounds;
    }
}
