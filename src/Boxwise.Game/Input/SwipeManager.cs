using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Input;

/// <summary>
/// The one reader of the pointer: tells taps from drags, picks the button under a tap, and owns the
/// two touch locks the moves and the level flow take.
/// </summary>
public sealed class SwipeManager : Component
{
    // Beyond any hit distance and any helper offset: the best so far before the first hit.
    private const float NoHit = 2000f;

    [ThreadStatic] private static SwipeManager? s_instance;

    private Vector3 _touchDownPosition;
    private bool _wasClicked = true;
    private bool _isOrbiting;
    private float _minSwipeLength;
    private bool _blockTouch;
    private bool _totalBlock;
    private Camera? _camera;
    private ArcBall? _arcBall;
    private LevelManager? _levelManager;
    private readonly int _layerButtons = Layers.ButtonMask;
    private readonly int _layerMeshes = Layers.MeshMask;
    private readonly int _layerWalls = Layers.WallMask;
    private readonly int _clickHelperLayer = Layers.ClickHelperMask;
    private int _layerButtonsAndMeshes;
    private int _layerButtonsAndMeshesAndWallsAndHelper;

    private readonly List<RaycastHit> _hits = new();

    // A tap on a menu button must not also press the block button drawn under it.
    private bool _pressedOverUi;

    public static SwipeManager? Get()
    {
        if (!Alive(s_instance)) s_instance = World.Current.FindObjectOfType<SwipeManager>();
        return s_instance;
    }

    public bool BlockTouch => _blockTouch;

    /// <summary>All input is off: the total lock, or a level change that runs until the new level is ready.</summary>
    public bool TotalBlock => _totalBlock || (Alive(_levelManager) && _levelManager!.IsChangingLevel);
    public bool IsDragging => _isOrbiting;

    protected override void Awake()
    {
        World.Time.TargetFrameRate = 60;

        var mainCam = FindObjectOfType<MainCameraMarker>();
        if (mainCam is not null && GetComponent<MainCameraMarker>() is null)
        {
            // A level's own camera only hands over its view; kept across loads it would pile up, one per level.
            mainCam.GetComponent<ArcBall>()?.SetStartPose(Transform.Position, Transform.Rotation, Vector3.UnitY);
            SceneObject.SetActive(false);
            return;
        }
        World.DontDestroyOnLoad(SceneObject);

        _levelManager = FindObjectOfType<LevelManager>();
        var lineSolution = FindObjectOfType<LineSolution>();
        _ = FindObjectOfType<FpsAdjuster>();
        _camera = World.MainCamera;
        _layerButtonsAndMeshes = _layerButtons | _layerMeshes;
        _layerButtonsAndMeshesAndWallsAndHelper = _layerButtons | _layerMeshes | _layerWalls | _clickHelperLayer;
        _arcBall = _camera?.GetComponent<ArcBall>();
        _minSwipeLength = 0.04f;

        if (_levelManager is null && GetComponent<MainCameraMarker>() is null)
        {
            FindObjectOfType<ArcBall>()?.Prepare();
            lineSolution?.AssignCheckers();
        }
    }

    public void SetBlockTouch(bool on) => _blockTouch = on;

    public void SetTotalBlockTouch(bool blok)
    {
        if (blok)
        {
            _arcBall?.SetRotate(false);
            _isOrbiting = false;
            _wasClicked = false;
        }
        _totalBlock = blok;
    }

    public bool IsTotalBlock() => TotalBlock;

    /// <summary>A tap reached a button (before its click runs); the play record counts these.</summary>
    public event Action<GameButton>? ButtonTapped;

    public bool IsPointerOverUi() => World.Ui.IsPointerOver(World.Input.PointerPosition);

    protected override void Update()
    {
        if (TotalBlock)
        {
            // A press while locked is never seen, so the guard of an earlier press must not decide its release.
            _pressedOverUi = false;
            return;
        }
        var input = World.Input;
        if (_camera is null || !Alive(_camera)) _camera = World.MainCamera;
        if (_camera is null) return;

        if (input.PointerPressed)
        {
            if (Alive(_levelManager) && _levelManager!.IsMenuOn && !IsPointerOverUi()) _levelManager.TurnMenu(false);
            _touchDownPosition = _camera.ScreenToViewportPoint(input.PointerPosition);
            _pressedOverUi = IsPointerOverUi();
            _wasClicked = true;
            _arcBall?.SetRotate(false);
            _isOrbiting = false;
        }

        if (input.PointerHeld && _wasClicked)
        {
            var now = _camera.ScreenToViewportPoint(input.PointerPosition);
            var moved = new Vector2(now.X - _touchDownPosition.X, now.Y - _touchDownPosition.Y).Length();
            if (moved > _minSwipeLength)
            {
                _isOrbiting = true;
                _arcBall?.SetRotate(true);
                _wasClicked = false;
            }
        }

        if (input.PointerReleased)
        {
            if (_isOrbiting)
            {
                _arcBall?.SetRotate(false);
                _isOrbiting = false;
            }
            else if (!_blockTouch && !_pressedOverUi && !IsPointerOverUi())
            {
                Pick(input.PointerPosition);
            }
            _pressedOverUi = false;
        }
    }

