/*
 * Plays shipped levels in the headless game and measures the main camera's position and rotation
 * against the pose recorded once the level has settled. AtLevel prepares that state and Orbit then
 * moves the camera away from it, so a test must record its home pose between the two calls. The
 * remaining tests cover what interrupts the ease, what a restart resets, and whether the camera
 * stops completely.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

/// <summary>The camera's way back to the level's start view, and the menu's restart.</summary>
public sealed class CameraHomeTests
{
    /// <summary>
    /// Both keys are saved before the game is built, because FlowGame loads the saved level in its
    /// constructor. The caller disposes the game before the folder, which the order of the using
    /// declarations gives.
    /// </summary>
    private static FlowGame AtLevel(TempDir dir, int level)
    {
        dir.Save(("currentLevel", level), ("reachedLevel", level));
        var game = new FlowGame(dir, FlowGame.Shipped);
        game.Settle();
        game.Host.StepSeconds(1); // the look-at has eased onto the board
        return game;
    }

    private static Transform Camera(FlowGame game) => game.World.MainCamera!.Transform;

    private static Vector2 Centre(FlowGame game) => new(game.World.Screen.Width / 2f, game.World.Screen.Height / 2f);

    // Off the board and clear of every UI element: the middle of the left edge.
    private static Vector2 Blank(FlowGame game) => new(game.World.Screen.Width * 0.06f, game.World.Screen.Height * 0.5f);

    private static void Orbit(FlowGame game)
    {
        game.Host.Drag(Centre(game) + new Vector2(250, -100), Centre(game) + new Vector2(-150, 140), 20);
        game.Host.StepSeconds(1.5); // the coast dies out
    }

    /// <summary>
    /// The angle in degrees between two rotations, from 2·acos|dot|: a dot of 0.7071 gives 2 × 45 =
    /// 90. Abs is needed because q and -q are the same rotation, and Min because a dot rounded to
    /// just above 1 would make Acos return NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;

    /// <summary>
    /// Each string must match a case of the switch in the test below. One without a case would
    /// start no ease, and the midway check would fail because the camera was still as far away as
    /// before.
    /// </summary>
    public static TheoryData<string> Ways => new() { "home key", "double click on empty space", "menu button" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_camera_eases_back_to_the_start_view(string way)
    {
        using var dir = new TempDir();
        using var game = AtLevel(dir, 11);
        var homePosition = Camera(game).Position;
        var homeRotation = Camera(game).Rotation;
        Orbit(game);
        float away = Vector3.Distance(homePosition, Camera(game).Position);
        // More than 5 units away also keeps the midway range below meaningful: 0.5 to away - 0.5
        // is then at least 4 units wide.
        Assert.True(away > 5f, $"the drag moved the camera only {away}");

        switch (way)
        {
            case "home key":
                game.Host.PressKey("home");
                break;
            case "double click on empty space":
                // Checks that the point is really empty; over a UI element or a block's button the
                // taps would not be clicks on empty space.
                Assert.False(game.World.Ui.IsPointerOver(Blank(game)));
                Assert.Null(game.Swipe.ButtonUnder(Blank(game), out _));
                game.Host.Tap(Blank(game));
                // Five frames apart, the two taps count as a double click; the test below leaves a
                // whole second between them and they do not.
                game.Host.Step(5);
                game.Host.Tap(Blank(game));
                break;
            case "menu button":
                game.Host.PressKey("escape");
                game.Click("Home View");
                Assert.False(game.Manager.IsMenuOn);
                break;
        }

        // Eased, not jumped: a quarter of the way in it is on its way.
        game.Host.StepSeconds(CameraHome.EaseSeconds / 4);
        float midway = Vector3.Distance(homePosition, Camera(game).Position);
        Assert.InRange(midway, 0.5f, away - 0.5f);
        // A full duration on top of the quarter already run gives 1.25 durations, so the ease has
        // ended with time to spare.
        game.Host.StepSeconds(CameraHome.EaseSeconds);
        Assert.True(Vector3.Distance(homePosition, Camera(game).Position) < 1e-3f, $"{way}: at {Camera(game).Position}, home is {homePosition}");
        Assert.True(Angle(homeRotation, Camera(game).Rotation) < 0.05f, $"{way}: turned {Angle(homeRotation, Camera(game).Rotation)}° from the start view");
    }

    [Fact]
    public void One_blank_click_or_two_slow_ones_do_not_bring_it_home_and_a_drag_takes_it_over()
    {
        using var dir = new TempDir();
        using var game = AtLevel(dir, 11);
        var home = game.World.FindObjectOfType<CameraHome>()!;
        var homePosition = Camera(game).Position;
        Orbit(game);
        game.Host.Tap(Blank(game));
        // This second is what keeps the two taps from pairing as a double click.
        game.Host.StepSeconds(1);
        game.Host.Tap(Blank(game));
        game.Host.Step();
        Assert.False(home.IsEasing);

        game.Host.PressKey("home");
        Assert.True(home.IsEasing);
        // Only a few frames, so that the ease is still running when the drag cuts in.
        game.Host.Step(3);
        game.Host.Drag(Centre(game), Centre(game) + new Vector2(200, 0), 10);
        Assert.False(home.IsEasing);
        // Gives an ease that had survived the drag time to pull the camera back, which the
        // distance check would then show.
        game.Host.StepSeconds(2);
        Assert.True(Vector3.Distance(homePosition, Camera(game).Position) > 1f, "the ease went on after the drag");
    }

    [Fact]
    public void The_menu_restart_brings_the_level_back_from_its_start_and_closes_the_menu()
    {
        using var dir = new TempDir();
        using var game = AtLevel(dir, 6);
        var left = game.Block("left");
        // Taken before the tap, since the block flies off; this is the position the restarted
        // level must show again.
        var at = left.Transform.Position;
        game.Tap(game.Button("left", "+y"));
        game.Host.StepSeconds(3);
        Assert.True(game.Block("left").IsLeaving);
        // Counted before the click, so that the wait below ends on the restart's own load and not
        // on an earlier one.
        int loads = game.Loads.Count;

        game.Host.PressKey("escape");
        game.Click("Restart");
        Assert.True(game.Host.StepUntil(() => game.Loads.Count > loads, 200), "restart loaded nothing");
        game.Settle();
        Assert.False(game.Manager.IsMenuOn);
        Assert.Equal("6", game.LevelOnScreen);
        // Looked up again by name, because the reload builds new blocks and the earlier variable
        // still refers to one from the previous load.
        Assert.False(game.Block("left").IsLeaving);
        Assert.Equal(at, game.Block("left").Transform.Position);
        Assert.Equal(0, game.World.FindObjectOfType<PlayRecord>()!.TapsThisLevel);
    }

    // A board at rest must stop moving the camera outright, or the window never stops redrawing.
    [Fact]
    public void After_drags_and_a_way_home_the_camera_comes_to_a_dead_stop()
    {
        using var dir = new TempDir();
        using var game = AtLevel(dir, 6);
        var c = Centre(game);
        var drags = new (Vector2 From, Vector2 To)[]
        {
            (c + new Vector2(250, -100), c + new Vector2(-150, 140)),
            (c + new Vector2(-300, 0), c + new Vector2(300, 20)),
            (c, c + new Vector2(5, -260)),
            (c + new Vector2(100, 100), c + new Vector2(-200, -220)),
        };
        foreach (var (from, to) in drags)
        {
            // Nothing is reset between rounds: each drag starts from wherever the last round left
            // the camera. The second pass presses Home straight after the drag, without waiting
            // for the coast to end.
            foreach (bool goHome in new[] { false, true })
            {
                game.Host.Drag(from, to, 10);
                if (goHome) game.Host.PressKey("home");
                int frame = 0;
                var last = (Camera(game).Position, Camera(game).Rotation);
                int unchanged = 0;
                // Waits for 30 unchanged frames in a row, within 600 frames. If the last movement
                // is in frame 100, the loop ends after frame 130; a movement later than frame 570
                // fails the test.
                for (; frame < 600 && unchanged < 30; frame++)
                {
                    game.Host.Step();
                    var now = (Camera(game).Position, Camera(game).Rotation);
                    // Compared exactly, with no tolerance, so even a creep in the last digit
                    // counts as movement and starts the count again.
                    unchanged = now == last ? unchanged + 1 : 0;
                    last = now;
                }
                Assert.True(unchanged >= 30, $"the camera still moved {frame} frames after a drag from {from} to {to}{(goHome ? " and Home" : "")}");
            }
        }
    }
}
