using System.Diagnostics;
using Boxwise.Game.Content.Levels;

namespace Boxwise.Game.Flow;

/// <summary>Where a level's par stands: still being worked out, not known, or known.</summary>
public enum ParStatus
{
    Pending,
    Unknown,
    Known,
}

/// <summary>
/// The solver's fewest taps for every level, worked out once on a worker thread so that no frame waits
/// for a search: the level select shows "…" until a level's answer is in. A level the solver cannot
/// solve or gives up on has no par.
/// </summary>
public sealed class LevelPars
{
    private readonly IReadOnlyList<LevelBuilder> _levels;
    private readonly int[] _pars;
    private readonly double[] _milliseconds;
    private readonly int[] _done; // 0 pending, 1 answered; read across threads
    private readonly object _gate = new();
    private Task? _worker;

    public LevelPars(IReadOnlyList<LevelBuilder> levels)
    {
        _levels = levels;
        _pars = new int[levels.Count];
        _milliseconds = new double[levels.Count];
        _done = new int[levels.Count];
    }

    public int Count => _levels.Count;

    /// <summary>Done once every level has its answer; starts the work if nothing has yet.</summary>
    public Task Completion => Begin();

    /// <summary>Starts the worker once; later calls return the same task.</summary>
    public Task Begin()
    {
        lock (_gate)
            return _worker ??= Task.Factory.StartNew(SolveAll, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Level numbers from 1. Never blocks.</summary>
    public (ParStatus Status, int Taps) Get(int level)
    {
        int i = level - 1;
        if (i < 0 || i >= _pars.Length || Volatile.Read(ref _done[i]) == 0) return (ParStatus.Pending, 0);
        int par = _pars[i];
        return par < 0 ? (ParStatus.Unknown, 0) : (ParStatus.Known, par);
    }

    /// <summary>How long each level's search took, in milliseconds (0 until it is done).</summary>
    public IReadOnlyList<double> SolveMilliseconds => _milliseconds;

    /// <summary>The fewest taps the solver proves for a level, or -1.</summary>
    public static int ParOf(LevelBuilder level)
    {
        try
        {
            var result = new LevelSolver(level).Solve();
            return result.Solvable && !result.GaveUp ? result.Fewest : -1;
        }
        catch (ArgumentException)
        {
            return -1; // a board the solver does not take (too many blocks)
        }
    }

    private void SolveAll()
    {
        for (int i = 0; i < _levels.Count; i++)
        {
            var clock = Stopwatch.StartNew();
            _pars[i] = ParOf(_levels[i]);
            _milliseconds[i] = clock.Elapsed.TotalMilliseconds;
            Volatile.Write(ref _done[i], 1);
        }
    }
}
