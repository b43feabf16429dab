/*
 * Picks a benchmark mode from the arguments; its table mode uses this same program as parent and
 * child. The parent starts itself once per scenario and board size with "--run", the child prints
 * its figures to standard output, and the parent picks out the RESULT line and lays it out as a
 * table row. The keys in that line are therefore a contract between FrameStats and the last loop
 * here. The named modes are tested first and return, so whatever falls through is read as a frame
 * count.
 */
using System.Diagnostics;
using System.Globalization;
using Boxwise.FrameBench;

// With "--level-changes DIR N": N level changes of the whole game, headless, over the levels in DIR.
if (args.Length == 3 && args[0] == "--level-changes")
{
    Console.WriteLine(LevelChangeRun.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)));
    return 0;
}

// With no arguments: every scenario in a process of its own, so each starts as cold as the game does.
// With "--run NAME BLOCKS FRAMES": one scenario, printing one RESULT line.
if (args.Length == 4 && args[0] == "--run")
{
    int blocks = int.Parse(args[2], CultureInfo.InvariantCulture);
    int frames = int.Parse(args[3], CultureInfo.InvariantCulture);
    Console.WriteLine(args[1] switch
    {
        "ours" => OursRun.Run(blocks, frames, moving: false),
        "ours-moving" => OursRun.Run(blocks, frames, moving: true),
        "demo" => OursRun.RunDemo(frames),
        "bare-merged" => BareRun.Run(BareRun.Kind.Merged, blocks, frames, moving: false),
        "bare-merged-flat" => BareRun.Run(BareRun.Kind.MergedFlat, blocks, frames, moving: false),
        "bare-drawmesh" => BareRun.Run(BareRun.Kind.PerBlock, blocks, frames, moving: false),
        "bare-drawmesh-moving" => BareRun.Run(BareRun.Kind.PerBlock, blocks, frames, moving: true),
        "bare-drawcube" => BareRun.Run(BareRun.Kind.Cube, blocks, frames, moving: false),
        _ => throw new ArgumentException("unknown scenario " + args[1]),
    });
    return 0;
}

// The real executable: "idle [LEVEL] [SECONDS]", "cold-start [RUNS]", "release [CLICKS]".
switch (args.FirstOrDefault())
{
    case "idle":
        GameProcessRuns.Idle(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10);
        return 0;
    case "cold-start":
        GameProcessRuns.ColdStart(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8);
        return 0;
    case "release":
        GameProcessRuns.ReleaseToFrame(Environment.GetEnvironmentVariable("DISPLAY") ?? ":0", args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10);
        return 0;
}

// Reached by no arguments or by a first argument that matched no mode; the latter must be a whole
// number, or the parse throws before anything is run.
int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1200;
string[] scenarios = { "ours", "bare-merged-flat", "bare-merged", "bare-drawmesh", "bare-drawcube", "ours-moving", "bare-drawmesh-moving" };
Console.WriteLine($"{count} frames a run, 1280x720; steady figures from frame {FrameStats.Settle} on; times in ms");
Console.WriteLine("scenario               blocks  median     p99     fps  alloc B/frame  worst of first 600  first frame  draws");
var runs = new List<(string Scenario, int Blocks)>();
foreach (int blocks in new[] { 100, 1000 })
    foreach (var s in scenarios) runs.Add((s, blocks));
// The demo scene has a fixed board, so the 0 only fills the argument slot: RunDemo is given just
// the frame count. It is also what the table shows under blocks. With seven scenarios at two
// sizes, this makes the fifteenth run.
runs.Add(("demo", 0));
foreach (var (s, blocks) in runs)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // When the program was started through the dotnet host, the process path is the host
        // itself, which needs the assembly's path ahead of the program's own arguments.
        if (self.EndsWith("dotnet", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(FrameStats).Assembly.Location);
        foreach (var a in new[] { "--run", s, blocks.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Reading to the end comes before waiting: a child that filled the pipe while the parent
        // waited for its exit would block, and neither would go on.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        // A child that died or printed no result costs one row, and the remaining scenarios still
        // run.
        if (line is null)
        {
            Console.WriteLine($"{s,-22} {blocks,6}  failed (exit {p.ExitCode})");
            continue;
        }
        // Drops the word RESULT and the two tokens after it; each token left must be key=value
        // with no space inside, and a repeated key would throw.
        var f = line.Split(' ').Skip(3).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
        Console.WriteLine($"{s,-22} {blocks,6} {f["median"],7} {f["p99"],7} {f["fps"],7} {f["alloc"],14} {f["worstEarly"] + " @" + f["worstAt"],19} {f["first"],12} {f["draws"],6}");
    }
return 0;
