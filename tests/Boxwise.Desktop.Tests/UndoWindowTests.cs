using System.Numerics;
using Boxwise.LevelTools;
using Boxwise.Platform;

namespace Boxwise.Desktop.Tests;

/// <summary>Undo, redo and restart in the real window, by real clicks and keys through the X server.</summary>
[Collection(ScreenCollection.Name)]
public sealed class UndoWindowTests
{
    private const int LevelNumber = 6;
    private readonly VirtualScreen _screen;

    public UndoWindowTests(VirtualScreen screen)
    {
        screen.Require();
        _screen = screen;
    }

    [Fact]
    public void Ctrl_z_brings_a_flown_block_back_ctrl_y_sends_it_off_again_backspace_undoes_and_r_restarts()
    {
        var level = LevelLibrary.Load(LevelLibrary.DefaultDirectory).Levels.Single(l => l.Number == LevelNumber);
        // A headless twin of the level says where things are drawn at 1280x720.
        using var twin = new LevelReplay(level);
        twin.Start();
        Assert.True(twin.WaitUntilSettled());
        var tap = level.Solution[0];
        var block = twin.Block(tap.BlockId);
        var button = twin.PickableChoice(tap, out var tapAt);
        Assert.True(button is not null, $"{tap} cannot be tapped from the start view");
        var probe = ProbeOf(twin, block);
        var background = twin.World.MainCamera!.BackgroundColor;

        var dir = Directory.CreateTempSubdirectory("boxwise-undo-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        new FileSettingsStore(dir, new MemoryLog()).SetInts(("currentLevel", LevelNumber), ("reachedLevel", LevelNumber));
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--data-dir", dir, "--frames", "36000", "--verbose", "--screenshot", shot }, frameLog: true);
        run.WaitForLine($"off reached{LevelNumber}current{LevelNumber}");
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);
        Assert.Equal((1280, 720), (window.Width, window.Height));
        int px = (int)MathF.Round(probe.X), py = window.Height - 1 - (int)MathF.Round(probe.Y);
        // The reveal has played out and the board takes taps.
        run.WaitForStill(twin.Host.Frame);
        int shots = 0;

        var before = Screenshot(display, window, run, shot, ++shots);
        Assert.False(Pixels.Near(before[px, py], background, 12), $"the block should be drawn at ({px}, {py}), saw {Pixels.Describe(before[px, py])}");

        int rest = run.LastStillFrame;
        XServer.Click(display, window, (int)MathF.Round(tapAt.X), window.Height - 1 - (int)MathF.Round(tapAt.Y), run);
        run.WaitForLine("board kept before tap 1");
        run.WaitForStill(rest);
        var flown = Screenshot(display, window, run, shot, ++shots);
        Assert.True(Pixels.Near(flown[px, py], background, 12), $"the block should have gone from ({px}, {py}), saw {Pixels.Describe(flown[px, py])}");

        var undone = Key(display, window, run, "ctrl+z", "board put back: 0 of 1 taps", 1, shot, ++shots);
        Assert.False(Pixels.Near(undone[px, py], background, 12), $"undo did not bring the block back at ({px}, {py})");
        AssertSamePicture(before, undone, "after undo");

        var redone = Key(display, window, run, "ctrl+y", "board put back: 1 of 1 taps", 1, shot, ++shots);
        Assert.True(Pixels.Near(redone[px, py], background, 12), $"redo did not take the block away at ({px}, {py})");

        var again = Key(display, window, run, "BackSpace", "board put back: 0 of 1 taps", 2, shot, ++shots);
        AssertSamePicture(before, again, "after Backspace");

        // The menu shows restart and camera home beside previous and next; the README's picture is this one.
        Key(display, window, run, "Escape", "menu controls shown at frame ", 1, shot, ++shots);
        if (Environment.GetEnvironmentVariable("BOXWISE_SHOTS_DIR") is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, "undo.png"), overwrite: true);
        XServer.Click(display, window, 8, window.Height / 2, run);
        run.WaitForLine("menu controls hidden at frame ");
        run.WaitForStill(FrameOf(run, "menu controls hidden at frame "));

        // Restart from a flown board: tap again, then R brings in the level from its start.
        rest = run.LastStillFrame;
        XServer.Click(display, window, (int)MathF.Round(tapAt.X), window.Height - 1 - (int)MathF.Round(tapAt.Y), run);
        run.WaitForLine("board kept before tap 1");
        run.WaitForStill(rest);
        XServer.Xdotool(display, "key", "r");
        run.WaitForLine($"restart level {LevelNumber}");
        // The cover rests before the level comes in and for the reveal's 0.1 s delay after it: the
        // picture to take is the rest after the reveal, which is drawing 12 frames after the load.
        run.WaitForLine("restarted level in at frame ");
        run.WaitForStill(FrameOf(run, "restarted level in at frame ") + 12);
        var restarted = Screenshot(display, window, run, shot, ++shots);
        AssertSamePicture(before, restarted, "after restart");
        Assert.Equal(LevelNumber, new FileSettingsStore(dir, new MemoryLog()).GetInt("currentLevel"));

