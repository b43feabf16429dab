using Boxwise.Platform;

namespace Boxwise.Game;

/// <summary>The scene that is not a level: the persistent camera and what lives for the whole run.</summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>Extra persistent objects (menu, level manager, fader) are added by <paramref name="extras"/>.</summary>
    public static SceneDefinition Create(Action<World, SceneObject>? extras = null) => new(Name, world =>
    {
        var cam = new SceneObject(world, "Main Camera");
        cam.AddComponent<MainCam>();
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        camera.BackgroundColor = GameAssets.Background;
        camera.Bloom = true;
        cam.AddComponent<SwipeManager>();
        cam.AddComponent<ArcBall>();
        cam.AddComponent<LineSolution>();
        var (pos, rot) = LevelBuilder.CameraPose(LevelBuilder.DefaultCameraEuler);
        cam.Transform.Position = pos;
        cam.Transform.Rotation = rot;
        extras?.Invoke(world, cam);
    });
}
