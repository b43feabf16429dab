using System.Globalization;
using System.Text;
using Boxwise.LevelTools;

namespace Boxwise.LevelGenerator;

public sealed record GenerateOptions
{
    public required long Seed { get; init; }
    public required BoardShape Shape { get; init; }
    public int Count { get; init; } = 5;
    /// <summary>Boards proposed; each is then climbed and the best of each kept.</summary>
    public int Tries { get; init; } = 40;
    /// <summary>Changes tried on each board, each kept when the score does not drop.</summary>
    public int Climb { get; init; } = 60;
    /// <summary>Fewer taps than this and a board is dropped: it could be won by chance.</summary>
    public int MinTaps { get; init; } = 3;
    /// <summary>More moves open at the start and a board is dropped before the search: wide open boards are slow and easy.</summary>
    public int MaxOpen { get; init; } = 6;
    /// <summary>A board with more states than this is dropped unmeasured: far too open to be a puzzle, and slow.</summary>
    public int MaxStates { get; init; } = DefaultMaxStates;

    public const int DefaultMaxStates = 50_000;

    /// <summary>The arguments that made this run, for the files' headers (and to make it again).</summary>
    public string CommandLine()
    {
        var box = Shape.Box;
        var sb = new StringBuilder($"generate --seed {Seed.ToString(CultureInfo.InvariantCulture)} --size {box.X}x{box.Y}x{box.Z}");
        if (Shape.Blocks is { } b) sb.Append(CultureInfo.InvariantCulture, $" --blocks {b}");
        else sb.Append(" --fill ").Append(Shape.Fill.ToString("0.##", CultureInfo.InvariantCulture));
        sb.Append(" --mechanics ").Append(Mechanics.Join(Shape.Mechanics));
        sb.Append(CultureInfo.InvariantCulture, $" --count {Count} --tries {Tries} --climb {Climb} --min-taps {MinTaps} --max-open {MaxOpen}");
        return sb.ToString();
    }
}

public sealed record Candidate(BoardDraft Draft, PuzzleScore Score, IReadOnlyList<string> Solution, int Try)
{
    public string Body { get; init; } = "";

    /// <summary>What the headless replay of check-levels found: camera turns and seconds of game time.</summary>
    public (int Orbits, double Seconds) Replay { get; init; }
}

/// <summary>Proposes boards, keeps those the scorer proves winnable, climbs each to a harder one, and ranks them.</summary>
public sealed class Generator
{
    private readonly IPuzzleScorer _scorer;

    public Generator(IPuzzleScorer scorer) => _scorer = scorer;

    private int _proposed, _scored;

    public int Proposed => _proposed;
    public int Scored => _scored;

    public IReadOnlyList<Candidate> Run(GenerateOptions o)
    {
        // Each try draws from its own generator, forked in order before any runs, so the tries may run
        // side by side and still give the same boards.
        var root = new SeededRandom(o.Seed);
        var forks = Enumerable.Range(0, o.Tries).Select(_ => root.Fork()).ToArray();
        var results = new Candidate?[o.Tries];
        Parallel.For(0, o.Tries, t => results[t] = Try(o, forks[t], t + 1));
        var kept = results.OfType<Candidate>().ToList();

        // Rank by score, then by the text itself, so ties never fall to the order of a hash.
        var ranked = kept.Select(c => c with { Body = Body(c) })
            .OrderByDescending(c => c.Score.Value).ThenBy(c => c.Body, StringComparer.Ordinal).ToList();
        // Last, what check-levels asks of a shipped level: the solution wins through real taps, every
        // button it needs can be reached, the board fits the view, a working move shows at the start.
        // Checked a batch at a time side by side (each game has its own world), taken in rank order.
        var unique = new List<Candidate>();
        foreach (var c in ranked)
            if (!unique.Any(d => d.Body == c.Body)) unique.Add(c);
        var distinct = new List<Candidate>();
        for (int at = 0; at < unique.Count && distinct.Count < o.Count;)
        {
            var batch = unique.Skip(at).Take(o.Count - distinct.Count).ToArray();
            var reports = new LevelReport[batch.Length];
            Parallel.For(0, batch.Length, i => reports[i] = CheckInGame(batch[i]));
            for (int i = 0; i < batch.Length; i++)
            {
                var r = reports[i];
                if (r.Passed && r.Flags.Count == 0) distinct.Add(batch[i] with { Replay = (r.Replay.Orbits, r.Replay.Seconds) });
                else Refused.Add($"try {batch[i].Try} (score {PuzzleScore.Format(batch[i].Score.Value)}): {(r.Flags.Count > 0 ? string.Join("; ", r.Flags) : "not won")}");
            }
            at += batch.Length;
        }
        return distinct;
    }

    /// <summary>Candidates that scored but failed in the game, and why.</summary>
    public List<string> Refused { get; } = new();

    /// <summary>check-levels' own report on the candidate: it passes when won with no flags.</summary>
    public static LevelReport CheckInGame(Candidate c) =>
        LevelCheck.Check(LevelFile.Parse(Body(c, "candidate"), "candidate.json", 1));

    private Candidate? Try(GenerateOptions o, SeededRandom random, int number)
    {
        BoardDraft? draft = null;
        for (int attempt = 0; attempt < 20 && draft is null; attempt++)
        {
            Interlocked.Increment(ref _proposed);
            draft = BoardProposer.Propose(o.Shape, random);
        }
        if (draft is null) return null;
        var (fitness, best) = Evaluate(draft, o);
        for (int step = 0; step < o.Climb; step++)
        {
            var next = BoardProposer.Mutate(best?.Draft ?? draft, o.Shape, random);
            if (next is null) continue;
            var (f, scored) = Evaluate(next, o);
            if (f < fitness) continue;
            fitness = f;
            draft = next;
            best = scored;
        }
        return best is null ? null : best with { Try = number };
    }

