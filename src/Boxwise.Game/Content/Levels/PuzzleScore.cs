using System.Globalization;
using System.Numerics;

using Boxwise.Game.Content;
using Boxwise.Game.Input;

namespace Boxwise.Game.Content.Levels;

/// <summary>
/// One step of a shortest solution as the player meets it. <see cref="Options"/> counts what there is
/// to try (each move that changes the board once, and once more every block with a button that only
/// bumps); <see cref="Open"/> the moves that change the board; <see cref="Good"/> those that keep a
/// shortest win in reach; <see cref="DeadEnds"/> those after which the level cannot be won.
/// </summary>
public readonly record struct PuzzleStep(int Options, int Open, int Good, int DeadEnds, bool OffView);

/// <summary>
/// How hard a level is to find, measured on the whole graph of its states. The value adds the bits of
/// guessing a shortest solution takes (at each step, log2 of options over good moves) to smaller
/// weights for its length, its dead ends and its taps on faces the start camera does not see.
/// </summary>
public sealed record PuzzleScore(int Fewest, IReadOnlyList<PuzzleStep> Steps, IReadOnlyList<SolverTap> Solution, int States)
{
    public const double FewestWeight = 0.25;
    public const double DeadEndWeight = 1.5;
    public const double OffViewWeight = 0.5;

    public double SearchBits => Steps.Sum(s => Math.Log2((double)s.Options / s.Good));

    public int DeadEnds => Steps.Sum(s => s.DeadEnds);

    public int OffView => Steps.Count(s => s.OffView);

    public int MinOpen => Steps.Count == 0 ? 0 : Steps.Min(s => s.Open);

    public double MeanOpen => Steps.Count == 0 ? 0 : Steps.Average(s => s.Open);

    /// <summary>Rounded to hundredths so that a ranking never hangs on the last bit of a sum.</summary>
    public double Value => Math.Round(SearchBits + FewestWeight * Fewest + DeadEndWeight * DeadEnds + OffViewWeight * OffView, 2);

    /// <summary>"score 9.75  fewest 7  bits 6.00  open 2 1 1 3 2 1 1  dead 0  off-view 1"</summary>
    public string Describe() =>
        $"score {Format(Value)}  fewest {Fewest}  bits {Format(SearchBits)}  open {string.Join(" ", Steps.Select(s => s.Open))}  dead {DeadEnds}  off-view {OffView}";

