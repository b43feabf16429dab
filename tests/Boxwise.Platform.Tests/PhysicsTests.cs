/*
 * Tests ray casts and box overlaps against box colliders, with expected distances that can be
 * worked out by hand. Cells are unit cubes, so a face lies 0.5 from its centre. Grid builds a
 * turned block of cells for the tests that run in six directions, and the other tests place a few
 * cells themselves. Near compares computed floats with a tolerance, while names are compared
 * exactly. Queries must reflect the state of colliders, layers and transforms at the moment of the
 * call.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class PhysicsTests
{
    /// <summary>
    /// All bits set, so no layer is filtered out.
    /// </summary>
    private const int All = ~0;

    /// <summary>A 3×3×3 block of unit cells named "x,y,z", under a root with the given turn.</summary>
    private static (HeadlessHost Host, SceneObject Root, Dictionary<string, BoxCollider> Cells) Grid(Vector3 rootEuler)
    {
        var host = Started();
        var root = Object(host.World, "grid", new Vector3(10, -4, 7));
        // The cells are placed relative to this root, so turning it carries them along and "1,0,0"
        // stays on the centre cell's right whatever the turn.
        root.Transform.LocalEulerAngles = rootEuler;
        var cells = new Dictionary<string, BoxCollider>();
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    cells[$"{x},{y},{z}"] = Cell(host.World, $"{x},{y},{z}", new Vector3(x, y, z), parent: root);
        return (host, root, cells);
    }

    /// <summary>
    /// Four turns with six directions each give 24 rows.
    /// </summary>
    public static TheoryData<Vector3, int> TurnsAndDirections()
    {
        var data = new TheoryData<Vector3, int>();
        foreach (var turn in new[] { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(30, 45, 60), new Vector3(90, 0, 180) })
            for (int d = 0; d < 6; d++) data.Add(turn, d);
        return data;
    }

    /// <summary>
    /// Must list the directions in the same order as Neighbour: each even number is a positive axis
    /// and the odd one after it is its opposite, with 5 falling to the default.
    /// </summary>
    private static Vector3 Axis(Transform t, int d) => d switch
    {
        0 => t.Right, 1 => -t.Right, 2 => t.Up, 3 => -t.Up, 4 => t.Forward, _ => -t.Forward,
    };

    private static string Neighbour(int d) => d switch
    {
        0 => "1,0,0", 1 => "-1,0,0", 2 => "0,1,0", 3 => "0,-1,0", 4 => "0,0,1", _ => "0,0,-1",
    };

    /// <summary>
    /// The origin lies inside the centre cell, which must not be reported. The neighbour's centre
    /// is 1 away and its near face 0.5 before that, hence the distance.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnsAndDirections))]
    public void A_ray_from_a_cell_centre_skips_its_own_box_and_hits_the_neighbour_face_at_half(Vector3 turn, int direction)
    {
        var (grid, _, cells) = Grid(turn);
        using var host = grid;
        var centre = cells["0,0,0"];
        var dir = Axis(centre.Transform, direction);
        var origin = centre.Transform.Position;

        Assert.True(host.World.Physics.Raycast(origin, dir, out var hit, 1f, All));
        Assert.Equal(Neighbour(direction), hit.Collider.Name);
        Near(0.5f, hit.Distance);
        Near(origin + dir * 0.5f, hit.Point);

        // Exactly the length counts; a hair short does not.
        Assert.True(host.World.Physics.Raycast(origin, dir, out hit, 0.5f, All));
        Assert.Equal(Neighbour(direction), hit.Collider.Name);
        Assert.False(host.World.Physics.Raycast(origin, dir, out _, 0.499f, All));
    }

    [Theory]
    [MemberData(nameof(TurnsAndDirections))]
    public void A_small_probe_one_unit_ahead_overlaps_the_next_cell_only(Vector3 turn, int direction)
    {
        var (grid, _, cells) = Grid(turn);
        using var host = grid;
        var centre = cells["0,0,0"].Transform;
        var at = centre.Position + Axis(centre, direction);

        // The vector holds half extents, so the probe reaches from 0.55 to 1.45 along the axis.
        // That leaves a gap of 0.05 to the cells on either side.
        var found = host.World.Physics.OverlapBox(at, new Vector3(0.45f), centre.Rotation, All);
        Assert.Equal(new[] { Neighbour(direction) }, found.Select(c => c.Name));

        // Touching counts: a full-size probe meets the faces, edges and corners around it.
        var touching = host.World.Physics.OverlapBox(at, new Vector3(0.5f), centre.Rotation, All);
        Assert.True(touching.Count > 1, $"only {touching.Count}");
        Assert.Contains(cells["0,0,0"], touching);
    }

    /// <summary>
    /// The diagonal cell begins at y = 0.5. The aligned probe reaches only 0.45, but turned by 45
    /// degrees its corner reaches 0.45 × √2, about 0.64.
    /// </summary>
    [Fact]
    public void A_turned_probe_reaches_the_diagonal_cell_that_an_aligned_one_misses()
    {
        using var host = Started();
        Cell(host.World, "ahead", new Vector3(1, 0, 0));
        Cell(host.World, "diagonal", new Vector3(1, 1, 0));
        var at = new Vector3(1, 0, 0);
        var aligned = host.World.Physics.OverlapBox(at, new Vector3(0.45f), Quaternion.Identity, All);
        var turned = host.World.Physics.OverlapBox(at, new Vector3(0.45f), Euler.ToQuaternion(0, 0, 45), All);
        Assert.Equal(new[] { "ahead" }, aligned.Select(c => c.Name));
        Assert.Equal(new[] { "ahead", "diagonal" }, turned.Select(c => c.Name));
    }

    /// <summary>
    /// Distances are in world units whatever the length of the direction. The corner row travels
    /// half a cell on each axis, 0.5 × √3 = 0.866. The turned box shows its edge at √0.5 from its
    /// centre, and the long box ends at x = 1.5, between the rows at 1.4 and 1.6.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string?, float> Rays => new()
    {
        // name, origin, direction, length → collider hit (null: none), distance
        { "straight at a face", new(-2, 0, 0), Vector3.UnitX, 10f, "box", 1.5f },
        { "direction not unit length", new(-2, 0, 0), new(4, 0, 0), 10f, "box", 1.5f },
        { "short of the face", new(-2, 0, 0), Vector3.UnitX, 1.4f, null, 0f },
        { "exactly to the face", new(-2, 0, 0), Vector3.UnitX, 1.5f, "box", 1.5f },
        { "pointing away", new(-2, 0, 0), -Vector3.UnitX, 10f, null, 0f },
        { "passing above", new(-2, 0.6f, 0), Vector3.UnitX, 10f, null, 0f },
        { "grazing the top edge", new(-2, 0.5f, 0), Vector3.UnitX, 10f, "box", 1.5f },
        { "into a corner", new(-1, -1, -1), new(1, 1, 1), 10f, "box", 0.8660254f },
        { "past a corner", new(-1, -2.1f, -1), new(1, 1, 1), 10f, null, 0f },
        { "from the centre", Vector3.Zero, Vector3.UnitX, 10f, null, 0f },
        { "from inside near a face", new(0.45f, 0, 0), -Vector3.UnitX, 10f, null, 0f },
        { "from inside through to the far box", new(0, 0, 0), Vector3.UnitZ, 10f, "far", 2.5f },
        { "straight down onto the floor", new(0, 5, 0), -Vector3.UnitY, 10f, "box", 4.5f },
        { "at the turned box's edge", new(0, 6, -2), Vector3.UnitZ, 10f, "turned", 2f - MathF.Sqrt(0.5f) },
        { "at the long box", new(1.4f, -6, -5), Vector3.UnitZ, 10f, "long", 4f },
        { "off the long box's end", new(1.6f, -6, -5), Vector3.UnitZ, 10f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_rows(string row, Vector3 origin, Vector3 direction, float length, string? expected, float distance)
    {
        using var host = Started();
        var w = host.World;
        Cell(w, "box", Vector3.Zero);
        Cell(w, "far", new Vector3(0, 0, 3));
        Cell(w, "turned", new Vector3(0, 6, 0)).Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var longBox = Cell(w, "long", new Vector3(0, -6, 0));
        longBox.Transform.LocalScale = new Vector3(2, 1, 1);
        // Size and scale multiply: 1.5 × 2 gives the length of 3, while the other two axes keep
        // their size.
        longBox.Size = new Vector3(1.5f, 1, 2); // 3 × 1 × 2 in the world

        bool hit = w.Physics.Raycast(origin, direction, out var h, length, All);
        Assert.True(hit == (expected is not null), $"{row}: hit {hit} ({(hit ? h.Collider.Name : "-")})");
        // The distance in a row without a hit is only a filler and is not compared.
        if (expected is null) return;
        Assert.Equal(expected, h.Collider.Name);
        Near(distance, h.Distance);
        Near(origin + Vector3.Normalize(direction) * distance, h.Point);
    }

    [Fact]
    public void Every_hit_along_a_row_comes_back_and_the_nearest_wins()
    {
        using var host = Started();
        // Made from far to near, so returning the first collider made would not pass for finding
        // the nearest one.
        for (int i = 3; i >= 0; i--) Cell(host.World, $"c{i}", new Vector3(i, 0, 0));
        // The ray ends at x = 2. The face of c2 at 1.5 is within reach, but that of c3 at 2.5 is
        // not.
        var hits = host.World.Physics.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, 3f, All);
        Assert.Equal(new[] { ("c0", 0.5f), ("c1", 1.5f), ("c2", 2.5f) },
            hits.OrderBy(h => h.Distance).Select(h => (h.Collider.Name, MathF.Round(h.Distance, 4))));
        Assert.True(host.World.Physics.Raycast(new Vector3(-1, 0, 0), Vector3.UnitX, out var nearest, 3f, All));
        Assert.Equal("c0", nearest.Collider.Name);

        // From inside c1: c1 is skipped, the ones ahead are hit.
        hits = host.World.Physics.RaycastAll(new Vector3(1, 0, 0), Vector3.UnitX, 10f, All);
        Assert.Equal(new[] { "c2", "c3" }, hits.Select(h => h.Collider.Name).Order());
    }

    /// <summary>
    /// All cells stand in one row along x, each kept in or out for a different reason, so the names
    /// found show which rule applied.
    /// </summary>
    [Fact]
    public void Queries_see_only_enabled_colliders_on_active_objects_in_the_mask()
    {
        using var host = Started();
        var w = host.World;
        Cell(w, "wall", new Vector3(1, 0, 0), layer: 10);
        var onLayer13 = Cell(w, "mesh", new Vector3(2, 0, 0), layer: 13);
        var disabled = Cell(w, "disabled", new Vector3(3, 0, 0), layer: 13);
        disabled.Enabled = false;
        var parent = Object(w, "off parent");
        var inactive = Cell(w, "inactive", new Vector3(4, 0, 0), layer: 13, parent: parent);
        parent.SetActive(false);
        var destroyed = Cell(w, "destroyed", new Vector3(5, 0, 0), layer: 13);
        w.Destroy(destroyed.SceneObject);
        // The destroy is completed by this step, so the cell is gone before the queries run.
        host.Step();
        Cell(w, "last", new Vector3(6, 0, 0), layer: 13);
        const int walls = 1 << 10, mesh = 1 << 13;

        string Names(int mask) => string.Join(" ", w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 10f, mask).Select(h => h.Collider.Name).Order());
        Assert.Equal("wall", Names(walls));
        Assert.Equal("last mesh", Names(mesh));
        Assert.Equal("last mesh wall", Names(walls | mesh));
        Assert.Equal("", Names(1 << 4));
        Assert.True(w.Physics.Raycast(new Vector3(1, 0, 0), Vector3.UnitX, out var h, 10f, mesh));
        Assert.Equal("mesh", h.Collider.Name);
        // The probe spans 2.4 to 3.6 and so also reaches the disabled cell and the one under the
        // inactive parent; only mesh may come back.
        Assert.Equal(new[] { "mesh" }, w.Physics.OverlapBox(new Vector3(3, 0, 0), new Vector3(0.6f), Quaternion.Identity, mesh).Select(c => c.Name));

        // Switched back on, they are seen again; queries read the transforms as they are now.
        disabled.Enabled = true;
        parent.SetActive(true);
        onLayer13.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal("disabled inactive last", Names(mesh));
    }

    [Fact]
    public void Queries_follow_every_move_of_the_collider_or_its_parents()
    {
        using var host = Started();
        var w = host.World;
        var board = Object(w, "board");
        var other = Object(w, "other", new Vector3(0, 0, 10));
        var cell = Cell(w, "cell", new Vector3(3, 0, 0), parent: board);
        // A miss gives -1, which no real distance can be.
        float Distance() => w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 100f, All) ? h.Distance : -1f;

        Near(2.5f, Distance());
        board.Transform.LocalPosition = new Vector3(2, 0, 0);
        Near(4.5f, Distance());
        board.Transform.LocalScale = new Vector3(2f); // the cell now sits at 8 and is two wide
        Near(7f, Distance());
        // The half turn puts the cell at 2 - 6 = -4, behind the start of the ray.
        board.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Assert.Equal(-1f, Distance());
        cell.Transform.SetParent(other.Transform);
        // The cell keeps its doubled world size under the new parent, so its near face is at 7 - 1
        // = 6.
        cell.Transform.Position = new Vector3(7, 0, 0);
        Near(6f, Distance());
        board.Transform.LocalPosition = new Vector3(50, 0, 0);
        Near(6f, Distance()); // the old parent no longer moves it
        // Raised by 3, the cell spans 2 to 4 in height and the ray at 0 passes below it.
        other.Transform.LocalPosition = new Vector3(0, 3, 10);
        Assert.Equal(-1f, Distance());
    }
}
