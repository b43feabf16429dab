/*
 * Runs the level generator's command line and returns its exit code. Cli.Run picks a command from
 * the first argument, and Flags turns the rest into a dictionary that the command's method reads.
 * Bad input is reported by throwing ArgumentException, which Run alone catches and prints with the
 * usage text. Generate builds its options, runs the generator and writes the candidates to a
 * folder, while Plot and Report score the levels of an existing folder.
 */
using System.Diagnostics;
using System.Globalization;
using Boxwise.LevelGenerator;

return Cli.Run(args, Console.Out, Console.Error);

namespace Boxwise.LevelGenerator
{
    /// <summary>generate, plot and report; see content/levels/README.md.</summary>
    public static class Cli
    {
        /// <summary>
        /// The defaults shown here are typed again in ParseGenerate and the path methods, so change
        /// them together.
        /// </summary>
        private const string Usage = """
            boxwise-levelgen generate --seed N (--size XxYxZ | --blocks N) [--mechanics arrows,walls,...] --out DIR
                                      [--count 5] [--tries 40] [--climb 60] [--fill 0.9] [--min-taps 3] [--max-open 6]
                                      [--max-states 50000] [--overwrite]
            boxwise-levelgen plot [--levels content/levels] [--out docs/level-curve.png]
            boxwise-levelgen report [--levels content/levels]
            mechanics: arrows, walls, families, flat, partner, lever, turn, slab, wallturn (lines has no placer yet)
            """;

        /// <summary>
        /// Returns 0 for success, 1 when levels fail to load or no candidate is found, and 2 for
        /// wrong usage. Other exceptions pass through to the caller.
        /// </summary>
        public static int Run(string[] args, TextWriter output, TextWriter error)
        {
            try
            {
                // The length test comes first, so args[0] is read only when it exists. Asking for
                // help is a success; giving no command is not.
                if (args.Length == 0 || args[0] is "-h" or "--help") { output.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }
                var flags = Flags(args.Skip(1).ToArray());
                return args[0] switch
                {
                    "generate" => Generate(flags, output),
                    "plot" => Plot(flags, output),
                    "report" => Report(flags, output),
                    _ => throw new ArgumentException($"unknown command \"{args[0]}\""),
                };
            }
            catch (ArgumentException e)
            {
                // Catches the subclasses of ArgumentException too, so one thrown deeper in a
                // command also ends with the usage text and 2.
                error.WriteLine("boxwise-levelgen: " + e.Message);
                error.WriteLine(Usage);
                return 2;
            }
            catch (LevelLoadException e)
            {
                error.WriteLine(e.Message);
                return 1;
            }
        }

        /// <summary>
        /// Options that take no value. Flags stores "true" for them, but only their presence is
        /// looked at.
        /// </summary>
        private static readonly string[] Switches = { "--overwrite" };

