using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class EulerTests
{
    [Theory]
    // given angles → angles read back
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(45f, 370f, -45f, 45f, 10f, 315f)]
    [InlineData(0f, 359.5f, 0f, 0f, 359.5f, 0f)]
    [InlineData(89f, 10f, 20f, 89f, 10f, 20f)]
    [InlineData(-89f, 180f, 90f, 271f, 180f, 90f)]
    [InlineData(89.5f, 30f, 40f, 89.5f, 30f, 40f)]
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)]
    [InlineData(90f, 30f, 40f, 90f, 350f, 0f)] // straight up: z folds into y
    // x beyond a quarter turn is the same rotation with y and z turned half way round
    [InlineData(100f, 0f, 0f, 80f, 180f, 180f)]
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]
    [InlineData(0f, 0f, 720f, 0f, 0f, 0f)]
    public void Angles_read_back_in_range(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        Near(ex, back.X, 2e-3f);
        Near(ey, back.Y, 2e-3f);
        Near(ez, back.Z, 2e-3f);
    }

    [Theory]
    // Turn z about forward, then x about right, then y about up.
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // forward turns to the right
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // forward tips down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // right rolls up
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)] // x first: up → forward, then y: forward → right
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // z first: right → up, then y leaves up alone
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)] // z: right → up, x: up → forward
    public void Order_is_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), Euler.ToQuaternion(x, y, z));
        Near(new Vector3(rx, ry, rz), turned);
    }

    [Fact]
    public void Any_rotation_reads_back_in_range_and_round_trips()
    {
        var rng = new Random(7);
        var samples = new List<Quaternion>();
        for (int i = 0; i < 2000; i++)
        {
            var axis = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            samples.Add(Quaternion.CreateFromAxisAngle(axis, rng.NextSingle() * MathF.Tau));
        }
        // Straight up and down, and a hair off them, where the angles fold together.
        foreach (float x in new[] { 90f, -90f, 89.99f, -89.99f, 89.9999f, 270.0001f })
            foreach (float y in new[] { 0f, 33f, 200f })
                foreach (float z in new[] { 0f, 71f, 300f })
                    samples.Add(Euler.ToQuaternion(x, y, z));

        foreach (var q in samples)
        {
            var e = Euler.FromQuaternion(q);
            foreach (float a in new[] { e.X, e.Y, e.Z })
                Assert.True(a is >= 0f and < 360f, $"{e} out of [0, 360) for {q}");
            Assert.True(e.X <= 90f || e.X >= 270f, $"x of {e} is not from [-90, 90]");
            SameRotation(q, Euler.ToQuaternion(e), 2e-5f);
        }
    }

    [Theory]
    [InlineData(-1e-6f, 0f)]
    [InlineData(-0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    public void Wrap_lands_in_range(float degrees, float expected)
    {
        float w = Euler.Wrap(degrees);
        Assert.Equal(expected, w, 3);
        Assert.True(w is >= 0f and < 360f);
        Assert.False(float.IsNegative(w), "negative zero");
    }

    [Fact]
    public void Transform_euler_properties_use_the_same_convention()
    {
        using var host = Started();
        var parent = Object(host.World, "parent");
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var child = Object(host.World, "child", parent: parent);
        child.Transform.LocalEulerAngles = new Vector3(-30f, 0f, 0f);

        Near(new Vector3(330f, 0f, 0f), child.Transform.LocalEulerAngles, 1e-3f);
        Near(new Vector3(330f, 90f, 0f), child.Transform.EulerAngles, 1e-3f);
        child.Transform.EulerAngles = new Vector3(10f, 20f, 30f);
        Near(new Vector3(10f, 20f, 30f), child.Transform.EulerAngles, 1e-3f);
        Near(new Vector3(10f, 290f, 30f), child.Transform.LocalEulerAngles, 1e-3f);
    }
}
