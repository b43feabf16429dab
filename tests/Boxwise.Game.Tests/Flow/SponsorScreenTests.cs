/*
 * Runs the game with DesktopAdService in place of the headless host's ads, to check the sponsor
 * countdown, the link buttons and who gets the keys meanwhile. DesktopWorld wires the services by
 * hand and loads the start scene; tests then set input, step whole frames and read the result from
 * the scene, the settings store or the recorded calls. Going to a level beyond the reached one
 * brings up the sponsor screen, and the level change follows only when its five seconds end.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

/// <summary>The desktop ad service and its sponsor screen, in a world built the way the desktop host builds it.</summary>
public class SponsorScreenTests
{
    private sealed class DesktopWorld : IDisposable
    {
        public DesktopWorld(MemorySettingsStore settings, GameLinks? links = null)
        {
            var assets = new AssetStore();
            GameBuild.RegisterAssets(assets);
            // App and Log are set by their property initialisers before this body runs. In the Ads
            // line the left name is the services' member and the second is this class's property,
            // so the game and the tests share one ad service.
            World = new World(GameBuild.Create(FlowGame.Levels(4), links), new WorldServices
            {
                Settings = settings,
                Ads = Ads = new DesktopAdService(links),
                App = App,
                Log = Log,
                Assets = assets,
                Random = new GameRandom(3),
            })
            {
                RethrowExceptions = true,
                SmoothFrameTime = false,
            };
            World.LoadScene(0);
            // The start scene has to be in before the constructor returns, since one test uses
            // Manager straight away.
            Step(2);
        }

        public World World { get; }
        public DesktopAdService Ads { get; }
        public RecordingApplication App { get; } = new();
        public MemoryLog Log { get; } = new();
        /// <summary>
        /// Looked up on each access, so a level change cannot leave a test holding an object from
        /// an unloaded scene.
        /// </summary>
        public LevelManager Manager => World.FindObjectOfType<LevelManager>()!;
        public SponsorScreen Sponsor => World.FindObjectOfType<SponsorScreen>()!;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                World.MakeCurrent();
                World.Step(HeadlessHost.FrameTime);
                // Comes after the step so that presses, releases and keys set beforehand are seen
                // by exactly one frame; Click relies on this, as it never resets PointerPressed
                // itself.
                World.Input.NextFrame();
            }
        }

        /// <summary>
        /// Takes two frames, press then release. It aims at the named element's centre on the
        /// screen and does not call the element, so a panel lying over it receives the click
        /// instead; the sponsor tests depend on that.
        /// </summary>
        public void Click(string name)
        {
            var at = World.Find(name)!.GetComponent<UiElement>()!.ScreenCenter();
            var input = World.Input;
            input.PointerPosition = at;
            input.PointerPressed = input.PointerHeld = true;
            Step();
            input.PointerReleased = true;
            input.PointerHeld = false;
            Step();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Skipping_ahead_shows_the_sponsor_countdown_and_goes_on_when_it_ends()
    {
        var settings = new MemorySettingsStore();
        // With level 2 both current and reached, Next leads to a level not yet reached, which is
        // what calls up the sponsor screen.
        settings.SetInt("currentLevel", 2);
        settings.SetInt("reachedLevel", 2);
        using var game = new DesktopWorld(settings);
        game.Step(30);
        game.Manager.TurnMenu(true);
        game.Step();
        game.Click("Next");
        var sponsor = game.Sponsor;
        var panel = sponsor.Panel!;
        Assert.True(panel.ActiveSelf);
        Assert.Contains("加载广告", game.Log.Lines);
        Assert.Equal("5", sponsor.Countdown!.Value);
        Assert.True(game.World.FindObjectOfType<SwipeManager>()!.IsTotalBlock());
        // The panel takes the pointer: the menu under it cannot be pressed.
        game.Click("Previous");
        Assert.Equal(2, game.Manager.CurrentLevel);

        // Shown on the release frame; two frames of that click since. It ends 300 frames (5 s) after showing.
        game.Step(60);
        // 62 of 300 frames have passed, leaving 238, or 3.97 s; the countdown rounds up and reads
        // 4.
        Assert.Equal("4", sponsor.Countdown.Value);
        // Steps 237 frames to reach the 299th, where a sixtieth of a second is left and still
        // reads 1. The single step after it ends the countdown.
        game.Step(300 - 2 - 60 - 1);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("1", sponsor.Countdown.Value);
        game.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Contains("激励", game.Log.Lines);
        Assert.Equal(3, game.Manager.CurrentLevel);
        Assert.Equal(3, settings.GetInt("currentLevel"));
        // Watching the sponsor screen lets the player into level 3 without raising the reached
        // level.
        Assert.Equal(2, settings.GetInt("reachedLevel"));
        Assert.Equal(1, game.Ads.Calls.Count(c => c == "rewarded"));
        game.Step(40);
        Assert.Equal("3", game.World.ActiveScene.Name);
    }

    [Fact]
    public void Privacy_policy_and_customer_service_open_their_addresses_and_the_exit_dialog_does_nothing()
    {
        using var game = new DesktopWorld(new MemorySettingsStore(), new GameLinks
        {
            PrivacyPolicyUrl = "https://privacy.boxwise.org/",
            CustomerServiceUrl = "https://help.boxwise.org/",
        });
        game.Step(30);
        game.Manager.TurnMenu(true);
        game.Step();
        game.Click("Privacy Policy");
        game.Click("Customer Service");
        Assert.Equal(new[] { "https://privacy.boxwise.org/", "https://help.boxwise.org/" }, game.App.OpenedUrls);
        // Escape asks the ad service for its exit dialog, which leaves only a recorded call; the
        // quit comes from the menu being open.
        game.World.Input.PressKey("escape");
        game.Step();
        Assert.True(game.App.QuitRequested); // the menu was open
        Assert.Contains("exit-dialog", game.Ads.Calls);
    }

    [Fact]
    public void Without_a_customer_service_address_the_button_is_removed()
    {
        // The copy differs from the filled-in links in one address, so finding Privacy Policy
        // below shows that the menu was built and only the one button went.
        using var game = new DesktopWorld(new MemorySettingsStore(), FlowGame.FilledInLinks with { CustomerServiceUrl = "" });
        game.Manager.TurnMenu(true);
        game.Step();
        Assert.Null(game.World.Find("Customer Service"));
        Assert.NotNull(game.World.Find("Privacy Policy"));
    }

    [Fact]
    public void Without_a_sponsor_screen_the_video_never_completes()
    {
        using var host = new HeadlessHost(new BuildList(new[] { new SceneDefinition("x", _ => { }) }));
        host.Start(0);
        var ads = new DesktopAdService();
        ads.Attach(host.World);
        bool done = false;
        ads.ShowRewardedVideo(() => { }, () => done = true);
        // Twice the length of the normal countdown, so a completion that was merely late would
        // still be caught.
        host.StepSeconds(10);
        Assert.False(done);
        Assert.Contains("no sponsor screen in the scene; the video is not shown", host.Log.Lines);
    }

    [Fact]
    public void A_tile_beyond_the_reached_level_shows_the_sponsor_screen_which_keeps_the_keys_until_it_ends()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("currentLevel", 1);
        settings.SetInt("reachedLevel", 1);
        using var game = new DesktopWorld(settings, FlowGame.FilledInLinks);
        game.Step(30);
        game.World.Input.PressKey("l");
        game.Step();
        var select = game.World.FindObjectOfType<LevelSelect>()!;
        Assert.True(select.IsOpen);
        game.Click("Tile 3");
        Assert.True(game.Sponsor.IsShowing);
        game.World.Input.PressKey("escape");
        game.Step();
        Assert.True(select.IsOpen, "Escape under the sponsor screen is not the level select's");
        Assert.False(game.App.QuitRequested);

        // 480 frames cover the 300 of the countdown and the transition after it, with room to
        // spare.
        Assert.True(StepUntil(game, () => game.World.ActiveScene.Name == "3", 60 * 8));
        Assert.False(select.IsOpen);
        Assert.False(game.Manager.IsMenuOn);
        Assert.Equal(1, settings.GetInt("reachedLevel"));
    }

    private static bool StepUntil(DesktopWorld game, Func<bool> condition, int frames)
    {
        // The condition is tested before each step, so stepping stops on the first frame it holds;
        // the test after the loop counts a success on the very last frame.
        for (int i = 0; i < frames && !condition(); i++) game.Step();
        return condition();
    }
}
