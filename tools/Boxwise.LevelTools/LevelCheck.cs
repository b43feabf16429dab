using System.Globalization;

namespace Boxwise.LevelTools;

/// <summary>What the solver and the replay found for one level.</summary>
public sealed record LevelReport(LoadedLevel Level, ReplayResult Replay, SolverResult Solver, int Layers, IReadOnlyList<string> Flags)
{
    public bool Passed => Replay.Passed && Solver.Solvable;
}

/// <summary>
/// check-levels: loads every level, replays each solution in the headless game, and compares it with
/// the solver's fewest taps. One line a level, then a summary.
/// </summary>
public static class LevelCheck
{
    /// <summary>0 when every level is won; 1 when any level fails or any file is refused.</summary>
    public static int Run(TextWriter output, string levelsDirectory)
    {
        var (loaded, errors) = LevelLibrary.TryLoad(levelsDirectory);
        foreach (var e in errors) output.WriteLine(e);
        if (errors.Count > 0) output.WriteLine($"{errors.Count} fault(s) in the level files; the game would refuse to start with them.");

        int won = 0, taps = 0;
        double seconds = 0;
        var failed = new List<int>();
        foreach (var level in loaded.Levels)
        {
            var report = Check(level);
            output.WriteLine(Line(report));
            if (report.Passed) won++;
            else failed.Add(level.Number);
            taps += report.Replay.Taps;
            seconds += report.Replay.Seconds;
        }

        var summary = $"{loaded.Count} levels: {won} won, {failed.Count} failed";
        if (failed.Count > 0) summary += $" ({string.Join(", ", failed)})";
        summary += $", {errors.Count} file fault(s); {taps} taps, {Fmt(seconds)} s of game time";
        output.WriteLine(summary);
        return errors.Count == 0 && failed.Count == 0 && loaded.Count > 0 ? 0 : 1;
    }

    public static LevelReport Check(LoadedLevel level)
    {
        var solver = new LevelSolver(level.Builder);
        var result = solver.Solve();
        var firstMoves = solver.Moves(solver.Start).Select(m => (m.Tap.Block, m.Tap.Button)).ToList();
        var replay = LevelReplay.Play(level, firstMoves);
        int layers = solver.Layers();

        var flags = new List<string>();
        if (!result.Solvable) flags.Add(result.GaveUp ? $"the solver gave up after {result.StatesSeen} states" : "UNWINNABLE by the solver");
        else
        {
            int n = level.Solution.Count;
            if (result.Fewest <= 2 && n > result.Fewest) flags.Add($"ACCIDENT: can be won in {result.Fewest} tap{(result.Fewest == 1 ? "" : "s")}");
            else if (result.Fewest < n) flags.Add($"SHORTER: the solver wins in {result.Fewest} taps, the solution takes {n}");
        }
        if (!replay.Fits) flags.Add($"OFF SCREEN by {Fmt(-replay.FitMargin)} px at 1280x720");
        if (!replay.FirstMoveInView) flags.Add("no winning first move in the start view");
        if (replay.LoggedErrors.Count > 0) flags.Add($"errors logged: {string.Join(" | ", replay.LoggedErrors)}");
        if (replay.Failure is not null) flags.Add(replay.Failure);
        return new LevelReport(level, replay, result, layers, flags);
    }

    /// <summary>
    /// Rounds of "take away everything that is free now" until the board is clear: 1 means any
    /// order works; more means blocks wait on others. 0 when fly-offs alone never clear it.
    /// </summary>
    public static int Layers(LevelSolver solver) => solver.Layers();

    public static string Line(LevelReport r)
    {
        var p = r.Replay;
        string fewest = r.Solver.Solvable ? r.Solver.Fewest.ToString(CultureInfo.InvariantCulture) : "-";
        string layers = r.Layers.ToString(CultureInfo.InvariantCulture);
        var line = $"level {r.Level.Number,3}  {(r.Passed ? "won " : "FAIL")}  taps {p.Taps,2}  {Fmt(p.Seconds),6} s  fewest {fewest,2}"
                   + $"  free {r.Solver.FreeAtStart,2}  layers {layers,2}  orbits {p.Orbits}";
        if (r.Level.Title is { } t) line += $"  \"{t}\"";
        if (r.Flags.Count > 0) line += "  ! " + string.Join("; ", r.Flags);
        return line;
    }

    private static string Fmt(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
