/*
 * Turns a folder of levels into scores, then shows them as text or as a picture. ScoreLevels
 * builds the list once; Report takes it as it is, while Draw wants the same pairs of number and
 * score without the titles. A null score is carried through both rather than dropped, so an
 * unscored level still gets its line and its mark. Draw only returns the canvas, so saving it is
 * left to the caller.
 */
using System.Globalization;

namespace Boxwise.LevelGenerator;

/// <summary>Scores a folder of levels and draws or prints the curve.</summary>
public static class CurvePlot
{
    private static readonly (byte, byte, byte) Paper = (250, 248, 244);
    private static readonly (byte, byte, byte) Ink = (60, 60, 70);
    private static readonly (byte, byte, byte) Grid = (225, 222, 215);
    private static readonly (byte, byte, byte) Curve = (96, 178, 229);
    private static readonly (byte, byte, byte) Point = (239, 118, 122);
    private static readonly (byte, byte, byte) Unscored = (170, 170, 170);

    /// <summary>Every level of the folder with its score (null when it has moves the solver does not model).</summary>
    public static List<(int Number, string? Title, PuzzleScore? Score)> ScoreLevels(string folder, IPuzzleScorer scorer)
    {
        var levels = LevelLibrary.Load(folder);
        // ToList runs the solver here, once a level; a lazy sequence would score again on each of
        // Report's two passes.
        return levels.Levels.Select(l => (l.Number, l.Title, scorer.Score(l.Builder))).ToList();
    }

    /// <summary>One line a level, then the curve summary.</summary>
    public static void Report(TextWriter output, IReadOnlyList<(int Number, string? Title, PuzzleScore? Score)> levels)
    {
        foreach (var (n, title, score) in levels)
        {
            var line = $"level {n,3}  " + (score is null ? "not scored (moves the solver does not model)" : score.Describe());
            if (title is not null) line += $"  \"{title}\"";
            output.WriteLine(line);
        }
        output.WriteLine(PuzzleScoring.CurveSummary(levels.Select(l => (l.Number, l.Score)).ToList()));
    }

    /// <summary>Score by level number: points joined by a line, unscored levels as grey rings on the axis.</summary>
    public static Canvas Draw(IReadOnlyList<(int Number, PuzzleScore? Score)> levels, int width = 900, int height = 420)
    {
        var canvas = new Canvas(width, height, Paper);
        const int left = 60, right = 20, top = 20, bottom = 50;
        int plotW = width - left - right, plotH = height - top - bottom;
        // The axis runs to the highest number, not the count, so gaps in the numbering keep their
        // room; at least 1, as X divides by it.
        int maxLevel = Math.Max(1, levels.Count == 0 ? 1 : levels.Max(l => l.Number));
        double maxScore = levels.Where(l => l.Score is not null).Select(l => l.Score!.Value).DefaultIfEmpty(1).Max();
        double yStep = NiceStep(maxScore / 5);
        // Rounded up to a whole step, so the top grid line is at or above the best score: 23 gives
        // step 5 and top 25. All-zero scores give 1, which keeps Y from dividing by zero.
        double yTop = Math.Max(yStep, Math.Ceiling(maxScore / yStep) * yStep);

        // Half a level back centres each in its own slot: of 10 levels at width 900, level 1 lands
        // at 60 + 41 = 101.
        int X(double level) => left + (int)Math.Round((level - 0.5) / maxLevel * plotW);
        int Y(double score) => top + plotH - (int)Math.Round(score / yTop * plotH);

        // The small margin keeps the top line when repeated adding of a fractional step drifts
        // just past yTop.
        for (double v = 0; v <= yTop + 1e-9; v += yStep)
        {
            canvas.Line(left, Y(v), left + plotW, Y(v), Grid);
            var label = v.ToString(yStep < 1 ? "0.0" : "0", CultureInfo.InvariantCulture);
            canvas.Text(left - 8 - Canvas.TextWidth(label, 2), Y(v) - 5, label, Ink);
        }
        int xStep = maxLevel <= 20 ? 1 : maxLevel <= 50 ? 5 : 10;
        for (int n = xStep; n <= maxLevel; n += xStep)
        {
            canvas.Line(X(n), top + plotH, X(n), top + plotH + 5, Ink);
            var label = n.ToString(CultureInfo.InvariantCulture);
            canvas.Text(X(n) - Canvas.TextWidth(label, 2) / 2, top + plotH + 10, label, Ink);
        }
        canvas.Line(left, top, left, top + plotH, Ink, 2);
        canvas.Line(left, top + plotH, left + plotW, top + plotH, Ink, 2);

        (int X, int Y)? last = null;
        // Sorted so the line runs left to right; an unscored level is skipped and its scored
        // neighbours are joined across it.
        foreach (var (n, score) in levels.OrderBy(l => l.Number))
        {
            if (score is null) continue;
            var p = (X(n), Y(score.Value));
            if (last is { } q) canvas.Line(q.X, q.Y, p.Item1, p.Item2, Curve, 2);
            last = p;
        }
        // A second pass, so that the points lie over the curve.
        foreach (var (n, score) in levels)
        {
            if (score is null) canvas.Ring(X(n), top + plotH, 5, Unscored);
            else canvas.Disc(X(n), Y(score.Value), 4, Point);
        }
        return canvas;
    }

    /// <summary>
    /// Rounds up to 1, 2 or 5 times a power of ten: 4.6 gives 5, 7 gives 10.
    /// </summary>
    private static double NiceStep(double raw)
    {
        if (raw <= 0) return 1;
        double p = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        foreach (double m in new[] { 1.0, 2.0, 5.0, 10.0 })
            if (m * p >= raw) return m * p;
        return 10 * p;
    }
}
