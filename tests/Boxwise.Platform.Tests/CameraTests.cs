/*
 * Checks how an orthographic Camera maps between screen pixels and the world, and which camera the
 * World picks as its main one. Rays cast from pixels are projected back to the pixels they came
 * from, and other rays are compared with positions worked out by hand. MakeCamera supplies the
 * cameras, either looking along +z or turned towards the origin.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class CameraTests
{
    private static Camera MakeCamera(World world, bool turned)
    {
        var o = Object(world, "camera", turned ? new Vector3(7, 9, -11) : new Vector3(0, 0, -10));
        if (turned) o.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        return cam;
    }

    [Theory]
    [InlineData(false, 640f, 360f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1280f, 720f)]
    [InlineData(false, 100f, 650f)]
    [InlineData(true, 640f, 360f)]
    [InlineData(true, 0.5f, 719.5f)]
    [InlineData(true, 1000f, 20f)]
    public void A_screen_point_ray_projects_back_onto_the_same_point(bool turned, float x, float y)
    {
        using var host = Started();
        var cam = MakeCamera(host.World, turned);
        var ray = cam.ScreenPointToRay(new Vector2(x, y));

        Near(cam.Transform.Forward, ray.Direction);
        Near(cam.NearClip, cam.WorldToViewSpace(ray.Origin).Z);
        // The third screen coordinate is depth along the view, so a point d along the ray comes
        // back as NearClip + d.
        foreach (float d in new[] { 0f, 3f, 17f })
            Near(new Vector3(x, y, cam.NearClip + d), cam.WorldToScreenPoint(ray.GetPoint(d)), 1e-2f);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0f, -8.888889f, -5f)]
    [InlineData(1280, 720, 1280f, 720f, 8.888889f, 5f)]
    [InlineData(1280, 720, 640f, 540f, 0f, 2.5f)]
    [InlineData(800, 800, 800f, 0f, 5f, -5f)]
    public void Screen_pixels_count_from_the_bottom_left_and_the_size_is_half_the_height(int w, int h, float x, float y, float wx, float wy)
    {
        using var host = Started();
        host.World.Screen.Width = w;
        host.World.Screen.Height = h;
        var cam = MakeCamera(host.World, turned: false);
        // Size 5 puts the top edge 5 above the centre; at 1280 by 720 the side edge is at 5 * 1280
        // / 720 = 8.888889, and pixel 540 lies at (540 / 720 - 0.5) * 10 = 2.5.
        Near(new Vector3(wx, wy, -10f + cam.NearClip), cam.ScreenPointToRay(new Vector2(x, y)).Origin);
        Near(new Vector3(x / w, y / h, 0f), cam.ScreenToViewportPoint(new Vector2(x, y)));
    }

    [Fact]
    public void The_main_camera_is_the_marked_one_else_the_first_enabled()
    {
        using var host = Started();
        var first = MakeCamera(host.World, false);
        var second = MakeCamera(host.World, true);
        Assert.Same(first, host.World.MainCamera);
        second.IsMain = true;
        Assert.Same(second, host.World.MainCamera);
        // The mark counts only while its object is active, so the choice falls back to first
        // without IsMain being cleared.
        second.SceneObject.SetActive(false);
        Assert.Same(first, host.World.MainCamera);
        first.Enabled = false;
        Assert.Null(host.World.MainCamera);
    }
}
