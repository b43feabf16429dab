/*
 * Checks the cache that hands out one mesh per distinct block, told apart by its cells, its emblem
 * and, with an emblem, its button faces. Sharing is tested by reference, while Drawn turns a mesh
 * into sorted text so that separately built meshes can be compared by what they draw. The cache is
 * static and outlives a test, so the tests that count on a first build or an eviction use cells
 * placed far away.
 */
using System.Numerics;
using Boxwise.Game.Board;
using Boxwise.Game.Content.Levels;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests.Look;

public class SharedBlockMeshTests
{
    private static readonly Vector3[] Bar = { X(-1), Vector3.Zero, X(1) };
    private static readonly Vector3[] Ell = { Vector3.Zero, X(1), X(2), P(0, 1, 0), P(0, 2, 0) };
    private static readonly Color Tint = GameAssets.EmblemTint;

    /// <summary>
    /// With no buttons given this is still an emblem, with an empty button list, which is a
    /// different case from passing a null emblem.
    /// </summary>
    private static BlockEmblem Emblem(int shape, params (Vector3 Cell, Face Face)[] buttons) =>
        new(shape, Tint, buttons.Select(b => (b.Cell, b.Face.ToVector())).ToArray());

    // Far from any shipped block, so a test's keys are its own while other tests load levels.
    private static Vector3[] Fresh(int n) => Enumerable.Range(0, n).Select(i => P(1000 + i, -777, 31)).ToArray();

