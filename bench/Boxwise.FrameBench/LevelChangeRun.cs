using System.Diagnostics;
using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.FrameBench;

/// <summary>
/// The whole game in the headless host, changing level with the next button's call again and again:
/// what a long session keeps of the levels it has left.
/// </summary>
public static class LevelChangeRun
{
    // Cover fade, load, reveal and unlock take under 50 frames; a change every 60 frames leaves room.
    private const int FramesPerChange = 60;

    public static string Run(string levelsDirectory, int changes)
    {
        var scenes = LevelLibrary.Load(levelsDirectory).Scenes.ToList();
        var store = new MemorySettingsStore();
        // The game completed: next never asks for a video. The ad timer still asks for interstitials.
        store.SetInt(LevelManager.CurrentLevelKey, 1);
        store.SetInt(LevelManager.ReachedLevelKey, scenes.Count + 1);
        using var host = new HeadlessHost(GameBuild.Create(scenes), GameBuild.RegisterAssets, store);
        host.Start(0);
        host.Step(FramesPerChange);
        var manager = host.World.FindObjectOfType<LevelManager>()!;
        var lines = new List<string>();
        var clock = Stopwatch.StartNew();
        for (int i = 1; i <= changes; i++)
        {
            manager.LoadNext();
            host.Step(FramesPerChange);
            if (i == 100 || i % 1000 == 0 || i == changes)
            {
                // The host's own records of sounds and log lines are not the game's.
                host.Audio.Clear();
                host.Log.Lines.Clear();
                host.Ads.Calls.Clear();
                long bytes = GC.GetTotalMemory(forceFullCollection: true);
                var sw = Stopwatch.StartNew();
                host.Step(600);
                double frameMs = sw.Elapsed.TotalMilliseconds / 600;
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"after {i,5} changes: managed {bytes / 1048576.0,7:0.00} MiB, persistent roots {host.World.PersistentScene.Roots.Count,5}, frame {frameMs:0.000} ms"));
            }
        }
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"{changes} changes in {clock.Elapsed.TotalSeconds:0.0} s"));
        return string.Join(Environment.NewLine, lines);
    }
}
