using System.Numerics;
using Boxwise.LevelTools;
using Boxwise.Platform;

namespace Boxwise.Desktop.Tests;

/// <summary>The level select and the end card in the real window, by real keys and clicks.</summary>
[Collection(ScreenCollection.Name)]
public sealed class LevelSelectWindowTests
{
    private const string SelectOpen = "level select open";
    private const string SelectClosed = "level select closed";
    private readonly VirtualScreen _screen;

    public LevelSelectWindowTests(VirtualScreen screen)
    {
        screen.Require();
        _screen = screen;
    }

    [Fact]
    public void L_and_a_click_open_the_level_select_an_open_tile_plays_and_a_tile_beyond_goes_through_the_sponsor_screen()
    {
        // A headless twin of the same game says where the menu and the tiles are drawn at 1280x720.
        var game = BoxwiseGame.Load(TextWriter.Null)!;
        using var twin = new HeadlessHost(game.Build, game.RegisterAssets);
        twin.Start(0);
        twin.Step(2);
        Vector2 At(string name) => FindAny(twin.World, name)!.GetComponent<UiElement>()!.ScreenCenter();
        var menu = At("Menu Toggle");
        var levels = At("Levels");
        var tile2 = At("Tile 2");
        var tile5 = At("Tile 5");

        var dir = Directory.CreateTempSubdirectory("boxwise-select-").FullName;
        var store = new FileSettingsStore(dir, new MemoryLog());
        store.SetInts(("currentLevel", 1), ("reachedLevel", 3));
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--data-dir", dir, "--frames", "36000", "--verbose" }, frameLog: true);
        run.WaitForLine("off reached3current1");
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);
        int Y(Vector2 p) => window.Height - 1 - (int)MathF.Round(p.Y);
        int X(Vector2 p) => (int)MathF.Round(p.X);

        // L is refused until the level is in the player's hands; keep pressing until it opens.
        PressUntil(display, run, "l", 1);
        XServer.Click(display, window, X(tile2), Y(tile2), run);
        WaitFor(() => Saved(dir, "currentLevel") == 2, run, "tile 2 did not load level 2");

        // Once level 2 is playable, L opens it again and Escape closes it; then the menu's button opens it.
        PressUntil(display, run, "l", 2);
        int closed = Count(run, SelectClosed);
        XServer.Xdotool(display, "key", "Escape");
        // A click in the frame that takes the Escape would still land on the open panel.
        WaitFor(() => Count(run, SelectClosed) > closed, run, "Escape did not close the level select");
        XServer.Click(display, window, X(menu), Y(menu), run);
        XServer.Click(display, window, X(levels), Y(levels), run);
        WaitFor(() => Count(run, SelectOpen) >= 3, run, "the menu's levels button did not open the level select");

        // Level 5 lies beyond the reached level 3: the sponsor screen first, then the level.
        XServer.Click(display, window, X(tile5), Y(tile5), run);
        run.WaitForLine("加载广告");
        Assert.Equal(2, Saved(dir, "currentLevel"));
        WaitFor(() => Saved(dir, "currentLevel") == 5, run, "the sponsor screen did not lead to level 5", seconds: 30);
        run.WaitForLine("激励");
        Assert.Equal(3, Saved(dir, "reachedLevel"));

