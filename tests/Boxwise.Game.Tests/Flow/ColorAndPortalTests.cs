/*
 * Checks the hex colour parser, the colour schemes and the web portal hook, each at the smallest
 * scale that shows its behaviour. The parser is called directly, the scheme tests build a world
 * holding one camera through Schemes, and the portal tests run the whole game and read its log and
 * page scripts.
 */
using System.Reflection;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

public class ColorAndPortalTests
{
    [Theory]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("0xFF8000", 255, 128, 0, 255)]
    [InlineData("FF800080", 255, 128, 0, 128)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("FF8000A", 255, 128, 0, 255)]      // beyond the sixth, ignored unless exactly 8
    [InlineData("FF8000AABB", 255, 128, 0, 255)]
    [InlineData("F#F0x8000", 255, 128, 0, 255)]    // removed anywhere in the text
    public void HexToColor_reads_red_green_blue_and_alpha_when_there_are_exactly_eight(string hex, int r, int g, int b, int a)
    {
        // Markers are stripped before the digits are read: F#F0x8000 becomes FF8000, and its
        // middle pair 80 is 8 × 16 = 128. Seven or ten digits leave alpha at 255; only exactly
        // eight supply it.
        var c = ColorChanger.HexToColor(hex);
        Assert.NotNull(c);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
        Assert.Equal(c, SoundButton.HexToColor(hex));
    }

    /// <summary>
    /// FF8000ZZ fails because eight characters make the last pair count as alpha. The leading space
    /// brings the last case to six characters, so it must be refused for its content and not its
    /// length.
    /// </summary>
    [Theory]
    [InlineData("FF80")]
    [InlineData("")]
    [InlineData("GG8000")]
    [InlineData("FF80ZZ")]
    [InlineData("FF8000ZZ")]
    [InlineData(" FF800")]
    public void HexToColor_gives_no_colour_for_short_or_non_hex_text(string hex) => Assert.Null(ColorChanger.HexToColor(hex));

    /// <summary>
    /// Fills only the slots the tests read, each colour with its own number so that a result shows
    /// which field it came from. Scheme numbers count from one: Schemes[2] is scheme 3. The black
    /// background is the baseline for detecting a change.
    /// </summary>
    private static ColorChanger Schemes(World w)
    {
        var o = new SceneObject(w, "Cam");
        var cam = o.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        var c = o.AddComponent<ColorChanger>();
        c.Walls = new Material("walls");
        c.Floor = new Material("floor");
        c.Schemes[0] = c.Schemes[0] with { WallFront = new Color32(1, 1, 1), WallTop = new Color32(2, 2, 2) };
        c.Schemes[2] = c.Schemes[2] with { WallTop = new Color32(33, 33, 33), Floor = new Color32(30, 30, 30), WallFront = new Color32(31, 31, 31) };
        return c;
    }

    [Fact]
    public void Getters_pick_the_current_scheme_and_fall_back_to_the_first_front_colour()
    {
        using var host = new HeadlessHost(new BuildList(new[] { new SceneDefinition("c", w => Schemes(w)) }));
        host.Start(0);
        var c = host.World.FindObjectOfType<ColorChanger>()!;
        c.SchemeNumber = 3;
        Assert.Equal(new Color32(33, 33, 33), c.GetTop());
        c.SchemeNumber = 0;
        // With no scheme numbered 0, the getter falls back to the first scheme's WallFront (1) and
        // not to its WallTop (2).
        Assert.Equal(new Color32(1, 1, 1), c.GetTop());
        Assert.Equal(new Color32(1, 1, 1), c.GetRim());
    }

    [Fact]
    public void Applying_a_scheme_sets_the_shared_materials_and_the_background_and_unknown_numbers_change_nothing()
    {
        using var host = new HeadlessHost(new BuildList(new[] { new SceneDefinition("c", w => Schemes(w)) }));
        host.Start(0);
        var c = host.World.FindObjectOfType<ColorChanger>()!;
        // The method is not public and is found by name, so renaming it breaks this test at run
        // time and not at compile time.
        var apply = typeof(ColorChanger).GetMethod("ChangeColors", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var cam = c.GetComponent<Camera>()!;
        // Must come before scheme 3 is applied, because the checks rely on the background and the
        // wall material being untouched.
        foreach (int none in new[] { 0, 5 })
        {
            apply.Invoke(c, new object[] { none });
            Assert.Equal(Color.Black, cam.BackgroundColor);
            Assert.False(c.Walls!.HasColor("_FrontColor"));
        }
        apply.Invoke(c, new object[] { 3 });
        // The wall front colour (31) serves as both the background and the fader colour, while top
        // (33) and floor (30) go to their own materials.
        Assert.Equal(new Color32(31, 31, 31).ToColor(), cam.BackgroundColor);
        Assert.Equal(new Color32(31, 31, 31).ToColor(), c.GetFaderColor());
        Assert.Equal(new Color32(33, 33, 33).ToColor(), c.Walls!.GetColor("_TopColor"));
        Assert.Equal(new Color32(30, 30, 30).ToColor(), c.Floor!.Color);
        Assert.Equal(1, c.SchemeNumber); // applying does not change the scheme number
    }

    /// <summary>
    /// The text is id, bar, name, and anything after a second bar is dropped. The bar is required
    /// but the name may be empty. 99999999999 fails because it exceeds the int limit of 2147483647,
    /// and a line break in a name is written as an escape, which keeps the entry on one line.
    /// </summary>
    [Theory]
    [InlineData("42|anna|x", "Plexaro User Info: anna, userId: 42")]
    [InlineData("-7|bo", "Plexaro User Info: bo, userId: -7")]
    [InlineData("5||", "Plexaro User Info: , userId: 5")]
    [InlineData("9|line\nbreak", "Plexaro User Info: line\\u000abreak, userId: 9")]
    [InlineData("|anna", null)]
    [InlineData("42", null)]
    [InlineData("4.2|anna", null)]
    [InlineData("x42|anna", null)]
    [InlineData("99999999999|anna", null)]
    public void The_portal_user_text_is_split_at_bars_and_logged_when_its_id_is_a_number(string text, string? line)
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        var hook = game.World.Find(WebPortalBridge.ObjectName)!.GetComponent<WebPortalBridge>()!;
        // Lines logged while the game started are counted here and skipped below, so only what
        // this call logs is compared.
        int before = game.Host.Log.Lines.Count;
        hook.OnPortalLoaded(text);
        Assert.Equal(line is null ? Array.Empty<string>() : new[] { line }, game.Host.Log.Lines.Skip(before));
    }

    [Fact]
    public void The_hook_asks_the_page_once_and_a_second_hook_removes_itself()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        var script = Assert.Single(game.Host.App.PageScripts);
        Assert.Contains("'PlexaroAPI'", script);
        Assert.Contains("'OnPlexaroAPILoaded'", script);
        var first = WebPortalBridge.Instance!;
        // Living in the persistent scene keeps the hook alive when a level load replaces the
        // active scene.
        Assert.Same(game.World.PersistentScene, first.SceneObject.Scene);

        var second = new SceneObject(game.World, "Another").AddComponent<WebPortalBridge>();
        // The duplicate is gone after one frame, and the script count below shows that it did not
        // ask the page again.
        game.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, WebPortalBridge.Instance);
        Assert.Single(game.Host.App.PageScripts);
    }
}
