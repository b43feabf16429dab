/*
 * Checks how progress is started, moved, saved and resumed, by comparing the level on screen, the
 * manager's numbers and the saved file. The current level is where play resumes; the reached level
 * is the furthest one open without a video, and it stands one past the last level once the game is
 * completed. Tests that restart, or that read what a finished run left, put the first game in a
 * nested using block, so it is disposed before the folder is used again. Time is stepped by hand
 * at 60 frames a second, so frame counts can be exact.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

/// <summary>Saved progress through the real settings file: first run, restarts, wins, skips, wraps.</summary>
public class ProgressTests
{
    [Fact]
    public void First_run_saves_level_one_and_the_level_count_and_loads_level_one()
    {
        using var dir = new TempDir();
        using (var game = new FlowGame(dir, levels: 3))
        {
            // Each entry pairs a scene with the frame it was loaded on. Both loads have happened
            // by the time the constructor returns, so no Settle is needed before these checks.
            Assert.Equal(new[] { ("Start", 1), ("1", 2) }, game.Loads);
            Assert.Equal("1", game.LevelOnScreen);
            Assert.Contains("off reached1current1", game.Host.Log.Lines);
            Assert.Equal(3, game.Manager.LevelCount);
            // The menu, the manager and the cover live on across level loads.
            Assert.Same(game.World.PersistentScene, game.Ui("Game").Scene);
        }
        var saved = dir.Saved();
        Assert.Equal(1, saved["currentLevel"]);
        Assert.Equal(1, saved["reachedLevel"]);
        Assert.Equal(3, saved["howManyLevels"]);
        // The sound setting is not written until something changes it; a first run leaves the key
        // out.
        Assert.False(saved.ContainsKey("sound"));
    }

    [Fact]
    public void A_restart_resumes_at_the_level_the_last_run_reached()
    {
        using var dir = new TempDir();
        using (var game = new FlowGame(dir))
        {
            game.Settle();
            game.WinAndSettle();
            Assert.Equal("2", game.LevelOnScreen);
        }
        using var again = new FlowGame(dir);
        Assert.Equal("2", again.LevelOnScreen);
        Assert.Equal((2, 2), (again.Manager.CurrentLevel, again.Manager.ReachedLevel));
        Assert.Contains("off reached2current2", again.Host.Log.Lines);
    }

    /// <summary>
    /// The new reached level is the larger of the old one and current + 1: for (1, 3) that is
    /// max(3, 2) = 3, for (2, 2) it is 3, and for (3, 2) it is 4.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2, 3)] // below the reached level: reached stays
    [InlineData(2, 2, 3, 3)] // at the reached level: reached goes up with it
    [InlineData(3, 2, 4, 4)] // a level entered by a video skip: reached jumps past it
    public void A_win_moves_on_and_raises_the_reached_level_only_when_it_is_passed(int current, int reached, int nextCurrent, int nextReached)
    {
        using var dir = new TempDir();
        dir.Save(("currentLevel", current), ("reachedLevel", reached));
        // Four levels, so that a win on level 3 still has a next level and does not fall into the
        // end of the game.
        using var game = new FlowGame(dir, levels: 4);
        game.Settle();
        game.WinAndSettle();
        Assert.Equal(nextCurrent.ToString(), game.LevelOnScreen);
        Assert.Equal((nextCurrent, nextReached), (game.Manager.CurrentLevel, game.Manager.ReachedLevel));
        var saved = dir.Saved();
        Assert.Equal(nextCurrent, saved["currentLevel"]);
        Assert.Equal(nextReached, saved["reachedLevel"]);
    }

    [Fact]
    public void Next_at_the_reached_level_waits_for_the_video_and_leaves_the_reached_level_alone()
    {
        using var dir = new TempDir();
        dir.Save(("currentLevel", 2), ("reachedLevel", 2));
        using var game = new FlowGame(dir, levels: 4);
        game.Settle();
        game.Manager.TurnMenu(true);
        game.Host.Step();
        var icon = game.NextIcon;
        Assert.Equal("video", icon.Sprite!.Name);

        game.Click("Next");
        Assert.Equal(new[] { "rewarded" }, game.Host.Ads.Calls.Where(c => c == "rewarded"));
        game.Host.StepSeconds(2);
        Assert.Equal("2", game.LevelOnScreen); // nothing happens until the video is watched
        // Waiting for the video must not block the board; the block belongs to a level change, and
        // none has begun.
        Assert.False(game.Swipe.TotalBlock);

        game.Host.Ads.CompleteVideo();
        // Both log lines are expected once and in this order, since the filtered list is compared
        // as a whole.
        Assert.Equal(new[] { "加载广告", "激励" }, game.Host.Log.Lines.Where(l => l is "加载广告" or "激励"));
        game.Settle();
        Assert.Equal("3", game.LevelOnScreen);
        Assert.Equal(3, dir.Saved()["currentLevel"]);
        // The video moves only the current level. The reached level rises by a win, so skipping
        // does not open the levels passed.
        Assert.Equal(2, dir.Saved()["reachedLevel"]);
        Assert.Equal(2, game.Manager.ReachedLevel);
        // Level 3 is not below the saved reached level 2: the next press would cost a video again.
        Assert.Equal("video", icon.Sprite!.Name);
        Assert.Equal(new System.Numerics.Vector2(1f, 1.1f), icon.Scale);
    }

    [Fact]
    public void Next_below_the_reached_level_goes_at_once_and_shows_the_open_arrow()
    {
        using var dir = new TempDir();
        dir.Save(("currentLevel", 1), ("reachedLevel", 3));
        using var game = new FlowGame(dir, levels: 3);
        game.Settle();
        game.Manager.TurnMenu(true);
        game.Host.Step();
        var icon = game.NextIcon;
        Assert.Equal("previous", icon.Sprite!.Name);
        // The open arrow is the "previous" picture mirrored by a negative X scale; the video icon
        // uses a positive one, so the scale must change together with the sprite.
        Assert.Equal(new System.Numerics.Vector2(-1f, 1.1f), icon.Scale);
        game.Click("Next");
        Assert.DoesNotContain("rewarded", game.Host.Ads.Calls);
        // With no video to wait for, the level change starts within the click, and the board is
        // blocked at once.
        Assert.True(game.Swipe.TotalBlock);
        game.Settle();
        Assert.Equal("2", game.LevelOnScreen);
        Assert.Equal(2, dir.Saved()["currentLevel"]);
    }

    [Fact]
    public void Next_on_the_last_level_wraps_to_level_one_and_previous_on_level_one_to_the_last_without_saving()
    {
        using var dir = new TempDir();
        // A reached level of 4 with three levels is the mark of a completed game: level count + 1.
        dir.Save(("currentLevel", 3), ("reachedLevel", 4)); // completed: next needs no video
        using var game = new FlowGame(dir, levels: 3);
        game.Settle();
        game.Manager.TurnMenu(true);
        game.Host.Step();
        game.Click("Next");
        game.Settle();
        Assert.Equal("1", game.LevelOnScreen);
        Assert.Equal(1, game.Manager.CurrentLevel);
        // After the wrap the manager is on level 1 while the file still says 3, so a restart would
        // resume at the last level.
        Assert.Equal(3, dir.Saved()["currentLevel"]);
        Assert.DoesNotContain("rewarded", game.Host.Ads.Calls);

        // The game is completed, so previous is live on level 1 and wraps to the last level.
        Assert.True(game.Ui("Previous").GetComponent<Button>()!.Interactable);
        game.Click("Previous");
        game.Settle();
        Assert.Equal("3", game.LevelOnScreen);
        Assert.Equal(3, dir.Saved()["currentLevel"]);
        Assert.Equal(4, dir.Saved()["reachedLevel"]);
        Assert.Contains("3", game.Host.Log.Lines); // the saved level count and the new level
    }

    [Fact]
    public void Previous_is_off_on_level_one_until_the_game_is_completed_from_the_first_time_the_menu_opens()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir, levels: 3);
        game.Settle();
        game.Manager.TurnMenu(true);
        game.Host.Step(3);
        var prev = game.Ui("Previous").GetComponent<Button>()!;
        Assert.False(prev.Interactable);
        game.Click("Previous");
        // A second passes so that a level change started by mistake would have time to show.
        game.Host.StepSeconds(1);
        Assert.Equal("1", game.LevelOnScreen);
        Assert.False(game.Swipe.TotalBlock);
    }

    [Fact]
    public void Winning_the_last_level_completes_the_game_with_the_slow_white_fade_and_keeps_the_saved_level()
    {
        using var dir = new TempDir();
        dir.Save(("currentLevel", 3), ("reachedLevel", 3));
        using (var game = new FlowGame(dir, levels: 3))
        {
            game.Settle();
            game.TapToWin();
            // Read with no frame stepped after the tap, so the result is in the file before the
            // long fade begins. The current level stays 3, as there is no level 4 to move to.
            Assert.Equal(4, dir.Saved()["reachedLevel"]);
            Assert.Equal(3, dir.Saved()["currentLevel"]);
            Assert.True(game.Manager.IsGameFinished());
            Assert.True(game.Manager.HasFinishedGame);

            // The finish sound marks the start of the white cover; the frame counts below are
            // measured from it.
            Assert.True(game.Host.StepUntil(() => game.Sounds.Contains("sfx-levelfinish")));
            int s = game.Host.Frame;
            Assert.Equal(Color.White, game.Fader.Image!.Color);
            game.Host.Step(135); // 2.25 s into the 4.5 s cover
            // Out-quad at half time is 1 - (1 - 0.5)^2 = 0.75; a linear fade would be at 0.5 and
            // fail.
            Assert.InRange(game.CoverAlpha, 0.7f, 0.8f); // out-quad at half time: 0.75
            game.Host.Step(135);
            Assert.Equal(1f, game.CoverAlpha);
            Assert.True(game.Host.StepUntil(() => game.Loads.Count == 3));
            // The load comes 4.7 * 60 + 1 = 283 frames after the sound: the 4.5 s cover, 0.2 s
            // more, and one frame. The frame is cast to double to match the type of the computed
            // value.
            Assert.Equal(("1", s + 4.7 * 60 + 1), (game.Loads[^1].Scene, (double)game.Loads[^1].Frame));
            int l = game.Host.Frame;

            // Slow reveal: a second's wait, then 4.5 s; input is live after 0.2 s all the same.
            game.Host.Step(12);
            Assert.False(game.Swipe.TotalBlock);
            game.Host.Step(60 - 12);
            Assert.Equal(1f, game.CoverAlpha);
            game.Host.Step(135);
            // Half-way through the reveal the cover is near 0.5, so this fade does not follow the
            // out-quad curve of the first, which would leave 0.25.
            Assert.InRange(game.CoverAlpha, 0.45f, 0.55f);
            game.Host.Step(135);
            Assert.Equal(0f, game.CoverAlpha);
            // 12 + 48 + 135 + 135 = 330 frames, or 5.5 s from load to clear board.
            Assert.Equal(l + 330, game.Host.Frame);

            Assert.Equal(3, dir.Saved()["currentLevel"]);
        }
        using var again = new FlowGame(dir, levels: 3);
        Assert.Equal("3", again.LevelOnScreen);
    }

    [Fact]
    public void DELETE_PREFS_makes_every_start_a_first_run_sound_included()
    {
        using var dir = new TempDir();
        // Sound is saved as off, so the checks below can tell a full wipe from one that resets
        // progress alone.
        dir.Save(("currentLevel", 3), ("reachedLevel", 3), ("sound", 0));
        using (var game = new FlowGame(dir, levels: 3, deletePrefs: true))
        {
            Assert.Equal("1", game.LevelOnScreen);
            Assert.False(game.Host.Audio.IsMuted);
            game.Host.Step();
            Assert.Equal(1f, game.Ui("Sound").GetComponent<Image>()!.Color.A);
        }
        var saved = dir.Saved();
        Assert.Equal(1, saved["currentLevel"]);
        Assert.Equal(1, saved["reachedLevel"]);
        Assert.False(saved.ContainsKey("sound"));
    }

    /// <summary>
    /// Clamped to 1..3: 7 becomes 3, while 0 and -2 become 1.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void A_saved_level_the_build_does_not_hold_starts_the_run_at_the_nearest_level_it_does(int saved, int start)
    {
        using var dir = new TempDir();
        dir.Save(("currentLevel", saved), ("reachedLevel", 7));
        using var game = new FlowGame(dir, levels: 3);
        Assert.Equal(start.ToString(), game.LevelOnScreen);
        // The corrected level is written back during the start, and the bad value is not logged as
        // an error.
        Assert.Equal(start, dir.Saved()["currentLevel"]);
        Assert.Empty(game.Host.Log.Errors);
    }

    [Fact]
    public void The_build_puts_the_start_scene_first_and_takes_only_levels_named_in_order()
    {
        var build = GameBuild.Create(FlowGame.Levels(4));
        Assert.Equal(new[] { StartScene.Name, "1", "2", "3", "4" }, build.Scenes.Select(s => s.Name));
        // The level names must run 1, 2, 3 and so on without a gap: a missing 2, a start at 0 and
        // an empty list are all refused with an exception.
        Assert.Throws<ArgumentException>(() => GameBuild.Create(new[] { FlowGame.OneTapLevel("1").ToScene(), FlowGame.OneTapLevel("3").ToScene() }));
        Assert.Throws<ArgumentException>(() => GameBuild.Create(new[] { FlowGame.OneTapLevel("0").ToScene() }));
        Assert.Throws<ArgumentException>(() => GameBuild.Create(Array.Empty<SceneDefinition>()));
    }
}
