using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>
/// A family's mark on its blocks: which of <see cref="MeshFactory.EmblemShapes"/>, how it tints the
/// block's colour, and the faces (cell, outward normal) that carry a button.
/// </summary>
public sealed record BlockEmblem(int ShapeIndex, Color Tint, IReadOnlyCollection<(Vector3 Cell, Vector3 Normal)> ButtonFaces)
{
    public Vector2[][] Shape => MeshFactory.EmblemShapes[ShapeIndex];
}

/// <summary>The board's geometry, made in code: bevelled block cells and raised button glyphs.</summary>
public static class MeshFactory
{
    private const float Bevel = 0.07f;
    private static readonly Vector3[] Axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>
    /// The outer surface of the union of the cells, bevelled on every edge where the surface bends,
    /// convex or concave; faces between cells of the block are never made, so a bar reads as one body.
    /// Each exposed cell face is cut into a 3×3 grid at the bevel width and the grid points on a bend
    /// are moved onto the bevel, so neighbouring faces share every vertex and the surface stays closed.
    /// </summary>
    public static Mesh Block(IReadOnlyCollection<Vector3> cells, string name = "Block", BlockEmblem? emblem = null)
    {
        var occupied = new HashSet<(int, int, int)>(cells.Select(Key));
        var quads = new List<(GridPoint[] Corners, Vector3 Outward)>();
        // In grid order: shared vertices and corner means then come out the same to the last bit
        // whatever order the cells are listed in, so one mesh serves every listing of a block.
        foreach (var c in cells.OrderBy(Key))
        {
            var cell = Key(c);
            foreach (var n in Axes)
            {
                if (occupied.Contains(Key(c + n))) continue;
                int axis = AxisOf(n), u = (axis + 1) % 3, v = (axis + 2) % 3;
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 3; j++)
                    {
                        var corners = new GridPoint[4];
                        for (int k = 0; k < 4; k++)
                        {
                            int iu = i + (k is 1 or 2 ? 1 : 0), jv = j + (k >= 2 ? 1 : 0);
                            corners[k] = GridPoint.OnFace(cell, axis, Sign(n), u, iu, v, jv);
                        }
                        quads.Add((corners, n));
                    }
            }
        }

        var moved = new Dictionary<GridPoint, Vector3>();
        foreach (var (corners, _) in quads)
            foreach (var p in corners)
                if (!moved.ContainsKey(p) && p.BoundaryAxes < 3) moved[p] = p.Position + EdgeShift(p, occupied);
        // A corner of the grid lattice takes the mean of its moved neighbours, which lands it on the corner facet.
        var neighbours = new Dictionary<GridPoint, HashSet<GridPoint>>();
        foreach (var (corners, _) in quads)
            for (int k = 0; k < 4; k++)
            {
                var a = corners[k];
                if (a.BoundaryAxes < 3) continue;
                if (!neighbours.TryGetValue(a, out var set)) neighbours[a] = set = new HashSet<GridPoint>();
                set.Add(corners[(k + 1) % 4]);
                set.Add(corners[(k + 3) % 4]);
            }
        foreach (var (corner, set) in neighbours)
            moved[corner] = set.Aggregate(Vector3.Zero, (sum, p) => sum + moved[p]) / set.Count;

        var b = new MeshBuilder();
        foreach (var (corners, outward) in quads)
        {
            var p = corners.Select(g => moved[g]).ToArray();
            var normal = Vector3.Cross(p[2] - p[0], p[3] - p[1]);
            if (normal.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(normal);
            if (Vector3.Dot(normal, outward) < 0) normal = -normal;
            b.SharedQuad(p[0], p[1], p[2], p[3], normal);
        }
        if (emblem is not null) AddEmblems(b, cells, occupied, emblem);
        return b.Build(name);
    }

    // Big in the middle of a face with no button, small in the four corners of one with a button,
    // where no glyph reaches; always inside the flat part of the face.
    private static void AddEmblems(MeshBuilder b, IReadOnlyCollection<Vector3> cells, HashSet<(int, int, int)> occupied, BlockEmblem emblem)
    {
        const float lift = 0.004f, corner = 0.33f;
        var buttons = emblem.ButtonFaces.Select(f => (Key(f.Cell), Key(f.Normal))).ToHashSet();
        foreach (var c in cells)
            foreach (var n in Axes)
            {
                if (occupied.Contains(Key(c + n))) continue;
                Basis(n, out var u, out var v);
                var centre = c + n * (0.5f + lift);
                if (!buttons.Contains((Key(c), Key(n)))) AddShape(b, emblem, centre, u, v, n, 0.2f);
                else
                    for (int su = -1; su <= 1; su += 2)
                        for (int sv = -1; sv <= 1; sv += 2)
                            AddShape(b, emblem, centre + (u * su + v * sv) * corner, u, v, n, 0.075f);
            }
    }

