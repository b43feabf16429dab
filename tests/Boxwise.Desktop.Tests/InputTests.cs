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
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--scene", TestScenes.Click, "--data-dir", dir, "--frames", "3600" });
        run.WaitForLine(ClickProbe.Ready);
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);
        Assert.Equal((1280, 720), (window.Width, window.Height));

        // The same spot seen upside down.
        XServer.Click(display, window, (int)(window.Width * TestScenes.ClickAnchor.X), (int)(window.Height * TestScenes.ClickAnchor.Y));
        Thread.Sleep(300);
        Assert.DoesNotContain(run.Lines, l => l.Contains(ClickProbe.ClickedLine, StringComparison.Ordinal));

        int x = (int)(window.Width * TestScenes.ClickAnchor.X), y = (int)(window.Height * (1f - TestScenes.ClickAnchor.Y));
        XServer.Click(display, window, x, y, beforePress: () => run.WaitForLine(ClickProbe.Hovered, 10));
        run.WaitForLine(ClickProbe.ClickedLine);
        int code = run.WaitForExit(30);
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        Assert.Single(run.Lines, l => l.Contains(ClickProbe.ClickedLine, StringComparison.Ordinal));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Keys_reach_the_game_and_f11_switches_to_full_screen()
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-keys-").FullName;
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--data-dir", dir, "--frames", "6000" });
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);
        // With no window manager the keyboard follows the pointer.
        XServer.Xdotool(display, "mousemove", (window.X + 40).ToString(), (window.Y + 40).ToString());
        Thread.Sleep(500);
        XServer.Xdotool(display, "key", "F11");
        var until = DateTime.UtcNow.AddSeconds(10);
        while (XServer.FindWindow(display).Height == window.Height && DateTime.UtcNow < until) Thread.Sleep(50);
        var full = XServer.FindWindow(display);
        if (_screen.Owned) Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (full.Width, full.Height));
        else Assert.NotEqual((window.Width, window.Height), (full.Width, full.Height));
        // In the game Escape opens the menu, and Escape with the menu open quits.
        XServer.Xdotool(display, "key", "Escape");
        Thread.Sleep(500);
        XServer.Xdotool(display, "key", "Escape");
        int code = run.WaitForExit(30);
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        Directory.Delete(dir, recursive: true);
    }
}