        XServer.RequestClose(display, window.Id);
        Assert.Equal(0, run.WaitForExit(30));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Winning_the_last_level_by_real_clicks_shows_the_completion_card_before_the_white_fade()
    {
        var all = LevelLibrary.Load(LevelLibrary.DefaultDirectory).Levels;
        var level = all[^1];
        using var twin = new LevelReplay(level);
        twin.Start();
        Assert.True(twin.WaitUntilSettled());

        var dir = Directory.CreateTempSubdirectory("boxwise-card-").FullName;
        var shot = Path.Combine(dir, "card.png");
        // A player who has won every level before this one, in about a quarter of an hour.
        var saved = new List<(string, int)> { ("currentLevel", all.Count), ("reachedLevel", all.Count), ("totalTaps", 250), ("playSeconds", 905) };
        saved.AddRange(all.Take(all.Count - 1).Select(l => (PlayRecordKey(l.Number), l.Solution.Count)));
        new FileSettingsStore(dir, new MemoryLog()).SetInts(saved.ToArray());
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--data-dir", dir, "--frames", "36000", "--verbose", "--screenshot", shot }, frameLog: true);
        run.WaitForLine($"off reached{all.Count}current{all.Count}");
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);
        // Playable once L opens the level select; close it again and play.
        PressUntil(display, run, "l", 1);
        XServer.Xdotool(display, "key", "Escape");
        run.WaitForStill(run.LastDrawnFrame);
        foreach (var tap in level.Solution)
        {
            var target = twin.PickableChoice(tap, out var screen);
            Assert.True(target is not null, $"{tap} cannot be tapped from the start view");
            int rest = run.LastStillFrame;
            XServer.Click(display, window, (int)MathF.Round(screen.X), window.Height - 1 - (int)MathF.Round(screen.Y), run);
            Assert.Null(twin.Tap(target!));
            // The window's game plays the move out too; after the winning tap it never rests before the fade.
            if (!ReferenceEquals(tap, level.Solution[^1])) run.WaitForStill(rest);
        }
        WaitFor(() => Saved(dir, "reachedLevel") == all.Count + 1, run, "the last level was not won");
        Assert.Equal(level.Solution.Count, Saved(dir, PlayRecordKey(all.Count))); // every click counted

        // The card sits in the middle of the window, white, while the white cover has not yet come.
        XServer.Xdotool(display, "key", "F12");
        run.WaitForLine("screenshot:");
        var png = Png.Read(shot);
        // The README's picture of the card comes from this run.
        if (Environment.GetEnvironmentVariable("BOXWISE_SHOTS_DIR") is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, "completion-card.png"), overwrite: true);
        var card = png[window.Width / 2 - 200, window.Height / 2 + 120];
        var corner = png[20, window.Height / 2];
        Assert.True(Pixels.Brightness(card) > 720, $"no card at the centre: {Pixels.Describe(card)}");
        Assert.True(Pixels.Brightness(corner) < Pixels.Brightness(card) - 30, $"the white cover came before the card was seen: {Pixels.Describe(corner)}");
        XServer.RequestClose(display, window.Id);
        Assert.Equal(0, run.WaitForExit(30));
        Directory.Delete(dir, recursive: true);
    }

    private static string PlayRecordKey(int level) => "bestTaps_" + level;

    // L toggles, so a press goes again only once the game has had ample time to answer the last one.
    private static void PressUntil(string display, BoxwiseRun run, string key, int opened)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (Count(run, SelectOpen) < opened && DateTime.UtcNow < until)
        {
            XServer.Xdotool(display, "key", key);
            var answer = DateTime.UtcNow.AddSeconds(2);
            while (Count(run, SelectOpen) < opened && DateTime.UtcNow < answer) Thread.Sleep(50);
        }
        Assert.True(Count(run, SelectOpen) >= opened, $"{key} did not open the level select:\n{run.Output}");
    }

    private static int Count(BoxwiseRun run, string line) => run.Lines.Count(l => l.Contains(line, StringComparison.Ordinal));

    private static void WaitFor(Func<bool> condition, BoxwiseRun run, string failure, int seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.True(condition(), failure + ":\n" + run.Output);
    }

    private static int Saved(string dir, string key) => new FileSettingsStore(dir, new MemoryLog()).GetInt(key);

    private static SceneObject? FindAny(World world, string name)
    {
        foreach (var scene in world.LoadedScenes)
            foreach (var root in scene.Roots)
                if (Search(root, name) is { } hit) return hit;
        return null;
    }

    private static SceneObject? Search(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
            if (Search(c.SceneObject, name) is { } hit) return hit;
        return null;
    }
}
