using System.Diagnostics;
using System.Runtime.CompilerServices;
using Boxwise.Desktop;
using Boxwise.Platform;
using Boxwise.SceneRunner;

namespace Boxwise.FrameBench;

/// <summary>The board drawn the way the game is: a world stepped by the desktop host, through our renderer.</summary>
internal static class OursRun
{
    public static string Run(int blocks, int frames, bool moving) =>
        Run(BenchScene.Definition(blocks, moving), moving ? "ours-moving" : "ours", blocks, frames);

    /// <summary>The demo board with its UI, glyphs and fader: what a still frame of a real scene costs.</summary>
    public static string RunDemo(int frames)
    {
        var demo = DemoScene.Definition();
        var definition = new GameDefinition
        {
            Build = new BuildList(new[] { new SceneDefinition(DemoScene.Name, w =>
            {
                DemoScene.Build(w);
                w.Time.TargetFrameRate = 0;
            }) }),
            SoundEvents = Array.Empty<string>(),
        };
        return Run(definition, "demo", demo.Build.Count, frames);
    }

    private static string Run(GameDefinition definition, string name, int blocks, int frames)
    {
        // Multisampled like the bare runs, and every frame drawn: the bench times drawing itself.
        var options = new LaunchOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "boxwise-bench"), Antialiasing = Antialiasing.On };
        using var host = new DesktopHost(definition, options, new MemoryLog()) { DrawsEveryFrame = true };
        var problem = host.Open();
        if (problem is not null) throw new InvalidOperationException(problem);
        var stats = new FrameStats(frames);
        for (int i = 0; i < frames; i++) Frame(host, stats);
        return stats.ToLine(name, blocks, host.SceneRenderer.DrawCalls);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Frame(DesktopHost host, FrameStats stats)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.RunFrame();
        long end = Stopwatch.GetTimestamp();
        stats.Add(start, end, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }
}