    /// <summary>
    /// A press from the keyboard on a button a tap could reach: the same locks, the menu closing and
    /// the same record as a tap. False when a lock held it back.
    /// </summary>
    public bool PressButton(GameButton button)
    {
        if (TotalBlock || !Alive(button)) return false;
        if (Alive(_levelManager) && _levelManager!.IsMenuOn) _levelManager.TurnMenu(false);
        if (_blockTouch) return false;
        ButtonTapped?.Invoke(button);
        button.Click();
        return true;
    }

    private void Pick(Vector2 screen)
    {
        var chosen = ButtonUnder(screen, out bool anyHit);
        if (chosen is not null)
        {
            ButtonTapped?.Invoke(chosen);
            chosen.Click();
        }
        else if (anyHit) World.Audio.Play(SoundEvents.TapOnNothing);
    }

    /// <summary>
    /// The button a tap at this screen point presses, if any: the nearest uncovered button facing the
    /// camera that lies no farther than the nearest block, else the best click helper.
    /// <paramref name="anyHit"/> tells whether the ray met anything at all.
    /// </summary>
    public GameButton? ButtonUnder(Vector2 screen, out bool anyHit)
    {
        anyHit = false;
        _camera ??= World.MainCamera;
        if (_camera is null) return null;
        var ray = _camera.ScreenPointToRay(screen);
        var physics = World.Physics;
        var camForward = _camera.Transform.Forward;

        physics.RaycastAll(ray.Origin, ray.Direction, float.PositiveInfinity, _layerButtonsAndMeshesAndWallsAndHelper, _hits);
        anyHit = _hits.Count > 0;
        float nearest = GridMath.Far, best = NoHit;
        foreach (var hit in _hits)
        {
            var b = hit.SceneObject.GetComponent<GameButton>();
            if (b is not null && b.Kind != ButtonKind.None) continue;
            int layer = hit.SceneObject.Layer;
            bool blockCell = PhysicsWorld.InMask(layer, _layerMeshes) || PhysicsWorld.InMask(layer, _layerWalls);
            if (blockCell && hit.Distance < best) best = nearest = hit.Distance;
        }

        // One cast with every layer serves the three passes: each keeps the hits of its own layers, in the same order.
        best = NoHit;
        GameButton? chosen = null;
        foreach (var hit in _hits)
        {
            if (!PhysicsWorld.InMask(hit.SceneObject.Layer, _layerButtonsAndMeshes)) continue;
            var b = hit.SceneObject.GetComponent<GameButton>();
            if (b is null || b.Kind == ButtonKind.None || b.IsBehind()) continue;
            if (Angle(-hit.Transform.Forward, camForward) > 90f && hit.Distance < best && hit.Distance <= nearest)
            {
                best = hit.Distance;
                chosen = b;
            }
        }
        if (chosen is not null) return chosen;

        best = NoHit;
        foreach (var hit in _hits)
        {
            if (!PhysicsWorld.InMask(hit.SceneObject.Layer, _clickHelperLayer) || hit.Distance > nearest) continue;
            var b = hit.Transform.Parent?.SceneObject.GetComponent<GameButton>();
            if (b is null) continue;
            float d = Vector3.Distance(hit.Point, hit.Transform.Position);
            if (Angle(-b.Transform.Forward, camForward) > 95f && !b.IsBehind() && b.Kind != ButtonKind.None && d <= best)
            {
                best = d;
                chosen = b;
            }
        }
        return chosen;
    }

    /// <summary>Degrees between two vectors; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        double root = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (root < 1e-15) return 0f;
        double cos = Math.Clamp(Vector3.Dot(a, b) / root, -1.0, 1.0);
        return (float)(Math.Acos(cos) * GridMath.DegreesPerRadian);
    }
}
