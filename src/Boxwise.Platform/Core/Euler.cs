using System.Numerics;

namespace Boxwise.Platform;

/// <summary>
/// Degrees at the API. (x, y, z) means: z about forward, then x about right, then y about up,
/// so q = Qy·Qx·Qz. Read-back gives each angle in [0, 360) with x taken from [-90, 90].
/// </summary>
public static class Euler
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Column-convention rotation matrix entries that the ZXY order needs.
        float r12 = 2f * (y * z - w * x);
        float r10 = 2f * (x * y + w * z);
        float r11 = 1f - 2f * (x * x + z * z);

        // atan2 rather than asin: asin loses a few hundredths of a degree near straight up or down.
        float cx = MathF.Sqrt(r10 * r10 + r11 * r11);
        float ax = MathF.Atan2(-r12, cx);
        // Straight up or down, z and y turn about one axis: fold z into y.
        float az = cx > 1e-6f ? MathF.Atan2(r10, r11) : 0f;
        // y is what is left once x and z are taken out, so the three always rebuild q.
        var rest = q * Quaternion.Conjugate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, ax) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, az));
        float ay = 2f * MathF.Atan2(rest.Y, rest.W);
        return new Vector3(Wrap(ax * Rad2Deg), Wrap(ay * Rad2Deg), Wrap(az * Rad2Deg));
    }

    public static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        // -0.000001 % 360 + 360 rounds to 360 in float.
        if (d >= 360f) d -= 360f;
        return d == 0f ? 0f : d; // no negative zero

    }
}
