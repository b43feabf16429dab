using Boxwise.Platform;

namespace Boxwise.Game.CameraControl;

/// <summary>On screens narrower than 16:9, widens the camera so it shows at least a 16:9 screen's width.</summary>
public sealed class NarrowScreenWidening : Component
{
    [ThreadStatic] private static NarrowScreenWidening? s_instance;

    private float _targetAspect;

    public static NarrowScreenWidening? Get()
    {
        if (!Alive(s_instance)) s_instance = World.Current.FindObjectOfType<NarrowScreenWidening>();
        return s_instance;
    }

    protected override void Awake() => s_instance = this;

    protected override void Start()
    {
        _targetAspect = 1.7777778f;
        var screen = World.Screen;
        float aspect = (float)screen.Width / screen.Height;
        var cam = GetComponent<Camera>();
        if (cam is not null && aspect / _targetAspect < 1f) cam.OrthographicSize *= _targetAspect / aspect;
    }

    // Every level picks its camera size anew and the desktop window can be resized at any time, so the
    // widening is kept current rather than applied once at start.
    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        var arcBall = GetComponent<ArcBall>();
        if (cam is null || arcBall is null || _targetAspect <= 0f) return;
        var screen = World.Screen;
        float aspect = (float)screen.Width / screen.Height;
        cam.OrthographicSize = arcBall.OrthographicSize * (aspect / _targetAspect < 1f ? _targetAspect / aspect : 1f);
    }
}
