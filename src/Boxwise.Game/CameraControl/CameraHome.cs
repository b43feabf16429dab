using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.CameraControl;

/// <summary>
/// Eases the camera back to the level's start view: on Home, a double click on empty space, or the
/// menu's button. A drag while it eases takes the camera back into the player's hands.
/// </summary>
public sealed class CameraHome : Component
{
    public const string HomeKey = "home";
    public const float EaseSeconds = 0.5f;

    // Two clicks on nothing this close in time and place are one double click.
    private const double DoubleClickSeconds = 0.4;
    private const float DoubleClickPixels = 12f;
    private const float ClickPixels = 6f;

    private ArcBall? _arcBall;
    private SwipeManager? _swipe;
    private Vector3 _fromDirection, _fromUp;
    private float _elapsed = -1f;
    private Vector2 _pressedAt;
    private bool _pressedOnUi;
    private double _lastBlankClick = double.NegativeInfinity;
    private Vector2 _lastBlankClickAt;

    public bool IsEasing => _elapsed >= 0f;

    protected override void Start()
    {
        _arcBall = ArcBall.Get();
        _swipe = SwipeManager.Get();
    }

    protected override void Update()
    {
        if (_swipe is null || _arcBall is null) return;
        if (_swipe.TotalBlock)
        {
            _elapsed = -1f;
            return;
        }
        var input = World.Input;
        if (input.GetKeyDown(HomeKey)) GoHome();
        WatchForDoubleClick(input);
        if (_arcBall.IsRotating) _elapsed = -1f;
        Ease();
    }

    // Ahead of the orbit's own late step, which then looks at the board from where this puts the camera.
    private void Ease()
    {
        if (_elapsed < 0f || _arcBall is null) return;
        _elapsed += World.Time.DeltaTime;
        float t = Math.Clamp(_elapsed / EaseSeconds, 0f, 1f);
        float s = t * t * (3f - 2f * t);
        var (home, homeUp) = _arcBall.StartView();
        var direction = Slerp(_fromDirection, Vector3.Normalize(home), s);
        var up = Slerp(_fromUp, homeUp, s);
        _arcBall.SetView(home.Length() * direction, up);
        if (t >= 1f) _elapsed = -1f;
    }

    public void GoHome()
    {
        if (_arcBall is null || _swipe is null || _swipe.TotalBlock) return;
        _fromDirection = Vector3.Normalize(_arcBall.Transform.Position);
        _fromUp = _arcBall.Up;
        _arcBall.SetRotate(false);
        _elapsed = 0f;
        World.Log.Debug($"camera home at frame {World.Time.FrameCount}");
    }

    private void WatchForDoubleClick(InputState input)
    {
        if (input.PointerPressed)
        {
            _pressedAt = input.PointerPosition;
            _pressedOnUi = _swipe!.IsPointerOverUi();
        }
        if (!input.PointerReleased) return;
        bool isClick = !_pressedOnUi && Vector2.Distance(_pressedAt, input.PointerPosition) <= ClickPixels
            && !_swipe!.IsPointerOverUi() && _swipe.ButtonUnder(input.PointerPosition, out _) is null;
        if (!isClick)
        {
            _lastBlankClick = double.NegativeInfinity;
            return;
        }
        double now = World.Time.TimeSinceStart;
        if (now - _lastBlankClick <= DoubleClickSeconds && Vector2.Distance(_lastBlankClickAt, input.PointerPosition) <= DoubleClickPixels)
        {
            _lastBlankClick = double.NegativeInfinity;
            GoHome();
            return;
        }
        _lastBlankClick = now;
        _lastBlankClickAt = input.PointerPosition;
    }

    private static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-4f) return b;
        if (MathF.PI - angle < 1e-3f)
        {
            // Opposite ends: any great circle will do; go over one at right angles to a.
            var side = Vector3.Normalize(Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            return t < 0.5f ? Slerp(a, side, t * 2f) : Slerp(side, b, t * 2f - 1f);
        }
        float sin = MathF.Sin(angle);
        return (MathF.Sin((1f - t) * angle) / sin) * a + (MathF.Sin(t * angle) / sin) * b;
    }
}