        /// <summary>
        /// Turns "--count 5 --overwrite" into --count = "5" and --overwrite = "true". Names are not
        /// checked against a command here.
        /// </summary>
        private static Dictionary<string, string> Flags(string[] args)
        {
            var flags = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < args.Length; i++)
            {
                var a = args[i];
                if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected \"{a}\"");
                if (Switches.Contains(a)) { flags[a] = "true"; continue; }
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                // The next argument is taken as the value whatever it looks like, which is what
                // lets "--seed -5" through. A switch may be repeated, but an option with a value
                // may not.
                if (!flags.TryAdd(a, args[++i])) throw new ArgumentException($"{a} given twice");
            }
            return flags;
        }

        /// <summary>
        /// Both bounds are allowed values. The fallback is returned as it is, without a range
        /// check.
        /// </summary>
        private static int Int(Dictionary<string, string> f, string name, int fallback, int min, int max)
        {
            if (!f.TryGetValue(name, out var s)) return fallback;
            if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
                throw new ArgumentException($"{name} must be a whole number from {min} to {max}, not \"{s}\"");
            return v;
        }

        public static GenerateOptions ParseGenerate(Dictionary<string, string> f)
        {
            // Must also list --out and --overwrite, which are read in Generate and not here; a
            // name missing from this list is refused.
            var known = new[] { "--seed", "--size", "--blocks", "--mechanics", "--out", "--count", "--tries", "--climb", "--fill", "--min-taps", "--overwrite", "--max-states", "--max-open" };
            // Sorted so that, with several unknown options, the one reported does not depend on
            // dictionary order.
            foreach (var k in f.Keys.Order(StringComparer.Ordinal))
                if (!known.Contains(k)) throw new ArgumentException($"unknown option {k} for generate");
            if (!f.TryGetValue("--seed", out var seedText) || !long.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long seed))
                throw new ArgumentException("generate needs --seed N (a whole number)");
            // Null means that no count was asked for. The fallback 0 is never used, because the
            // key is known to be there.
            int? blocks = f.ContainsKey("--blocks") ? Int(f, "--blocks", 0, 2, 40) : null;
            Int3 box;
            // With both options given, --size sets the box and the block count still goes into the
            // shape.
            if (f.TryGetValue("--size", out var size)) box = ParseSize(size);
            else if (blocks is { } b) box = BoxFor(b);
            else throw new ArgumentException("generate needs --size XxYxZ or --blocks N");
            double fill = 0.9;
            // Without --fill the test stops at once and 0.9 stands. A failed parse overwrites
            // fill, but the throw follows before it can be used.
            if (f.TryGetValue("--fill", out var fillText)
                && (!double.TryParse(fillText, NumberStyles.Float, CultureInfo.InvariantCulture, out fill) || fill <= 0 || fill > 1))
                throw new ArgumentException($"--fill must be a number above 0 and at most 1, not \"{fillText}\"");
            var mechanics = Mechanics.Parse(f.GetValueOrDefault("--mechanics", "arrows"));
            return new GenerateOptions
            {
                Seed = seed,
                Shape = new BoardShape(box, blocks, fill, mechanics),
                Count = Int(f, "--count", 5, 1, 100),
                Tries = Int(f, "--tries", 40, 1, 10_000),
                Climb = Int(f, "--climb", 60, 0, 100_000),
                MinTaps = Int(f, "--min-taps", 3, 1, 60),
                MaxOpen = Int(f, "--max-open", 6, 1, 60),
                MaxStates = Int(f, "--max-states", GenerateOptions.DefaultMaxStates, 1, 20_000_000),
            };
        }

        /// <summary>"3x3x3": each side 1 to 6 (the view holds about four).</summary>
        public static Int3 ParseSize(string text)
        {
            var parts = text.Split('x');
            var sides = new int[3];
            // The length test must come first, as it keeps i inside sides. Parsing fills sides as
            // a side effect of All, which stops at the first bad part; getting past this line
            // means that all three are set. NumberStyles.None refuses signs and spaces.
            if (parts.Length != 3 || !parts.Select((p, i) => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out sides[i]) && sides[i] is >= 1 and <= 6).All(ok => ok))
                throw new ArgumentException($"--size must be XxYxZ with sides 1 to 6, like 3x3x3; not \"{text}\"");
            // At least two sides must be 2 or more: 1x3x3 passes, 1x1x6 does not.
            if (sides.Count(s => s >= 2) < 2) throw new ArgumentException($"--size {text} is too thin for a puzzle");
            return new Int3(sides[0], sides[1], sides[2]);
        }

        /// <summary>The box for a block count: about two cells a block, as even as it comes.</summary>
        public static Int3 BoxFor(int blocks)
        {
            // For 9 blocks this is 18 cells: side 2 holds only 8, side 3 holds 27, and height 2
            // still holds 18, giving 3x2x3. For 40 blocks it is 80 cells and the box is 5x4x5.
            int cells = 2 * blocks;
            for (int side = 2; ; side++)
            {
                if (side * side * side < cells) continue;
                // Lower the height while the blocks still fit.
                int h = side;
                while (h > 2 && side * side * (h - 1) >= cells) h--;
                return new Int3(side, h, side);
            }
        }

        private static int Generate(Dictionary<string, string> f, TextWriter output)
        {
            var o = ParseGenerate(f);
            // Checked before the generator starts, so a missing folder costs no search.
            if (!f.TryGetValue("--out", out var folder)) throw new ArgumentException("generate needs --out DIR");
            var clock = Stopwatch.StartNew();
            var generator = new Generator(new SolverScorer(o.MaxStates));
            var candidates = generator.Run(o);
            var files = Generator.Write(candidates, o, folder, f.ContainsKey("--overwrite"));
            // Refused, Proposed and Scored are read from the same generator after its run, so they
            // describe this run.
            foreach (var why in generator.Refused) output.WriteLine($"left out {why}");
            // Pairs by index, so Write must return one path for each candidate, in the same order.
            for (int i = 0; i < candidates.Count; i++)
                output.WriteLine($"{Path.GetFileName(files[i])}  {candidates[i].Score.Describe()}");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{candidates.Count} candidate(s) in {folder}; {generator.Proposed} boards proposed, {generator.Scored} proven winnable, {clock.Elapsed.TotalSeconds:0.0} s"));
            // An empty result counts as a failure, so a script can tell.
            return candidates.Count > 0 ? 0 : 1;
        }

        /// <summary>
        /// An explicit --levels wins; otherwise the folder is looked for under the repository root.
        /// With neither, the throw ends in exit code 2.
        /// </summary>
        private static string LevelsFolder(Dictionary<string, string> f) =>
            f.TryGetValue("--levels", out var d) ? d
            : Repository.FindRoot() is { } root ? Path.Combine(root, "content", "levels")
            : throw new ArgumentException("no --levels folder and no Boxwise.slnx above the working directory");

        private static int Plot(Dictionary<string, string> f, TextWriter output)
        {
            var levels = CurvePlot.ScoreLevels(LevelsFolder(f), new SolverScorer());
            // The "." is reached only when --levels was given, since LevelsFolder has already
            // thrown if there is no root to fall back on.
            var path = f.TryGetValue("--out", out var o) ? o
                : Path.Combine(Repository.FindRoot() ?? ".", "docs", "level-curve.png");
            // The full path is needed for a bare file name such as "curve.png", whose own
            // directory part is empty.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // The picture is encoded in memory before the file is opened, so a failure while
            // drawing leaves an earlier picture as it was. An existing file is replaced.
            File.WriteAllBytes(path, PngWriter.Encode(CurvePlot.Draw(levels.Select(l => (l.Number, l.Score)).ToList())));
            output.WriteLine(PuzzleScoring.CurveSummary(levels.Select(l => (l.Number, l.Score)).ToList()));
            output.WriteLine($"wrote {path}");
            return 0;
        }

        private static int Report(Dictionary<string, string> f, TextWriter output)
        {
            CurvePlot.Report(output, CurvePlot.ScoreLevels(LevelsFolder(f), new SolverScorer()));
            // The scores do not affect the exit code; only an exception does.
            return 0;
        }
    }
}
