/*
 * Feeds LevelFile oversized, malformed and merely large inputs, which the local functions at the
 * bottom build in memory. Each case goes through one temporary file, is loaded up to three times
 * and gives one table row; a LevelLoadException counts as an outcome, while another kind of
 * exception ends the program. With "--open" a second loop parses generated boards and steps a
 * headless host over each, timing the first frame apart from the later ones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Boxwise.Game.Content;
using Boxwise.Game.Content.Levels;
using Boxwise.Platform;

// dotnet run -c Release --project bench/Boxwise.LoaderBench [-- --open]
// How long the level loader takes to read (from disk) or refuse pathological files: the first
// run (cold, as the game meets them) and the best of three; --open also times the
// headless game building the largest board the loader takes.
var cases = new (string Name, Func<byte[]> Make)[]
{
    ("30 KB on one line", () => Ascii(OneLine(30 * 1024))),
    ("120 KB on one line", () => Ascii(OneLine(120 * 1024))),
    ("120 KB in 10,000 lines", () => Ascii(ManyLines(120 * 1024))),
    ("256 KB on one line", () => Ascii(OneLine(256 * 1024))),
    ("100 MB on one line", () => Ascii(OneLine(100 << 20))),
    ("100,000 open brackets", () => Ascii(new string('[', 100_000))),
    ("a 100,000-digit number", () => Ascii("{ \"camera\": [" + new string('9', 100_000) + ", 0, 0] }")),
    ("a 100 KB title", () => Ascii("{ \"title\": \"" + new string('x', 100_000) + "\", \"blocks\": 3 }")),
    ("a 100 KB unknown field name", () => Ascii("{ \"" + new string('x', 100_000) + "\": 1 }")),
    ("invalid UTF-8 on line 3 of 100 KB", () => BadUtf8(100_000)),
    ("62 blocks", () => Ascii(Blocks(62))),
    ("500 blocks", () => Ascii(Blocks(500))),
    ("1,500 blocks", () => Ascii(Blocks(1500))),
    ("one block of 4,096 cells", () => Ascii(BigBlock())),
};

var path = Path.Combine(Path.GetTempPath(), $"boxwise-loaderbench-{Environment.ProcessId}.json");
Console.WriteLine($"{"file",-34} {"bytes",12} {"first ms",9} {"best ms",9}  outcome");
foreach (var (name, make) in cases)
{
    // The case table holds functions, so an input as large as 100 MB is built when its turn comes,
    // outside the timing.
    var bytes = make();
    string outcome = "";
    double best = double.MaxValue, first = 0;
    for (int run = 0; run < 3; run++)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            File.WriteAllBytes(path, bytes);
            // Restarting after the write keeps the disk write out of the figure. The watch is read
            // after the catch, so a refusal is timed too, including the making of its message.
            watch.Restart();
            var level = LevelFile.Load(path, 1);
            outcome = $"loaded, {level.Builder.Blocks.Count} blocks";
        }
        catch (LevelLoadException e)
        {
            outcome = e.First.ToString();
        }
        if (run == 0) first = watch.Elapsed.TotalMilliseconds;
        best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        // After a first run of more than five seconds the other two are skipped, and first and
        // best show the same time.
        if (best > 5000) break;
    }
    // The path is shortened before the length is checked, so the temporary folder's name does not
    // use up the 110 characters. The count added to a cut message is the full length after this
    // replacement.
    outcome = outcome.Replace(path, "f");
    if (outcome.Length > 110) outcome = outcome[..110] + $"… ({outcome.Length} chars)";
    Console.WriteLine($"{name,-34} {bytes.Length,12:N0} {first,9:F1} {best,9:F1}  {outcome}");
}

File.Delete(path);

if (args.Contains("--open"))
    foreach (int count in new[] { 18, 32, 48, 49 })
    {
        LoadedLevel level;
        try
        {
            level = LevelFile.Parse(Ascii(Blocks(count)), "bench.json", 1);
        }
        catch (LevelLoadException e)
        {
            Console.WriteLine($"open {count} blocks: refused ({e.First.Message})");
            continue;
        }
        // Parsing is already done here; the time to the first frame covers creating the game and
        // the host, Start and one Step.
        var watch = Stopwatch.StartNew();
        using var host = new HeadlessHost(GameBuild.Create([level.Builder.ToScene()]), GameBuild.RegisterAssets, null, 1);
        host.Start(1);
        host.Step();
        double open = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        for (int i = 0; i < 60; i++) host.Step();
        Console.WriteLine($"open {count} blocks: {open:F0} ms to the first frame, {watch.Elapsed.TotalMilliseconds / 60:F2} ms a frame after");
    }

static byte[] Ascii(string s) => Encoding.UTF8.GetBytes(s);

// A level-shaped file whose "remove" list runs on and on, all on one line.
static string OneLine(int size)
{
    // The size is a floor: the loop stops at the first 11-character entry that reaches it, and the
    // closing text comes on top. That text begins with an entry without a comma after it, which
    // ends the list properly.
    var sb = new StringBuilder("{ \"title\": \"long\", \"remove\": [");
    while (sb.Length < size) sb.Append("[1, 2, 3], ");
    return sb.Append("[0, 0, 0]], \"blocks\": [ { \"id\": \"a\", \"position\": [0, 0, 0], \"arrows\": \"+y\" } ], \"solution\": [\"a -x\", 7] }").ToString();
}

static string ManyLines(int size)
{
    // Each pass adds two lines, 22 characters in all, so 120 KB takes 5,585 passes, or about
    // 11,170 lines.
    var sb = new StringBuilder("{ \"title\": \"long\", \"remove\": [\n");
    while (sb.Length < size) sb.Append("[1, 2, 3],\n[4, 5, 6],\n");
    return sb.Append("[0, 0, 0]], \"blocks\": [ { \"id\": \"a\", \"position\": [0, 0, 0], \"arrows\": \"+y\" } ], \"solution\": [\"a -x\", 7] }").ToString();
}

static byte[] BadUtf8(int size)
{
    var head = Ascii("{\n  \"title\": \"fine\",\n  \"remove\": [[0, 0, 0], \"");
    var tail = Ascii("\"],\n" + new string(' ', size) + "}");
    return [.. head, 0xC3, 0x28, .. tail];
}

// count blocks in a row of 1x1x1 cubes along x, with up arrows, taken away from the top.
static string Blocks(int count)
{
    var sb = new StringBuilder("{\n  \"blocks\": [\n");
    for (int i = 0; i < count; i++)
    {
        // The row wraps after 25 blocks into the next y, and after 625 into the next z, each axis
        // starting at -12. Block 30 lands at (-7, -11, -12). Positions stay distinct, and within
        // -12 to 12 up to 15,625 blocks.
        int x = i % 25 - 12, y = i / 25 % 25 - 12, z = i / 625 - 12;
        sb.Append(CultureInfo.InvariantCulture, $"    {{ \"id\": \"b{i}\", \"position\": [{x}, {y}, {z}], \"arrows\": \"+y\" }},\n");
    }
    sb.Append("  ],\n  \"solution\": [");
    // Going backwards takes the highest x of each row first, so a block leaving along +x has no
    // neighbour left in its way. The last entry keeps its comma, as in the block list, so the text
    // is not strict JSON.
    for (int i = count - 1; i >= 0; i--) sb.Append(CultureInfo.InvariantCulture, $"\"b{i} +x\", ");
    return sb.Append("]\n}\n").ToString();
}

static string BigBlock()
{
    // Each axis runs from -8 to 7, which gives 16 x 16 x 16 = 4,096 cells, the origin among them.
    var sb = new StringBuilder("{ \"blocks\": [ { \"id\": \"a\", \"position\": [0, 0, 0], \"arrows\": \"+y\", \"cells\": [");
    for (int x = -8; x < 8; x++)
        for (int y = -8; y < 8; y++)
            for (int z = -8; z < 8; z++)
                sb.Append(CultureInfo.InvariantCulture, $"[{x}, {y}, {z}], ");
    return sb.Append("] } ], \"solution\": [\"a +x\"] }").ToString();
}