    private static void AddShape(MeshBuilder b, BlockEmblem emblem, Vector3 centre, Vector3 u, Vector3 v, Vector3 n, float size)
    {
        foreach (var poly in emblem.Shape)
        {
            Vector3 At(Vector2 p) => centre + (u * p.X + v * p.Y) * size;
            for (int k = 1; k + 1 < poly.Length; k++)
                b.TintedTriangle(At(poly[0]), At(poly[k]), At(poly[k + 1]), n, emblem.Tint);
        }
    }

    /// <summary>Convex outlines of unit size, one a family: each reads by its shape alone.</summary>
    public static readonly IReadOnlyList<Vector2[][]> EmblemShapes = new[]
    {
        new[] { Disc(Vector2.Zero, 1f, 20) },
        new[] { new[] { new Vector2(0f, 1.05f), new Vector2(-0.95f, -0.6f), new Vector2(0.95f, -0.6f) } },
        new[] { Rect(0f, 0f, 1.6f, 1.6f) },
        new[] { Rect(0f, 0f, 2f, 0.6f), Rect(0f, 0f, 0.6f, 2f) },
        new[] { new[] { new Vector2(0f, 1.1f), new Vector2(-0.8f, 0f), new Vector2(0f, -1.1f), new Vector2(0.8f, 0f) } },
        Arc(0.75f, 0.45f, 0f, 360f, 20).ToArray(),
        new[] { Rect(0f, 0.5f, 2f, 0.55f), Rect(0f, -0.5f, 2f, 0.55f) },
        new[] { Bar(new Vector2(-0.7f, -0.7f), new Vector2(0.7f, 0.7f), 0.55f), Bar(new Vector2(-0.7f, 0.7f), new Vector2(0.7f, -0.7f), 0.55f) },
    };

    /// <summary>The same mesh with every vertex tinted, for glyph ink that the material then multiplies.</summary>
    public static Mesh Inked(Mesh mesh, Color ink) =>
        new(mesh.Name, mesh.Vertices, mesh.Normals, mesh.Indices, Enumerable.Repeat(ink, mesh.Vertices.Length).ToArray());

