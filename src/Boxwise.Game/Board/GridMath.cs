using System.Numerics;

namespace Boxwise.Game.Board;

/// <summary>The board's roundings: every float-to-integer rounding sends exact halves to even.</summary>
public static class GridMath
{
    /// <summary>A distance beyond any board: what a search reports when nothing stands in the way.</summary>
    public const float Far = 999f;

    public const double DegreesPerRadian = 57.29578;

    public static float RoundToNearestHalf(float a) => MathF.Round(a * 2f, MidpointRounding.ToEven) / 2f;

    public static int RoundToInt(float a) => (int)MathF.Round(a, MidpointRounding.ToEven);

    /// <summary>The unit axis of the first component that rounds to a non-zero integer; x when none does.</summary>
    public static Vector3 CheckAxis(Vector3 dir)
    {
        if (RoundToInt(dir.X) != 0) return Vector3.UnitX;
        if (RoundToInt(dir.Y) != 0) return Vector3.UnitY;
        if (RoundToInt(dir.Z) != 0) return Vector3.UnitZ;
        return Vector3.UnitX;
    }

    public static Vector3 SnapHalf(Vector3 v) => new(RoundToNearestHalf(v.X), RoundToNearestHalf(v.Y), RoundToNearestHalf(v.Z));

    /// <summary>Component of v on a unit axis from <see cref="CheckAxis"/>.</summary>
    public static float OnAxis(Vector3 v, Vector3 axis) => axis.X != 0 ? v.X : axis.Y != 0 ? v.Y : v.Z;

    public static int AxisIndex(Vector3 axis) => axis.X != 0 ? 0 : axis.Y != 0 ? 1 : 2;
}

/// <summary>Layer masks of the board's ray tests.</summary>
public static class Layers
{
    public const int Buttons = 10;
    public const int Meshes = 11;
    public const int Walls = 13;
    public const int LineCheckers = 15;
    public const int Routes = 16;
    public const int ClickHelpers = 18;

    public const int ButtonMask = 1 << Buttons;        // 1024
    public const int MeshMask = 1 << Meshes;           // 2048
    public const int WallMask = 1 << Walls;            // 8192
    public const int LineCheckerMask = 1 << LineCheckers; // 32768
    public const int RouteMask = 1 << Routes;          // 65536
    public const int ClickHelperMask = 1 << ClickHelpers; // 262144
}
