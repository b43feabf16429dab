/*
 * Measures the game without a window and writes a table of figures to the given writer. Run finds
 * the shipped level that builds the most components, then times whole-game and scene-only
 * stepping, warm loads, the build's share of a load, and a generated board. Each measurement
 * creates and disposes its own HeadlessHost, while JIT warm-up carries over from one to the next,
 * so their order can affect the figures. Level numbers start at 1 and scene indexes at 0, hence
 * the recurring scenes[level - 1].
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Boxwise.Desktop;
using Boxwise.Platform;

namespace Boxwise.FrameBench;

/// <summary>
/// The game without a window, in the headless host at fixed 1/60 s frames: the whole build stepping
/// the biggest shipped level, warm loads of every shipped level, and a generated board of 1,000
/// one-cell blocks (load, a frame at rest, a tap's pick, a move's search).
/// </summary>
internal static class HeadlessRuns
{
    public static string LevelsDirectory
    {
        get
        {
            // Climbs from the binaries to the nearest ancestor holding both the first level and
            // the solution file, so a content folder merely copied beside the binaries does not
            // match. If the root is reached without a match, the library's default directory is
            // used.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "levels");
                if (File.Exists(Path.Combine(candidate, "1.json")) && File.Exists(Path.Combine(dir.FullName, "Boxwise.slnx"))) return candidate;
            }
            return LevelLibrary.DefaultDirectory;
        }
    }

    public static void Run(TextWriter output)
    {
        var levels = LevelLibrary.Load(LevelsDirectory);
        var scenes = levels.Scenes.ToList();
        int biggest = BiggestLevel(scenes);
        output.WriteLine($"headless, fixed 1/60 s frames; biggest shipped level: {biggest} ({Components(scenes[biggest - 1])} components)");
        output.WriteLine("figure                                              value");

        var (wholeRate, levelRate) = StepRates(scenes, biggest);
        output.WriteLine($"{"whole game, level " + biggest + " at rest: frames/s",-50} {wholeRate,10:N0}");
        output.WriteLine($"{"level " + biggest + " scene alone at rest: frames/s",-50} {levelRate,10:N0}");

        var (median, worst, worstLevel, biggestLoad) = ShippedLoads(scenes, biggest);
        output.WriteLine($"{"shipped levels, warm load: median of levels, ms",-50} {median,10:F2}");
        output.WriteLine($"{"shipped levels, warm load: worst level (" + worstLevel + "), ms",-50} {worst,10:F2}");
        output.WriteLine($"{"level " + biggest + ", warm load, ms",-50} {biggestLoad,10:F2}");
        // BuildShare takes its own median in a separate host, so this figure is not cut out of the
        // same loads as the line above it.
        output.WriteLine($"{"  of which the scene's build (objects, meshes), ms",-50} {BuildShare(scenes[biggest - 1]),10:F2}");

        var board = GeneratedBoard();
        output.WriteLine($"{"1,000 blocks: first load (cold), ms",-50} {board.FirstLoad,10:F1}");
        output.WriteLine($"{"1,000 blocks: warm load, ms",-50} {board.WarmLoad,10:F1}");
        output.WriteLine($"{"1,000 blocks: frame at rest, µs",-50} {board.Step,10:F2}");
        output.WriteLine($"{"1,000 blocks: tap pick (ButtonUnder), µs",-50} {board.Pick,10:F2}");
        output.WriteLine($"{"1,000 blocks: move search (19 cells deep), µs",-50} {board.Search,10:F2}");
    }

    // The level with the most components once built.
    public static int BiggestLevel(List<SceneDefinition> scenes)
    {
        // Starting at -1 lets the first scene win whatever its count; the strict comparison below
        // then keeps the lowest level number on a tie.
        int best = 1, most = -1;
        for (int i = 0; i < scenes.Count; i++)
        {
            using var host = new HeadlessHost(new BuildList(new[] { scenes[i] }), GameBuild.RegisterAssets);
            host.Start(0);
            int count = host.World.AllComponents.Count;
            if (count > most) (most, best) = (count, i + 1);
        }
        return best;
    }

    private static int Components(SceneDefinition scene)
    {
        // Counts the same way as BiggestLevel, so the number printed is the one the level was
        // chosen by.
        using var host = new HeadlessHost(new BuildList(new[] { scene }), GameBuild.RegisterAssets);
        host.Start(0);
        return host.World.AllComponents.Count;
    }

    private static (double Whole, double Level) StepRates(List<SceneDefinition> scenes, int level)
    {
        var settings = new MemorySettingsStore();
        // The whole game picks its level from saved settings, so they must be written before the
        // host starts.
        GameDefinition.DefaultStartAtLevel(settings, level);
        double whole;
        using (var host = new HeadlessHost(GameBuild.Create(scenes), GameBuild.RegisterAssets, settings))
        {
            host.Start(0);
            host.Step(600); // the saved level comes in, the fade and the camera settle
            if (host.World.ActiveScene.Name != level.ToString(CultureInfo.InvariantCulture))
                throw new InvalidOperationException($"the whole game is on scene {host.World.ActiveScene.Name}, not level {level}");
            whole = FramesPerSecond(host);
        }
        // This host has the level as its only scene, so the gap between the two rates shows what
        // the rest of the game costs per frame.
        using (var host = new HeadlessHost(new BuildList(new[] { scenes[level - 1] }), GameBuild.RegisterAssets))
        {
            host.Start(0);
            host.Step(600);
            return (whole, FramesPerSecond(host));
        }
    }

    private static double FramesPerSecond(HeadlessHost host)
    {
        const int frames = 200_000;
        // A tenth as many frames, 20,000, run untimed first so that start-up costs stay out of the
        // rate. The result is simulation speed: 200,000 frames in 2 s give 100,000 frames/s,
        // whatever the fixed 1/60 s step.
        host.Step(frames / 10);
        long start = Stopwatch.GetTimestamp();
        host.Step(frames);
        return frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static (double Median, double Worst, int WorstLevel, double Biggest) ShippedLoads(List<SceneDefinition> scenes, int biggest)
    {
        using var host = new HeadlessHost(new BuildList(scenes), GameBuild.RegisterAssets);
        host.Start(0);
        var perLevel = new double[scenes.Count];
        for (int round = 0; round < 3; round++) // the first round warms the code paths
            for (int i = 0; i < scenes.Count; i++)
            {
                double ms = LoadMs(host, i, samples: 5);
                // Only the third round is kept; each value is already a median of five loads.
                if (round == 2) perLevel[i] = ms;
            }
        // Setting the variable to a non-empty value prints the per-level list, to the console and
        // not to Run's writer.
        if (Environment.GetEnvironmentVariable("BOXWISE_BENCH_EACH_LOAD") is not null)
            Console.WriteLine("warm load by level, ms: " + string.Join(" ", perLevel.Select((ms, i) => $"{i + 1}:{ms:F2}")));
        // Sorting makes a new array, so perLevel stays in level order and the worst time can be
        // traced back to its level. With an even count the median is the upper of the two middle
        // values.
        var sorted = perLevel.OrderBy(x => x).ToArray();
        int worst = Array.IndexOf(perLevel, sorted[^1]);
        return (sorted[sorted.Length / 2], sorted[^1], worst + 1, perLevel[biggest - 1]);
    }

    // The build alone, timed inside the load: what is left is set-up, start and the first frame.
    private static double BuildShare(SceneDefinition scene)
    {
        var times = new List<double>();
        // Wraps the scene in one of the same name whose build times the real one, so the
        // measurement happens inside an ordinary load.
        var timed = new SceneDefinition(scene.Name, w =>
        {
            long start = Stopwatch.GetTimestamp();
            scene.Build(w);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        });
        using var host = new HeadlessHost(new BuildList(new[] { timed }), GameBuild.RegisterAssets);
        host.Start(0);
        for (int i = 0; i < 15; i++)
        {
            host.World.LoadScene(0);
            host.Step();
        }
        // One build from Start and one per reload make 16 times; dropping the first 10 as warm-up
        // leaves 6, of which index 3 is reported.
        var warm = times.Skip(10).OrderBy(t => t).ToList();
        return warm[warm.Count / 2];
    }

    // A load as the game sees it: the scene's build, set-up and start, and its first frame; median of samples.
    private static double LoadMs(HeadlessHost host, int sceneIndex, int samples)
    {
        var times = new double[samples];
        for (int s = 0; s < samples; s++)
        {
            long start = Stopwatch.GetTimestamp();
            host.World.LoadScene(sceneIndex);
            // The step belongs to the timed part: it runs the loaded scene's first frame.
            host.Step();
            times[s] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    /// <summary>10 × 10 × 10 one-cell blocks, an arrow on each's +y face pointing up, over a floor.</summary>
    public static LevelBuilder ThousandBlocks()
    {
        // The index encodes the cell: x is the last digit, z the tens, y the hundreds. B955 is
        // thus at (5, 9, 5) in the top layer and B55 at (5, 0, 5), the foot of the same column.
        // GeneratedBoard finds blocks by these names, so changing the layout means choosing them
        // again.
        var level = new LevelBuilder("1");
        for (int i = 0; i < 1000; i++)
            level.Block(new Vector3(i % 10, i / 100, i / 10 % 10)).Arrow(Vector3.Zero, Face.PosY, Face.PosZ).Named("B" + i);
        return level;
    }

    private static (double FirstLoad, double WarmLoad, double Step, double Pick, double Search) GeneratedBoard()
    {
        var level = ThousandBlocks();
        // The clock starts before the host exists, so the first load includes making the scene and
        // the host, but not laying out the blocks.
        long start = Stopwatch.GetTimestamp();
        using var host = new HeadlessHost(new BuildList(new[] { level.ToScene() }), GameBuild.RegisterAssets);
        host.Start(0);
        host.Step();
        double first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double warm = LoadMs(host, 0, samples: 3);
        // Lets the freshly reloaded board settle before frames at rest are timed. Blocks are
        // looked up only after this last reload, because each load builds the scene's objects
        // anew.
        host.Step(120);

        const int frames = 2000;
        start = Stopwatch.GetTimestamp();
        host.Step(frames);
        double step = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;

        // A tap on the top face of a block in the middle of the top layer.
        var top = host.World.Find("B955")!;
        // Half a cell above the block's centre is its top face. The point is projected once,
        // outside the timed loop, so the loop measures the pick alone.
        var screen = host.ScreenPointOf(top.Transform.Position + new Vector3(0, 0.5f, 0));
        var swipe = SwipeManager.Get()!;
        // Checks before timing that the point really hits a button; otherwise the figure would
        // describe a miss.
        if (swipe.ButtonUnder(screen, out _) is null) throw new InvalidOperationException("the pick found no button");
        const int picks = 2000;
        start = Stopwatch.GetTimestamp();
        for (int i = 0; i < picks; i++) swipe.ButtonUnder(screen, out _);
        double pick = Stopwatch.GetElapsedTime(start).TotalMicroseconds / picks;

        // A block at the bottom of a column looking up through nine blocks to the open sky.
        var bottom = host.World.Find("B55")!.GetComponent<CubeManager>()!;
        // Each generated block carries a single arrow, so the first button found is the one facing
        // up, matching the direction passed to ArrowMove.
        var button = bottom.GetComponentInChildren<GameButton>()!;
        const int searches = 500;
        start = Stopwatch.GetTimestamp();
        for (int i = 0; i < searches; i++) bottom.ArrowMove(Vector3.UnitY, button, true, CubeManager.NoForcedDistance, false);
        double search = Stopwatch.GetElapsedTime(start).TotalMicroseconds / searches;
        return (first, warm, step, pick, search);
    }
}
