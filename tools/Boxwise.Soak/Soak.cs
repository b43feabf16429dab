using System.Diagnostics;
using Boxwise.Platform;

namespace Boxwise.Soak;

public sealed record SoakOptions
{
    public long Frames { get; init; } = 20_000;
    public int Seed { get; init; } = 1;
    public string LevelsDirectory { get; init; } = LevelLibrary.DefaultDirectory;

    /// <summary>The game is closed and started again this often, on the other ad service each time.</summary>
    public int FramesPerStart { get; init; } = 10_000;

    /// <summary>Called before each soak frame's input, for fixtures that break the game on purpose.</summary>
    public Action<SoakGame, long>? BeforeFrame { get; init; }
}

public sealed record SoakReport(long Frames, double Seconds, int Starts, IReadOnlyList<Fault> Faults, IReadOnlySet<string> LevelsSeen, int LevelsWon, int VideosWatched)
{
    public int Count(FaultKind kind) => Faults.Count(f => f.Kind == kind);
    public double FramesPerSecond => Frames / Math.Max(Seconds, 1e-9);
}

/// <summary>
/// The monkey soak: the whole game played at random for a number of frames, started again every so
/// often with the progress it saved, alternating between the recording ad service and the desktop's
/// sponsor screen. Deterministic for a seed: a fault at soak frame F comes back with the same seed.
/// </summary>
public static class Soak
{
    public static SoakReport Run(SoakOptions options)
    {
        var levels = LevelLibrary.Load(options.LevelsDirectory);
        var scenes = levels.Scenes.ToList();
        // One set of hints for the run: each level's search graph is made once, on its first H.
        var hints = new LevelHints(levels.Levels);
        var data = Path.Combine(Path.GetTempPath(), "boxwise-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var faults = new List<Fault>();
        var seen = new HashSet<string>();
        var monkey = new Monkey(options.Seed);
        int starts = 0, won = 0, videos = 0;
        int earned = 1;
        var watch = Stopwatch.StartNew();
        try
        {
            long frame = 0;
            while (frame < options.Frames)
            {
                bool desktopAds = (starts + options.Seed) % 2 == 1;
                int start = starts++;
                using var game = new SoakGame(scenes, data, desktopAds, options.Seed * 7919 + start, hints);
                var watchman = new Watchman(game, levels.Count, (kind, detail) =>
                    faults.Add(new Fault(kind, frame, start, game.Manager?.CurrentLevel ?? 0, detail)))
                {
                    EarnedLevel = earned,
                };
                monkey.Forget();
                long end = Math.Min(options.Frames, frame + options.FramesPerStart);
                int videosSeen = 0;
                while (frame < end && !game.App.QuitRequested)
                {
                    options.BeforeFrame?.Invoke(game, frame);
                    monkey.Next(game);
                    try
                    {
                        game.Step();
                    }
                    catch (Exception e)
                    {
                        faults.Add(new Fault(FaultKind.Exception, frame, start, game.Manager?.CurrentLevel ?? 0, e.ToString()));
                        frame++;
                        break;
                    }
                    frame++;
                    for (; videosSeen < game.VideosCompletedAt.Count; videosSeen++)
                    {
                        videos++;
                        watchman.EarnedLevel = Math.Max(watchman.EarnedLevel, game.VideosCompletedAt[videosSeen] + 1);
                    }
                    watchman.AfterFrame();
                    if (int.TryParse(game.World.ActiveScene.Name, out _)) seen.Add(game.World.ActiveScene.Name);
                }
                won += watchman.WonLevels;
                earned = watchman.EarnedLevel;
            }
            return new SoakReport(frame, watch.Elapsed.TotalSeconds, starts, faults, seen, won, videos);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
