/*
 * Checks the ray and box queries of PhysicsWorld against plain loops over its collider list. Board
 * builds a scene from a seeded random source, and the main test changes one thing in it each
 * round, then puts the same questions to the queries and to the ByHand methods and expects equal
 * names, distances and order. No step runs between a change and the queries, so they must see the
 * new transforms at once. The second test places boxes by hand at awkward spots and destroys some,
 * stepping the host after each removal.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

/// <summary>
/// The cells only narrow down what a query tests: every answer must equal testing every collider,
/// in registration order, with the transforms as they are at the call.
/// </summary>
public class BroadPhaseTests
{
    private const int All = ~0;

    // What the queries answered before the cells: every collider, in registration order.
    private static List<(string, float)> AllHitsByHand(World w, Vector3 origin, Vector3 dir, float length, int mask)
    {
        var list = new List<(string, float)>();
        // IntersectRay gets a unit direction, so t is a distance in world units whatever length
        // dir had. The 1e-4 below lets a face exactly at the end of the ray count despite
        // rounding.
        var d = Vector3.Normalize(dir);
        foreach (var c in w.Physics.Colliders)
            if (c.Queryable && PhysicsWorld.InMask(c.SceneObject.Layer, mask) && PhysicsWorld.IntersectRay(c, origin, d, out float t) && t <= length + 1e-4f)
                list.Add((c.Name, t));
        return list;
    }

    private static (string?, float) NearestByHand(World w, Vector3 origin, Vector3 dir, float length, int mask)
    {
        (string? Name, float Distance) best = (null, float.PositiveInfinity);
        // The strict comparison keeps the first registered collider when two lie at the same
        // distance, so Raycast must break ties that way too.
        foreach (var hit in AllHitsByHand(w, origin, dir, length, mask))
            if (hit.Item2 < best.Distance) best = hit;
        return best.Name is null ? (null, 0f) : best;
    }

    private static List<string> OverlapsByHand(World w, Vector3 center, Vector3 half, Quaternion turn, int mask)
    {
        var probe = new Obb(center, half, turn);
        return w.Physics.Colliders
            .Where(c => c.Queryable && PhysicsWorld.InMask(c.SceneObject.Layer, mask) && Obb.Overlap(probe, Obb.Of(c)))
            .Select(c => c.Name).ToList();
    }

    /// <summary>Blocks on the half grid, thin walls, a turned and a stretched box, a floor too big to file, under a board.</summary>
    private static (HeadlessHost Host, SceneObject Board, List<BoxCollider> Boxes) Board(Random random)
    {
        var host = Started();
        var w = host.World;
        var board = Object(w, "board", new Vector3(0.5f, 0, -1));
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector3(random.Next(-8, 9), random.Next(-8, 9), random.Next(-8, 9)) * 0.5f;
            var c = Cell(w, $"b{i}", at, layer: random.Next(0, 3) == 0 ? 10 : 13, parent: board);
            // Remainders 4 and 5 match no case and keep the shape Cell gave them.
            switch (i % 6)
            {
                case 0: c.Size = new Vector3(1f, 1f, 0.1f); break; // a wall on a face
                case 1: c.Transform.LocalEulerAngles = new Vector3(0, 45, 0); break;
                case 2: c.Transform.LocalScale = new Vector3(2f, 0.5f, 1f); break;
                case 3: c.Center = new Vector3(0.25f, 0, 0); break;
            }
            boxes.Add(c);
        }
        var floor = Cell(w, "floor", new Vector3(0, -6, 0), parent: board);
        floor.Size = new Vector3(40f, 0.2f, 40f);
        boxes.Add(floor);
        // Both stay in boxes, so a later round may still move or reparent them; the queries and
        // the loops must agree on how they count.
        boxes[7].Enabled = false;
        boxes[11].SceneObject.SetActive(false);
        return (host, board, boxes);
    }

    private static Vector3 HalfGridPoint(Random r, int reach) => new Vector3(r.Next(-reach, reach + 1), r.Next(-reach, reach + 1), r.Next(-reach, reach + 1)) * 0.5f;

    private static Vector3 Direction(Random r) => r.Next(0, 3) switch
    {
        // Along the axes from half-grid points: rays that run exactly along faces and cell walls.
        0 => new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ }[r.Next(6)],
        1 => new Vector3(r.Next(-1, 2), r.Next(-1, 2), 1),
        _ => new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Queries_answer_as_testing_every_collider_would_while_things_move(int seed)
    {
        var random = new Random(seed);
        var (board, root, boxes) = Board(random);
        using var host = board;
        var w = host.World;
        int[] masks = [All, 1 << 13, 1 << 10];

        for (int round = 0; round < 40; round++)
        {
            // Move something between queries, the way a frame would; no step in between.
            switch (round % 5)
            {
                case 0: boxes[random.Next(boxes.Count)].Transform.LocalPosition = HalfGridPoint(random, 8); break;
                // Moving the root moves the boxes parented to it while their own local values stay
                // as they were, so cells refreshed only on a box's local change would go stale
                // here.
                case 1: root.Transform.LocalPosition = HalfGridPoint(random, 2); break;
                case 2: root.Transform.LocalEulerAngles = new Vector3(0, 90 * random.Next(4), 0); break;
                case 3: boxes[random.Next(boxes.Count)].Size = new Vector3(1 + random.Next(3), 1, 1); break;
                // Rounds 4, 14, 24 and 34 pass the guard and throw a box to local z = 300; rounds
                // 9, 19, 29 and 39 fail it and drop to default, which reparents one.
                case 4 when round % 10 == 4: boxes[random.Next(boxes.Count)].Transform.LocalPosition = new Vector3(0, 0, 300); break; // flown off
                default: boxes[random.Next(boxes.Count)].Transform.SetParent(random.Next(2) == 0 ? null : root.Transform); break;
            }
            for (int q = 0; q < 25; q++)
            {
                var origin = HalfGridPoint(random, 10);
                var dir = Direction(random);
                // A random direction can come out as zero, which cannot be normalised, so it is
                // replaced.
                if (dir == Vector3.Zero) dir = Vector3.UnitZ;
                float length = random.Next(0, 4) == 0 ? float.PositiveInfinity : random.Next(1, 12) * 0.5f;
                int mask = masks[random.Next(masks.Length)];

                var all = w.Physics.RaycastAll(origin, dir, length, mask).Select(h => (h.Collider.Name, h.Distance)).ToList();
                // The lists are compared in order, so hits must come in registration order and not
                // by distance.
                Assert.Equal(AllHitsByHand(w, origin, dir, length, mask), all);

                bool hit = w.Physics.Raycast(origin, dir, out var nearest, length, mask);
                var expected = NearestByHand(w, origin, dir, length, mask);
                Assert.Equal(expected, hit ? (nearest.Collider.Name, nearest.Distance) : (null, 0f));

                var half = new Vector3(random.Next(1, 4) * 0.25f, random.Next(1, 4) * 0.25f, random.Next(1, 4) * 0.25f);
                var turn = random.Next(2) == 0 ? Quaternion.Identity : Euler.ToQuaternion(0, 0, 45);
                Assert.Equal(OverlapsByHand(w, origin, half, turn, mask),
                    w.Physics.OverlapBox(origin, half, turn, mask).Select(c => c.Name).ToList());
            }
        }
    }

    [Fact]
    public void Faces_on_cell_walls_far_boxes_huge_probes_and_destroyed_colliders_are_handled()
    {
        using var host = Started();
        var w = host.World;
        // Faces at x = 0.25 and 0.75 lie on cell walls.
        var wall = Cell(w, "wall", new Vector3(0.5f, 0, 0));
        wall.Size = new Vector3(0.5f, 1, 1);
        var far = Cell(w, "far", new Vector3(3e6f, 0, 0));
        // The near face is at 0.25, exactly 2.25 from the ray's origin, so a hit at the very end
        // of the ray must count.
        Assert.True(w.Physics.Raycast(new Vector3(-2, 0, 0), Vector3.UnitX, out var h, 2.25f, All));
        Assert.Equal(("wall", 2.25f), (h.Collider.Name, h.Distance));
        Assert.True(w.Physics.Raycast(new Vector3(-2, 0.5f, 0), Vector3.UnitX, out h, 10f, All)); // grazing the top face
        Assert.Equal("wall", h.Collider.Name);
        // Within the ray test's slack of a face just short of a cell wall: the ray runs in the next cell.
        var slab = Cell(w, "slab", new Vector3(0, 10, 0));
        // The top face ends at 10.74995 and the ray runs at 10.75004, so it passes 0.00009 above
        // the box and still has to hit.
        slab.Size = new Vector3(1, 1.5f - 1e-4f, 1);
        Assert.True(w.Physics.Raycast(new Vector3(-3, 10.75004f, 0), Vector3.UnitX, out h, 10f, All));
        Assert.Equal("slab", h.Collider.Name);
        w.Destroy(slab.SceneObject);
        // Destruction is carried out during a step, so the step has to come before the next
        // queries.
        host.Step();
        // The probe reaches exactly to x = 0.25, where the wall begins: touching counts as an
        // overlap.
        Assert.Equal(new[] { "wall" }, w.Physics.OverlapBox(new Vector3(0, 0, 0), new Vector3(0.25f), Quaternion.Identity, All).Select(c => c.Name));
        // This probe covers x from -4e6 to 4e6, so it takes in the box at 3e6, and the destroyed
        // slab must be missing.
        Assert.Equal(new[] { "wall", "far" }, w.Physics.OverlapBox(Vector3.Zero, new Vector3(4e6f), Quaternion.Identity, All).Select(c => c.Name));
        Assert.Equal(new[] { "wall", "far" }, w.Physics.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, float.PositiveInfinity, All).Select(x => x.Collider.Name));

        w.Destroy(wall.SceneObject);
        host.Step();
        Assert.False(w.Physics.Raycast(new Vector3(-2, 0, 0), Vector3.UnitX, out _, 10f, All));
        Assert.Empty(w.Physics.OverlapBox(Vector3.Zero, new Vector3(1f), Quaternion.Identity, All));
        // Destroyed colliders must also leave the list itself, since the ByHand loops walk it.
        Assert.Equal(new[] { far }, w.Physics.Colliders);
    }
}
