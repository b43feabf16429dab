using System.Globalization;

namespace Boxwise.LevelTools;

/// <summary>What the solver, the scoring and the replay found for one level.</summary>
public sealed record LevelReport(LoadedLevel Level, ReplayResult Replay, SolverResult Solver, int Layers, IReadOnlyList<string> Flags, PuzzleScore? Score = null)
{
    /// <summary>Won by replay, proven winnable, and the stored solution is a fewest-taps one.</summary>
    public bool Passed => Replay.Passed && Solver.Solvable && Level.Solution.Count == Solver.Fewest;
}

/// <summary>
/// check-levels: loads every level, replays each solution in the headless game, compares it with
/// the solver's fewest taps, scores it and checks the curve. One line a level, then a summary and
/// the curve summary.
/// </summary>
public static class LevelCheck
{
    /// <summary>The curve rules start after the first levels, which teach the taps.</summary>
    public const int FreeLevels = 10;

    /// <summary>After the free levels, a level won in this many taps or fewer can be won by chance.</summary>
    public const int ChanceTaps = 2;

    /// <summary>A level must score at least as high as the one this many places before it.</summary>
    public const int CurveGap = 5;

    /// <summary>0 when every level is won and the curve holds; 1 when any level fails, breaks the curve or any file is refused.</summary>
    public static int Run(TextWriter output, string levelsDirectory)
    {
        var (loaded, errors) = LevelLibrary.TryLoad(levelsDirectory);
        foreach (var e in errors) output.WriteLine(e);
        if (errors.Count > 0) output.WriteLine($"{errors.Count} fault(s) in the level files; the game would refuse to start with them.");

        var reports = loaded.Levels.Select(Check).ToList();
        var breaks = CurveBreaks(reports.Select(r => (r.Level.Number, r.Solver.Solvable ? r.Solver.Fewest : -1, r.Score)).ToList());

        int won = 0, taps = 0;
        double seconds = 0;
        var failed = new List<int>();
        var broken = new List<int>();
        foreach (var report in reports)
        {
            var line = Line(report);
            if (breaks.TryGetValue(report.Level.Number, out var why))
            {
                line += (report.Flags.Count > 0 ? "; " : "  ! ") + string.Join("; ", why);
                broken.Add(report.Level.Number);
            }
            output.WriteLine(line);
            if (report.Passed) won++;
            else failed.Add(report.Level.Number);
            taps += report.Replay.Taps;
            seconds += report.Replay.Seconds;
        }

        var summary = $"{loaded.Count} levels: {won} won, {failed.Count} failed";
        if (failed.Count > 0) summary += $" ({string.Join(", ", failed)})";
        summary += $", {broken.Count} off the curve";
        if (broken.Count > 0) summary += $" ({string.Join(", ", broken)})";
        summary += $", {errors.Count} file fault(s); {taps} taps, {Fmt(seconds)} s of game time";
        output.WriteLine(summary);
        output.WriteLine(PuzzleScoring.CurveSummary(reports.Select(r => (r.Level.Number, r.Score)).ToList()));
        return errors.Count == 0 && failed.Count == 0 && broken.Count == 0 && loaded.Count > 0 ? 0 : 1;
    }

    /// <summary>
    /// The rules a run of levels keeps after the first <see cref="FreeLevels"/>: each needs more than
    /// <see cref="ChanceTaps"/> taps, has a score, and scores no lower than the level
    /// <see cref="CurveGap"/> places before it. Keyed by level number, what each breaks.
    /// </summary>
    public static Dictionary<int, List<string>> CurveBreaks(IReadOnlyList<(int Number, int Fewest, PuzzleScore? Score)> levels)
    {
        var byNumber = levels.ToDictionary(l => l.Number);
        var breaks = new Dictionary<int, List<string>>();
        void Add(int n, string why)
        {
            if (!breaks.TryGetValue(n, out var list)) breaks[n] = list = new List<string>();
            list.Add(why);
        }
        foreach (var (number, fewest, score) in levels)
        {
            if (number <= FreeLevels) continue;
            if (fewest >= 0 && fewest <= ChanceTaps) Add(number, $"CHANCE: won in {fewest} tap{(fewest == 1 ? "" : "s")} after level {FreeLevels}");
            if (score is null) Add(number, "NO SCORE");
            else if (byNumber.TryGetValue(number - CurveGap, out var before) && before.Score is { } b && score.Value < b.Value)
                Add(number, $"EASIER: scores {PuzzleScore.Format(score.Value)}, level {before.Number} {PuzzleScore.Format(b.Value)}");
        }
        return breaks;
    }

    public static LevelReport Check(LoadedLevel level)
    {
        var solver = new LevelSolver(level.Builder);
        var result = solver.Solve();
        var firstMoves = solver.Moves(solver.Start).Select(m => (m.Tap.Block, m.Tap.Button)).ToList();
        var replay = LevelReplay.Play(level, firstMoves);
        int layers = solver.Layers();
        var score = result.Solvable ? PuzzleScoring.Score(level.Builder) : null;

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
        if (result.Solvable && (!replay.Passed || result.Fewest < level.Solution.Count))
            flags.Add($"a fewest-taps solution: [{string.Join(", ", SolutionTexts(level.Builder, result.Taps).Select(t => $"\"{t}\""))}]");
        return new LevelReport(level, replay, result, layers, flags, score);
    }

    /// <summary>Solver taps as a level file writes them, each on a face that names one button.</summary>
    public static IReadOnlyList<string> SolutionTexts(LevelBuilder level, IReadOnlyList<SolverTap> taps)
    {
        var texts = new List<string>();
        foreach (var tap in taps)
        {
            var block = level.Blocks[tap.Block];
            var face = block.Buttons[tap.Button].Face;
            bool alone = block.Buttons.Count(b => b.Face == face) == 1;
            texts.Add(alone ? $"{block.Name} {face.Name()}" : $"{block.Name} #{tap.Button}");
        }
        return texts;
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
        string score = r.Score is { } s ? PuzzleScore.Format(s.Value) : "-";
        var line = $"level {r.Level.Number,3}  {(r.Passed ? "won " : "FAIL")}  taps {p.Taps,2}  {Fmt(p.Seconds),6} s  fewest {fewest,2}"
                   + $"  score {score,5}  free {r.Solver.FreeAtStart,2}  layers {layers,2}  orbits {p.Orbits}";
        if (r.Level.Title is { } t) line += $"  \"{t}\"";
        if (r.Flags.Count > 0) line += "  ! " + string.Join("; ", r.Flags);
        return line;
    }

    private static string Fmt(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
