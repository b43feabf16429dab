/*
 * Runs the whole game headlessly and checks the aids around play: the level counter, level select,
 * best taps, captions, end card, quit hint and outside links. A test seeds saved values with
 * dir.Save where it needs them, builds a FlowGame on the same folder, settles it, then acts by
 * clicks, keys, taps and stepped time. Seeding has to come before the FlowGame is built, because
 * the game reads its progress while starting. Results are read from the UI, from the manager and
 * from the saved file. The folder is declared before the game, so the game is disposed first.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

/// <summary>The aids around the described game: where am I, the level select, best taps, captions, the end card.</summary>
public sealed class PlayerAidTests
{
    /// <summary>
    /// The null-forgiving mark only silences the compiler: if the component is missing, the test
    /// fails at its first use of the result.
    /// </summary>
    private static LevelSelect Select(FlowGame game) => game.World.FindObjectOfType<LevelSelect>()!;

    private static Text PositionLabel(FlowGame game) => game.Ui("Level Position").GetComponent<Text>()!;

    [Fact]
    public void The_level_number_and_count_show_during_play_and_follow_a_level_change()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir, levels: 4);
        game.Settle();
        Assert.True(game.Ui("Level Position").ActiveInHierarchy);
        Assert.Equal("1 / 4", PositionLabel(game).Value);
        game.TapToWin();
        game.Host.StepSeconds(1);
        // The manager counts the win at once, while the label follows the board on screen, so for
        // a moment they rightly differ: 2 against "1 / 4".
        Assert.Equal(2, game.Manager.CurrentLevel);
        Assert.Equal("1 / 4", PositionLabel(game).Value); // the won board is still the one on screen
        // The result of StepUntil is not checked here; if level 2 never came, the label check
        // below would fail instead.
        game.Host.StepUntil(() => game.LevelOnScreen == "2", 2000);
        game.Settle();
        Assert.Equal("2 / 4", PositionLabel(game).Value);
    }

    [Fact]
    public void Tiles_tell_won_open_and_beyond_and_an_open_tile_loads_its_level_with_the_menu_closed()
    {
        using var dir = new TempDir();
        // Level 1 has a saved best, levels 2 and 3 are within the reached level, and levels 4 and
        // 5 lie past it, which gives one run with all three tile states.
        dir.Save(("currentLevel", 1), ("reachedLevel", 3), (PlayRecord.BestTapsKey(1), 4));
        using var game = new FlowGame(dir, levels: 5);
        game.Settle();
        game.Click("Menu Toggle");
        game.Click("Levels");
        var select = Select(game);
        Assert.True(select.IsOpen);
        Assert.Equal(5, select.TileCount);
        // Level 2 is below the reached level yet Open, not Won: passing a level is not enough, a
        // tile needs a saved best to count as won.
        Assert.Equal(new[] { TileState.Won, TileState.Open, TileState.Open, TileState.Beyond, TileState.Beyond },
            Enumerable.Range(1, 5).Select(select.StateOf));
        Assert.Equal("par –  best 4", select.DetailOf(1)); // no solver here: no par
        Assert.True(game.Swipe.TotalBlock, "the board under the level select takes no taps");

        // Counted before the click, so the wait below ends on a new load and not on one made
        // during the start.
        int loads = game.Loads.Count;
        game.Click("Tile 3");
        Assert.False(select.IsOpen);
        Assert.False(game.Manager.IsMenuOn);
        Assert.True(game.Host.StepUntil(() => game.Loads.Count > loads));
        game.Settle();
        Assert.Equal("3", game.LevelOnScreen);
        // Opening a tile saves it as the current level. Level 3 equals the reached level 3, so it
        // needs no video and leaves the reached level as it was.
        Assert.Equal(3, dir.Saved()["currentLevel"]);
        Assert.Equal(3, dir.Saved()["reachedLevel"]);
        Assert.DoesNotContain("rewarded", game.Host.Ads.Calls);
    }

    [Fact]
    public void A_tile_beyond_the_reached_level_goes_through_the_rewarded_video_and_leaves_the_reached_level_alone()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir, levels: 5);
        game.Settle();
        game.Host.PressKey("l");
        var select = Select(game);
        Assert.True(select.IsOpen);
        game.Click("Tile 4");
        // Filtering first lets other ad calls happen, while comparing with a one-element array
        // still demands exactly one rewarded request.
        Assert.Equal(new[] { "rewarded" }, game.Host.Ads.Calls.Where(c => c == "rewarded"));
        game.Host.StepSeconds(2);
        Assert.Equal("1", game.LevelOnScreen); // nothing until the video is watched
        Assert.True(select.IsOpen);

        // No frame is stepped between this and the next check, so the level select must close
        // within the video's completion itself.
        game.Host.Ads.CompleteVideo();
        Assert.False(select.IsOpen);
        game.Settle();
        Assert.Equal("4", game.LevelOnScreen);
        Assert.Equal(4, dir.Saved()["currentLevel"]);
        Assert.Equal(1, dir.Saved()["reachedLevel"]);
    }

    [Fact]
    public void The_keyboard_moves_the_focus_opens_a_level_and_escape_closes_without_touching_the_menu()
    {
        using var dir = new TempDir();
        // With all 12 levels reached, opening any tile here is free of the video.
        dir.Save(("currentLevel", 1), ("reachedLevel", 12));
        using var game = new FlowGame(dir, levels: 12);
        game.Settle();
        game.Host.PressKey("l");
        var select = Select(game);
        Assert.Equal(1, select.Focus); // the level being played
        // From 1, right gives 2, tab gives 3 and down adds one row. The steps hold only if 3 +
        // Columns is a tile and 3 + 2 * Columns is past 12, so Columns must be 5 to 9; changing
        // the grid or the level count can break this test.
        game.Host.PressKey("right");
        game.Host.PressKey("tab");
        game.Host.PressKey("down");
        Assert.Equal(3 + select.Columns, select.Focus);
        game.Host.PressKey("down"); // no row below: stays
        game.Host.PressKey("left");
        Assert.Equal(2 + select.Columns, select.Focus);
        // Up returns from 2 + Columns to 2, the first left gives 1, and the second wraps to 12.
        game.Host.PressKey("up");
        game.Host.PressKey("left");
        game.Host.PressKey("left"); // wraps round to the last tile
        Assert.Equal(12, select.Focus);

        game.Host.PressKey("escape");
        Assert.False(select.IsOpen);
        Assert.False(game.Manager.IsMenuOn, "the Escape that closed the level select must not open the menu");
        Assert.False(game.Host.App.QuitRequested);
        Assert.False(game.Swipe.TotalBlock, "closing gives the board back");

        // The second case opens the level select over an open menu, where one Escape must close
        // the top layer alone.
        game.Click("Menu Toggle");
        game.Host.PressKey("l");
        game.Host.PressKey("escape");
        Assert.True(game.Manager.IsMenuOn, "back to the menu it was opened over");
        Assert.False(game.Host.App.QuitRequested, "nor quit from the menu under it");

        // The focus must start again at level 1, the one being played: left then wraps to 12. Had
        // it stayed on 12 from the earlier round, left would give 11.
        game.Host.PressKey("l");
        game.Host.PressKey("left");
        game.Host.PressKey("enter");
        game.Settle();
        Assert.Equal("12", game.LevelOnScreen);
    }

    [Fact]
    public void The_level_select_does_not_open_while_a_level_is_being_left()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        game.Settle();
        // TapToWin returns without waiting for the next level, so the key press falls while the
        // won level is on its way out.
        game.TapToWin();
        game.Host.PressKey("l");
        Assert.False(Select(game).IsOpen);
        game.Host.StepSeconds(1.5);
        game.Host.PressKey("l");
        Assert.False(Select(game).IsOpen);
        game.Settle();

        // The same refusal by the other route: the win led to level 2, Previous starts leaving it,
        // and the menu's Levels button must then do nothing.
        game.Click("Menu Toggle");
        game.Click("Previous");
        Assert.True(game.Manager.IsLevelEnding);
        game.Click("Levels");
        Assert.False(Select(game).IsOpen);
    }

    /// <summary>
    /// The level is won in one tap and the smaller count is kept: no record gives 1, 5 against 1
    /// gives 1, and 0 against 1 stays 0. A saved 0 is therefore a real record and not a missing
    /// one.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(5, 1)]
    [InlineData(0, 0)]
    public void A_win_keeps_the_fewest_taps_of_the_level_beside_the_progress_keys(int? before, int after)
    {
        using var dir = new TempDir();
        dir.Save(("currentLevel", 2), ("reachedLevel", 2));
        // For null the key is left out of the file altogether. The second Save has to keep the
        // keys of the first, or the run would not start at level 2.
        if (before is { } b) dir.Save((PlayRecord.BestTapsKey(2), b));
        using var game = new FlowGame(dir);
        game.Settle();
        game.WinAndSettle();
        var saved = dir.Saved();
        // The key is spelled out instead of built with BestTapsKey, so a change to the stored
        // name, which would lose players' records, fails here.
        Assert.Equal(after, saved["bestTaps_2"]);
        Assert.Equal(3, saved["currentLevel"]);
        Assert.Equal(3, saved["reachedLevel"]);
        Assert.Equal(1, saved["totalTaps"]);
        Assert.False(saved.ContainsKey("bestTaps_3"));
    }

    [Fact]
    public void Winning_the_last_level_shows_the_card_under_the_white_cover_until_level_one_comes_in()
    {
        using var dir = new TempDir();
        // Level 1 has a best and level 3 gains one by the win, but level 2 has none, hence 2 / 3.
        // The taps are 40 + 1 = 41, and 600 s saved plus the 3 s stepped below make 603 s, shown
        // as 10:03.
        dir.Save(("currentLevel", 3), ("reachedLevel", 3), (PlayRecord.BestTapsKey(1), 2), ("totalTaps", 40), ("playSeconds", 600));
        using var game = new FlowGame(dir);
        game.Settle();
        game.Host.StepSeconds(3);
        var card = game.World.FindObjectOfType<CompletionCard>()!;
        int loads = game.Loads.Count;
        game.TapToWin();
        Assert.True(card.IsShowing);
        Assert.Equal("Levels won  2 / 3", card.Levels!.Value);
        Assert.Equal("Taps  41", card.Taps!.Value);
        Assert.Equal("Time  10:03", card.Time!.Value);
        Assert.True(card.Panel!.GetComponent<Image>()!.SortOrder < game.Fader.GetComponent<Image>()!.SortOrder, "the slow fade covers the card");

        Assert.True(game.Host.StepUntil(() => game.Loads.Count > loads, 2000));
        Assert.False(card.IsShowing);
        Assert.Equal("1", game.LevelOnScreen);
    }

    /// <summary>
    /// One case for each form: under a minute, minutes (425 = 7 * 60 + 5) and hours (3729 = 3600 +
    /// 2 * 60 + 9), with the smaller parts padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(42, "42 s")]
    [InlineData(425, "7:05")]
    [InlineData(3729, "1:02:09")]
    public void The_card_writes_time_as_a_player_reads_it(int seconds, string text) => Assert.Equal(text, CompletionCard.Duration(seconds));

    [Fact]
    public void A_caption_shows_when_its_level_comes_in_and_goes_at_the_first_tap()
    {
        var first = FlowGame.OneTapLevel("1");
        first.Caption = "Tap the arrow";
        var scenes = new[] { first.ToScene(), FlowGame.OneTapLevel("2").ToScene() };
        using var dir = new TempDir();
        using var game = new FlowGame(dir, scenes: scenes);
        game.Settle();
        var banner = game.World.FindObjectOfType<CaptionBanner>()!;
        // The run's first level: the caption waits for the title card, which shares the top edge.
        var splash = game.World.FindObjectOfType<Splash>()!;
        Assert.True(splash.SceneObject.ActiveInHierarchy);
        Assert.False(banner.IsShowing);
        Assert.True(game.Host.StepUntil(() => banner.IsShowing, 600), "the caption never came");
        Assert.False(splash.SceneObject.ActiveInHierarchy);
        Assert.Equal("Tap the arrow", banner.Shown);
        game.Host.Tap(new System.Numerics.Vector2(5f, 5f)); // on nothing: not a tap on a button
        Assert.True(banner.IsShowing);
        game.WinAndSettle();
        Assert.False(banner.IsShowing); // gone at the tap, and level 2 has none
    }

    [Fact]
    public void Escape_that_opens_the_menu_says_esc_again_quits_and_the_menu_button_does_not()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        game.Settle();
        var hint = game.World.FindObjectOfType<QuitHint>()!;
        game.Host.PressKey("escape");
        Assert.True(game.Manager.IsMenuOn);
        Assert.True(hint.IsShowing);
        Assert.Equal("Esc again to quit", game.Ui("Hint").GetComponent<Text>()!.Value);
        game.Click("Menu Toggle"); // the menu's own toggle is hidden; a press outside closes it
        game.Host.Tap(new System.Numerics.Vector2(5f, 5f));
        Assert.False(game.Manager.IsMenuOn);
        Assert.False(hint.IsShowing);

        game.Click("Menu Toggle");
        Assert.True(game.Manager.IsMenuOn);
        Assert.False(hint.IsShowing);
    }

    [Fact]
    public void After_the_sponsor_screen_the_new_level_comes_in_with_the_menu_closed()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        game.Settle();
        game.Click("Menu Toggle");
        // Level 1 is also the reached level, so Next asks for a video, and the level changes only
        // after CompleteVideo.
        game.Click("Next");
        game.Host.Ads.CompleteVideo();
        game.Settle();
        Assert.Equal("2", game.LevelOnScreen);
        Assert.False(game.Manager.IsMenuOn);
    }

    [Fact]
    public void Placeholder_links_are_left_out_of_the_menu_and_rate_opens_the_store_web_page()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir, links: GameLinks.Default);
        game.Settle();
        game.Click("Menu Toggle");
        Assert.Null(game.FindAny("Info"));
        Assert.Null(game.FindAny("More"));
        Assert.Null(game.FindAny("Privacy Policy"));
        game.Click("Rate");
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=" + GameLinks.Default.PlayStoreRateId }, game.Host.App.OpenedUrls);
    }

    /// <summary>
    /// The last label of the host decides, whatever its case and with or without a closing dot. A
    /// name that merely contains "example", a host ending in another domain, the word in a query
    /// and an empty text do not count.
    /// </summary>
    [Theory]
    [InlineData("https://boxwise.example/", true)]
    [InlineData("https://shop.BOXWISE.EXAMPLE./x", true)]
    [InlineData("https://example/", true)]
    [InlineData("https://example.org/", false)]
    [InlineData("https://boxwise.examples.org/", false)]
    [InlineData("market://details?id=example.boxwise", false)]
    [InlineData("", false)]
    public void An_address_under_the_reserved_example_domain_is_a_placeholder(string address, bool placeholder) =>
        Assert.Equal(placeholder, ExternalLinks.IsPlaceholder(address));

    [Fact]
    public void A_link_that_does_not_open_says_so_on_screen_for_a_while()
    {
        using var dir = new TempDir();
        // Only the More address is replaced, by a file address, so Info still passes the game's
        // own check and fails in the system call instead.
        using var game = new FlowGame(dir, links: FlowGame.FilledInLinks with { MoreUrl = "file:///home" });
        game.Settle();
        var notice = game.World.FindObjectOfType<ScreenNotice>()!;
        game.Host.App.OpenUrlSucceeds = false;
        game.Click("Menu Toggle");
        game.Click("Info");
        // The attempt is recorded even though the system reports failure, which shows that the
        // address did get that far.
        Assert.Single(game.Host.App.OpenedUrls);
        Assert.True(notice.IsShowing);
        Assert.Equal("The info page could not be opened", notice.Shown);
        game.Host.StepSeconds(ScreenNotice.ShowSeconds + 0.1);
        Assert.False(notice.IsShowing);

        game.Click("More"); // refused before it reaches the system
        Assert.Equal("The more games page could not be opened", notice.Shown);
        Assert.True(notice.IsShowing);
    }
}
