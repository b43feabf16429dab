using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>
/// The one reader of the pointer: tells taps from drags, picks the button under a tap, and owns the
/// two touch locks the moves and the level flow take.
/// </summary>
public sealed class SwipeManager : Component
{
    [ThreadStatic] private static SwipeManager? instance;

    private Vector3 touchDownPosition;
    private bool wasClicked = true;
    private bool arcBalling;
    private float minSwipeLength;
    private bool blockTouch;
    private bool totalBlock;
    private Camera? camera;
    private ArcBall? arcBall;
    private LevelManager? levelManager;
    private readonly int layerButtons = Layers.ButtonMask;
    private readonly int layerMeshes = Layers.MeshMask;
    private readonly int layerWalls = Layers.WallMask;
    private readonly int clickHelperLayer = Layers.ClickHelperMask;
    private int layerButtonsAndMeshes;
    private int layerButtonsAndMeshesAndWallsAndHelper;

    private readonly List<RaycastHit> _hits = new();

    // A tap on a menu button must not also press the block button drawn under it.
    private bool _pressedOverUi;

    public static SwipeManager? Get()
    {
        if (!Alive(instance)) instance = World.Current.FindObjectOfType<SwipeManager>();
        return instance;
    }

    public bool BlockTouch => blockTouch;
    public bool TotalBlock => totalBlock;
    public bool IsDragging => arcBalling;

    protected override void Awake()
    {
        World.Time.TargetFrameRate = 60;
        World.DontDestroyOnLoad(SceneObject);

        var mainCam = FindObjectOfType<MainCam>();
        if (mainCam is not null && GetComponent<MainCam>() is null)
        {
            mainCam.GetComponent<ArcBall>()?.SetStartPosAndRotandUp(Transform.Position, Transform.Rotation, Vector3.UnitY);
            SceneObject.SetActive(false);
            return;
        }

        levelManager = FindObjectOfType<LevelManager>();
        var lineSolution = FindObjectOfType<LineSolution>();
        _ = FindObjectOfType<FpsAdjuster>();
        camera = World.MainCamera;
        layerButtonsAndMeshes = layerButtons | layerMeshes;
        layerButtonsAndMeshesAndWallsAndHelper = layerButtons | layerMeshes | layerWalls | clickHelperLayer;
        arcBall = camera?.GetComponent<ArcBall>();
        minSwipeLength = 0.04f;

        if (levelManager is null && GetComponent<MainCam>() is null)
        {
            FindObjectOfType<ArcBall>()?.Prepare();
            lineSolution?.AssignCheckers();
        }
    }

    public void SetBlockTouch(bool on) => blockTouch = on;

    public void SetTotalBlockTouch(bool blok)
    {
        if (blok)
        {
            arcBall?.SetRotate(false);
            arcBalling = false;
            wasClicked = false;
        }
        totalBlock = blok;
    }

    public bool IsTotalBlock() => totalBlock;

    public bool IsPointerOverUIObject() => World.Ui.IsPointerOver(World.Input.PointerPosition);

    protected override void Update()
    {
        if (totalBlock) return;
        var input = World.Input;
        if (camera is null || !Alive(camera)) camera = World.MainCamera;
        if (camera is null) return;

        if (input.PointerPressed)
        {
            if (Alive(levelManager) && levelManager!.IsMenuOn() && !IsPointerOverUIObject()) levelManager.TurnMenu(false);
            touchDownPosition = camera.ScreenToViewportPoint(input.PointerPosition);
            _pressedOverUi = IsPointerOverUIObject();
            wasClicked = true;
            arcBall?.SetRotate(false);
            arcBalling = false;
        }

        if (input.PointerHeld && wasClicked)
        {
            var now = camera.ScreenToViewportPoint(input.PointerPosition);
            var moved = new Vector2(now.X - touchDownPosition.X, now.Y - touchDownPosition.Y).Length();
            if (moved > minSwipeLength)
            {
                arcBalling = true;
                arcBall?.SetRotate(true);
                wasClicked = false;
            }
        }

        if (input.PointerReleased)
        {
            if (arcBalling)
            {
                arcBall?.SetRotate(false);
                arcBalling = false;
            }
            else if (!blockTouch && !_pressedOverUi && !IsPointerOverUIObject())
            {
                Pick(input.PointerPosition);
            }
            _pressedOverUi = false;
        }
    }

    private void Pick(Vector2 screen)
    {
        var chosen = ButtonUnder(screen, out bool anyHit);
        if (chosen is not null) chosen.Click();
        else if (anyHit) World.Audio.Play("sfx-blocktap-null");
    }

    /// <summary>
    /// The button a tap at this screen point presses, if any: the nearest uncovered button facing the
    /// camera that lies no farther than the nearest block, else the best click helper.
    /// <paramref name="anyHit"/> tells whether the ray met anything at all.
    /// </summary>
    public GameButton? ButtonUnder(Vector2 screen, out bool anyHit)
    {
        anyHit = false;
        camera ??= World.MainCamera;
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(screen);
        var physics = World.Physics;
        var camForward = camera.Transform.Forward;

        physics.RaycastAll(ray.Origin, ray.Direction, float.PositiveInfinity, layerButtonsAndMeshesAndWallsAndHelper, _hits);
        anyHit = _hits.Count > 0;
        float nearest = 999f, best = 2000f;
        foreach (var hit in _hits)
        {
            var b = hit.SceneObject.GetComponent<GameButton>();
            if (b is not null && b.buttonType != EButtonType.NONE) continue;
            int layer = hit.SceneObject.Layer;
            bool blockCell = PhysicsWorld.InMask(layer, layerMeshes) || PhysicsWorld.InMask(layer, layerWalls);
            if (blockCell && hit.Distance < best) best = nearest = hit.Distance;
        }

        physics.RaycastAll(ray.Origin, ray.Direction, float.PositiveInfinity, layerButtonsAndMeshes, _hits);
        best = 2000f;
        GameButton? chosen = null;
        foreach (var hit in _hits)
        {
            var b = hit.SceneObject.GetComponent<GameButton>();
            if (b is null || b.buttonType == EButtonType.NONE || b.IsBehind()) continue;
            if (Angle(-hit.Transform.Forward, camForward) > 90f && hit.Distance < best && hit.Distance <= nearest)
            {
                best = hit.Distance;
                chosen = b;
            }
        }
        if (chosen is not null) return chosen;

        physics.RaycastAll(ray.Origin, ray.Direction, float.PositiveInfinity, clickHelperLayer, _hits);
        best = 2000f;
        foreach (var hit in _hits)
        {
            if (hit.Distance > nearest) continue;
            var b = hit.Transform.Parent?.SceneObject.GetComponent<GameButton>();
            if (b is null) continue;
            float d = Vector3.Distance(hit.Point, hit.Transform.Position);
            if (Angle(-b.Transform.Forward, camForward) > 95f && !b.IsBehind() && b.buttonType != EButtonType.NONE && d <= best)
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
        return (float)(Math.Acos(cos) * 57.29578);
    }
}
