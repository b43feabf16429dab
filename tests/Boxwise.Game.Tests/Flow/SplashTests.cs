/*
 * Checks the splash twice: alone in a bare two-scene build, where it must load the next scene
 * itself, and inside the full game, where it lies over the level and must only hide. Both tests
 * wait for the logo's 0.1 s fade-in and then run past the 2.1 s life of the splash.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

public class SplashTests
{
    private static SceneDefinition SplashScene(int nextScene) => new("Splash", w =>
    {
        var o = new SceneObject(w, "Splash");
        var splash = o.AddComponent<Splash>();
        splash.PortalLink = o.AddComponent<PortalDemoLink>();
        splash.NextScene = nextScene;
        var logo = new SceneObject(w, "Logo");
        logo.Transform.SetParent(o.Transform, false);
        splash.Logo = logo.AddComponent<Image>();
        splash.Logo.SizeDelta = new Vector2(200, 200);
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_splash_shows_its_logo_and_loads_build_position_one_once_21_s_after_start(bool pressLogo)
    {
        var loads = new List<(string, int)>();
        using var host = new HeadlessHost(new BuildList(new[] { SplashScene(1), new SceneDefinition("Next", _ => { }) }));
        host.World.SceneLoaded += (s, _) => loads.Add((s.Name, host.Frame));
        host.Start(0);
        var logo = host.World.FindObjectOfType<Splash>()!.Logo!;
        // Set to nothing at set-up, then 0.1 s up to full.
        host.Step();
        // 0.1 s is six frames, so after one frame t = 1/6 and the out-quad t(2 - t) gives 11/36,
        // about 0.306.
        Assert.Equal(1f / 6f * (2f - 1f / 6f), logo.Color.A, 4);
        host.Step(5);
        Assert.Equal(1f, logo.Color.A);
        // Both cases expect the same load list, so a press on the logo may neither hurry the load
        // nor cause a second one.
        if (pressLogo) host.Tap(logo.ScreenCenter());
        host.StepSeconds(3);
        Assert.Equal(new[] { ("Splash", 1), ("Next", 128) }, loads);
    }

    [Fact]
    public void In_the_game_the_splash_is_an_overlay_that_goes_away_and_leaves_the_saved_level()
    {
        using var dir = new TempDir();
        dir.Save(("currentLevel", 2), ("reachedLevel", 2));
        using var game = new FlowGame(dir);
        var splash = game.Ui("Splash");
        var logo = splash.GetComponent<Splash>()!.Logo!;
        Assert.Equal("logo", logo.Sprite!.Name);
        // The logo has to sort above the fader's image, or the cover over the starting level would
        // hide it.
        Assert.True(logo.SortOrder > game.Fader.Image!.SortOrder);
        game.Host.Step(6);
        Assert.Equal(1f, logo.Color.A);
        Assert.Equal(1f, game.Ui("Title").GetComponent<Text>()!.Color.A);
        game.Host.StepSeconds(2.2);
        Assert.False(splash.ActiveSelf);
        Assert.Equal("2", game.LevelOnScreen);
        // A splash that loaded a scene here as it does on its own would add a third entry.
        Assert.Equal(new[] { "Start", "2" }, game.Loads.Select(l => l.Scene));
    }
}
