using System.Numerics;

namespace Boxwise.Platform;

/// <summary>
/// How much light the face-colour shading gives a face by the world direction it looks: top
/// lightest, front middle, sides darker, underside darkest. The renderer shades with these, and
/// the look's contrast checks read them, so both see the same colours.
/// </summary>
public static class FaceLight
{
    public const float Top = 1.0f, Bottom = 0.58f, Front = 0.86f, Back = 0.8f, Right = 0.7f, Left = 0.74f;

    /// <summary>Every level a face can take, one per axis direction.</summary>
    public static readonly float[] All = { Top, Bottom, Front, Back, Right, Left };

    /// <summary>Blended by the squared normal, so a bevel falls between the faces it joins; front looks along -z.</summary>
    public static float For(Vector3 n)
    {
        var w = n * n;
        return w.X * (n.X > 0 ? Right : Left) + w.Y * (n.Y > 0 ? Top : Bottom) + w.Z * (n.Z < 0 ? Front : Back);
    }
}
