using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>The board's geometry, made in code: bevelled block cells and raised button glyphs.</summary>
public static class MeshFactory
{
    private const float Bevel = 0.07f;
    private static readonly Vector3[] Axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>
    /// One chamfered unit cube per cell. Faces against another cell of the same block are left out; the
    /// chamfers of neighbouring cells close into a fine groove, so the cells stay readable. Every chamfer
    /// is kept, even between cells, so where four cells meet there is no hole to see through.
    /// </summary>
    public static Mesh Block(IReadOnlyCollection<Vector3> cells, string name = "Block")
    {
        var b = new MeshBuilder();
        var occupied = new HashSet<(int, int, int)>(cells.Select(Key));
        foreach (var c in cells)
        {
            bool Has(Vector3 d) => occupied.Contains(Key(c + d));
            float h = 0.5f, i = 0.5f - Bevel;
            foreach (var n in Axes)
            {
                if (Has(n)) continue;
                Basis(n, out var u, out var v);
                var centre = c + n * h;
                b.Quad(centre + (-u - v) * i, centre + (u - v) * i, centre + (u + v) * i, centre + (-u + v) * i, n);
            }
            // Edge chamfers: one per pair of perpendicular axes.
            for (int a = 0; a < 6; a++)
                for (int e = a + 1; e < 6; e++)
                {
                    var n1 = Axes[a];
                    var n2 = Axes[e];
                    if (MathF.Abs(Vector3.Dot(n1, n2)) > 0.5f) continue;
                    var along = Vector3.Cross(n1, n2);
                    var p1 = c + n1 * h + n2 * i;
                    var p2 = c + n2 * h + n1 * i;
                    var normal = Vector3.Normalize(n1 + n2);
                    b.Quad(p1 - along * i, p2 - along * i, p2 + along * i, p1 + along * i, normal);
                }
            // Corner triangles.
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    for (int sz = -1; sz <= 1; sz += 2)
                    {
                        var px = c + new Vector3(sx * h, sy * i, sz * i);
                        var py = c + new Vector3(sx * i, sy * h, sz * i);
                        var pz = c + new Vector3(sx * i, sy * i, sz * h);
                        b.Triangle(px, py, pz, Vector3.Normalize(new Vector3(sx, sy, sz)));
                    }
        }
        return b.Build(name);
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
            _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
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

        public Mesh Build(string name) => new(name, _v.ToArray(), _n.ToArray(), _i.ToArray());
    }
}
