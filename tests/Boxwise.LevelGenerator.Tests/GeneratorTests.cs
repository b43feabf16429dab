/*
 * Runs the level generator through its command line and judges it by exit codes, messages and the
 * files it writes. Successful runs go into temporary folders; the files are then compared byte for
 * byte, or loaded back as levels and checked by replay, solver and scoring. The tests cover
 * repeatable output, solutions that win in the fewest taps, best-first order, the mechanics asked
 * for, colours, and refusals that leave the disk as it was.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Boxwise.LevelTools;

namespace Boxwise.LevelGenerator.Tests;

public class GeneratorTests
{
    /// <summary>
    /// Builds one full command line, with the seed written the same in any culture. The output
    /// folder must follow --out directly, because Run looks for it there.
    /// </summary>
    private static string[] Args(long seed, string mechanics, string outDir, string size = "3x3x3") => new[]
    {
        "generate", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--size", size, "--mechanics", mechanics,
        "--count", "3", "--tries", "8", "--climb", "20", "--out", outDir,
    };

    /// <summary>
    /// Runs the generator, requires exit code 0 and returns the content of each file by its name.
    /// The arguments must hold --out and a folder, from which the files are read back.
    /// </summary>
    private static Dictionary<string, byte[]> Run(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Cli.Run(args, output, error);
        Assert.True(code == 0, $"exit {code}: {error}{output}");
        var dir = args[Array.IndexOf(args, "--out") + 1];
        // The order in which a folder lists its files is not guaranteed, so they are sorted by
        // ordinal name; the tests compare the keys in that order.
        return Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal)
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
    }

    public static TheoryData<string, string> Repeatable() => new()
    {
        { "arrows,walls,families,flat,partner", "3x3x3" },
        { "arrows,walls,lever", "3x2x2" },
        { "arrows,walls,turn", "3x2x2" },
        { "arrows,walls,wallturn", "3x2x2" },
        { "arrows,walls,slab", "3x2x2" },
    };

    [Theory]
    [MemberData(nameof(Repeatable))]
    public void The_same_seed_writes_byte_identical_files_and_another_seed_other_boards(string mechanics, string size)
    {
        // Each run gets its own subfolder, so none of them meets files left by another.
        using var temp = new TempFolder();
        var first = Run(Args(11, mechanics, temp.Sub("a"), size));
        var again = Run(Args(11, mechanics, temp.Sub("b"), size));
        var other = Run(Args(12, mechanics, temp.Sub("c"), size));

        Assert.Equal(new[] { "1.json", "2.json", "3.json" }, first.Keys);
        Assert.Equal(first.Keys, again.Keys);
        foreach (var (name, bytes) in first) Assert.True(bytes.AsSpan().SequenceEqual(again[name]), $"{name} differs between two runs of seed 11");

        // The command in a file's header makes the same files again.
        var madeBy = System.Text.Encoding.UTF8.GetString(first["2.json"]).Split('\n').Single(l => l.StartsWith("// Made by: boxwise-levelgen ", StringComparison.Ordinal));
        // Drops the label, splits the rest at spaces into arguments and adds a new output folder,
        // so the header is tested as a command that really runs.
        var replayed = Run(madeBy["// Made by: boxwise-levelgen ".Length..].Split(' ').Concat(new[] { "--out", temp.Sub("d") }).ToArray());
        Assert.Equal(first.Keys, replayed.Keys);
        foreach (var (name, bytes) in first) Assert.True(bytes.AsSpan().SequenceEqual(replayed[name]), $"{name} differs when made again from its header");

        // Headers name the seed; compare the boards themselves.
        static string Board(byte[] b) => string.Join("\n", System.Text.Encoding.UTF8.GetString(b).Split('\n').Where(l => !l.StartsWith("//", StringComparison.Ordinal) && !l.Contains("\"title\"")));
        var boards = first.Values.Select(Board).ToHashSet();
        // No board of seed 12 may equal any of seed 11, whatever its place in the set: a board
        // that came first in one and third in the other would fail too.
        Assert.DoesNotContain(other.Values.Select(Board), boards.Contains);
    }

    public static TheoryData<string, string> Runs() => new()
    {
        { "arrows", "3x3x3" },
        { "arrows,walls,families", "3x3x3" },
        { "arrows,walls,flat,partner", "3x2x3" },
        { "partner,families", "4x2x3" },
        { "arrows,walls,lever", "3x2x2" },
        { "lever", "3x2x2" },
        { "arrows,walls,turn", "3x2x2" },
        { "arrows,walls,wallturn", "3x2x2" },
        { "wallturn", "3x2x2" },
        { "arrows,walls,slab", "3x2x2" },
        { "slab,lever", "2x2x2" },
    };

    /// <summary>
    /// What the generator writes is a level set as the game reads it: every file loads, its solution
    /// wins through real taps, the solver finds no shorter win, and the header's score is the loaded level's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_candidate_loads_and_its_solution_wins_in_the_headless_game_in_the_fewest_taps(string mechanics, string size)
    {
        using var temp = new TempFolder();
        var files = Run(Args(5, mechanics, temp.Path, size));
        Assert.NotEmpty(files);
        var levels = LevelLibrary.Load(temp.Path);
        // As many levels as files: a file that the library skipped would show up here.
        Assert.Equal(files.Count, levels.Count);

        foreach (var level in levels.Levels)
        {
            using var replay = new LevelReplay(level);
            replay.Start();
            Assert.True(replay.FitMargin() >= 0f, $"candidate {level.Number} does not fit the 1280x720 view");
            for (int i = 0; i < level.Solution.Count; i++)
            {
                // Checked before every tap, so a solution with taps left over after the win fails,
                // even though its last state is a won board.
                Assert.False(replay.IsWon, $"candidate {level.Number} won before tap {i + 1}");
                // Gives null when the tap did what the solution says, or else the reason, which
                // goes into the message.
                var why = replay.TapSolution(level.Solution[i]);
                Assert.True(why is null, $"candidate {level.Number}, tap {i + 1} ({level.Solution[i]}): {why}");
            }
            Assert.True(replay.IsWon, $"candidate {level.Number} is not won after its solution");
            AssertShows(level, Mechanics.Parse(mechanics));
            Assert.Empty(replay.Host.Log.Errors);

            // Solves the board afresh from its description, so the length of the stored solution
            // is checked against a separate search.
            var solved = new LevelSolver(level.Builder).Solve();
            Assert.True(solved.Solvable);
            Assert.Equal(solved.Fewest, level.Solution.Count);

            var text = File.ReadAllText(level.SourcePath);
            // Expects exactly two decimals and two spaces before "fewest"; Multiline lets ^ match
            // at the header line wherever it stands in the text.
            var header = Regex.Match(text, @"^// score (\d+\.\d\d)  fewest (\d+)", RegexOptions.Multiline);
            Assert.True(header.Success, $"candidate {level.Number} has no score line");
            var score = PuzzleScoring.Score(level.Builder);
            Assert.NotNull(score);
            // Compared as text after the same rounding, so a score of 7.5 must stand in the header
            // as 7.50.
            Assert.Equal(header.Groups[1].Value, score.Value.ToString("0.00", CultureInfo.InvariantCulture));
            Assert.Equal(header.Groups[2].Value, score.Fewest.ToString(CultureInfo.InvariantCulture));
            // The arguments do not set --min-taps, so the default of 3 applies.
            Assert.True(score.Fewest >= 3, "a candidate below the default --min-taps was written");
        }
    }

    public static TheoryData<long, string, string> Asked() => new()
    {
        { 21, "arrows,walls,families,partner", "3x3x3" },
        { 21, "arrows,walls,lever", "3x2x2" },
        { 21, "turn", "3x2x2" },
        { 21, "arrows,walls,wallturn", "3x2x2" },
        { 21, "slab", "3x2x2" },
    };

    [Theory]
    [MemberData(nameof(Asked))]
    public void Candidates_come_best_first_and_use_the_mechanics_asked_for(long seed, string mechanics, string size)
    {
        using var temp = new TempFolder();
        Run(Args(seed, mechanics, temp.Path, size));
        var levels = LevelLibrary.Load(temp.Path).Levels;
        Assert.NotEmpty(levels);
        var scores = levels.Select(l => PuzzleScoring.Score(l.Builder)!.Value).ToList();
        // Compares the full scores, not the two-decimal ones. Equal scores may follow each other,
        // as sorting leaves them unchanged.
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        var asked = Mechanics.Parse(mechanics);
        foreach (var l in levels)
        {
            AssertShows(l, asked);
            var blocks = l.Builder.Blocks;
            // Only a stone floor may be flat when flat plates were not asked for.
            if (!asked.Contains(Mechanic.Flat)) Assert.DoesNotContain(blocks, b => b.Flat && !b.IsWall);

            // Neighbours differ in colour; a family shares one that no other block has.
            var movable = blocks.Where(b => !b.IsWall).ToList();
            // Visits each pair in both orders. This matters when only one block has a family: with
            // that block as a, the colours must differ at any distance; the other way round only
            // touching counts.
            foreach (var a in movable)
                foreach (var b in movable)
                {
                    if (a == b) continue;
                    // The null test comes first because two blocks without a family would
                    // otherwise compare equal and be taken for kin.
                    bool kin = a.Family is not null && a.Family == b.Family;
                    if (kin) Assert.Equal(a.Color, b.Color);
                    else if (a.Family is not null) Assert.NotEqual(a.Color, b.Color);
                    else if (Touch(a, b)) Assert.True(a.Color != b.Color, $"level {l.Number}: neighbours {a.Name} and {b.Name} share a colour");
                }
        }
    }

    /// <summary>Every mechanic asked for is on the board: its pieces, or its buttons on the kind of block that works them.</summary>
    private static void AssertShows(LoadedLevel level, IReadOnlySet<Mechanic> asked)
    {
        var blocks = level.Builder.Blocks;
        // True if at least one block of the wanted kind carries a button of this type, so a button
        // on the wrong kind of block does not count.
        bool Button(ButtonKind kind, Func<BlockSpec, bool> on) => blocks.Any(b => on(b) && b.Buttons.Any(x => x.Type == kind));
        foreach (var m in asked)
        {
            // A lever counts on a block or a wall, a wall turn only on a wall. A mechanic with no
            // case here throws, so a new one cannot pass unchecked.
            bool shown = m switch
            {
                Mechanic.Arrows => Button(ButtonKind.Arrow, b => !b.IsWall),
                Mechanic.Walls => blocks.Any(b => b.IsWall),
                Mechanic.Families => blocks.Any(b => b.Family is not null),
                Mechanic.Flat => blocks.Any(b => b.Flat && !b.IsWall),
                Mechanic.Partner => Button(ButtonKind.PartnerTurn, b => !b.IsWall),
                Mechanic.Lever => Button(ButtonKind.Lever, _ => true),
                Mechanic.Turn => Button(ButtonKind.BlockTurn, b => !b.IsWall),
                Mechanic.WallTurn => Button(ButtonKind.WallTurn, b => b.IsWall),
                Mechanic.Slab => Button(ButtonKind.SlabTurn, b => !b.IsWall),
                _ => throw new ArgumentOutOfRangeException(nameof(asked), m, "no check for this mechanic"),
            };
            Assert.True(shown, $"level {level.Number} was asked for {m.Name()} and does not show it");
        }
    }

    /// <summary>
    /// True if some cell of one block shares a face with some cell of the other. Cells (0,0,0) and
    /// (1,0,0) differ by 1 and touch; (0,0,0) and (1,1,0) differ by 2 and meet only at an edge.
    /// </summary>
    private static bool Touch(BlockSpec a, BlockSpec b) =>
        BoardGeometry.WorldCells(a).Any(c => BoardGeometry.WorldCells(b).Any(d => Math.Abs(c.X - d.X) + Math.Abs(c.Y - d.Y) + Math.Abs(c.Z - d.Z) == 1));

    [Theory]
    [InlineData("--mechanics lines", "not generated yet: the solver plays line symbols")]
    [InlineData("--mechanics arrows,wobble", "unknown mechanic \"wobble\"")]
    [InlineData("--size 3x3", "--size must be XxYxZ")]
    [InlineData("--size 9x3x3", "--size must be XxYxZ")]
    [InlineData("--fill 0", "--fill must be")]
    public void Refused_arguments_say_why_and_write_nothing(string extra, string message)
    {
        using var temp = new TempFolder();
        var args = new List<string> { "generate", "--seed", "1", "--out", temp.Sub("out") };
        var parts = extra.Split(' ');
        // A size is added only if the case brings none, so --size is not given twice and the cases
        // about other options are not refused for lacking it.
        if (!parts.Contains("--size")) args.AddRange(new[] { "--size", "3x3x3" });
        args.AddRange(parts);
        var error = new StringWriter();
        // Exit code 2 marks refused arguments. The folder must not even have been created, so the
        // refusal has to come before any output.
        Assert.Equal(2, Cli.Run(args.ToArray(), new StringWriter(), error));
        Assert.Contains(message, error.ToString());
        Assert.False(Directory.Exists(temp.Sub("out")));
    }

    [Fact]
    public void A_folder_that_holds_levels_is_left_alone_without_overwrite()
    {
        using var temp = new TempFolder();
        var dir = temp.Sub("out");
        Directory.CreateDirectory(dir);
        // Uses a name the generator itself would write, with content it would not, so one read
        // shows whether the file was replaced.
        File.WriteAllText(Path.Combine(dir, "1.json"), "mine");
        var args = Args(1, "arrows", dir);
        var error = new StringWriter();
        Assert.Equal(2, Cli.Run(args, new StringWriter(), error));
        Assert.Contains("--overwrite", error.ToString());
        Assert.Equal("mine", File.ReadAllText(Path.Combine(dir, "1.json")));

        // Repeats the same command with only the flag added, so the different outcome can come
        // from nothing else.
        Assert.Equal(0, Cli.Run(args.Append("--overwrite").ToArray(), new StringWriter(), error));
        Assert.NotEqual("mine", File.ReadAllText(Path.Combine(dir, "1.json")));
    }
}
