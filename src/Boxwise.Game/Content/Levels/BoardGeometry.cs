using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Content.Levels;

/// <summary>A whole-number grid point or axis step.</summary>
public readonly record struct Int3(int X, int Y, int Z)
{
    public static Int3 operator +(Int3 a, Int3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Int3 operator -(Int3 a, Int3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Int3 operator -(Int3 a) => new(-a.X, -a.Y, -a.Z);
    public static Int3 operator *(int k, Int3 a) => new(k * a.X, k * a.Y, k * a.Z);

    public static int Dot(Int3 a, Int3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static Int3 Round(Vector3 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y), (int)MathF.Round(v.Z));

    public Vector3 ToVector() => new(X, Y, Z);

    public int MaxAbs => Math.Max(Math.Abs(X), Math.Max(Math.Abs(Y), Math.Abs(Z)));

    public override string ToString() => $"[{X}, {Y}, {Z}]";

    /// <summary>"+x" … "-z" for a unit axis step, else the coordinates.</summary>
    public string AxisName()
    {
        for (int i = 0; i < 6; i++)
            if (Round(((Face)i).ToVector()) == this) return Faces.Names[i];
        return ToString();
    }
}

/// <summary>Where a level's blocks and buttons lie in the world, on the unit grid.</summary>
public static class BoardGeometry
{
    public static Quaternion RotationOf(BlockSpec block) => Euler.ToQuaternion(block.Rotation);

    public static Int3 WorldCell(BlockSpec block, Vector3 cell) =>
        Int3.Round(block.Position + Vector3.Transform(cell, RotationOf(block)));

    public static List<Int3> WorldCells(BlockSpec block)
    {
        var q = RotationOf(block);
        return block.Cells.Select(c => Int3.Round(block.Position + Vector3.Transform(c, q))).ToList();
    }

    public static Int3 WorldAxis(BlockSpec block, Face face) => Int3.Round(Vector3.Transform(face.ToVector(), RotationOf(block)));

    /// <summary>True when every angle is a whole number of right angles.</summary>
    public static bool IsRightAngled(Vector3 euler) => IsRight(euler.X) && IsRight(euler.Y) && IsRight(euler.Z);

    private static bool IsRight(float a) => MathF.Abs(a / 90f - MathF.Round(a / 90f)) < 1e-4f;
}
