using System.Globalization;
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Board;

/// <summary>
/// What must hold of every block in play once nothing moves: it stands on the half-unit grid, turned
/// only by right angles, at scale 1. A move cut short or started from mid-flight breaks it for good.
/// </summary>
public static class BoardRest
{
    private const float Slack = 1e-3f;

    /// <summary>One line per fault of a block in play in the loaded scenes; empty when the board is sound.</summary>
    public static List<string> Faults(World world)
    {
        var faults = new List<string>();
        foreach (var block in world.FindObjectsOfType<CubeManager>())
        {
            if (block.IsLeaving) continue;
            var t = block.Transform;
            string name = $"\"{block.SceneObject.Name}\" in level \"{block.SceneObject.Scene.Name}\"";
            var p = t.Position;
            if (!OnHalfGrid(p.X) || !OnHalfGrid(p.Y) || !OnHalfGrid(p.Z))
                faults.Add($"{name} rests off the half grid at {Format(p)}");
            if (!AtRightAngles(t.Rotation))
                faults.Add($"{name} rests turned off a right angle ({Format(t.EulerAngles)})");
            var s = t.LossyScale;
            if (MathF.Abs(s.X - 1f) > Slack || MathF.Abs(s.Y - 1f) > Slack || MathF.Abs(s.Z - 1f) > Slack)
                faults.Add($"{name} rests at scale {Format(s)}");
        }
        return faults;
    }

    private static bool OnHalfGrid(float v) => MathF.Abs(v * 2f - MathF.Round(v * 2f)) <= 2f * Slack;

    // Every entry of a right-angle rotation's matrix is -1, 0 or 1.
    private static bool AtRightAngles(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        ReadOnlySpan<float> entries = [m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33];
        foreach (var e in entries)
            if (MathF.Abs(e - MathF.Round(e)) > Slack) return false;
        return true;
    }

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}