    /// <summary>
    /// A scored board is worth its score; the others rank below any, so that the climb can start from
    /// a board too open to search and close it: fewer open moves is better, unwinnable worse than overlapping, overlapping worse than filtered.
    /// </summary>
    private (double Fitness, Candidate? Candidate) Evaluate(BoardDraft draft, GenerateOptions o)
    {
        var board = draft.ToBuilder();
        int open = _scorer.OpenAtStart(board);
        if (open > o.MaxOpen) return (-100 - open, null);
        var score = _scorer.Score(board);
        if (score is null) return (-50, null);
        Interlocked.Increment(ref _scored);
        if (score.Fewest < o.MinTaps || !_scorer.HasMoveInStartView(board)) return (-10, null);
        if (_scorer.SolutionOverlaps(board, score)) return (-20, null);
        return (score.Value, new Candidate(draft, score, _scorer.SolutionTexts(board, score), 0));
    }

    /// <summary>The level file without its header: what two candidates are compared by.</summary>
    public static string Body(Candidate c, string? title = null)
    {
        var sb = new StringBuilder("{\n");
        if (title is not null) sb.Append("  \"title\": \"").Append(title).Append("\",\n");
        c.Draft.WriteBlocks(sb);
        sb.Append("  \"solution\": [").Append(string.Join(", ", c.Solution.Select(s => "\"" + s + "\""))).Append("],\n}\n");
        return sb.ToString();
    }

    /// <summary>The whole file: a header with how it was made and its scores, then the level.</summary>
    public static string LevelText(Candidate c, int rank, int of, GenerateOptions o)
    {
        var s = c.Score;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"// Generated candidate {rank} of {of} (try {c.Try}): {Describe(c.Draft)}.\n");
        sb.Append("// Made by: boxwise-levelgen ").Append(o.CommandLine()).Append('\n');
        sb.Append("// ").Append(s.Describe()).Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"// options {string.Join(" ", s.Steps.Select(x => x.Options))}  good {string.Join(" ", s.Steps.Select(x => x.Good))}  states {s.States}\n");
        sb.Append(CultureInfo.InvariantCulture, $"// check-levels replay: won, {c.Replay.Orbits} camera turns, {c.Replay.Seconds:0.0} s of game time\n");
        sb.Append(Body(c, $"Seed {o.Seed.ToString(CultureInfo.InvariantCulture)} no. {rank}"));
        return sb.ToString();
    }

    private static string Describe(BoardDraft d)
    {
        int blocks = d.Movable.Count();
        int stone = d.Pieces.Count(p => p.IsWall);
        int families = d.Movable.Where(p => p.Family is not null).Select(p => p.Family).Distinct().Count();
        int partners = d.Movable.Count(p => p.IsPartner);
        int flat = d.Movable.Count(p => p.Flat);
        static string N(int n, string one, string many) => n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);
        var text = $"{N(blocks, "block", "blocks")}, {N(stone, "stone", "stones")}, {N(families, "family", "families")}, {N(flat, "flat plate", "flat plates")}, {N(partners, "partner turn", "partner turns")}";
        // The newer buttons only where they are, so the headers of boards without them read as before.
        foreach (var (kind, one, many) in new[]
        {
            (ButtonKind.Lever, "lever", "levers"), (ButtonKind.BlockTurn, "block turn", "block turns"),
            (ButtonKind.WallTurn, "wall turn", "wall turns"), (ButtonKind.SlabTurn, "slab turn", "slab turns"),
        })
        {
            int n = d.Pieces.Sum(p => p.Buttons.Count(b => b.Kind == kind));
            if (n > 0) text += ", " + N(n, one, many);
        }
        return text;
    }

    /// <summary>Writes 1.json … N.json, best first, so the folder loads as a level set of its own.</summary>
    public static IReadOnlyList<string> Write(IReadOnlyList<Candidate> candidates, GenerateOptions o, string folder, bool overwrite)
    {
        var full = Path.GetFullPath(folder);
        if (Repository.FindRoot() is { } repo && Path.GetFullPath(Path.Combine(repo, "content", "levels")).TrimEnd('/') == full.TrimEnd('/'))
            throw new ArgumentException("will not write into content/levels; write elsewhere and copy the levels you pick");
        Directory.CreateDirectory(full);
        var existing = Directory.GetFiles(full, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList();
        if (existing.Count > 0)
        {
            if (!overwrite) throw new ArgumentException($"{folder} already holds level files; pass --overwrite to replace them");
            foreach (var f in existing) File.Delete(f);
        }
        var written = new List<string>();
        for (int i = 0; i < candidates.Count; i++)
        {
            var path = Path.Combine(full, (i + 1).ToString(CultureInfo.InvariantCulture) + ".json");
            File.WriteAllText(path, LevelText(candidates[i], i + 1, candidates.Count, o), new UTF8Encoding(false));
            written.Add(path);
        }
        return written;
    }
}

public static class Repository
{
    /// <summary>The folder holding Boxwise.slnx, from the working directory up; null when there is none.</summary>
    public static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Boxwise.slnx"))) return dir.FullName;
        return null;
    }
}
