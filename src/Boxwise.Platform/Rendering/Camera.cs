using System.Numerics;

namespace Boxwise.Platform;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// An orthographic camera. Screen points are pixels from the bottom-left; viewport points run 0..1.
/// View space: x along the camera's right, y along its up, z along its forward (left-handed).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.2f, 0.3f, 0.45f, 1f);
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The camera the game means by "the main camera".</summary>
    public bool IsMain { get; set; }

    /// <summary>Optional glow on emissive things, where the backend can afford it.</summary>
    public bool Bloom { get; set; }

    private Screen Screen => World.Screen;
    public float Aspect => Screen.Height <= 0 ? 1f : (float)Screen.Width / Screen.Height;

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height), screen.Z);

    public Vector3 ScreenToViewportPoint(Vector2 screen) => ScreenToViewportPoint(new Vector3(screen, 0f));

    /// <summary>From the near plane, along the camera's forward.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewportPoint(screen);
        var t = Transform;
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        var origin = t.Position
                     + t.Right * ((vp.X * 2f - 1f) * halfW)
                     + t.Up * ((vp.Y * 2f - 1f) * halfH)
                     + t.Forward * NearClip;
        return new Ray(origin, Vector3.Normalize(t.Forward));
    }

    public Vector3 WorldToViewSpace(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        return new Vector3(Vector3.Dot(d, t.Right), Vector3.Dot(d, t.Up), Vector3.Dot(d, t.Forward));
    }

    /// <summary>Pixels from the bottom-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewSpace(world);
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        return new Vector3(
            (v.X / halfW * 0.5f + 0.5f) * Screen.Width,
            (v.Y / halfH * 0.5f + 0.5f) * Screen.Height,
            v.Z);
    }
}

/// <summary>The window or virtual screen the world draws into.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
