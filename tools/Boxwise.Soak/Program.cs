/*
 * Reads the options over their defaults, plays one run through Soak.Run, then prints its totals
 * and sample faults. A repeated option keeps its last value. An unknown option returns 2 before
 * the run starts, while a missing or malformed value throws.
 */
using System.Globalization;
using Boxwise.Soak;

// dotnet run -c Release --project tools/Boxwise.Soak -- --frames N --seed S [--levels DIR] [--per-start F]
// Exit code 1 when it found a fault.
long frames = 20_000;
int seed = 1, perStart = 10_000;
string levels = Boxwise.Game.Content.Levels.LevelLibrary.DefaultDirectory;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own i++ then passes it; with none left i stays put and
    // the message names the option.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--frames": frames = long.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--levels": levels = Value(); break;
        case "--per-start": perStart = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; use --frames N --seed S [--levels DIR] [--per-start F]");
            return 2;
    }
}

var report = Soak.Run(new SoakOptions { Frames = frames, Seed = seed, LevelsDirectory = levels, FramesPerStart = perStart });
Console.WriteLine($"{report.Frames:N0} frames, seed {seed}, {report.Starts} starts, {report.Seconds:F1} s, {report.FramesPerSecond:N0} frames/s");
Console.WriteLine($"levels seen {report.LevelsSeen.Count}, boards emptied {report.LevelsWon}, videos watched {report.VideosWatched}");
foreach (var kind in Enum.GetValues<FaultKind>()) Console.WriteLine($"  {kind,-12} {report.Count(kind)}");
// At most ten faults of a kind are listed; the counts above cover them all.
foreach (var group in report.Faults.GroupBy(f => f.Kind))
    foreach (var fault in group.Take(10))
    {
        var detail = fault.Detail.Split('\n')[0];
        // Frames count from 0, so reaching frame 41 takes --frames 42.
        Console.WriteLine($"{fault.Kind} at frame {fault.Frame} (start {fault.Start}, level {fault.Level}): {detail}  [repeat: --frames {fault.Frame + 1} --seed {seed}]");
    }
return report.Faults.Count == 0 ? 0 : 1;
