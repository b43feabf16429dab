/*
 * Checks how local and world values of position, rotation and scale relate through a parent chain,
 * and what reparenting and turning do to them. Each test builds a tiny hierarchy in a fresh
 * headless host, changes one thing and compares at once, without stepping a frame, so transforms
 * have to answer with up-to-date values straight after a write. Expected numbers assume +z
 * forward, +x right and +y up, with a yaw of 90 degrees turning forward to +x.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class TransformTests
{
    /// <summary>
    /// One scale for all three axes is what makes the reparenting test possible: an uneven scale
    /// under a turned parent shears the child, and no position, rotation and scale could then
    /// restore its world pose exactly.
    /// </summary>
    public readonly record struct Pose(Vector3 Position, Vector3 Euler, float Scale)
    {
        public void ApplyLocal(Transform t)
        {
            t.LocalPosition = Position;
            t.LocalEulerAngles = Euler;
            t.LocalScale = new Vector3(Scale);
        }

        public override string ToString() => $"at {Position} turned {Euler} scaled {Scale}";
    }

    /// <summary>
    /// default(Pose) would not serve here, since its scale of 0 would flatten whatever hangs
    /// beneath it.
    /// </summary>
    private static readonly Pose Identity = new(Vector3.Zero, Vector3.Zero, 1f);

    // (old parent, new parent); null-free: the identity pose stands for the scene root.
    public static TheoryData<Pose, Pose> ParentPairs => new()
    {
        { Identity, new Pose(new Vector3(1, 2, 3), new Vector3(10, 20, 30), 1f) },
        { new Pose(new Vector3(-4, 0, 2), new Vector3(0, 90, 0), 2f), Identity },
        { new Pose(new Vector3(5, 5, 5), new Vector3(45, 0, 90), 0.5f), new Pose(new Vector3(0, -3, 1), new Vector3(300, 170, 15), 3f) },
        { new Pose(Vector3.Zero, new Vector3(0, 0, 180), 1f), new Pose(Vector3.Zero, new Vector3(90, 0, 0), 1f) },
    };

    [Theory]
    [MemberData(nameof(ParentPairs))]
    public void Reparenting_keeps_the_world_pose(Pose oldParent, Pose newParent)
    {
        using var host = Started();
        var a = Object(host.World, "a");
        oldParent.ApplyLocal(a.Transform);
        var b = Object(host.World, "b");
        newParent.ApplyLocal(b.Transform);
        var child = Object(host.World, "child", parent: a);
        new Pose(new Vector3(1, -2, 0.5f), new Vector3(15, 250, 340), 1.5f).ApplyLocal(child.Transform);
        // A point off every axis and off the origin, so its world place shifts if position,
        // rotation or scale comes out wrong.
        var probe = new Vector3(0.3f, 0.7f, -0.2f);
        var pos = child.Transform.Position;
        var rot = child.Transform.Rotation;
        var scale = child.Transform.LossyScale;
        var probeWorld = child.Transform.TransformPoint(probe);

        // With one argument SetParent keeps the world pose and works out new local values. In the
        // third pair the child's world scale is 1.5 * 0.5 = 0.75, so under a parent of scale 3 its
        // local scale must become 0.25.
        child.Transform.SetParent(b.Transform);
        Near(pos, child.Transform.Position);
        SameRotation(rot, child.Transform.Rotation);
        Near(scale, child.Transform.LossyScale);
        Near(probeWorld, child.Transform.TransformPoint(probe));

        child.Transform.SetParent(null);
        // An object without a parent has to be listed among the scene's roots again.
        Assert.Contains(child, host.World.ActiveScene.Roots);
        Near(pos, child.Transform.Position);
        SameRotation(rot, child.Transform.Rotation);
        Near(probeWorld, child.Transform.TransformPoint(probe));
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_pose_keeps_the_local_values()
    {
        using var host = Started();
        var parent = Object(host.World, "parent", new Vector3(10, 0, 0));
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = Object(host.World, "child", new Vector3(0, 0, 2));
        child.Transform.LocalEulerAngles = new Vector3(0, 30, 0);

        child.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Near(new Vector3(0, 0, 2), child.Transform.LocalPosition);
        Near(new Vector3(0, 30, 0), child.Transform.LocalEulerAngles, 1e-3f);
        // The parent turned forward to +x, so the child's local +z lands at +x in the world.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // The two yaws add up: 90 from the parent and 30 of its own.
        Near(new Vector3(0, 120, 0), child.Transform.EulerAngles, 1e-3f);
        Assert.DoesNotContain(child, host.World.ActiveScene.Roots);
    }

    [Fact]
    public void World_values_follow_the_parents_and_convert_both_ways()
    {
        using var host = Started();
        var root = Object(host.World, "root", new Vector3(1, 0, 0));
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2f);
        var child = Object(host.World, "child", new Vector3(0, 0, 1), root);

        // The root doubles the local (0, 0, 1) to 2 and turns it to +x, then adds its own x of 1.
        Near(new Vector3(3, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(-Vector3.UnitZ, child.Transform.Right);
        Near(Vector3.UnitY, child.Transform.Up);
        Near(new Vector3(2f), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(1, 0, -2);
        // From the root the new place lies 2 along world -z, which is the root's own +x; divided
        // by the scale of 2 that gives 1.
        Near(new Vector3(1, 0, 0), child.Transform.LocalPosition);
        // Points are divided by the scale, so 1 unit from the child becomes 0.5. The directions
        // below keep length 1 despite the same scale.
        Near(new Vector3(0.5f, 0, 0), child.Transform.InverseTransformPoint(new Vector3(1, 0, -3)));
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformDirection(Vector3.UnitX));
        Near(Vector3.UnitX, child.Transform.TransformDirection(new Vector3(0, 0, 1)));

        root.Transform.LocalPosition = Vector3.Zero; // moving the parent moves the child
        Near(new Vector3(0, 0, -2), child.Transform.Position);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_upward()
    {
        using var host = Started();
        var o = Object(host.World, "eye", new Vector3(0, 10, -10));
        o.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), o.Transform.Forward);
        Assert.True(o.Transform.Up.Y > 0f);
        // Up.Y above zero would still allow some roll; a level right axis rules it out.
        Near(Vector3.UnitX, o.Transform.Right);
    }

    [Fact]
    public void Rotate_turns_about_own_or_world_axes()
    {
        using var host = Started();
        var own = Object(host.World, "own");
        // The starting yaw matters: on an unturned object its own axes and the world's coincide,
        // and both modes would give the same result.
        own.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        own.Transform.Rotate(new Vector3(90, 0, 0), relativeToWorld: false);
        // About its own right axis (world -z): forward (+x) tips down.
        Near(-Vector3.UnitY, own.Transform.Forward);

        var world = Object(host.World, "world");
        world.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        world.Transform.Rotate(new Vector3(90, 0, 0), relativeToWorld: true);
        // About world +x, the forward (+x) stays put.
        Near(Vector3.UnitX, world.Transform.Forward);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        using var host = Started();
        var a = Object(host.World, "a");
        var b = Object(host.World, "b", parent: a);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        // The refused call must leave both links as they were; a half-made change could close a
        // loop, and a walk up the parents would then never reach a root.
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Null(a.Transform.Parent);
    }
}