    // A grid point on a bend moves half the bevel width along each boundary axis: towards the lone
    // filled cell of a convex edge, towards the lone empty one of a concave edge.
    private static Vector3 EdgeShift(GridPoint p, HashSet<(int, int, int)> occupied)
    {
        if (p.BoundaryAxes != 2) return Vector3.Zero;
        int a = -1, c = -1;
        for (int axis = 0; axis < 3; axis++)
            if (p.Offset(axis) == 0) { if (a < 0) a = axis; else c = axis; }
        var filled = new List<(int Sa, int Sc)>();
        var empty = new List<(int Sa, int Sc)>();
        for (int sa = -1; sa <= 1; sa += 2)
            for (int sc = -1; sc <= 1; sc += 2)
            {
                var cell = p.CellBeside(a, sa, c, sc);
                (occupied.Contains(cell) ? filled : empty).Add((sa, sc));
            }
        (int Sa, int Sc) lone;
        if (filled.Count == 1) lone = filled[0];
        else if (empty.Count == 1) lone = empty[0];
        else return Vector3.Zero;
        return With(With(Vector3.Zero, a, lone.Sa * Bevel / 2f), c, lone.Sc * Bevel / 2f);
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private static int AxisOf(Vector3 n) => MathF.Abs(n.X) > 0.5f ? 0 : MathF.Abs(n.Y) > 0.5f ? 1 : 2;

    private static int Sign(Vector3 n) => n.X + n.Y + n.Z > 0 ? 1 : -1;

    /// <summary>
    /// A point of a face grid, exactly: per axis a cell boundary (between cell index Boundary and
    /// Boundary + 1) and a step of -1, 0 or +1 bevel widths off it.
    /// </summary>
    private readonly record struct GridPoint(int Bx, int Ox, int By, int Oy, int Bz, int Oz)
    {
        public static GridPoint OnFace((int X, int Y, int Z) cell, int axis, int side, int u, int iu, int v, int jv)
        {
            var boundary = new int[3];
            var offset = new int[3];
            int[] c = { cell.X, cell.Y, cell.Z };
            boundary[axis] = side > 0 ? c[axis] : c[axis] - 1;
            // Grid lines across a face: its low edge, one bevel in from each edge, its high edge.
            (boundary[u], offset[u]) = Line(c[u], iu);
            (boundary[v], offset[v]) = Line(c[v], jv);
            return new GridPoint(boundary[0], offset[0], boundary[1], offset[1], boundary[2], offset[2]);
        }

        private static (int, int) Line(int cell, int index) => index switch
        {
            0 => (cell - 1, 0),
            1 => (cell - 1, 1),
            2 => (cell, -1),
            _ => (cell, 0),
        };

        public int Offset(int axis) => axis switch { 0 => Ox, 1 => Oy, _ => Oz };
        private int Boundary(int axis) => axis switch { 0 => Bx, 1 => By, _ => Bz };

        public int BoundaryAxes => (Ox == 0 ? 1 : 0) + (Oy == 0 ? 1 : 0) + (Oz == 0 ? 1 : 0);

        public Vector3 Position => new(Bx + 0.5f + Ox * Bevel, By + 0.5f + Oy * Bevel, Bz + 0.5f + Oz * Bevel);

        /// <summary>The cell on side sa of boundary axis a and side sc of boundary axis c; inside on the others.</summary>
        public (int, int, int) CellBeside(int a, int sa, int c, int sc)
        {
            var cell = new int[3];
            for (int axis = 0; axis < 3; axis++)
            {
                int side = axis == a ? sa : axis == c ? sc : Offset(axis);
                cell[axis] = side > 0 ? Boundary(axis) + 1 : Boundary(axis);
            }
            return (cell[0], cell[1], cell[2]);
        }
    }

    /// <summary>A flat glyph raised a hair above the face: in button space +y is the arrow, -z is outwards.</summary>
    public static Mesh Glyph(string name, IEnumerable<Vector2[]> convexPolygons, float lift = 0.012f, float depth = 0.02f)
    {
        var b = new MeshBuilder();
        foreach (var poly in convexPolygons) b.Prism(poly, -lift - depth, -lift);
        return b.Build(name);
    }

    public static Mesh Chevron() => Glyph("Chevron", new[]
    {
        Bar(new Vector2(-0.24f, -0.08f), new Vector2(0f, 0.16f), 0.1f),
        Bar(new Vector2(0.24f, -0.08f), new Vector2(0f, 0.16f), 0.1f),
        Bar(new Vector2(0f, -0.22f), new Vector2(0f, 0.1f), 0.1f),
    });

    public static Mesh LeverBase() => Glyph("LeverBase", new[] { Rect(0f, 0f, 0.44f, 0.12f) });

    public static Mesh LeverHandle() => Glyph("LeverHandle", new[] { Rect(0f, 0.12f, 0.1f, 0.26f), Disc(new Vector2(0f, 0.26f), 0.08f, 12) }, 0.03f, 0.02f);

    public static Mesh TurnArrow() => Glyph("TurnArrow", Arc(0.2f, 0.075f, 30f, 300f, 14).Append(new[]
    {
        new Vector2(0.2f + 0.11f, 0f), new Vector2(0.2f - 0.11f, 0f), new Vector2(0.2f, -0.12f),
    }.Select(p => Rotate(p, 30f)).ToArray()));

    public static Mesh Dot() => Glyph("Dot", new[] { Disc(Vector2.Zero, 0.07f, 12) });

    /// <summary>A straight line piece of a line symbol, from the centre to an edge.</summary>
    public static Mesh LinePiece() => Glyph("LinePiece", new[] { Rect(0f, 0.25f, 0.16f, 0.5f), Disc(Vector2.Zero, 0.08f, 12) });

    public static Vector2[] Bar(Vector2 from, Vector2 to, float width)
    {
        var d = Vector2.Normalize(to - from);
        var side = new Vector2(-d.Y, d.X) * (width / 2f);
        var ext = d * (width / 2f);
        return new[] { from - ext - side, from - ext + side, to + ext + side, to + ext - side };
    }

    public static Vector2[] Rect(float cx, float cy, float w, float h) => new[]
    {
        new Vector2(cx - w / 2, cy - h / 2), new Vector2(cx + w / 2, cy - h / 2),
        new Vector2(cx + w / 2, cy + h / 2), new Vector2(cx - w / 2, cy + h / 2),
    };

    public static Vector2[] Disc(Vector2 c, float r, int segments)
    {
        var p = new Vector2[segments];
        for (int k = 0; k < segments; k++)
        {
            float a = MathF.Tau * k / segments;
            p[k] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return p;
    }

    /// <summary>A band along a circle, as convex quads.</summary>
    public static IEnumerable<Vector2[]> Arc(float radius, float width, float fromDeg, float toDeg, int segments)
    {
        for (int k = 0; k < segments; k++)
        {
            float a0 = (fromDeg + (toDeg - fromDeg) * k / segments) * MathF.PI / 180f;
            float a1 = (fromDeg + (toDeg - fromDeg) * (k + 1) / segments) * MathF.PI / 180f;
            Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));
            float ri = radius - width / 2, ro = radius + width / 2;
            yield return new[] { Dir(a0) * ri, Dir(a0) * ro, Dir(a1) * ro, Dir(a1) * ri };
        }
    }

