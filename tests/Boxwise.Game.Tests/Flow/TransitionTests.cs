/*
 * Pins the level transitions to exact frames at 60 a second, then checks the menu, the keys and
 * the buttons that share their state. Timeline tests record the cover's alpha and the input lock
 * after each step and measure from a tap, a sound or a load frame. A change runs in a fixed order:
 * input locks, the cover closes, the level loads, input opens 0.2 s later and the cover finishes
 * lifting after that. Most other tests call Settle first, because a new FlowGame is still inside
 * its opening transition.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

/// <summary>The win and navigation transitions, frame by frame, and the menu.</summary>
public class TransitionTests
{
    /// <summary>
    /// The seed changes the random part of the pause, so later frames are measured from the finish
    /// sound and the load, not from the tap.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void Win_timeline_pause_cover_load_reveal_and_unlock_land_on_their_frames(int seed)
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir, seed: seed);
        game.Settle();
        int r = game.TapToWin();
        Assert.True(game.Swipe.TotalBlock);
        Assert.Equal(1, game.Host.App.Collections);
        var alpha = new List<float>();
        var locked = new List<bool>();
        int loadsBefore = game.Loads.Count;
        // Until the win's load arrives, the last entry is an older load, so the first condition
        // keeps the loop going. The 60 frames after it take in the end of the reveal at l + 54.
        while (game.Loads.Count == loadsBefore || game.Host.Frame < game.Loads[^1].Frame + 60)
        {
            game.Host.Step();
            alpha.Add(game.CoverAlpha);
            locked.Add(game.Swipe.TotalBlock);
        }
        // The first sample was taken on frame r + 1, so frame f sits at index f - r - 1; frames up
        // to r have no sample.
        float At(int frame) => alpha[frame - r - 1];
        bool LockedAt(int frame) => locked[frame - r - 1];

        // The pause: 0.8 s plus one to nine tenths, in whole tenths (six frames).
        int s = game.FrameOf("sfx-levelfinish");
        // 0.8 s is 48 frames; one to nine tenths add 6 to 54, which gives 54 to 102.
        Assert.InRange(s - r, 54, 102);
        Assert.Equal(0, (s - r) % 6);
        Assert.Equal(0f, At(s));
        // The cover: 0.2 s, out-quad.
        Assert.Equal(1f / 12f * (2f - 1f / 12f), At(s + 1), 4);
        Assert.True(At(s + 11) < 1f);
        Assert.Equal(1f, At(s + 12));
        // The next level is asked for 0.5 s after the finish sound and comes in on the frame after.
        int l = game.Loads[^1].Frame;
        Assert.Equal(("2", s + 31), game.Loads[^1]);
        // The reveal waits 0.1 s and runs 0.8 s in-out sine; input is back 0.2 s after the load.
        Assert.Equal(1f, At(l + 6));
        Assert.True(At(l + 7) < 1f);
        // The reveal's 48 frames run from l + 6 to l + 54, so l + 30 is the midpoint, where an
        // in-out sine is at one half.
        Assert.Equal(0.5f, At(l + 30), 3);
        Assert.True(At(l + 53) > 0f);
        Assert.Equal(0f, At(l + 54));
        // The second argument of Range is a count: l + 11 - r frames starting at r + 1 end on l +
        // 11, the last locked frame.
        Assert.All(Enumerable.Range(r + 1, l + 11 - r), f => Assert.True(LockedAt(f), $"unlocked at frame {f}"));
        Assert.False(LockedAt(l + 12));
        Assert.False(game.Manager.IsLevelEnding);
        Assert.False(game.Manager.WasFinaleFade);
        // Unlike the ending flag, the won flag is still set after the next level has come in.
        Assert.True(game.Manager.IsLevelWon);
    }

    [Fact]
    public void At_start_the_first_level_stays_covered_until_its_reveal()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        // Frames 1 and 2 have run: the start scene and level 1 have loaded.
        Assert.Equal(1f, game.CoverAlpha);
        // Entry i belongs to frame i + 3. Level 1 loaded on frame 2, so the wait ends on frame 8
        // and the reveal on frame 56, the same 6 and 54 frames after a load as in the win
        // timeline.
        var run = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            game.Host.Step();
            run.Add(game.CoverAlpha);
        }
        Assert.All(run.Take(6), a => Assert.Equal(1f, a)); // frames 3 to 8: the reveal's 0.1 s wait
        Assert.True(run[6] < 1f);
        Assert.True(run[52] > 0f);
        Assert.Equal(0f, run[53]); // frame 56: 0.8 s later
    }

    [Fact]
    public void Input_stays_locked_from_a_navigation_press_until_02_s_after_the_new_level_has_loaded()
    {
        using var dir = new TempDir();
        // Level 3 is already reached, so Next may go to level 2 directly.
        dir.Save(("currentLevel", 1), ("reachedLevel", 3));
        using var game = new FlowGame(dir);
        game.Settle();
        game.Manager.TurnMenu(true);
        game.Host.Step();
        game.Click("Next");
        int press = game.Host.Frame;
        Assert.True(game.Swipe.TotalBlock);
        Assert.True(game.Manager.IsLevelEnding);
        Assert.Contains("sfx-block-changedirection", game.Sounds);
        // A second press during the transition is ignored.
        game.Click("Next");
        Assert.True(game.Host.StepUntil(() => game.Loads.Count == 3));
        int l = game.Loads[^1].Frame;
        // The same half second plus one frame as after the finish sound of a win, but counted from
        // the press, as navigation has no pause. The ignored second press must not shift it.
        Assert.Equal(("2", press + 31), game.Loads[^1]);
        // Steps to the last locked frame, 11 after the load, whatever number of frames the wait
        // above used; one more step must open the input.
        game.Host.Step(l + 11 - game.Host.Frame);
        Assert.True(game.Swipe.TotalBlock);
        game.Host.Step();
        Assert.False(game.Swipe.TotalBlock);
        Assert.False(game.Manager.IsLevelEnding);
        Assert.Equal(2, dir.Saved()["currentLevel"]);
        Assert.True(game.Manager.IsMenuOn); // the menu stays open across the change
    }

    /// <summary>
    /// The items that are shown exactly while the menu is open. Menu Toggle is left out because it
    /// is shown when they are not, and Customer Service because it is removed in this host.
    /// </summary>
    private static readonly string[] MenuItems =
    {
        "Privacy Policy", "Next", "Previous", "Sound", "Info", "Rate", "More", "Full Screen", "Quit",
    };

    [Fact]
    public void The_menu_opens_and_closes_its_buttons_and_the_menu_button_gives_way()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        Assert.All(MenuItems, n => Assert.False(game.Ui(n).ActiveSelf, n));
        Assert.True(game.Ui("Menu Toggle").ActiveSelf);
        // No publisher contact in the headless host: the customer-service button is gone for good.
        Assert.Null(game.FindAny("Customer Service"));

        game.Settle();
        game.Host.Audio.Clear();
        game.Click("Menu Toggle");
        Assert.True(game.Manager.IsMenuOn);
        Assert.All(MenuItems, n => Assert.True(game.Ui(n).ActiveSelf, n));
        Assert.False(game.Ui("Menu Toggle").ActiveSelf);
        Assert.Equal(new[] { "sfx-block-changedirection" }, game.Sounds);

        // A press off the menu closes it.
        game.Host.Audio.Clear();
        game.Host.Tap(new System.Numerics.Vector2(300, 400));
        Assert.False(game.Manager.IsMenuOn);
        Assert.All(MenuItems, n => Assert.False(game.Ui(n).ActiveSelf, n));
        Assert.True(game.Ui("Menu Toggle").ActiveSelf);
        // Only the first sound is compared, so the test does not depend on what else the tap may
        // play.
        Assert.Equal("sfx-blocktap-null", game.Sounds[0]);

        // A press on the menu does not.
        game.Click("Menu Toggle");
        // Sound is itself a menu item, so this press lands inside the menu and must leave it open.
        game.Click("Sound");
        Assert.True(game.Manager.IsMenuOn);
    }

    [Fact]
    public void The_menu_button_does_nothing_while_the_game_starts_or_a_level_is_being_left()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        var toggle = game.Ui("Menu Toggle").GetComponent<MenuToggle>()!;
        Assert.True(game.Manager.IsLevelEnding);
        // Called directly and not clicked, so the refusal has to come from the method or what it
        // calls, and cannot be owed to the input lock.
        toggle.TurnMenuOn();
        Assert.False(game.Manager.IsMenuOn);
        game.Settle();
        toggle.TurnMenuOn();
        Assert.True(game.Manager.IsMenuOn);
        // Despite its name the method toggles: a second call closes the menu.
        toggle.TurnMenuOn();
        Assert.False(game.Manager.IsMenuOn);
    }

    [Fact]
    public void Escape_opens_the_menu_even_in_a_transition_and_quits_when_it_is_open()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        Assert.True(game.Manager.IsLevelEnding);
        // The key is not held back by the transition that stops the menu button.
        game.Host.PressKey("escape");
        Assert.True(game.Manager.IsMenuOn);
        Assert.False(game.Host.App.QuitRequested);
        Assert.Equal(1, game.Host.Ads.Calls.Count(c => c == "exit-dialog"));
        game.Host.PressKey("escape");
        Assert.True(game.Host.App.QuitRequested);
        // Each Escape asks for the exit dialog once, the one that opens the menu as well as the
        // one that quits.
        Assert.Equal(2, game.Host.Ads.Calls.Count(c => c == "exit-dialog"));
    }

    [Fact]
    public void The_menu_component_adds_level_six_on_top_and_the_manager_answers_that_load_too()
    {
        using var dir = new TempDir();
        // The Menu component loads level 6 by itself, so the build needs at least six levels.
        using var game = new FlowGame(dir, levels: 6);
        game.Settle();
        // Lets the first reveal finish, so that a full cover further down can only come from the
        // added load.
        game.Host.StepSeconds(1);
        Assert.Equal(0f, game.CoverAlpha);
        new SceneObject(game.World, "Menu").AddComponent<Menu>();
        game.Host.Step(2);
        Assert.Equal(new[] { "Start", "1", "6" }, game.Loads.Select(l => l.Scene));
        // Level 6 joins level 1 and does not replace it, and the level label still reads 1.
        Assert.Contains(game.World.LoadedScenes, s => s.Name == "1");
        Assert.Equal("1", game.LevelOnScreen);
        Assert.Equal(1f, game.CoverAlpha); // revealed again like any load
        Assert.Equal(4, game.World.FindObjectOfType<LineSolution>()!.Blocks.Length); // both boards, block and floor each
    }

    [Fact]
    public void E_logs_the_current_and_reached_level_and_the_saved_count()
    {
        using var dir = new TempDir();
        // Current, reached and count are three different numbers, so a mix-up in the order of the
        // log lines would show.
        dir.Save(("currentLevel", 2), ("reachedLevel", 3));
        using var game = new FlowGame(dir, levels: 4);
        // Start-up has already logged lines of its own; remembering the count leaves only those
        // the key adds.
        int before = game.Host.Log.Lines.Count;
        game.Host.PressKey("e");
        Assert.Equal(new[] { "2", "3", "4" }, game.Host.Log.Lines.Skip(before));
    }

    [Fact]
    public void Quit_quits_and_the_level_label_follows_the_level()
    {
        using var dir = new TempDir();
        dir.Save(("currentLevel", 2), ("reachedLevel", 3));
        using var game = new FlowGame(dir);
        game.Settle();
        game.Manager.TurnMenu(true);
        // The menu was opened by a call, not a click, so a frame is run before its buttons are
        // used.
        game.Host.Step();
        Assert.Equal("Level 2", game.Ui("Level").GetComponent<Text>()!.Value);
        game.Click("Quit");
        Assert.True(game.Host.App.QuitRequested);
    }

    [Fact]
    public void The_full_screen_button_toggles_and_twice_is_back_to_the_window()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        game.Settle();
        game.Manager.TurnMenu(true);
        game.Host.Step();
        game.Click("Full Screen");
        Assert.True(game.Host.App.FullScreen);
        game.Click("Full Screen");
        Assert.False(game.Host.App.FullScreen);
    }
}
