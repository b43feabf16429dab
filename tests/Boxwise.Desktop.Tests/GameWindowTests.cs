using System.Numerics;
using Boxwise.SceneRunner;
using Boxwise.LevelTools;
using Boxwise.Platform;

namespace Boxwise.Desktop.Tests;

/// <summary>The game itself in the real window, played by real clicks through the X server.</summary>
[Collection(ScreenCollection.Name)]
public sealed class GameWindowTests
{
    private readonly VirtualScreen _screen;

    public GameWindowTests(VirtualScreen screen)
    {
        screen.Require();
        _screen = screen;
    }

    [Fact]
    public void A_real_click_on_an_arrow_of_the_built_in_level_makes_that_block_fly_off()
    {
        // A headless twin of the same game says where things are drawn at 1280x720.
        using var twin = new HeadlessHost(TestScenes.Find(TestScenes.BuiltInLevel)!.Build, GameBuild.RegisterAssets);
        twin.Start(0);
        var swipe = SwipeManager.Get()!;
        Assert.True(twin.StepUntil(() => twin.World.ActiveScene.Name == "1" && !swipe.TotalBlock && !swipe.BlockTouch, 600));
        var back = twin.World.Find("Back")!;
        var button = back.GetComponentsInChildren<GameButton>().First(b => b.Name == "Button ARROW +y");
        var tap = twin.ScreenPointOf(button.Transform.Position);
        // A point of the block's far top corner: once the block has gone, nothing is behind it.
        var probe = twin.ScreenPointOf(back.Transform.Position + new Vector3(0.35f, 0.5f, 0.35f));
        var background = twin.World.MainCamera!.BackgroundColor;
        var ray = twin.World.MainCamera!.ScreenPointToRay(probe);
        var hits = twin.World.Physics.RaycastAll(ray.Origin, ray.Direction, 100f, ~0);
        Assert.All(hits, h => Assert.Equal(back, RootOf(h.Transform)));

        var dir = Directory.CreateTempSubdirectory("boxwise-fly-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--scene", TestScenes.BuiltInLevel, "--data-dir", dir, "--frames", "6000", "--screenshot", shot },
            frameLog: true);
        WaitForStart(dir, run);
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);
        Assert.Equal((1280, 720), (window.Width, window.Height));
        int px = (int)MathF.Round(probe.X), py = window.Height - 1 - (int)MathF.Round(probe.Y);
        // The reveal has played out and the board takes taps.
        run.WaitForStill(twin.Frame);

        var before = Screenshot(display, window, run, shot, 1);
        Assert.False(Pixels.Near(before[px, py], background, 12), $"the block should be drawn at ({px}, {py}), saw {Pixels.Describe(before[px, py])}");

        int rest = run.LastStillFrame;
        XServer.Click(display, window, (int)MathF.Round(tap.X), window.Height - 1 - (int)MathF.Round(tap.Y), run);
        run.WaitForStill(rest);
        var after = Screenshot(display, window, run, shot, 2);
        Assert.True(Pixels.Near(after[px, py], background, 12), $"the block should have gone from ({px}, {py}), saw {Pixels.Describe(after[px, py])}");
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Win_level_one_by_real_clicks_close_and_the_next_start_opens_on_level_two()
    {
        var level = LevelLibrary.Load(LevelLibrary.DefaultDirectory).Levels[0];
        using var twin = new LevelReplay(level);
        twin.Start();
        Assert.True(twin.WaitUntilSettled());

        var dir = Directory.CreateTempSubdirectory("boxwise-win-").FullName;
        using (var run = BoxwiseRun.Start(_screen.Display, new[] { "--data-dir", dir, "--frames", "36000" }, frameLog: true))
        {
            WaitForStart(dir, run);
            var display = _screen.Display!;
            var window = XServer.FindWindow(display);
            // The reveal has played out and the board takes taps.
            run.WaitForStill(twin.Host.Frame);
            foreach (var tap in level.Solution)
            {
                var target = twin.PickableChoice(tap, out var screen);
                Assert.True(target is not null, $"{tap} cannot be tapped from the start view");
                int rest = run.LastStillFrame;
                XServer.Click(display, window, (int)MathF.Round(screen.X), window.Height - 1 - (int)MathF.Round(screen.Y), run);
                Assert.Null(twin.Tap(target!));
                // The window's game plays the move out too.
                run.WaitForStill(rest);
            }
            Assert.True(twin.IsWon);
            var until = DateTime.UtcNow.AddSeconds(15);
            while (Saved(dir, "reachedLevel") != 2 && DateTime.UtcNow < until) Thread.Sleep(100);
            Assert.True(Saved(dir, "reachedLevel") == 2, $"reachedLevel is {Saved(dir, "reachedLevel")}:\n{run.Output}");
            // The next level comes in and rests.
            run.WaitForStill(run.LastDrawnFrame);
            XServer.RequestClose(display, window.Id);
            Assert.Equal(0, run.WaitForExit(30));
            Assert.DoesNotContain("off reached", run.Output); // diagnostics only with --verbose
        }

        using (var again = BoxwiseRun.Start(_screen.Display, new[] { "--data-dir", dir, "--frames", "60", "--verbose" }))
        {
            Assert.Equal(0, again.WaitForExit(30));
            Assert.Contains("off reached2current2", again.Lines);
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The game has started once its level manager has saved the level count, which makes the
    /// settings file appear in a fresh data folder: the level is loading behind the cover then.
    /// Only looked for, not opened: opening a store clears the writer's temporary files.
    /// </summary>
    private static void WaitForStart(string dir, BoxwiseRun run)
    {
        var file = Path.Combine(dir, FileSettingsStore.FileName);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(file) && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.True(File.Exists(file), $"the game did not start:\n{run.Output}");
    }

    private static int Saved(string dir, string key) => new FileSettingsStore(dir, new MemoryLog()).GetInt(key);

    private static SceneObject RootOf(Transform t) => t.Parent is null ? t.SceneObject : RootOf(t.Parent);

    /// <summary>F12 saves the window to the --screenshot file; waits for the n-th save.</summary>
    private static Png Screenshot(string display, (ulong Id, int X, int Y, int Width, int Height) window, BoxwiseRun run, string path, int n)
    {
        XServer.Xdotool(display, "mousemove", (window.X + 8).ToString(), (window.Y + window.Height - 8).ToString());
        XServer.Xdotool(display, "key", "F12");
        run.WaitFor(lines => lines.Count(l => l.StartsWith("screenshot:", StringComparison.Ordinal)) >= n, $"save screenshot {n}", 10);
        return Png.Read(path);
    }
}
