/*
 * Checks that a level change keeps input locked, loads the next level once and carries nothing
 * over from the old one. Most tests save a starting level, build the game on the shipped levels,
 * settle it and go on through the menu's next button. They then step the host frame by frame and
 * compare the recorded loads, sounds and lock flags. Timing matters throughout: several tests act
 * in the short span between a load and the unlock that follows it.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

/// <summary>Locks, moves and removals across a level change, on the shipped levels.</summary>
public class LevelChangeTests
{
    /// <summary>
    /// Tests that go on to the next level pass a reached level beyond the current one, such as 2
    /// and 3.
    /// </summary>
    private static FlowGame AtLevel(TempDir dir, int current, int reached)
    {
        dir.Save(("currentLevel", current), ("reachedLevel", reached));
        var game = new FlowGame(dir, FlowGame.Shipped);
        game.Settle();
        return game;
    }

    // Escape opens the menu at any time; the next button sits in it.
    private static void PressNext(FlowGame game)
    {
        // Escape is pressed only when the menu is closed, so a menu that is already open stays
        // open for the click.
        if (!game.Manager.IsMenuOn) game.Host.PressKey("escape");
        game.Click("Next");
    }

    [Fact]
    public void Input_stays_locked_from_next_until_after_the_new_level_even_when_a_move_ends_under_the_cover()
    {
        using var dir = new TempDir();
        using var game = AtLevel(dir, current: 2, reached: 3);
        game.Tap(game.Button("coral")); // slides into the sky block and back: ends under the fade
        Assert.True(game.Swipe.BlockTouch);
        PressNext(game);
        Assert.True(game.Swipe.TotalBlock);

        // Under the fade the old level takes no tap: the sky block would win it and load a level twice.
        var sky = game.Button("sky", "-z");
        // The loop below runs until this count grows, which marks the frame where the new level
        // loads.
        int loads = game.Loads.Count;
        bool lockedThroughout = true;
        while (game.Loads.Count == loads)
        {
            // Combining with &= keeps one unlocked frame on record, as later locked frames cannot
            // turn the flag true again.
            lockedThroughout &= game.Swipe.TotalBlock;
            if (game.Host.Frame % 3 == 0 && !game.Block("sky").IsLeaving) game.Tap(sky);
            else game.Host.Step();
        }
        int loadFrame = game.Loads[^1].Frame;
        // The load alone must not free the input, so the lock is watched for another 12 frames.
        while (game.Host.Frame < loadFrame + 12)
        {
            lockedThroughout &= game.Swipe.TotalBlock;
            game.Host.Step();
        }
        Assert.True(lockedThroughout, "input was live during the level change");
        game.Settle();
        // Gives a second load, started by mistake, time to show up in the list.
        game.Host.StepSeconds(3);

        // The first two loads are the start scene and level 2. What follows must be level 3 alone,
        // not a repeat or a further level.
        Assert.Equal(new[] { "3" }, game.Loads.Skip(2).Select(l => l.Scene));
        Assert.Equal((3, 3), (game.Manager.CurrentLevel, game.Manager.ReachedLevel));
        // Read from the save itself, so the progress is known to be stored and not only held by
        // the manager.
        Assert.Equal(3, dir.Saved()["reachedLevel"]);
    }

    [Fact]
    public void The_first_level_of_a_run_takes_no_tap_before_it_is_ready_and_rests_on_the_grid()
    {
        using var dir = new TempDir();
        dir.Save(("currentLevel", 2), ("reachedLevel", 2));
        using var game = new FlowGame(dir, FlowGame.Shipped);
        var coral = game.Button("coral");
        // A point just in front of the button's face, since the face looks along negative Forward.
        var at = game.Host.ScreenPointOf(coral.Transform.Position - coral.Transform.Forward * 0.01f);
        // Taps all through the reveal: none may start a move before the level is ready, or the unlock
        // would cut it short.
        int? ready = null;
        // Even passes press and odd ones release, so taps go on until the level is ready. At least
        // four passes run even if it is ready sooner.
        for (int i = 0; ready is null || i < 4; i++)
        {
            if (i % 2 == 0) game.Host.Press(at);
            else game.Host.Release();
            if (ready is null && !game.Manager.IsLevelEnding) ready = game.Host.Frame;
        }
        // This also passes when there are no move sounds at all, so a later check makes sure that
        // taps do start moves once the level is ready.
        Assert.All(game.Host.Audio.Events.Where(e => e.Name == SoundEvents.BlockMove), e => Assert.True(e.Frame > ready));
        game.Settle();
        // And once it is ready, quick taps never start a move from the middle of another.
        for (int i = 0; i < 40; i++) game.Tap(coral);
        Assert.Contains(SoundEvents.BlockMove, game.Sounds);
        game.Settle();
        game.Host.StepSeconds(1);
        // A move started in the middle of another would leave a block off its grid place, turned
        // or scaled.
        Assert.Empty(BoardRest.Faults(game.World));
    }

    [Fact]
    public void The_first_level_unlocks_02_s_after_its_own_load_not_after_the_start_scenes()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir, FlowGame.Shipped);
        // The last load is the level's own; measuring from the start scene's load would put the
        // expected unlock too early.
        var (scene, loaded) = game.Loads[^1];
        Assert.Equal("1", scene);
        int unlocked = -1;
        // Gives up 60 frames after the load. The value then stays at -1 and the comparison below
        // fails.
        while (unlocked < 0 && game.Host.Frame < loaded + 60)
        {
            game.Host.Step();
            if (!game.Swipe.TotalBlock) unlocked = game.Host.Frame;
        }
        // Exact to the frame: an unlock one frame early or late fails.
        Assert.Equal(loaded + HeadlessHost.FramesFor(0.2), unlocked);
    }

    [Fact]
    public void The_rest_check_reports_a_block_off_the_grid_turned_or_scaled()
    {
        using var dir = new TempDir();
        using var game = AtLevel(dir, current: 3, reached: 3);
        // The board starts without faults, so the three found later come from the three changes
        // below.
        Assert.Empty(BoardRest.Faults(game.World));
        var a = game.Block("a").Transform;
        var b = game.Block("b").Transform;
        var c = game.Block("c").Transform;
        a.Position += new System.Numerics.Vector3(0.2f, 0f, 0f);
        // 0.3 radians is about 17 degrees, well away from a right angle. Each block gets a
        // different kind of fault, so each message can be matched to its cause.
        b.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.3f);
        c.LocalScale = new System.Numerics.Vector3(1f, 1.2f, 1f);
        var faults = BoardRest.Faults(game.World);
        Assert.Equal(3, faults.Count);
        Assert.Contains(faults, f => f.Contains("\"a\"") && f.Contains("grid"));
        Assert.Contains(faults, f => f.Contains("\"b\"") && f.Contains("right angle"));
        Assert.Contains(faults, f => f.Contains("\"c\"") && f.Contains("scale"));
    }

    [Fact]
    public void A_line_removal_running_at_a_level_change_leaves_the_next_levels_lines_alone()
    {
        using var dir = new TempDir();
        // The line level and the one after it, wherever the curve puts them.
        int lines = LevelLibrary.Load(LevelLibrary.DefaultDirectory).Levels.Single(l => l.Title == "Meet halfway").Number;
        using var game = AtLevel(dir, current: lines, reached: lines + 1);
        game.Tap(game.Button("mint")); // the two covers first
        game.Settle();
        game.Tap(game.Button("lilac"));
        game.Settle();
        game.Tap(game.Button("coral"));
        // A short wait instead of a settle, so that the second tap follows closely on the first.
        game.Host.StepSeconds(0.3);
        game.Tap(game.Button("sky"));
        game.Host.StepSeconds(0.3); // the turn has ended: the removal runs
        // Shows that the lines were completed before the level change; without it the test could
        // pass with no removal running.
        Assert.Contains(SoundEvents.SymbolsCompleted, game.Sounds);
        PressNext(game);
        game.Settle();
        Assert.Equal((lines + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), game.LevelOnScreen);
        game.Host.StepSeconds(2); // past the end of the old removal

        // Looked up after the change, so this is the new level's solution and not the one whose
        // removal was under way.
        var solution = game.World.FindObjectOfType<LineSolution>()!;
        Assert.False(solution.AreLinesRemoved);
        Assert.False(game.Block("coral").IsLeaving);
        Assert.False(game.Block("mint").IsLeaving);
        Assert.False(game.Swipe.TotalBlock);
        Assert.Equal(lines + 1, game.Manager.CurrentLevel);
    }

    [Fact]
    public void A_finger_held_through_a_level_change_from_the_menu_presses_the_block_it_is_lifted_over()
    {
        using var dir = new TempDir();
        using var game = AtLevel(dir, current: 2, reached: 3);
        PressNext(game);
        Assert.True(game.Host.StepUntil(() => game.LevelOnScreen == "3", 600));
        // The new level is on screen but still locked, and the finger has to go down within this
        // span.
        Assert.True(game.Swipe.TotalBlock);
        var d = game.Button("d");
        game.Host.Press(game.Host.ScreenPointOf(d.Transform.Position - d.Transform.Forward * 0.01f)); // under the lock: not seen
        // Waits for both conditions, as the lift may only count once the lock is off and the level
        // change is over.
        Assert.True(game.Host.StepUntil(() => !game.Swipe.TotalBlock && !game.Manager.IsLevelEnding, 600));
        game.Host.Step();
        game.Host.Audio.Clear();
        game.Host.Release();
        Assert.True(game.Block("d").IsLeaving, "the lifted finger pressed nothing");
    }

    [Fact]
    public void Level_changes_leave_nothing_behind_in_the_persistent_scene()
    {
        using var dir = new TempDir();
        // The high reached level leaves the next button usable for all twelve changes.
        using var game = AtLevel(dir, current: 1, reached: 38);
        int Roots() => game.World.PersistentScene.Roots.Count;
        int before = Roots();
        for (int i = 0; i < 12; i++)
        {
            PressNext(game);
            game.Settle();
        }
        // From level 1, twelve changes end on 13. This proves that each press did change the
        // level, so the root count below covers twelve real changes.
        Assert.Equal(13, game.Manager.CurrentLevel);
        Assert.Equal(before, Roots());
    }
}
