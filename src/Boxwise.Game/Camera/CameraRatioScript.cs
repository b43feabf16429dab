using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>On screens narrower than 16:9, widens the camera so it shows at least a 16:9 screen's width.</summary>
public sealed class CameraRatioScript : Component
{
    [ThreadStatic] private static CameraRatioScript? instance;

    public float targetaspect;

    public static CameraRatioScript? Get()
    {
        if (!Alive(instance)) instance = World.Current.FindObjectOfType<CameraRatioScript>();
        return instance;
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        targetaspect = 1.7777778f;
        var screen = World.Screen;
        float aspect = (float)screen.Width / screen.Height;
        var cam = GetComponent<Camera>();
        if (cam is not null && aspect / targetaspect < 1f) cam.OrthographicSize *= targetaspect / aspect;
    }

    // Every level picks its camera size anew and the desktop window can be resized at any time, so the
    // widening is kept current rather than applied once at start.
    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        var arcBall = GetComponent<ArcBall>();
        if (cam is null || arcBall is null || targetaspect <= 0f) return;
        var screen = World.Screen;
        float aspect = (float)screen.Width / screen.Height;
        cam.OrthographicSize = arcBall.OrthographicSize * (aspect / targetaspect < 1f ? targetaspect / aspect : 1f);
    }
}
