/*
 * Checks that the matrix used for drawing, the camera's own screen mapping and the mesh winding
 * test agree with one another. The first test poses a camera, builds the matrix with ViewMath, and
 * projects random points both by hand through clip space and by WorldToScreenPoint, comparing
 * pixel and depth. The second feeds triangles of known turn to MeshGeometry and reads back the
 * Winding it reports.
 */
using System.Numerics;
using Boxwise.Desktop.Rendering;
using Boxwise.Platform;

namespace Boxwise.Desktop.Tests;

/// <summary>The drawing matrix and the platform's picking agree, so a pixel shows what a tap there finds.</summary>
public sealed class ProjectionTests
{
    public static TheoryData<float, float, float, float, int, int> Poses => new()
    {
        { 0f, 0f, 0f, 5f, 1280, 720 },
        { 32f, -36f, 0f, 4.2f, 1280, 720 },
        { -60f, 135f, 10f, 3f, 1024, 768 },
        { 89f, 20f, 0f, 8f, 720, 1280 },
        { 30f, 45f, 0f, 6f, 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_world_point_lands_on_the_pixel_the_camera_reports(float ex, float ey, float ez, float size, int width, int height)
    {
        using var world = new World(new BuildList(Array.Empty<SceneDefinition>()));
        world.Screen.Width = width;
        world.Screen.Height = height;
        var o = new SceneObject(world, "camera");
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = size;
        // Rotation has to be set before the position, which is derived from Forward. Backing off
        // 15 units from (1, 2, -3) keeps the sampled points in front of the camera: the farthest
        // corner of their cube is about 10.5 units from that target.
        o.Transform.Rotation = Euler.ToQuaternion(ex, ey, ez);
        o.Transform.Position = new Vector3(1f, 2f, -3f) - o.Transform.Forward * 15f;
        var m = ViewMath.ViewProjection(camera, width, height);

        // A fixed seed gives the same 50 points on each run, so a failure can be repeated.
        var random = new Random(5);
        for (int i = 0; i < 50; i++)
        {
            var p = new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f);
            var clip = Vector4.Transform(new Vector4(p, 1f), m);
            // Clip -1..1 maps to 0..width and 0..height without flipping y, because the camera's
            // screen points also count up from the bottom.
            var pixel = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (clip.Y / clip.W * 0.5f + 0.5f) * height);
            var expected = camera.WorldToScreenPoint(p);
            Assert.True(Vector2.Distance(pixel, new Vector2(expected.X, expected.Y)) < 0.01f, $"{p}: drawn at {pixel}, picked at {expected}");
            // Depth grows away from the camera, from the near plane (-1) to the far one (+1).
            float depth = (expected.Z - camera.NearClip) / (camera.FarClip - camera.NearClip) * 2f - 1f;
            Assert.Equal(depth, clip.Z / clip.W, 3);
        }
    }

    [Fact]
    public void Triangles_are_culled_by_how_they_turn_about_their_normals()
    {
        var n = -Vector3.UnitZ;
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(1, 0, 0);
        var c = new Vector3(0, 1, 0);
        // Cross (b - a, c - a) is +z: against the normal -z.
        Assert.Equal(Winding.AgainstNormal, Geometry(new[] { a, b, c }, n).Winding);
        Assert.Equal(Winding.AlongNormal, Geometry(new[] { a, c, b }, n).Winding);
        Assert.Equal(Winding.Mixed, Geometry(new[] { a, b, c, a, c, b }, n).Winding);
    }

    private static MeshGeometry Geometry(Vector3[] points, Vector3 normal)
    {
        // Each vertex gets the same normal, so only the order of the points decides the winding.
        var normals = points.Select(_ => normal).ToArray();
        return MeshGeometry.From(new Mesh("t", points, normals, Enumerable.Range(0, points.Length).ToArray()));
    }
}
