/*
 * Starts the game as a separate process on the X display, sends it pointer and key events through
 * XServer, and judges the result by the lines it prints, the size of its window and its exit code.
 * Game and test run side by side, so the tests wait for a printed line, a changed window or a
 * still frame before they send input that depends on it. The tests use one VirtualScreen, and
 * their common collection keeps them from running at the same time as each other.
 */
using Boxwise.SceneRunner;

namespace Boxwise.Desktop.Tests;

/// <summary>Real pointer events, made through the X server, reach the game's UI.</summary>
[Collection(ScreenCollection.Name)]
public sealed class InputTests
{
    private readonly VirtualScreen _screen;

    public InputTests(VirtualScreen screen)
    {
        screen.Require();
        _screen = screen;
    }

    [Fact]
    public void A_real_click_on_a_ui_button_reaches_its_handler_and_one_beside_it_does_not()
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-input-").FullName;
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--scene", TestScenes.Click, "--data-dir", dir, "--frames", "3600" }, frameLog: true);
        run.WaitForLine(ClickProbe.Ready);
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);
        Assert.Equal((1280, 720), (window.Width, window.Height));

        // The same spot seen upside down.
        XServer.Click(display, window, (int)(window.Width * TestScenes.ClickAnchor.X), (int)(window.Height * TestScenes.ClickAnchor.Y), run);

        // The anchor's Y is measured from the bottom, the window's from the top, hence 1 - Y. With
        // an anchor Y of 0.25 in a 720 high window the button would be at row 540 and the miss
        // above at row 180.
        int x = (int)(window.Width * TestScenes.ClickAnchor.X), y = (int)(window.Height * (1f - TestScenes.ClickAnchor.Y));
        XServer.Click(display, window, x, y, run, beforePress: () =>
        {
            run.WaitForLine(ClickProbe.Hovered, 10);
            // Input reaches the game in order: the miss has been handled before the hover.
            Assert.DoesNotContain(run.Lines, l => l.Contains(ClickProbe.ClickedLine, StringComparison.Ordinal));
        });
        run.WaitForLine(ClickProbe.ClickedLine);
        int code = run.WaitForExit(30);
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        // Counted after the exit, when no more lines can come, so a second click line fails the
        // test even if it was printed late.
        Assert.Single(run.Lines, l => l.Contains(ClickProbe.ClickedLine, StringComparison.Ordinal));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Twenty_quick_clicks_at_the_idle_frame_rate_are_twenty_taps()
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-taps-").FullName;
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--scene", TestScenes.Taps, "--data-dir", dir, "--frames", "36000" });
        run.WaitForLine(TapCounter.Ready);
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);
        // Xdotool is given positions on the whole screen, so the window's origin is added;
        // XServer.Click takes the window and a position inside it.
        int x = window.X + (int)(window.Width * TestScenes.ClickAnchor.X), y = window.Y + (int)(window.Height * (1f - TestScenes.ClickAnchor.Y));
        // Stopping a few pixels short first makes the second move a real motion, even if the
        // pointer already lay on the target.
        XServer.Xdotool(display, "mousemove", (x - 3).ToString(), (y - 2).ToString());
        XServer.Xdotool(display, "mousemove", x.ToString(), y.ToString());
        run.WaitForLine(TapCounter.Hovered, 10);

        // Press and release in one request each, back to back: far inside one frame at 30 frames a second.
        for (int i = 0; i < 20; i++) XServer.Xdotool(display, "mousedown", "1", "mouseup", "1");
        run.WaitForLine(TapCounter.CountLine + "20");
        XServer.RequestClose(display, window.Id);
        int code = run.WaitForExit(30);
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        // Lines that begin with the same text but do not end in a digit are left out. The
        // comparison below covers order and length, so a number that is skipped, repeated or out
        // of turn fails.
        var counts = run.Lines.Where(l => l.StartsWith(TapCounter.CountLine, StringComparison.Ordinal) && char.IsDigit(l[^1])).ToArray();
        Assert.Equal(Enumerable.Range(1, 20).Select(n => TapCounter.CountLine + n), counts);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Keys_reach_the_game_and_f11_switches_to_full_screen()
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-keys-").FullName;
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--data-dir", dir, "--frames", "6000" }, frameLog: true);
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);
        // With no window manager the keyboard follows the pointer; the server moves it before it takes the key.
        XServer.Xdotool(display, "mousemove", (window.X + 40).ToString(), (window.Y + 40).ToString());
        XServer.Xdotool(display, "key", "F11");
        // The switch takes effect some time after the key is sent. The loop ends on a new height
        // or after ten seconds, and a switch that never came shows up in the size check below.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (XServer.FindWindow(display).Height == window.Height && DateTime.UtcNow < until) Thread.Sleep(50);
        var full = XServer.FindWindow(display);
        // The exact size is known only for a screen the fixture owns; on another display it is
        // enough that the size changed.
        if (_screen.Owned) Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (full.Width, full.Height));
        else Assert.NotEqual((window.Width, window.Height), (full.Width, full.Height));
        // In the game Escape opens the menu, and Escape with the menu open quits.
        run.WaitForStill();
        // Noted before the key is sent, so that the wait below asks for a later rest and not the
        // one already seen. The second Escape must find the menu open.
        int rest = run.LastStillFrame;
        XServer.Xdotool(display, "key", "Escape");
        run.WaitForStill(rest);
        XServer.Xdotool(display, "key", "Escape");
        int code = run.WaitForExit(30);
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        Directory.Delete(dir, recursive: true);
    }
}
