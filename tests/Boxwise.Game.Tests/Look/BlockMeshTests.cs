using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests.Look;

public class BlockMeshTests
{
    private static readonly Vector3[] Bar = { X(-1), Vector3.Zero, X(1) };
    private static readonly Vector3[] Ell = { Vector3.Zero, X(1), X(2), P(0, 1, 0), P(0, 2, 0) };
    private static readonly Vector3[] Corner = { Vector3.Zero, X(1), Z(1), P(0, 1, 0) };

    private static (Vector3 A, Vector3 B, Vector3 C)[] Triangles(Mesh m) =>
        Enumerable.Range(0, m.TriangleCount)
            .Select(t => (m.Vertices[m.Indices[3 * t]], m.Vertices[m.Indices[3 * t + 1]], m.Vertices[m.Indices[3 * t + 2]]))
            .ToArray();

    private static (int, int, int) Q(Vector3 v) => ((int)MathF.Round(v.X * 1000), (int)MathF.Round(v.Y * 1000), (int)MathF.Round(v.Z * 1000));

    [Fact]
    public void A_bar_of_three_has_only_its_outer_faces_and_shares_the_vertices_of_its_inner_seams()
    {
        var bar = MeshFactory.Block(Bar);
        var single = MeshFactory.Block(new[] { Vector3.Zero });
        // Fourteen unit faces on the outside (four sides of three cells, two ends), each a 3×3 grid.
        Assert.Equal(14 * 9 * 2, bar.TriangleCount);
        Assert.Equal(6 * 9 * 2, single.TriangleCount);
        foreach (var (a, b, c) in Triangles(bar))
        {
            var centre = (a + b + c) / 3f;
            bool onSeamPlane = MathF.Abs(MathF.Abs(centre.X) - 0.5f) < 1e-4f;
            Assert.False(onSeamPlane && MathF.Abs(centre.Y) < 0.5f && MathF.Abs(centre.Z) < 0.5f, $"a face inside the bar at {centre}");
        }
        // The flat top over a seam has no bevel dip: every vertex over x = ±0.5, away from the long edges, is at the full height.
        foreach (var v in bar.Vertices.Where(v => MathF.Abs(MathF.Abs(v.X) - 0.5f) < 1e-4f && v.Y > 0.4f && MathF.Abs(v.Z) < 0.4f))
            Assert.Equal(0.5f, v.Y, 4);
        // One vertex per place and facing: the seam does not repeat its vertices for each cell.
        var seen = new HashSet<((int, int, int), (int, int, int))>();
        for (int i = 0; i < bar.Vertices.Length; i++)
            Assert.True(seen.Add((Q(bar.Vertices[i]), Q(bar.Normals[i]))), $"vertex {bar.Vertices[i]} twice");
        Assert.Equal(new Vector3(-1.5f, -0.5f, -0.5f), bar.BoundsMin);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), bar.BoundsMax);
    }

    public static TheoryData<string, Vector3[]> Shapes => new()
    {
        { "cube", new[] { Vector3.Zero } },
        { "bar", Bar },
        { "L", Ell },
        { "corner", Corner },
        { "square", new[] { Vector3.Zero, X(1), Z(1), P(1, 0, 1) } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_surface_is_closed_and_faces_outwards(string shape, Vector3[] cells)
    {
        var mesh = MeshFactory.Block(cells, shape);
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        var volume = 0f;
        foreach (var (a, b, c) in Triangles(mesh))
        {
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-7f, $"{shape}: a degenerate triangle at {a}");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = Q(p).CompareTo(Q(q)) < 0 ? (Q(p), Q(q)) : (Q(q), Q(p));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        Assert.All(edges, e => Assert.True(e.Value == 2, $"{shape}: edge {e.Key} has {e.Value} triangles"));
        // Every triangle turns the same way, so the signed volume is the solid's: a little under one per cell
        // (convex bevels cut away more than the concave ones fill in).
        float size = MathF.Abs(volume);
        Assert.InRange(size, cells.Length - 0.1f * cells.Length, cells.Length);
        // Normals point away from the solid: a step out along one leaves every cell.
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var outside = mesh.Vertices[i] + mesh.Normals[i] * 0.1f;
            Assert.DoesNotContain(cells, c => Vector3.Abs(outside - c) is { X: < 0.5f, Y: < 0.5f, Z: < 0.5f });
        }
    }

    [Fact]
    public void An_L_is_bevelled_along_its_inner_corner_too()
    {
        var ell = MeshFactory.Block(Ell);
        // The concave edge along z at (0.5, 0.5): its bevel faces out between +x and +y.
        var inner = Vector3.Normalize(new Vector3(1, 1, 0));
        Assert.Contains(Enumerable.Range(0, ell.Vertices.Length), i =>
            Vector3.Dot(ell.Normals[i], inner) > 0.999f && MathF.Abs(ell.Vertices[i].X + ell.Vertices[i].Y - 1f - 0.07f) < 1e-3f);
        // The outer edges are bevelled as before: nothing reaches the corner point of the cube at the foot.
        Assert.DoesNotContain(ell.Vertices, v => Vector3.Distance(v, new Vector3(2.5f, 0.5f, 0.5f)) < 0.05f);
    }

    [Fact]
    public void A_tap_on_the_button_of_a_bar_or_an_L_presses_that_block_and_no_other()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero, Bar).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("Bar");
        level.Block(P(-1, 0, 3), Ell).Arrow(X(2), Face.PosY, Face.PosZ).Named("Ell");
        using var board = new Board(level);
        // A tap on the top of an end cell, which has no button, lands on the bar and presses nothing;
        // one on the button of the middle cell flies the bar off.
        board.TapAt(P(1f, 0.51f, 0));
        Assert.False(board.Block("Bar").IsLeaving);
        board.Tap(board.Button("Bar", Face.PosY));
        Assert.True(board.Block("Bar").IsLeaving);
        Assert.False(board.Block("Ell").IsLeaving);
        board.Tap(board.Button("Ell", Face.PosY));
        Assert.True(board.Block("Ell").IsLeaving);
    }

    [Fact]
    public void A_flying_bar_stretches_and_comes_back_to_its_own_size()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero, Bar).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("Bar");
        using var board = new Board(level);
        var root = board.Block("Bar").Transform;
        board.Tap(board.Button("Bar", Face.PosY));
        var scales = board.Record(20, () => root.LocalScale.X);
        // Three cells long, so the peak adds 0.4 units: 1 + 0.4 / 3.
        Assert.InRange(scales.Max(), 1.12f, 1f + 0.4f / 3f + 1e-4f);
        Assert.Equal(1f, scales[^1], 5);
        Assert.Same(board.Block("Bar").GetComponentInChildren<Renderer>()!.Mesh, board.Block("Bar").GetComponentInChildren<Renderer>()!.Mesh);
    }
}
