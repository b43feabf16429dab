/*
 * Drives the UI layer through a headless host and checks hit-testing order, button clicks, button
 * state colours, anchored layout and handler binding. Most tests call Build, which lays out a
 * small screen, runs one frame and hands back the host with its elements; they then send pointer
 * input at fixed pixel positions and read the counters on Menu. Those positions depend on the
 * rectangles Build sets up, so moving an element there means rechecking the coordinates in the
 * tests. The caller of Build owns the host and disposes it.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class UiTests
{
    /// <summary>
    /// Counts what reaches it: Plays goes up per handled click, Frames per Update, and Break throws
    /// so a test can watch how the event copes.
    /// </summary>
    private sealed class Menu : Component
    {
        public int Plays { get; private set; }
        public int Frames { get; private set; }
        public void Play() => Plays++;
        public void Break() => throw new InvalidOperationException("the handler broke");
        protected internal override void Update() => Frames++;
    }

    private sealed class Screen1
    {
        public required HeadlessHost Host { get; init; }
        public required Image Back { get; init; }
        public required Image PlayImage { get; init; }
        public required Button Play { get; init; }
        public required Text Label { get; init; }
        public required Image Cover { get; init; }
        public required Menu Menu { get; init; }
    }

    private static Screen1 Build()
    {
        var host = Started();
        var w = host.World;
        var back = Object(w, "back").AddComponent<Image>();
        // Fills the screen, so a point that misses the button and the cover, such as (100, 100),
        // still hits something.
        back.Stretch();
        var playObj = Object(w, "play");
        var playImage = playObj.AddComponent<Image>();
        playImage.SizeDelta = new Vector2(200, 100); // centred: 540..740 × 310..410
        var play = playObj.AddComponent<Button>();
        var label = Object(w, "label", parent: playObj).AddComponent<Text>();
        label.Value = "Play";
        var cover = Object(w, "cover").AddComponent<Image>();
        cover.SortOrder = 5;
        cover.AnchorMin = cover.AnchorMax = new Vector2(0, 0.5f);
        // With the pivot on the left edge, x = 700 is where the cover starts; vertically it is
        // centred on 360, giving 360 ± 150.
        cover.Pivot = new Vector2(0, 0.5f);
        cover.AnchoredPosition = new Vector2(700, 0);
        cover.SizeDelta = new Vector2(300, 300); // 700..1000 × 210..510: over the play button's right end
        var menu = Object(w, "menu").AddComponent<Menu>();
        // Bound here, so this handler comes first in the list; tests that bind more handlers add
        // them after it.
        play.OnClick.Bind(menu, nameof(Menu.Play));
        host.Step();
        return new Screen1 { Host = host, Back = back, PlayImage = playImage, Play = play, Label = label, Cover = cover, Menu = menu };
    }

    /// <summary>
    /// The cover spans 700..1000 and the button 540..740, so x = 720 lies in both, while (900, 500)
    /// lies only in the cover and the back. The label is in none of the expected lists.
    /// </summary>
    [Theory]
    [InlineData(600f, 360f, "play back")]
    [InlineData(720f, 360f, "cover play back")] // the higher sort order is on top even though made later
    [InlineData(100f, 100f, "back")]
    [InlineData(900f, 500f, "cover back")]
    public void The_pointer_ray_cast_lists_targets_topmost_first(float x, float y, string expected)
    {
        var ui = Build();
        using var host = ui.Host;
        Assert.Equal(expected, string.Join(" ", host.World.Ui.RaycastAll(new Vector2(x, y)).Select(g => g.Name)));
        Assert.True(host.World.Ui.IsPointerOver(new Vector2(x, y)));
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_and_the_others_and_the_game_go_on()
    {
        var ui = Build();
        using var host = ui.Host;
        // Must be off before the tap; with it on, the handler's exception comes out of Tap, as the
        // end of this test shows.
        host.World.RethrowExceptions = false;
        ui.Play.OnClick.Bind(ui.Menu, nameof(Menu.Break));
        ui.Play.OnClick.Bind(ui.Menu, nameof(Menu.Play));
        host.Tap(new Vector2(600, 360));
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("Menu.Break", error);
        Assert.Contains("the handler broke", error);
        Assert.Equal(2, ui.Menu.Plays); // the handlers before and after the broken one ran
        // Build and Tap may already have run frames, so the count is compared with this baseline
        // and not with zero.
        int frames = ui.Menu.Frames;
        host.Step(3);
        Assert.Equal(frames + 3, ui.Menu.Frames);

        // Tests want the failure itself.
        host.World.RethrowExceptions = true;
        Assert.ThrowsAny<Exception>(() => host.Tap(new Vector2(600, 360)));
    }

    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_once()
    {
        var ui = Build();
        using var host = ui.Host;
        host.Tap(new Vector2(600, 360));
        Assert.Equal(1, ui.Menu.Plays);
        Assert.Equal(new[] { "Menu.Play" }, ui.Play.OnClick.HandlerNames);
        // Further frames without input must not repeat the click.
        host.Step(3);
        Assert.Equal(1, ui.Menu.Plays);
    }

    /// <summary>
    /// Each name picks a case in No_click_when. "under the cover" is the one served by the default
    /// branch, so a new name needs a case of its own or it will just tap the cover.
    /// </summary>
    public static TheoryData<string> NoClick => new() { "released elsewhere", "not interactable", "inactive", "under the cover", "pressed elsewhere" };

    [Theory]
    [MemberData(nameof(NoClick))]
    public void No_click_when(string why)
    {
        var ui = Build();
        using var host = ui.Host;
        var onButton = new Vector2(600, 360);
        switch (why)
        {
            case "released elsewhere":
                host.Press(onButton);
                host.MoveTo(new Vector2(100, 100));
                host.Release();
                break;
            case "pressed elsewhere":
                // The press lands on the back image; arriving over the button with the pointer
                // already down must not count as its click.
                host.Press(new Vector2(100, 100));
                host.MoveTo(onButton);
                host.Release();
                break;
            case "not interactable":
                ui.Play.Interactable = false;
                host.Tap(onButton);
                break;
            case "inactive":
                ui.Play.SceneObject.SetActive(false);
                host.Tap(onButton);
                break;
            default:
                // This point is inside the button too, but the cover's sort order of 5 puts it on
                // top and it takes the tap.
                host.Tap(new Vector2(720, 360));
                break;
        }
        Assert.Equal(0, ui.Menu.Plays);
    }

    [Fact]
    public void Pressing_shows_on_the_button_state()
    {
        var ui = Build();
        using var host = ui.Host;
        host.Press(new Vector2(600, 360));
        Assert.True(ui.Play.IsPressed);
        Assert.Equal(ui.Play.PressedColor, ui.Play.StateTint);
        host.Release();
        Assert.False(ui.Play.IsPressed);
        // The pointer has not moved off the button, so release falls back to the highlighted
        // colour; the disabled colour then wins over that hover.
        Assert.Equal(ui.Play.HighlightedColor, ui.Play.StateTint);
        ui.Play.Interactable = false;
        Assert.Equal(ui.Play.DisabledColor, ui.Play.StateTint);
    }

    /// <summary>
    /// The scale follows the height against 720. At 1920 × 1080 it is 1.5, so x = 1920 - 15 - 150 =
    /// 1755; at 800 × 720 it stays 1 despite the narrow width, so x = 800 - 10 - 100 = 690.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1170f, 660f, 100f, 50f)]
    [InlineData(1920, 1080, 1755f, 990f, 150f, 75f)]
    [InlineData(800, 720, 690f, 660f, 100f, 50f)]
    public void Anchored_elements_keep_their_corner_at_any_size(int width, int height, float x, float y, float w, float h)
    {
        using var host = Started();
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        var e = Object(host.World, "corner").AddComponent<Image>();
        e.AnchorMin = e.AnchorMax = e.Pivot = Vector2.One;
        e.AnchoredPosition = new Vector2(-10, -10);
        e.SizeDelta = new Vector2(100, 50);
        var r = e.ScreenRect();
        Near(new Vector3(x, y, 0), new Vector3(r.X, r.Y, 0));
        Near(new Vector3(w, h, 0), new Vector3(r.W, r.H, 0));
    }

    /// <summary>
    /// A wrong name has to show up when binding, not later at the first click.
    /// </summary>
    [Fact]
    public void Binding_a_missing_method_fails_at_once()
    {
        var ui = Build();
        using var host = ui.Host;
        Assert.Throws<ArgumentException>(() => ui.Play.OnClick.Bind(ui.Menu, "Nope"));
    }
}
