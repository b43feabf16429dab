using System.Numerics;

namespace Boxwise.Game.Content.Levels;

/// <summary>
/// The 24 right-angled orientations as whole-number matrices, so poses compose exactly and a turn
/// never leaves float noise in a state.
/// </summary>
public static class QuarterTurns
{
    public const int Count = 24;
    public const int Identity = 0;

    // Rows of each matrix; m[i] = (x, y, z) images of the unit axes.
    private static readonly Int3[][] Columns;
    private static readonly int[,] Products;

    static QuarterTurns()
    {
        var found = new List<Int3[]> { new[] { new Int3(1, 0, 0), new Int3(0, 1, 0), new Int3(0, 0, 1) } };
        for (int i = 0; i < found.Count; i++)
            foreach (var axis in new[] { new Int3(1, 0, 0), new Int3(0, 1, 0), new Int3(0, 0, 1) })
            {
                var turned = found[i].Select(c => Quarter(axis, c)).ToArray();
                if (!found.Any(f => f.SequenceEqual(turned))) found.Add(turned);
            }
        Columns = found.ToArray();
        Products = new int[Count, Count];
        for (int a = 0; a < Count; a++)
            for (int b = 0; b < Count; b++)
            {
                var m = Columns[b].Select(c => Apply(a, c)).ToArray();
                Products[a, b] = Find(m);
            }
    }

    private static int Find(Int3[] columns)
    {
        for (int i = 0; i < Count; i++)
            if (Columns[i].SequenceEqual(columns)) return i;
        throw new ArgumentException("not a right-angled orientation");
    }

    // A quarter turn the way the engine's angles go: +90° about an axis as the numerics quaternion turns.
    private static Int3 Quarter(Int3 axis, Int3 v) =>
        Int3.Round(Vector3.Transform(v.ToVector(), Quaternion.CreateFromAxisAngle(axis.ToVector(), MathF.PI / 2f)));

    public static Int3 Apply(int turn, Int3 v)
    {
        var c = Columns[turn];
        return new Int3(
            c[0].X * v.X + c[1].X * v.Y + c[2].X * v.Z,
            c[0].Y * v.X + c[1].Y * v.Y + c[2].Y * v.Z,
            c[0].Z * v.X + c[1].Z * v.Y + c[2].Z * v.Z);
    }

    /// <summary>The orientation of doing <paramref name="second"/> after <paramref name="first"/>.</summary>
    public static int Then(int first, int second) => Products[second, first];

    /// <summary><paramref name="quarters"/> quarter turns about a unit axis, positive as the engine adds angles.</summary>
    public static int About(Int3 axis, int quarters)
    {
        int q = ((quarters % 4) + 4) % 4;
        var m = new[] { new Int3(1, 0, 0), new Int3(0, 1, 0), new Int3(0, 0, 1) };
        for (int k = 0; k < q; k++) m = m.Select(c => Quarter(axis, c)).ToArray();
        return Find(m);
    }

    /// <summary>The right-angled orientation of a rotation read from the game.</summary>
    public static int Of(Quaternion q) => TryOf(q, out int turn) ? turn : throw new ArgumentException("not a right-angled orientation");

    /// <summary>False for a rotation more than a hair off every right angle (a block caught mid-turn).</summary>
    public static bool TryOf(Quaternion q, out int turn)
    {
        turn = -1;
        var columns = new Int3[3];
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int i = 0; i < 3; i++)
        {
            var v = Vector3.Transform(axes[i], q);
            columns[i] = Int3.Round(v);
            if (Vector3.Distance(v, columns[i].ToVector()) > 1e-3f) return false;
        }
        for (int i = 0; i < Count; i++)
            if (Columns[i].SequenceEqual(columns)) { turn = i; return true; }
        return false;
    }

    public static Quaternion ToQuaternion(int turn)
    {
        var c = Columns[turn];
        var m = new Matrix4x4(
            c[0].X, c[0].Y, c[0].Z, 0,
            c[1].X, c[1].Y, c[1].Z, 0,
            c[2].X, c[2].Y, c[2].Z, 0,
            0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