    // Every triangle with its corners, normals and colours, in the mesh's own turn, in any order.
    private static List<string> Drawn(Mesh m) =>
        Enumerable.Range(0, m.TriangleCount)
            .Select(t => string.Join(" ", Enumerable.Range(0, 3).Select(k =>
            {
                // Three consecutive indices make a triangle. Their order is kept in the text, so a
                // flipped triangle counts as a difference, while the sort below removes the order
                // of the triangles.
                int v = m.Indices[3 * t + k];
                return $"{m.Vertices[v]}{m.Normals[v]}{m.Colors?[v] ?? Color.White}";
            })))
            .Order(StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void The_same_block_gets_the_same_mesh_whatever_order_its_cells_and_buttons_come_in()
    {
        var a = SharedBlockMeshes.Get(Ell, Emblem(2, (X(1), Face.PosY), (Vector3.Zero, Face.NegZ)));
        var b = SharedBlockMeshes.Get(Ell.Reverse().ToArray(), Emblem(2, (Vector3.Zero, Face.NegZ), (X(1), Face.PosY), (X(1), Face.PosY)));
        Assert.Same(a, b);
        // Without an emblem the buttons do not show on the mesh, so they do not split it.
        Assert.Same(SharedBlockMeshes.Get(Bar, null), SharedBlockMeshes.Get(Bar.Reverse().ToArray(), null));
    }

    // The mesh is made for the first listing of a block; a later listing in another order must draw no differently.
    [Fact]
    public void A_shared_mesh_draws_exactly_what_the_block_made_on_its_own_draws()
    {
        foreach (var (cells, emblem) in new (Vector3[], BlockEmblem?)[]
        {
            (Bar, null),
            (Ell, Emblem(5, (X(2), Face.PosX), (P(0, 2, 0), Face.PosY))),
            (new[] { Vector3.Zero }, Emblem(3)),
            (new[] { P(1, 1, 0), Vector3.Zero, Z(1), P(1, 0, 1), X(1), P(0, 1, 1), P(1, 1, 1) }, Emblem(7, (X(1), Face.NegY))),
        })
        {
            // Get is given one order and the direct build the reverse, so a mesh that drew
            // differently for a relisted block would show up. The last case is a 2×2×2 cube
            // without the cell at (0, 1, 0).
            var shared = SharedBlockMeshes.Get(cells, emblem);
            var relisted = cells.Reverse().ToArray();
            var own = MeshFactory.Block(relisted, "Block", emblem);
            Assert.Same(shared, SharedBlockMeshes.Get(relisted, emblem));
            Assert.Equal(Drawn(own), Drawn(shared));
            Assert.Equal(own.BoundsMin, shared.BoundsMin);
            Assert.Equal(own.BoundsMax, shared.BoundsMax);
        }
    }

    /// <summary>
    /// Each row departs from the baseline used below: Ell with shape 1, the usual tint and a button
    /// on the top of X(1).
    /// </summary>
    public static TheoryData<string, Vector3[], BlockEmblem?> Variants => new()
    {
        { "no emblem", Ell, null },
        { "other cells", Bar, Emblem(1, (X(1), Face.PosY)) },
        { "one cell fewer", Ell[..4], Emblem(1, (X(1), Face.PosY)) },
        { "other shape", Ell, Emblem(4, (X(1), Face.PosY)) },
        { "other tint", Ell, new BlockEmblem(1, Color.Black, new[] { (X(1), Vector3.UnitY) }) },
        { "button on another face", Ell, Emblem(1, (X(1), Face.NegY)) },
        { "button on another cell", Ell, Emblem(1, (X(2), Face.PosY)) },
        { "a second button", Ell, Emblem(1, (X(1), Face.PosY), (X(2), Face.PosY)) },
        { "no button", Ell, Emblem(1) },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Blocks_that_differ_in_cells_emblem_or_button_faces_get_meshes_of_their_own(string change, Vector3[] cells, BlockEmblem? emblem)
    {
        var baseline = SharedBlockMeshes.Get(Ell, Emblem(1, (X(1), Face.PosY)));
        var other = SharedBlockMeshes.Get(cells, emblem);
        Assert.NotSame(baseline, other);
        Assert.NotEqual(Drawn(baseline), Drawn(other));
        // ReferenceEquals inside True lets the row's name appear in the message.
        Assert.True(ReferenceEquals(other, SharedBlockMeshes.Get(cells, emblem)), change);
    }

    [Fact]
    public async Task Loads_on_many_threads_at_once_share_one_mesh()
    {
        var cells = Fresh(3);
        var emblem = Emblem(6, (cells[1], Face.PosY));
        // The barrier holds the eight callers back until the last arrives, so they reach Get
        // together. LongRunning hints at a thread each, as blocked pool threads could delay the
        // rest.
        using var start = new Barrier(8);
        var meshes = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            return SharedBlockMeshes.Get(cells, emblem);
        }, TaskCreationOptions.LongRunning)));
        Assert.All(meshes, m => Assert.Same(meshes[0], m));
    }

    [Fact]
    public void The_cache_stays_bounded_and_forgets_the_block_used_longest_ago()
    {
        var old = SharedBlockMeshes.Get(Fresh(2), null);
        var recent = SharedBlockMeshes.Get(Fresh(1), null);
        // With the two above, these make Capacity entries in total. The one-cell block is asked
        // for every sixteenth round, which keeps it recent, while the two-cell block is not
        // touched again.
        for (int i = 0; i < SharedBlockMeshes.Capacity - 2; i++)
        {
            SharedBlockMeshes.Get(new[] { P(i, 5000, 0) }, null);
            if (i % 16 == 0) Assert.Same(recent, SharedBlockMeshes.Get(Fresh(1), null)); // keeps it in use
        }
        // Four more go past the capacity and push out the entry unused for longest, so the later
        // request for it builds a new mesh with the same drawing.
        for (int i = 0; i < 4; i++) SharedBlockMeshes.Get(new[] { P(i, 6000, 0) }, null);
        Assert.InRange(SharedBlockMeshes.Count, 1, SharedBlockMeshes.Capacity);
        Assert.Same(recent, SharedBlockMeshes.Get(Fresh(1), null));
        var again = SharedBlockMeshes.Get(Fresh(2), null);
        Assert.NotSame(old, again);
        Assert.Equal(Drawn(old), Drawn(again));
    }

    [Fact]
    public void A_shipped_level_loaded_twice_draws_its_blocks_with_the_same_meshes()
    {
        var levels = LevelLibrary.Load(LevelLibrary.DefaultDirectory);
        // The level with the most family blocks, so emblems and button faces are in the keys.
        var level = levels.Levels.MaxBy(l => l.Builder.Blocks.Count(b => b.Family is not null))!;
        Dictionary<string, Mesh> Load()
        {
            // Each call plays in a host of its own, disposed on return, so the meshes compared
            // afterwards come from two separate loads.
            using var host = new HeadlessHost(new BuildList(new[] { level.Builder.ToScene() }), GameAssets.Register);
            host.Start(0);
            // Keys come from the object two levels above the mesh; ToDictionary throws on a
            // repeated name, so these must be unique within the level.
            return host.World.AllComponents.OfType<BlockMesh>()
                .ToDictionary(m => m.Transform.Parent!.Parent!.SceneObject.Name, m => m.SceneObject.GetComponent<Renderer>()!.Mesh!);
        }
        var first = Load();
        var second = Load();
        Assert.NotEmpty(first);
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        Assert.All(first, kv => Assert.Same(kv.Value, second[kv.Key]));
        // Blocks of one family with buttons on different faces still differ.
        Assert.True(first.Values.Distinct().Count() > 1);
    }
}