    public static string Format(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>
/// The moves of a puzzle as a graph for <see cref="PuzzleScoring.Measure{TState}"/>. The game's solver
/// is one such graph (<see cref="SolverPuzzleMoves"/>); a solver that models more moves is another.
/// </summary>
public interface IPuzzleMoves<TState> where TState : notnull
{
    TState Start { get; }

    bool IsWon(TState state);

    /// <summary>Every tap that changes the state, always in the same order.</summary>
    IEnumerable<(SolverTap Tap, TState Next)> Moves(TState state);

    /// <summary>What a player can try here (see <see cref="PuzzleStep.Options"/>); at least the count of distinct moves.</summary>
    int Options(TState state);

    /// <summary>True when no button that makes this move faces the level's start camera.</summary>
    bool IsOffView(TState state, SolverTap tap, TState next);
}

/// <summary>Scores levels and sums a run of them up; shared by the level generator and check-levels.</summary>
public static class PuzzleScoring
{
    /// <summary>Past this many states a level is too wide open to measure (and no puzzle worth the name).</summary>
    public const int DefaultMaxStates = 400_000;

    /// <summary>
    /// The score of a level whose every move the solver models and which its search proves winnable; null
    /// for any other (unmodelled, unwinnable, or more states than <paramref name="maxStates"/>).
    /// </summary>
    public static PuzzleScore? Score(LevelBuilder level, int maxStates = DefaultMaxStates)
    {
        LevelSolver solver;
        try
        {
            solver = new LevelSolver(level);
        }
        catch (ArgumentException)
        {
            return null;
        }
        var solved = solver.Solve(maxStates);
        if (!solved.Solvable) return null;
        var score = Measure(new SolverPuzzleMoves(level, solver), maxStates);
        // Both walk the same moves breadth first; a different count would be a fault in one of them.
        if (score is not null && score.Fewest != solved.Fewest)
            throw new InvalidOperationException($"the scoring walk found {score.Fewest} taps, the solver {solved.Fewest}");
        return score;
    }

    /// <summary>
    /// Walks every state reachable from the start, finds how far each is from a win, and follows the
    /// shortest solution that needs the fewest taps off the start view. Null when no win is reachable
    /// or there are more than <paramref name="maxStates"/> states.
    /// </summary>
    public static PuzzleScore? Measure<TState>(IPuzzleMoves<TState> moves, int maxStates = DefaultMaxStates) where TState : notnull
    {
        var states = new List<TState> { moves.Start };
        var index = new Dictionary<TState, int> { [moves.Start] = 0 };
        var edges = new List<(SolverTap Tap, int Next)[]>();
        for (int i = 0; i < states.Count; i++)
        {
            if (moves.IsWon(states[i]))
            {
                edges.Add(Array.Empty<(SolverTap, int)>());
                continue;
            }
            var list = new List<(SolverTap, int)>();
            foreach (var (tap, next) in moves.Moves(states[i]))
            {
                if (!index.TryGetValue(next, out int n))
                {
                    if (states.Count >= maxStates) return null;
                    n = states.Count;
                    index[next] = n;
                    states.Add(next);
                }
                list.Add((tap, n));
            }
            edges.Add(list.ToArray());
        }

        // Taps to a win from every state, by a breadth-first walk back from the won ones; -1 is a dead end.
        var back = new List<int>[states.Count];
        for (int i = 0; i < states.Count; i++) back[i] = new List<int>();
        for (int i = 0; i < states.Count; i++)
            foreach (var (_, n) in edges[i])
                back[n].Add(i);
        var dist = new int[states.Count];
        Array.Fill(dist, -1);
        var queue = new Queue<int>();
        for (int i = 0; i < states.Count; i++)
            if (moves.IsWon(states[i])) { dist[i] = 0; queue.Enqueue(i); }
        var byDistance = new List<int>();
        while (queue.Count > 0)
        {
            int s = queue.Dequeue();
            byDistance.Add(s);
            foreach (int p in back[s])
                if (dist[p] < 0) { dist[p] = dist[s] + 1; queue.Enqueue(p); }
        }
        if (dist[0] < 0) return null;

        // Fewest off-view taps over all shortest wins, nearest the win first.
        var cost = new int[states.Count];
        var best = new int[states.Count];
        Array.Fill(best, -1);
        foreach (int s in byDistance)
        {
            if (dist[s] == 0) continue;
            cost[s] = int.MaxValue;
            for (int e = 0; e < edges[s].Length; e++)
            {
                var (tap, n) = edges[s][e];
                if (dist[n] != dist[s] - 1) continue;
                int c = cost[n] + (moves.IsOffView(states[s], tap, states[n]) ? 1 : 0);
                if (c < cost[s]) { cost[s] = c; best[s] = e; }
            }
        }

        var steps = new List<PuzzleStep>();
        var taps = new List<SolverTap>();
        for (int s = 0; dist[s] > 0;)
        {
            var open = new SortedSet<int>();
            var good = new SortedSet<int>();
            var dead = new SortedSet<int>();
            foreach (var (_, n) in edges[s])
            {
                open.Add(n);
                if (dist[n] == dist[s] - 1) good.Add(n);
                if (dist[n] < 0) dead.Add(n);
            }
            var (tap, next) = edges[s][best[s]];
            int options = Math.Max(moves.Options(states[s]), open.Count);
            steps.Add(new PuzzleStep(options, open.Count, good.Count, dead.Count, moves.IsOffView(states[s], tap, states[next])));
            taps.Add(tap);
            s = next;
        }
        return new PuzzleScore(dist[0], steps, taps, states.Count);
    }

    /// <summary>
    /// One line on a run of levels: the range of scores, the levels easier than the one five places
    /// before (after the first ten), those won in two taps or fewer, and those without a score.
    /// </summary>
    public static string CurveSummary(IReadOnlyList<(int Number, PuzzleScore? Score)> levels)
    {
        var scored = levels.Where(l => l.Score is not null).Select(l => (l.Number, Score: l.Score!)).ToList();
        if (scored.Count == 0) return $"curve: {levels.Count} levels, none scored";
        var byNumber = scored.ToDictionary(l => l.Number, l => l.Score.Value);
        var values = scored.Select(l => l.Score.Value).OrderBy(v => v).ToList();
        double median = values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
        var dips = scored.Where(l => l.Number > 10 && byNumber.TryGetValue(l.Number - 5, out var before) && l.Score.Value < before)
            .Select(l => l.Number).ToList();
        var short2 = scored.Where(l => l.Number > 10 && l.Score.Fewest <= 2).Select(l => l.Number).ToList();
        var unscored = levels.Where(l => l.Score is null).Select(l => l.Number).ToList();
        var hardest = scored.OrderByDescending(l => l.Score.Value).ThenBy(l => l.Number).First();
        var first = scored[0];
        var last = scored[^1];
        static string List(List<int> n) => n.Count == 0 ? "none" : string.Join(",", n);
        return $"curve: {levels.Count} levels, {scored.Count} scored, {PuzzleScore.Format(first.Score.Value)} (level {first.Number}) to "
               + $"{PuzzleScore.Format(last.Score.Value)} (level {last.Number}), median {PuzzleScore.Format(median)}, "
               + $"hardest {hardest.Number} ({PuzzleScore.Format(hardest.Score.Value)}); easier than five before: {List(dips)}; "
               + $"won in 2 taps after 10: {List(short2)}; unscored: {List(unscored)}";
    }
}

/// <summary>The game's solver as a puzzle graph, with what a player sees: covered buttons, bumps, the start view.</summary>
public sealed class SolverPuzzleMoves : IPuzzleMoves<SolverState>
{
    // A face turned less than about 75° from the camera is one a player aims at without turning the board.
    private const float FacingCos = 0.25f;

    private readonly LevelSolver _solver;
    private readonly Vector3 _toCamera;

    public SolverPuzzleMoves(LevelBuilder level, LevelSolver solver)
    {
        _solver = solver;
        _toCamera = Vector3.Normalize(LevelBuilder.CameraPose(level.CameraEuler).Position);
    }

    public SolverState Start => _solver.Start;

    public bool IsWon(SolverState state) => _solver.IsWon(state);

    public IEnumerable<(SolverTap Tap, SolverState Next)> Moves(SolverState state) => _solver.Moves(state);

    public int Options(SolverState state)
    {
        var moves = _solver.Moves(state).ToList();
        var changing = moves.Select(m => m.Tap).ToHashSet();
        // Every block with a button that can be pressed but only bumps is one more thing to try.
        int bumps = _solver.Pressable(state).Where(t => !changing.Contains(t)).Select(t => t.Block).Distinct().Count();
        return moves.Select(m => m.Next).Distinct().Count() + bumps;
    }

    public bool IsOffView(SolverState state, SolverTap tap, SolverState next)
    {
        // The tapped button itself is the common answer; only a turned-away one sends us to its siblings.
        if (Facing(state, tap.Block, tap.Button)) return false;
        for (int b = 0; b < _solver.ButtonCount(tap.Block); b++)
            if (b != tap.Button && Facing(state, tap.Block, b) && _solver.Apply(state, new SolverTap(tap.Block, b)) is { } made && made.Equals(next))
                return false;
        return true;
    }

    private bool Facing(SolverState state, int block, int button) => Vector3.Dot(_solver.Normal(state, block, button).ToVector(), _toCamera) > FacingCos;

    /// <summary>Of the buttons that make this move, the first that faces the start camera, else the first.</summary>
    public int PreferredButton(SolverState state, SolverTap tap, SolverState next)
    {
        var making = _solver.ButtonsMaking(state, tap.Block, next);
        return PreferredFacing(making) ?? (making.Count > 0 ? making[0].Button : tap.Button);
    }

    private int? PreferredFacing(IReadOnlyList<(int Button, Int3 Normal)> making)
    {
        foreach (var (button, normal) in making)
            if (Vector3.Dot(normal.ToVector(), _toCamera) > FacingCos) return button;
        return null;
    }
}
