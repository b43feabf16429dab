using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.SceneRunner;

/// <summary>
/// Geometry for the demo and the frame bench: bevelled boxes, and flat glyphs that sit a hair above
/// a button's face. Button space: +y is the arrow's way, -z points out of the face.
/// </summary>
public static class Shapes
{
    public const float Lift = 0.012f;
    public const float GlyphDepth = 0.02f;

    /// <summary>A box of that size centred on the origin, its edges and corners chamfered.</summary>
    public static Mesh BevelledBox(Vector3 size, float bevel = 0.07f, string name = "BevelledBox")
    {
        var b = new Builder();
        var h = size / 2f;
        var i = h - new Vector3(bevel);
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var (u, v) = Others(n);
            var c = n * h;
            var uu = u * Vector3.Dot(u, i);
            var vv = v * Vector3.Dot(v, i);
            b.Quad(c - uu - vv, c + uu - vv, c + uu + vv, c - uu + vv, n);
        }
        for (int a = 0; a < 6; a++)
            for (int e = a + 1; e < 6; e++)
            {
                var n1 = axes[a];
                var n2 = axes[e];
                if (MathF.Abs(Vector3.Dot(n1, n2)) > 0.5f) continue;
                var along = Vector3.Abs(Vector3.Cross(n1, n2));
                var p1 = n1 * h + n2 * i;
                var p2 = n2 * h + n1 * i;
                var l = along * i;
                b.Quad(p1 - l, p2 - l, p2 + l, p1 + l, Vector3.Normalize(n1 + n2));
            }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var s = new Vector3(sx, sy, sz);
                    b.Triangle(s * new Vector3(h.X, i.Y, i.Z), s * new Vector3(i.X, h.Y, i.Z), s * new Vector3(i.X, i.Y, h.Z), Vector3.Normalize(s));
                }
        return b.Build(name);
    }

    public static Mesh UnitBlock() => BevelledBox(Vector3.One, 0.07f, "UnitBlock");

    // The glyphs are the game's own, so the demo shows what the levels show.
    public static Mesh Glyph(string name, IEnumerable<Vector2[]> convexParts, float lift = Lift, float depth = GlyphDepth) =>
        MeshFactory.Glyph(name, convexParts, lift, depth);

    public static Mesh Chevron() => MeshFactory.Chevron();

    public static Mesh LeverBase() => MeshFactory.LeverBase();

    public static Mesh LeverHandle() => MeshFactory.LeverHandle();

    public static Mesh TurnArrow(bool both = false) => Glyph(both ? "DoubleTurn" : "TurnArrow", TurnParts(both));

    public static Mesh Dot() => MeshFactory.Dot();

    /// <summary>A line piece from the face centre to its edge at +y, with a round joint at the centre.</summary>
    public static Mesh LineStraight() => MeshFactory.LinePiece();

    /// <summary>A flat quad of size one in the x-y plane, facing -z.</summary>
    public static Mesh Quad(string name = "Quad")
    {
        var b = new Builder();
        b.Quad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), -Vector3.UnitZ);
        return b.Build(name);
    }

    private static IEnumerable<Vector2[]> TurnParts(bool both)
    {
        float from = both ? 20f : 40f, to = both ? 160f : 300f;
        foreach (var p in MeshFactory.Arc(0.21f, 0.08f, from, to, both ? 8 : 14)) yield return p;
        yield return Head(0.21f, from);
        if (!both) yield break;
        foreach (var p in MeshFactory.Arc(0.21f, 0.08f, from + 180f, to + 180f, 8)) yield return p;
        yield return Head(0.21f, from + 180f);
    }

    private static Vector2[] Head(float radius, float atDeg)
    {
        // An arrowhead at the arc's start, pointing along the clockwise tangent.
        float a = atDeg * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tangent = new Vector2(dir.Y, -dir.X);
        var c = dir * radius;
        return new[] { c + dir * 0.12f, c - dir * 0.12f, c + tangent * 0.13f };
    }

    /// <summary>The two positive unit axes across a face.</summary>
    private static (Vector3 U, Vector3 V) Others(Vector3 n) =>
        MathF.Abs(n.X) > 0.5f ? (Vector3.UnitY, Vector3.UnitZ) : MathF.Abs(n.Y) > 0.5f ? (Vector3.UnitX, Vector3.UnitZ) : (Vector3.UnitX, Vector3.UnitY);

    /// <summary>Flat-shaded triangles, each turned counter-clockwise about its normal (right-hand rule).</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (b, c) = (c, b);
            _v.Add(a);
            _v.Add(b);
            _v.Add(c);
            _n.Add(normal);
            _n.Add(normal);
            _n.Add(normal);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            Triangle(a, b, c, normal);
            Triangle(a, c, d, normal);
        }

        public Mesh Build(string name)
        {
            var indices = new int[_v.Count];
            for (int k = 0; k < indices.Length; k++) indices[k] = k;
            return new Mesh(name, _v.ToArray(), _n.ToArray(), indices);
        }
    }
}