    private static Vector2 Rotate(Vector2 p, float deg)
    {
        float a = deg * MathF.PI / 180f;
        return new Vector2(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));
    }

    private static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X), (int)MathF.Round(v.Y), (int)MathF.Round(v.Z));

    private static void Basis(Vector3 n, out Vector3 u, out Vector3 v)
    {
        u = MathF.Abs(n.X) > 0.5f ? Vector3.UnitZ : Vector3.UnitX;
        v = Vector3.Cross(n, u);
    }

    private sealed class MeshBuilder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _i = new();

        /// <summary>Adds a triangle that is counter-clockwise seen from the side <paramref name="normal"/> points to.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0) (b, c) = (c, b);
            int s = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(normal); _n.Add(normal); _n.Add(normal);
            _c.Add(Color.White); _c.Add(Color.White); _c.Add(Color.White);
            _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
        }

        public void TintedTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color tint)
        {
            Triangle(a, b, c, normal);
            for (int k = _c.Count - 3; k < _c.Count; k++) _c[k] = tint;
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            Triangle(a, b, c, normal);
            Triangle(a, c, d, normal);
        }

        /// <summary>Extrudes a convex polygon in button space between z0 (outer) and z1.</summary>
        public void Prism(Vector2[] poly, float z0, float z1)
        {
            var front = -Vector3.UnitZ;
            for (int k = 1; k + 1 < poly.Length; k++)
                Triangle(P(poly[0], z0), P(poly[k], z0), P(poly[k + 1], z0), front);
            var centre = poly.Aggregate(Vector2.Zero, (s, p) => s + p) / poly.Length;
            for (int k = 0; k < poly.Length; k++)
            {
                var a = poly[k];
                var b = poly[(k + 1) % poly.Length];
                var edge = b - a;
                var outward = new Vector2(edge.Y, -edge.X);
                if (Vector2.Dot(outward, (a + b) / 2 - centre) < 0) outward = -outward;
                var n = Vector3.Normalize(new Vector3(outward, 0f));
                Quad(P(a, z0), P(b, z0), P(b, z1), P(a, z1), n);
            }
        }

        private static Vector3 P(Vector2 p, float z) => new(p.X, p.Y, z);

        private readonly Dictionary<(Vector3, Vector3), int> _shared = new();
        private readonly List<Color> _c = new();

        /// <summary>A quad whose vertices are shared with any earlier one at the same place facing the same way.</summary>
        public void SharedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color? tint = null)
        {
            // The same turn as Triangle gives, so one culling suits the whole mesh.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0) (b, d) = (d, b);
            int ia = Shared(a, normal, tint), ib = Shared(b, normal, tint), ic = Shared(c, normal, tint), id = Shared(d, normal, tint);
            _i.Add(ia); _i.Add(ib); _i.Add(ic);
            _i.Add(ia); _i.Add(ic); _i.Add(id);
        }

        private int Shared(Vector3 p, Vector3 normal, Color? tint)
        {
            var key = (Snap(p), Snap(normal));
            if (tint is null && _shared.TryGetValue(key, out int at)) return at;
            _v.Add(p);
            _n.Add(normal);
            _c.Add(tint ?? Color.White);
            if (tint is null) _shared[key] = _v.Count - 1;
            return _v.Count - 1;
        }

        private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X * 4096f), MathF.Round(v.Y * 4096f), MathF.Round(v.Z * 4096f));

        public Mesh Build(string name)
        {
            bool tinted = _c.Any(c => c != Color.White);
            return new(name, _v.ToArray(), _n.ToArray(), _i.ToArray(), tinted ? _c.ToArray() : null);
        }
    }
}
