/*
 * Checks how the game adapts to the screen and to time: camera widening, the frame rate that falls
 * when nobody touches, and the rotator. The camera and rotator tests build one small scene in a
 * bare HeadlessHost, while the frame rate test needs a full FlowGame.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

public class ScreenTests
{
    /// <summary>
    /// The factor is (16/9) / (width/height), but not below 1: 720 x 1280 gives 1.7778 / 0.5625 =
    /// 3.1605, and 1440 x 720, being wider, stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1440, 720, 1f)]
    [InlineData(1024, 768, 1.3333334f)]
    [InlineData(720, 1280, 3.1604938f)]
    public void The_camera_widens_only_on_screens_narrower_than_16_9(int width, int height, float factor)
    {
        using var host = new HeadlessHost(new BuildList(new[]
        {
            new SceneDefinition("c", w =>
            {
                var o = new SceneObject(w, "Cam");
                o.AddComponent<Camera>().OrthographicSize = 3f;
                o.AddComponent<NarrowScreenWidening>();
            }),
        }));
        // The size is set before Start, so the camera is prepared for this screen from its first
        // frame.
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        host.Start(0);
        Assert.Equal(3f * factor, host.World.FindObjectOfType<Camera>()!.OrthographicSize, 4);
        Assert.Same(host.World.FindObjectOfType<NarrowScreenWidening>(), NarrowScreenWidening.Get());
    }

    [Fact]
    public void The_frame_rate_drops_to_30_a_second_after_the_touch_ends_and_a_touch_brings_60_back()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        var time = game.World.Time;
        // The two counts bracket the moment of the drop, about a second without touch; the frames
        // spent starting the game count too.
        game.Host.Step(57);
        Assert.Equal(60, time.TargetFrameRate);
        game.Host.Step(5);
        Assert.Equal(30, time.TargetFrameRate); // untouched since the start

        game.Host.Press(new Vector2(200, 200));
        Assert.Equal(60, time.TargetFrameRate);
        game.Host.StepSeconds(5);                 // a long hold keeps it up
        Assert.Equal(60, time.TargetFrameRate);
        game.Host.Release();
        game.Host.Step(58);
        Assert.Equal(60, time.TargetFrameRate);
        game.Host.Step(4);
        Assert.Equal(30, time.TargetFrameRate);
    }

    [Fact]
    public void A_rotator_turns_about_the_world_vertical_at_its_speed()
    {
        using var host = new HeadlessHost(new BuildList(new[]
        {
            new SceneDefinition("r", w =>
            {
                var o = new SceneObject(w, "Deco");
                // The tilt makes the axis matter: about the world vertical X stays 30, while a
                // turn about the object's own axis would change it.
                o.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
                o.AddComponent<SimpleRotator>().Speed = 45f;
            }),
        }));
        host.Start(0);
        host.Step(59); // one second in all
        var deco = host.World.Find("Deco")!.Transform;
        Assert.Equal(45f, deco.EulerAngles.Y, 2);
        Assert.Equal(30f, deco.EulerAngles.X, 2);
    }
}
