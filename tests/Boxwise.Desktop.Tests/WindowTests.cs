/*
 * Runs the real program on a virtual screen and judges it by its screenshots, its output lines and
 * its exit code. Most picture tests go through Shot, which renders one test scene to a file, and
 * then sample pixels whose place is worked out by Straight or by a camera in a second, headless
 * world. The remaining tests start the program without a scene to check resting, multisampling and
 * closing. The screen is shared through the collection, while each test has its own data folder,
 * removed in Dispose.
 */
using System.Numerics;
using Boxwise.SceneRunner;
using Boxwise.Platform;
using static Boxwise.Desktop.Tests.Pixels;

namespace Boxwise.Desktop.Tests;

/// <summary>The real window under a virtual screen: it opens, draws what the world holds where the camera says, and closes.</summary>
[Collection(ScreenCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// Size of the windowed picture. Straight and the pixel conversions rely on it, so they do not
    /// hold for the full-screen test, which measures the picture instead.
    /// </summary>
    private const int W = 1280, H = 720;
    private readonly VirtualScreen _screen;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so settings and screenshots of
    /// one case cannot reach another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("boxwise-window-").FullName;

    public WindowTests(VirtualScreen screen)
    {
        // Fails the test with the screen's own explanation when there is no display, instead of a
        // less clear failure when the program starts.
        screen.Require();
        _screen = screen;
    }

    /// <summary>
    /// Runs a scene to its end and returns the picture with the run's output. The exit code and the
    /// file are checked first, so that a crash is reported with the program's output and not as an
    /// unreadable image.
    /// </summary>
    private (Png Png, BoxwiseRun Run) Shot(string scene, params string[] extra)
    {
        var path = Path.Combine(_dir, scene + ".png");
        var args = new List<string> { "--scene", scene, "--screenshot", path, "--frames", "4", "--data-dir", _dir };
        args.AddRange(extra);
        var (code, run) = BoxwiseRun.Complete(_screen.Display, args);
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        Assert.True(File.Exists(path), $"no screenshot:\n{run.Output}");
        return (Png.Read(path), run);
    }

    /// <summary>Where a point of the 5-unit camera looking along +z lands, in file pixels (top-left origin).</summary>
    private static (int X, int Y) Straight(float x, float y) => ((int)(W / 2 + x * H / 10f), (int)(H / 2 - y * H / 10f));

    [Fact]
    public void A_screenshot_run_opens_the_window_draws_and_exits_cleanly()
    {
        var (png, run) = Shot(TestScenes.Axes);
        Assert.Equal((W, H), (png.Width, png.Height));
        Assert.True(Near(png[5, 5], TestScenes.Dark), $"the camera background fills the window: {Describe(png[5, 5])}");
        Assert.Contains(run.Lines, l => l.StartsWith("screenshot: ", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.Contains("rror", StringComparison.Ordinal));
    }

    [Fact]
    public void World_plus_x_is_drawn_right_of_the_centre_and_plus_y_above_it()
    {
        var (png, _) = Shot(TestScenes.Axes);
        // Straight uses 72 pixels per unit (720 / 10), so (3, 0) lands at (856, 360) and (0, 3) at
        // (640, 144): up in the world is a smaller row in the file.
        var (rx, ry) = Straight(3f, 0f);
        var (gx, gy) = Straight(0f, 3f);
        var (ox, oy) = Straight(0f, 0f);
        var (mx, my) = Straight(-3f, 0f);
        var (bx, by) = Straight(0f, -3f);
        Assert.True(Dominant(png[rx, ry]) == 'r', $"red block at +x: {Describe(png[rx, ry])}");
        Assert.True(Dominant(png[gx, gy]) == 'g', $"green block at +y: {Describe(png[gx, gy])}");
        Assert.True(Dominant(png[ox, oy]) == 'b', $"blue block at the origin: {Describe(png[ox, oy])}");
        // The points opposite the red and green blocks must show plain background; a flipped axis
        // would put a block there.
        Assert.True(Near(png[mx, my], TestScenes.Dark), $"nothing mirrored to -x: {Describe(png[mx, my])}");
        Assert.True(Near(png[bx, by], TestScenes.Dark), $"nothing mirrored to -y: {Describe(png[bx, by])}");
    }

    [Fact]
    public void What_the_platform_camera_picks_under_a_pixel_is_what_is_drawn_there()
    {
        var (png, _) = Shot(TestScenes.Pick);
        // Builds the same scene in this process, so the camera and physics here can be asked about
        // the picture the program drew.
        using var world = new World(new BuildList(new[] { new SceneDefinition(TestScenes.Pick, TestScenes.BuildPick) }));
        world.LoadScene(0);
        // One step is taken before the camera and physics are used.
        world.Step(1f / 60f);
        var camera = world.MainCamera!;

        (int X, int Y) Pixel(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            // Screen points count up from the bottom and file rows down from the top, so the row
            // is flipped: screen y 0 is file row 719.
            return ((int)s.X, H - 1 - (int)s.Y);
        }

        foreach (var (name, position, color) in TestScenes.PickBlocks)
        {
            var (x, y) = Pixel(position);
            char expected = Dominant(color);
            Assert.True(Dominant(png[x, y]) == expected, $"{name} should be drawn at ({x}, {y}), found {Describe(png[x, y])}");
            // Goes back from file pixel to screen point, with half a pixel added on both axes so
            // the ray passes through the middle of the pixel and not along its edge.
            var ray = camera.ScreenPointToRay(new Vector2(x + 0.5f, H - 1 - y + 0.5f));
            Assert.True(world.Physics.Raycast(ray.Origin, ray.Direction, out var hit, 1000f, ~0), $"the ray through {name}'s pixel hits nothing");
            // The nearest hit must be the very block whose colour was found there; a matching
            // colour alone would not prove that drawing and picking agree.
            Assert.Equal(name, hit.SceneObject.Name);
        }

        // Faces read by direction: top lightest, front middle, side darkest.
        var red = TestScenes.PickBlocks[0].Position;
        // Each sample point is moved 0.42 from the block's centre towards one face, then
        // projected, so the three pixels differ only in the face they show.
        var top = png[Pixel(red + new Vector3(0f, 0.42f, 0f)).X, Pixel(red + new Vector3(0f, 0.42f, 0f)).Y];
        var front = png[Pixel(red + new Vector3(0f, 0f, -0.42f)).X, Pixel(red + new Vector3(0f, 0f, -0.42f)).Y];
        var side = png[Pixel(red + new Vector3(0.42f, 0f, 0f)).X, Pixel(red + new Vector3(0.42f, 0f, 0f)).Y];
        Assert.True(top.R > front.R && front.R > side.R, $"top {Describe(top)}, front {Describe(front)}, side {Describe(side)}");
    }

    [Fact]
    public void Translucent_things_blend_over_opaque_ones_in_queue_order_and_the_ui_lies_on_top()
    {
        var (png, _) = Shot(TestScenes.Layers);

        // A half-clear white pane over a red block: pink over the block, grey beside it.
        var pink = png[Straight(-4f, 2f).X, Straight(-4f, 2f).Y];
        // Half white over red keeps red high and lifts green and blue equally to the middle of
        // their range. An opaque pane would push green above 190, and a missing one would leave it
        // below 90.
        Assert.True(pink.R > 200 && pink.G is > 90 and < 190 && Math.Abs(pink.G - pink.B) < 20, $"pink: {Describe(pink)}");
        var grey = png[Straight(-2.9f, 2f).X, Straight(-2.9f, 2f).Y];
        Assert.True(Math.Abs(grey.R - grey.G) < 8 && grey.R is > 110 and < 170, $"grey: {Describe(grey)}");

        // Blue is nearer, but green's queue 3003 draws after blue's 3000, so green is on top.
        var pane = png[Straight(0f, 2f).X, Straight(0f, 2f).Y];
        // Sorting by distance alone would put blue on top, so a clear lead for green shows that
        // the queue decides first.
        Assert.True(pane.G > 2 * pane.B, $"green over blue: {Describe(pane)}");

        // Emission brightens.
        var plain = png[Straight(-4f, -2f).X, Straight(-4f, -2f).Y];
        var glowing = png[Straight(-1.5f, -2f).X, Straight(-1.5f, -2f).Y];
        Assert.True(Brightness(glowing) > Brightness(plain) + 200, $"plain {Describe(plain)}, glowing {Describe(glowing)}");

        // A round sprite: yellow in the middle, nothing in the corner of its square.
        var middle = png[Straight(2f, -2f).X, Straight(2f, -2f).Y];
        // This point is 0.9 from the sprite's centre on both axes, about 1.27 along the diagonal,
        // so it is inside the square but outside the circle.
        var corner = png[Straight(2.9f, -2.9f).X, Straight(2.9f, -2.9f).Y];
        Assert.True(Dominant(middle) == 'y', $"sprite: {Describe(middle)}");
        Assert.True(Near(corner, TestScenes.Dark), $"sprite corner: {Describe(corner)}");

        // The half-clear panel in the top-right corner lightens the block under it.
        var covered = png[1050, 200];
        // Both samples are on the same row, 100 pixels apart, one under the panel and one beside
        // it, so the panel accounts for the difference in brightness.
        var open = png[950, 200];
        Assert.True(Dominant(open) == 'b', $"block: {Describe(open)}");
        Assert.True(Brightness(covered) > Brightness(open) + 100, $"under the panel {Describe(covered)}, beside it {Describe(open)}");
    }

    [Fact]
    public void Full_screen_fills_the_screen_and_the_ui_stays_anchored()
    {
        var (png, _) = Shot(TestScenes.Click, "--fullscreen");
        // The size is known only for a private Xvfb; on a display the tests were started with, the
        // picture may have another size.
        if (_screen.Owned) Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (png.Width, png.Height));
        // The button is 320 × 120 reference pixels at its anchor, scaled with the height.
        float scale = png.Height / 720f;
        // Half the button is 160 reference pixels, so 145 falls inside its left edge and 175
        // outside. At 1280x1024 the scale is about 1.42, which gives columns 433 and 391.
        int inside = (int)(png.Width / 2 - 145 * scale), outside = (int)(png.Width / 2 - 175 * scale);
        // The anchor's y is a fraction measured from the bottom, while file rows start at the top.
        int y = (int)(png.Height * (1f - TestScenes.ClickAnchor.Y));
        Assert.True(Dominant(png[inside, y]) == 'g', $"button: {Describe(png[inside, y])}");
        Assert.True(Near(png[outside, y], TestScenes.Dark), $"beside the button: {Describe(png[outside, y])}");
    }

    [Fact]
    public void A_level_at_rest_draws_nothing_while_the_game_goes_on_stepping()
    {
        var (code, run) = BoxwiseRun.Complete(_screen.Display, new[] { "--data-dir", _dir, "--frames", "300" }, frameLog: true);
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        // The level comes in (about 90 frames), then rests: the last drawn frame is long before the 300th, and the
        // rest started right after it.
        int lastDrawn = run.LastDrawnFrame, still = run.LastStillFrame;
        Assert.True(lastDrawn > 1 && lastDrawn < 200, $"last frame drawn: {lastDrawn}\n{run.Output}");
        // The rest has to begin on the frame right after the last drawn one; a gap would mean the
        // two records disagree.
        Assert.Equal(lastDrawn + 1, still);
        Assert.Contains(run.Lines, l => l.StartsWith(DesktopHost.DrawnLine + "1 of 1 ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("auto", "off")]
    [InlineData("on", "on")]
    [InlineData("off", "off")]
    public void Multisampling_follows_the_flag_and_auto_leaves_it_off_on_a_software_rasterizer(string flag, string expected)
    {
        var (code, run) = BoxwiseRun.Complete(_screen.Display, new[] { "--data-dir", _dir, "--frames", "2", "--msaa", flag }, frameLog: true);
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        // Exactly one graphics line is expected; it carries both the renderer, read by IsSoftware,
        // and the antialiasing state.
        var line = Assert.Single(run.Lines, l => l.StartsWith("graphics: ", StringComparison.Ordinal));
        // The machines that run these tests draw with Mesa's software rasterizer.
        if (flag == "auto" && !GraphicsProbe.IsSoftware(line)) expected = "on";
        Assert.Contains($"antialiasing {expected};", line);
    }

    [Fact]
    public void Closing_the_window_ends_the_demo_cleanly()
    {
        // The frame limit is set high so that the run ends through the close request and not by
        // reaching its last frame.
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--data-dir", _dir, "--frames", "6000" }, frameLog: true);
        var window = XServer.FindWindow(_screen.Display!);
        // Waits until something has been drawn, so the close request meets a running game and not
        // one still starting up.
        run.WaitForLine(DesktopHost.DrawnLine);
        XServer.RequestClose(_screen.Display!, window.Id);
        int code = run.WaitForExit(30);
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        // Besides error words, this looks for the indented "at" that begins a .NET stack trace
        // line, since an exception could be printed and the exit code still be 0.
        Assert.DoesNotContain(run.Lines, l => l.Contains("rror", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        // No temporary settings file may remain, which would be the sign of a save cut short by
        // closing.
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.tmp-*"));
    }

    /// <summary>
    /// xUnit calls this after each test case, passed or failed. Only an IOException is swallowed,
    /// so that a file still in use does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }
}