        XServer.RequestClose(display, window.Id);
        Assert.Equal(0, run.WaitForExit(30));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Home_and_a_double_click_on_empty_space_bring_the_orbited_camera_back_to_the_start_view()
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-home-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        new FileSettingsStore(dir, new MemoryLog()).SetInts(("currentLevel", LevelNumber), ("reachedLevel", LevelNumber));
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--data-dir", dir, "--frames", "36000", "--verbose", "--screenshot", shot }, frameLog: true);
        run.WaitForLine($"off reached{LevelNumber}current{LevelNumber}");
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);
        run.WaitForStill(60);
        int shots = 0;
        var before = Screenshot(display, window, run, shot, ++shots);

        foreach (var (way, count) in new[] { ("Home", 1), ("double click", 2) })
        {
            // A real drag across the window turns the board well away from its start view.
            int rest = run.LastStillFrame;
            XServer.Xdotool(display, "mousemove", (window.X + 900).ToString(), (window.Y + 500).ToString());
            XServer.Xdotool(display, "mousedown", "1");
            for (int i = 1; i <= 10; i++)
                XServer.Xdotool(display, "mousemove", (window.X + 900 - i * 40).ToString(), (window.Y + 500 - i * 25).ToString());
            XServer.Xdotool(display, "mouseup", "1");
            run.WaitForStill(rest);
            var turned = Screenshot(display, window, run, shot, ++shots);
            Assert.True(Differing(before, turned) > 400, $"the drag did not turn the board before {way}");

            if (way == "Home") XServer.Xdotool(display, "key", "Home");
            else
            {
                XServer.Xdotool(display, "mousemove", (window.X + 60).ToString(), (window.Y + window.Height / 2).ToString());
                XServer.Xdotool(display, "click", "--repeat", "2", "--delay", "120", "1");
            }
            run.WaitFor(lines => lines.Count(l => l.Contains("camera home at frame ", StringComparison.Ordinal)) >= count, $"answer the {way}", 15);
            run.WaitForStill(FrameOf(run, "camera home at frame "));
            var home = Screenshot(display, window, run, shot, ++shots);
            AssertSamePicture(before, home, $"after {way}");
        }

        XServer.RequestClose(display, window.Id);
        Assert.Equal(0, run.WaitForExit(30));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A point drawn by the block alone: every hit of the camera's ray through it is the block's own.</summary>
    private static Vector2 ProbeOf(LevelReplay twin, CubeManager block)
    {
        var steps = new[] { -0.4f, -0.2f, 0f, 0.2f, 0.4f };
        foreach (var a in steps)
            foreach (var b in steps)
                foreach (var offset in new[] { new Vector3(a, 0.5f, b), new Vector3(a, b, 0.5f), new Vector3(a, b, -0.5f), new Vector3(0.5f, a, b), new Vector3(-0.5f, a, b) })
                {
                    var at = twin.Host.ScreenPointOf(block.Transform.Position + offset);
                    var ray = twin.World.MainCamera!.ScreenPointToRay(at);
                    var hits = twin.World.Physics.RaycastAll(ray.Origin, ray.Direction, 100f, ~0);
                    if (hits.Count > 0 && hits.All(h => h.SceneObject.GetComponentInParent<CubeManager>() == block)) return at;
                }
        Assert.Fail($"no point of {block.SceneObject.Name} is drawn by it alone");
        return default;
    }

    /// <summary>
    /// Presses a key, waits for the game's line (its n-th, which ends "at frame N") and for the picture
    /// to rest after that frame (the camera eases onto the centre of the board put back), and saves it.
    /// </summary>
    private static Png Key(string display, (ulong Id, int X, int Y, int Width, int Height) window, BoxwiseRun run, string key, string line, int count,
        string shot, int n)
    {
        XServer.Xdotool(display, "key", key);
        run.WaitFor(lines => lines.Count(l => l.Contains(line, StringComparison.Ordinal)) >= count, $"answer {key} with \"{line}\"", 15);
        run.WaitForStill(FrameOf(run, line));
        return Screenshot(display, window, run, shot, n);
    }

    private static int FrameOf(BoxwiseRun run, string line) =>
        int.Parse(run.Lines.Last(l => l.Contains(line, StringComparison.Ordinal)).Split(' ')[^1]);

    // The board, the camera and the UI as they were: all but a sliver of pixels match closely. The top
    // band is left out: the splash title fades from it in its own time.
    private static void AssertSamePicture(Png want, Png got, string when)
    {
        int differing = Differing(want, got), total = (want.Height - 120) / 4 * (want.Width / 4);
        Assert.True(differing <= total / 200, $"{when}: {differing} of {total} sampled pixels differ from the picture before");
    }

    private static int Differing(Png want, Png got)
    {
        int differing = 0;
        for (int y = 120; y < want.Height; y += 4)
            for (int x = 0; x < want.Width; x += 4)
            {
                var a = want[x, y];
                var b = got[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30) differing++;
            }
        return differing;
    }

    /// <summary>F12 saves the window to the --screenshot file; waits for the n-th save. The pointer rests in a corner.</summary>
    private static Png Screenshot(string display, (ulong Id, int X, int Y, int Width, int Height) window, BoxwiseRun run, string path, int n)
    {
        XServer.Xdotool(display, "mousemove", (window.X + 8).ToString(), (window.Y + window.Height - 8).ToString());
        XServer.Xdotool(display, "key", "F12");
        run.WaitFor(lines => lines.Count(l => l.StartsWith("screenshot:", StringComparison.Ordinal)) >= n, $"save screenshot {n}", 10);
        return Png.Read(path);
    }
}
