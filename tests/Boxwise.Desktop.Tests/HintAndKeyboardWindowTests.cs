using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Desktop.Tests;

/// <summary>
/// The hint and keyboard play in the real window, by real keys and clicks. A headless twin of the
/// same game, at the same level and window size, says where things are drawn and is played along.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class HintAndKeyboardWindowTests
{
    private const string HintLine = "hint: ";
    private const string FocusLine = "focus: ";
    private readonly VirtualScreen _screen;

    public HintAndKeyboardWindowTests(VirtualScreen screen)
    {
        screen.Require();
        _screen = screen;
    }

    private sealed class Twin : IDisposable
    {
        public Twin(int level, int reached)
        {
            var game = BoxwiseGame.Load(TextWriter.Null)!;
            var store = new MemorySettingsStore();
            store.SetInts(("currentLevel", level), ("reachedLevel", reached));
            Host = new HeadlessHost(game.Build, game.RegisterAssets, store);
            Host.Start(0);
            Assert.True(Host.StepUntil(() => Marker.CanHint, 2000), "the twin's level never became playable");
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public HintMarker Marker => World.FindObjectOfType<HintMarker>()!;
        public KeyboardFocus Focus => World.FindObjectOfType<KeyboardFocus>()!;
        public SwipeManager Swipe => World.FindObjectOfType<SwipeManager>()!;

        public void Dispose() => Host.Dispose();
    }

    private static (string Dir, BoxwiseRun Run) Start(string? display, int level, int reached, string shot)
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-keys-").FullName;
        new FileSettingsStore(dir, new MemoryLog()).SetInts(("currentLevel", level), ("reachedLevel", reached));
        var run = BoxwiseRun.Start(display, new[] { "--data-dir", dir, "--frames", "36000", "--verbose", "--screenshot", shot }, frameLog: true);
        run.WaitForLine($"off reached{reached}current{level}");
        return (dir, run);
    }

    [Fact]
    public void H_marks_the_next_button_and_clicking_what_it_marks_wins_the_level_from_part_way_through()
    {
        const int number = 12;
        using var twin = new Twin(number, number);
        var shot = Path.Combine(Path.GetTempPath(), $"boxwise-hint-{Guid.NewGuid():N}.png");
        var (dir, run) = Start(_screen.Display, number, number, shot);
        using var _ = run;
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);
        Assert.Equal((twin.World.Screen.Width, twin.World.Screen.Height), (window.Width, window.Height));

        void Click(Vector2 at)
        {
            int rest = run.LastStillFrame;
            XServer.Click(display, window, (int)MathF.Round(at.X), window.Height - 1 - (int)MathF.Round(at.Y), run);
            twin.Host.Tap(at);
            run.WaitForStill(rest);
        }

        // Part-way: the first tap is the twin's first hint, clicked without asking the window.
        twin.Host.PressKey("h");
        var first = twin.Marker.Marked!;
        Assert.False(twin.Marker.IsTurningCamera);
        PressUntilHint(display, run, 1); // the window is in the player's hands once H answers
        string said = run.Lines.Last(l => l.StartsWith(HintLine, StringComparison.Ordinal));
        Assert.StartsWith($"{HintLine}{first.Transform.Parent!.SceneObject.Name} button ", said);
        // The pulse is at its height 24 frames in; the capture comes some frames after F12.
        run.WaitFor(lines => lines.SkipWhile(l => l != said).Count(l => l.StartsWith(DesktopHost.DrawnLine, StringComparison.Ordinal)) >= 6,
            "the pulse to be drawn");
        XServer.Xdotool(display, "key", "F12");
        run.WaitForLine("screenshot:");
        Keep(shot, "hint-pulse.png");
        run.WaitForStill(run.LastDrawnFrame);
        Click(twin.Host.ScreenPointOf(first.Transform.Position));

        int won = 0;
        twin.World.FindObjectOfType<LevelManager>()!.LevelWon += _ => won++;
        for (int asked = 2; won == 0; asked++)
        {
            Assert.True(twin.Host.StepUntil(() => twin.Marker.CanHint || won > 0, 600));
            if (won > 0) break;
            Assert.True(asked < 20, "the hints never reached a win");
            twin.Host.PressKey("h");
            var marked = twin.Marker.Marked;
            Assert.NotNull(marked);
            Assert.False(twin.Marker.IsTurningCamera); // this level's hints all face the start view

            PressUntilHint(display, run, asked);
            // The window names the same button as its twin.
            said = run.Lines.Last(l => l.StartsWith(HintLine, StringComparison.Ordinal));
            Assert.StartsWith($"{HintLine}{marked!.Transform.Parent!.SceneObject.Name} button ", said);
            Assert.EndsWith($", {twin.Marker.Last!.TapsLeft} taps left", said);
            Click(twin.Host.ScreenPointOf(marked.Transform.Position - marked.Transform.Forward * 0.01f));
        }
        WaitFor(() => Saved(dir, "reachedLevel") == number + 1, run, "following the hints did not win the level");

        XServer.RequestClose(display, window.Id);
        Assert.Equal(0, run.WaitForExit(30));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Tab_draws_a_ring_on_a_button_Enter_presses_it_and_the_menu_answers_to_keys_alone()
    {
        const int number = 1;
        using var twin = new Twin(number, 3);
        var shot = Path.Combine(Path.GetTempPath(), $"boxwise-focus-{Guid.NewGuid():N}.png");
        var (dir, run) = Start(_screen.Display, number, 3, shot);
        using var _ = run;
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);

        // Tab until the ring is on the button the twin's hint would press; the twin steps along.
        twin.Host.PressKey("h");
        var target = twin.Marker.Marked!;
        var stops = twin.Focus.Stops();
        int index = stops.ToList().IndexOf(target);
        Assert.True(index >= 0, "the winning button is not a stop");
        PressUntil(display, run, "Tab", FocusLine, 1); // the first Tab counts once the level is playable
        twin.Host.PressKey("tab");
        for (int i = 1; i <= index; i++)
        {
            Key(display, run, "Tab", FocusLine, i + 1);
            twin.Host.PressKey("tab");
        }
        Assert.Same(target, twin.Focus.Focus);
        Assert.EndsWith(KeyboardFocus.NameOf(target), run.Lines.Last(l => l.StartsWith(FocusLine, StringComparison.Ordinal)));

        run.WaitForStill(run.LastDrawnFrame);
        XServer.Xdotool(display, "key", "F12");
        run.WaitForLine("screenshot:");
        Keep(shot, "keyboard-focus.png");
        // The ring's band, above the button's centre, in the ring's amber.
        var png = Png.Read(shot);
        var centre = twin.Host.ScreenPointOf(target.Transform.Position);
        float radius = twin.World.FindObjectOfType<KeyboardFocus>()!.Ring!.SizeDelta.X * UiElement.UiScale(twin.World.Screen) / 2f;
        var onRing = png[(int)MathF.Round(centre.X), window.Height - 1 - (int)MathF.Round(centre.Y + radius * 0.86f)];
        Assert.True(onRing.R > 200 && onRing.G > 150 && onRing.B < 130, $"no ring drawn on the focused button: {Pixels.Describe(onRing)}");

        // Enter presses it as a click would: the level is won and counted.
        XServer.Xdotool(display, "key", "Return");
        WaitFor(() => Saved(dir, "bestTaps_1") == 1, run, "Enter did not press the focused button");
        WaitFor(() => Saved(dir, "currentLevel") == 2, run, "the level was not won");

        // The menu by keys alone, once level 2 is playable (H answers): Escape opens it, Tab reaches its
        // levels button (the menu's buttons come first while it is open), Enter opens the level select.
        PressUntilHint(display, run, run.Count(HintLine) + 1);
        XServer.Xdotool(display, "key", "Escape");
        int focusLines = run.Count(FocusLine);
        for (int i = 1; ; i++)
        {
            Assert.True(i < 30, "Tab never reached the menu's levels button");
            Key(display, run, "Tab", FocusLine, focusLines + i);
            string focused = run.Lines.Last(l => l.StartsWith(FocusLine, StringComparison.Ordinal));
            if (i == 1) Assert.DoesNotContain("/", focused); // not a board button: the menu is open
            if (focused == FocusLine + "Levels") break;
        }
        int selects = run.Count("level select open");
        XServer.Xdotool(display, "key", "Return");
        run.WaitFor(lines => lines.Count(l => l.StartsWith("level select open", StringComparison.Ordinal)) > selects, "Enter on the levels button to open the level select");
        run.WaitForStill(run.LastDrawnFrame);
        // The level select's keys are its own: Tab moves its focus, not ours.
        focusLines = run.Count(FocusLine);
        XServer.Xdotool(display, "key", "Tab", "Return");
        WaitFor(() => Saved(dir, "currentLevel") == 3, run, "the level select did not play the tile after the focused one");
        Assert.Equal(focusLines, run.Count(FocusLine));

        XServer.RequestClose(display, window.Id);
        Assert.Equal(0, run.WaitForExit(30));
        Directory.Delete(dir, recursive: true);
    }

    private static void Keep(string shot, string name)
    {
        // The README's pictures come from these runs.
        if (Environment.GetEnvironmentVariable("BOXWISE_SHOTS_DIR") is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, name), overwrite: true);
    }

    private static void PressUntilHint(string display, BoxwiseRun run, int count) => PressUntil(display, run, "h", HintLine, count);

    /// <summary>A key the game refuses until input is live: pressed again until its line has come so many times.</summary>
    private static void PressUntil(string display, BoxwiseRun run, string key, string line, int count)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (run.Count(line) < count && DateTime.UtcNow < until)
        {
            XServer.Xdotool(display, "key", key);
            var answer = DateTime.UtcNow.AddSeconds(2);
            while (run.Count(line) < count && DateTime.UtcNow < answer) Thread.Sleep(50);
        }
        Assert.True(run.Count(line) >= count, $"{key} got no \"{line}\" line:\n{run.Output}");
    }

    /// <summary>One key press, then its line's count must reach <paramref name="count"/>.</summary>
    private static void Key(string display, BoxwiseRun run, string key, string line, int count)
    {
        XServer.Xdotool(display, "key", key);
        run.WaitFor(lines => lines.Count(l => l.StartsWith(line, StringComparison.Ordinal)) >= count, $"{key} to give line {count} \"{line}\"", 10);
    }

    private static void WaitFor(Func<bool> condition, BoxwiseRun run, string failure, int seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.True(condition(), failure + ":\n" + run.Output);
    }

    private static int Saved(string dir, string key) => new FileSettingsStore(dir, new MemoryLog()).GetInt(key);
}
