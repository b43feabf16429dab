using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// The platform camera as one matrix, row-vector style (p · M). View space is the camera's own
/// left-handed frame (right, up, forward), which lands on GL's clip space as it is: +x right, +y up,
/// depth growing forward. No handedness flip is needed because nothing passes through a
/// right-handed view matrix, and the mapping is the one <see cref="Camera.WorldToScreenPoint"/>
/// uses, so what picking finds under a pixel is what is drawn there.
/// </summary>
internal static class ViewMath
{
    public static Matrix4x4 ViewProjection(Camera camera, int width, int height)
    {
        var t = camera.Transform;
        var pos = t.Position;
        var r = t.Right;
        var u = t.Up;
        var f = t.Forward;
        var view = new Matrix4x4(
            r.X, u.X, f.X, 0f,
            r.Y, u.Y, f.Y, 0f,
            r.Z, u.Z, f.Z, 0f,
            -Vector3.Dot(pos, r), -Vector3.Dot(pos, u), -Vector3.Dot(pos, f), 1f);
        float halfH = MathF.Max(1e-4f, camera.OrthographicSize);
        float halfW = halfH * (height <= 0 ? 1f : (float)width / height);
        float near = camera.NearClip, far = MathF.Max(camera.FarClip, near + 1e-3f);
        var projection = new Matrix4x4(
            1f / halfW, 0f, 0f, 0f,
            0f, 1f / halfH, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
        return view * projection;
    }
}
