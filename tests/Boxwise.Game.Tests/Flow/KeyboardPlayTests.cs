/*
 * Plays the game by keyboard on a headless host and checks what the keys do to the focus, the
 * board, the menu, the level select and the camera. A test builds a FlowGame over its own TempDir,
 * settles it so that the level takes input, then sends keys through game.Host. Results are read
 * back from the KeyboardFocus found in the world, from the swipe manager's tap event and from the
 * game manager. The checks build on each other within a test, since the focus stays where the last
 * key left it.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

public sealed class KeyboardPlayTests
{
    private static KeyboardFocus Focus(FlowGame game) => game.World.FindObjectOfType<KeyboardFocus>()!;

    private static FlowGame ShippedGame(TempDir dir, int level)
    {
        // The save has to be written before the game is built, because it decides which level the
        // game starts on.
        dir.Save((LevelManager.CurrentLevelKey, level), (LevelManager.ReachedLevelKey, level));
        var game = new FlowGame(dir, FlowGame.Shipped);
        game.Settle();
        return game;
    }

    /// <summary>
    /// Puts both kinds of stop into screen pixels so they can be compared. A GameButton stands in
    /// the world and is projected through the camera, while a Button is a UI element with a screen
    /// rectangle of its own. Any other object throws.
    /// </summary>
    private static Vector2 At(FlowGame game, object stop) => stop switch
    {
        GameButton b => game.Host.ScreenPointOf(b.Transform.Position),
        Button u => u.GetComponent<UiElement>()!.ScreenCenter(),
        _ => throw new ArgumentException("not a stop"),
    };

    /// <summary>
    /// Records the focus after each press, so the list can hold a stop twice when the count goes
    /// past a full round. It starts from whatever focus the caller left.
    /// </summary>
    private static List<object> TabRound(FlowGame game, string key, int count)
    {
        var seen = new List<object>();
        for (int i = 0; i < count; i++)
        {
            game.Host.PressKey(key);
            seen.Add(Focus(game).Focus!);
        }
        return seen;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(36)]
    [InlineData(19)]
    public void Tab_goes_once_round_every_button_a_tap_could_press_in_reading_order_and_Shift_Tab_goes_back(int number)
    {
        using var dir = new TempDir();
        using var game = ShippedGame(dir, number);
        var focus = Focus(game);
        // With no focus to begin with, the first Tab lands on the first stop, which the round
        // further down relies on.
        Assert.Null(focus.Focus);

        // Exactly the buttons a tap where they are drawn would press, then the menu button.
        var pressable = game.World.FindObjectsOfType<GameButton>()
            .Where(b => b.Kind != ButtonKind.None && game.Swipe.ButtonUnder(game.Host.ScreenPointOf(b.Transform.Position), out _) == b)
            .ToHashSet();
        // Two empty sets would be equal, so the comparison below only means something when there
        // is a button to press.
        Assert.NotEmpty(pressable);
        var stops = focus.Stops();
        var board = stops.OfType<GameButton>().ToList();
        // SetEquals ignores repeats, so a button listed twice has to be caught here.
        Assert.Equal(board.Count, board.Distinct().Count());
        Assert.True(pressable.SetEquals(board), $"{pressable.Count} pressable, {board.Count} stops");
        // A button's face looks along its negative Forward. Over 90 degrees from the camera's view
        // direction means the face is turned towards the camera; one seen straight on gives 180.
        Assert.All(board, b => Assert.True(SwipeManager.Angle(-b.Transform.Forward, game.World.MainCamera!.Transform.Forward) > 90f));
        // Board buttons and UI buttons together make up all the stops, so there is no third kind.
        Assert.Equal(stops.Count - board.Count, stops.OfType<Button>().Count());
        Assert.Contains(stops.OfType<Button>(), u => u.SceneObject.Name == "Menu Toggle");
        // While the menu is closed the board buttons lead the list, and the UI buttons follow.
        Assert.Equal(board, stops.Take(board.Count));

        // Reading order: a stop not clearly lower down than the one before is to its right, on its row.
        float gap = game.World.Screen.Height / (2f * game.World.MainCamera!.OrthographicSize) * KeyboardFocus.RowGapUnits;
        for (int i = 1; i < board.Count; i++)
        {
            var a = At(game, board[i - 1]);
            var b = At(game, board[i]);
            // Screen Y grows upwards here. A drop of more than the gap starts a new row, where X
            // may be anything; otherwise the next stop must lie further right.
            if (b.Y >= a.Y - gap) Assert.True(b.X > a.X, $"stop {i} at {b} does not follow stop {i - 1} at {a} in reading order");
        }

        var forward = TabRound(game, "tab", stops.Count + 1);
        Assert.Equal(stops, forward.Take(stops.Count));
        Assert.Same(stops[0], forward[^1]); // round again
        // The round ended on the first stop, so one press fewer than there are stops visits the
        // rest and leaves the focus on the last one.
        var arrows = TabRound(game, "right", stops.Count - 1);
        Assert.Equal(stops.Skip(1), arrows);

        var back = TabRound(game, "shift+tab", stops.Count);
        // Going back from the last stop, the first press gives the one before it. With 4 stops the
        // indices run 2, 1, 0, 3, the last being the wrap; adding the count keeps the remainder
        // from going negative.
        Assert.Equal(Enumerable.Range(0, stops.Count).Select(i => stops[(stops.Count - 2 - i + stops.Count) % stops.Count]), back);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("space")]
    public void Enter_or_Space_presses_the_focused_button_as_a_tap_does(string key)
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        game.Settle();
        var tapped = new List<GameButton>();
        game.Swipe.ButtonTapped += tapped.Add;
        var button = game.Button("Block 1");

        game.Host.PressKey("tab");
        Assert.Same(button, Focus(game).Focus);
        var ring = game.Ui("Focus Ring").GetComponent<Image>()!;
        Assert.True(ring.SceneObject.ActiveInHierarchy);
        // Both points are in screen pixels, so the ring may be off by less than one pixel.
        Assert.True(Vector2.Distance(game.Host.ScreenPointOf(button.Transform.Position), ring.ScreenCenter()) < 1f, "the ring is not on the button");

        int won = 0;
        game.Manager.LevelWon += _ => won++;
        game.Host.PressKey(key);
        // The key has to raise the same event as a touch, and raise it once.
        Assert.Equal(new[] { button }, tapped);
        Assert.True(game.Block("Block 1").IsLeaving);
        // The win comes some frames after the press, once the block is on its way, so the host is
        // stepped for up to 600 frames.
        Assert.True(game.Host.StepUntil(() => won == 1, 600));
        // The key press is counted in the play record as one tap.
        Assert.Equal(1, PlayRecord.BestTaps(game.Store, 1));
    }

    [Fact]
    public void A_keyboard_press_obeys_the_touch_locks_and_the_mouse_takes_the_ring_away()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        game.Settle();
        var tapped = new List<GameButton>();
        game.Swipe.ButtonTapped += tapped.Add;
        game.Host.PressKey("tab");
        Assert.NotNull(Focus(game).Focus);

        game.Swipe.SetBlockTouch(true); // a move under way
        game.Host.PressKey("enter");
        // The first lock is lifted before the level change, so the second Enter is stopped by the
        // level change's own lock.
        game.Swipe.SetBlockTouch(false);
        game.Manager.LoadLevel(1); // the level change locks all input until the level is back
        game.Host.PressKey("enter");
        // Covers both presses at once: neither the move lock nor the level change let a tap
        // through.
        Assert.Empty(tapped);
        Assert.False(game.Block("Block 1").IsLeaving);
        game.Settle();

        game.Host.PressKey("tab");
        Assert.NotNull(Focus(game).Focus);
        game.Host.Tap(new Vector2(5f, 300f)); // a tap on nothing
        Assert.Null(Focus(game).Focus);
        Assert.False(game.Ui("Focus Ring").ActiveInHierarchy);
    }

    [Fact]
    public void The_menu_works_by_keyboard_alone_and_the_keys_leave_the_level_select_alone()
    {
        using var dir = new TempDir();
        dir.Save((LevelManager.CurrentLevelKey, 1), (LevelManager.ReachedLevelKey, 3));
        using var game = new FlowGame(dir, levels: 3);
        game.Settle();
        var focus = Focus(game);

        game.Host.PressKey("escape");
        Assert.True(game.Manager.IsMenuOn);
        game.Host.Step();
        // With the menu open its buttons come first.
        var stops = focus.Stops();
        // Counts only the leading run of UI buttons. The check that all later stops are board
        // buttons then proves that the two groups do not mix.
        int menuButtons = stops.TakeWhile(s => s is Button).Count();
        Assert.True(menuButtons >= 6, $"only {menuButtons} menu buttons");
        Assert.Contains(stops.Take(menuButtons).Cast<Button>(), b => b.SceneObject.Name == "Levels");
        Assert.All(stops.Skip(menuButtons), s => Assert.IsType<GameButton>(s));

        while (focus.Focus is not Button { SceneObject.Name: "Levels" }) game.Host.PressKey("tab");
        game.Host.PressKey("enter");
        var select = game.Manager.LevelSelect!;
        Assert.True(select.IsOpen);
        Assert.False(game.Ui("Focus Ring").ActiveInHierarchy);

        // Its own keys: right moves its focus, enter plays level 2; nothing of ours moves or presses.
        var cam = game.World.MainCamera!.Transform.Position;
        game.Host.PressKey("d");
        // In play this key would turn the camera over several frames, so a turn started by mistake
        // gets time to show in the position.
        game.Host.Step(20);
        Assert.Equal(cam, game.World.MainCamera!.Transform.Position);
        Assert.Equal(1, select.Focus);
        game.Host.PressKey("shift+tab"); // back, round to the last tile
        Assert.Equal(3, select.Focus);
        // From tile 3 the first press wraps round to tile 1 and the second reaches tile 2.
        game.Host.PressKey("right");
        game.Host.PressKey("right");
        Assert.Equal(2, select.Focus);
        Assert.Null(focus.Focus);
        game.Host.PressKey("enter");
        Assert.False(select.IsOpen);
        // The Enter that chose the level must not also press a button on the board behind the
        // level select.
        Assert.False(game.Block("Block 1").IsLeaving);
        Assert.True(game.Host.StepUntil(() => game.LevelOnScreen == "2", 600));
        game.Settle();
        Assert.Null(focus.Focus);

        // The next button, by keyboard: the menu again, Tab to it, Enter.
        game.Host.PressKey("escape");
        game.Host.Step();
        while (focus.Focus is not Button { SceneObject.Name: "Previous" }) game.Host.PressKey("tab");
        game.Host.PressKey("enter");
        Assert.True(game.Host.StepUntil(() => game.LevelOnScreen == "1", 600));
    }

    [Fact]
    public void A_board_button_pressed_from_the_open_menu_closes_it_as_a_tap_would()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        game.Settle();
        game.Host.PressKey("escape");
        game.Host.Step();
        while (Focus(game).Focus is not GameButton) game.Host.PressKey("tab");
        // The loop has tabbed past the menu's buttons to the first board button. This one Enter
        // must both close the menu and send the block off.
        game.Host.PressKey("enter");
        Assert.False(game.Manager.IsMenuOn);
        Assert.True(game.Block("Block 1").IsLeaving);
    }

    [Theory]
    [InlineData("d", 1f, 0f)]
    [InlineData("a", -1f, 0f)]
    [InlineData("w", 0f, 1f)]
    [InlineData("s", 0f, -1f)]
    public void W_A_S_D_orbit_the_camera_a_step_a_press(string key, float right, float up)
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        game.Settle();
        var cam = game.World.MainCamera!.Transform;
        var orbit = game.World.FindObjectOfType<KeyboardOrbit>()!;
        var from = cam.Position;
        // The axes are taken before the press, because the orbit turns them along with the camera.
        var (r, u) = (cam.Right, cam.Up);
        game.Host.PressKey(key);
        Assert.True(orbit.IsTurning);
        Assert.True(game.Host.StepUntil(() => !orbit.IsTurning, 120));
        var moved = cam.Position - from;
        var along = new Vector2(Vector3.Dot(moved, r), Vector3.Dot(moved, u));
        var wanted = new Vector2(right, up);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.95
        // allows about 18 degrees off the wanted direction.
        Assert.True(Vector2.Dot(Vector2.Normalize(along), wanted) > 0.95f, $"moved {along} on the screen's axes");
        // Position vectors start at the world origin, so this is the angle turned about the
        // origin, held to within one degree of a step.
        Assert.InRange(SwipeManager.Angle(from, cam.Position), KeyboardOrbit.StepDegrees - 1f, KeyboardOrbit.StepDegrees + 1f);
        // An orbit keeps its distance; a change here would mean the camera also moved in or out.
        Assert.Equal(from.Length(), cam.Position.Length(), 3);
    }
}
