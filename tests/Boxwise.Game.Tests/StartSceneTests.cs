/*
 * Checks the menu's icons and the handover from the start scene to a level. The second test loads
 * the start scene first, because its camera must already exist when the level arrives with a
 * camera of its own. It then makes the calls a level manager would make, in the same world, and
 * plays the level through to a win.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Tests;

public class StartSceneTests
{
    [Fact]
    public void Every_icon_the_menu_asks_for_comes_with_its_shape()
    {
        var assets = new AssetStore();
        GameBuild.RegisterAssets(assets);
        // These four must have no shape at all; any other name in the list needs one with at least
        // one part, so an empty shape fails as well.
        string[] plain = { "circle", "rounded", "square", "ring" };
        foreach (var name in GameBuild.Sprites)
        {
            var sprite = assets.Load<Sprite>(GameBuild.SpritePath(name))!;
            if (plain.Contains(name)) Assert.Null(sprite.Shape);
            else Assert.True(sprite.Shape is { Parts.Count: > 0 }, $"{name} has no shape");
        }
        // The two arrows are one chevron, mirrored.
        var next = (IconStroke)IconFactory.For("next")!.Parts[0];
        var previous = (IconStroke)IconFactory.For("previous")!.Parts[0];
        // Only the starting x is compared: a stroke that starts at 0.2 in one icon must start at
        // -0.2 in the other.
        Assert.Equal(-next.From.X, previous.From.X);
    }

    [Fact]
    public void A_level_loaded_after_the_start_scene_hands_its_pose_to_the_persistent_camera()
    {
        var level = new LevelBuilder("1").Camera(new Vector3(30, -60, 0));
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("A");
        using var host = new HeadlessHost(new BuildList(new[] { StartScene.Create(), level.ToScene() }), GameAssets.Register);
        host.Start(0);
        // Found before the level loads, so the later checks prove that this very object is still
        // the one in use.
        var main = host.World.FindObjectOfType<MainCameraMarker>()!;
        host.World.LoadScene("1");
        // The level's camera needs a frame to hand over its pose and switch itself off.
        host.Step();

        // Switched itself off; it stays in its level and goes with it.
        var levelCam = host.World.ActiveScene.Roots.Single(r => r.Name == "LevelCamera");
        Assert.False(levelCam.ActiveSelf);
        Assert.DoesNotContain(host.World.PersistentScene.Roots, r => r.Name == "LevelCamera");
        Assert.Same(main.GetComponent<SwipeManager>(), SwipeManager.Get());
        Assert.Same(main.GetComponent<ArcBall>(), ArcBall.Get());
        Assert.Same(main.GetComponent<Camera>(), host.World.MainCamera);

        // The level manager's part: prepare the view, gather the checkers.
        main.GetComponent<ArcBall>()!.Prepare();
        main.GetComponent<LineSolution>()!.AssignCheckers();
        // Works out the expected position from the same angles the level was given, and allows a
        // small rounding difference.
        var (pos, _) = LevelBuilder.CameraPose(new Vector3(30, -60, 0));
        Assert.True(Vector3.Distance(pos, main.Transform.Position) < 1e-3f);
        host.Step(30);
        // Half a second later the camera must still be 25 from the origin, where the only block
        // stands.
        Assert.Equal(25f, main.Transform.Position.Length(), 3);

        // And the board plays through the persistent camera.
        var button = host.World.Find("Button ARROW +y")!.GetComponent<GameButton>()!;
        host.TapWorld(button.Transform.Position);
        Assert.True(host.World.Find("A")!.GetComponent<CubeManager>()!.IsLeaving);
        Assert.True(main.GetComponent<SwipeManager>()!.TotalBlock); // won: only walls (none) remain
    }
}
