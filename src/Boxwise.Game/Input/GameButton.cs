using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>A button on a block's face: checks that it may act and dispatches a press by its kind.</summary>
public sealed class GameButton : Component
{
    public EButtonType buttonType;
    public bool wallButtonOpositeDir;
    public SceneObject? pstrykBolc;
    public bool pstrykOn = true;

    public SwipeManager? swipeManager;
    public CubeManager? cubeControl;
    public readonly int buttonLayer = Layers.ButtonMask;
    public readonly int meshLayer = Layers.MeshMask;
    public readonly int layerWalls = Layers.WallMask;
    public int layerMeshAndWalls;
    public ButtonMesh[] buttonMeshes = Array.Empty<ButtonMesh>();
    public Extender[] extenders = Array.Empty<Extender>();
    public Material? buttonMat;
    public Material? buttonMatPressed;

    private readonly List<RaycastHit> _hits = new();

    protected override void Awake()
    {
        var assets = World.Assets;
        buttonMat = assets.Load<Material>(GameAssets.ButtonMaterial);
        if (buttonType == EButtonType.PSTRYK)
        {
            buttonMat = assets.Load<Material>(GameAssets.PstrykMaterial);
            var first = GetComponentInChildren<ButtonMesh>()?.GetComponent<Renderer>();
            if (first is not null) first.SharedMaterial = buttonMat;
        }
        buttonMatPressed = assets.Load<Material>(GameAssets.ButtonPressedMaterial);

        cubeControl = Transform.Parent?.SceneObject.GetComponent<CubeManager>();
        swipeManager = SwipeManager.Get();
        layerMeshAndWalls = meshLayer | layerWalls;
        buttonMeshes = GetComponentsInChildren<ButtonMesh>().ToArray();
        extenders = GetComponentsInChildren<Extender>().ToArray();
        var bolc = GetComponentInChildren<Bolc>();
        if (bolc is not null) pstrykBolc = bolc.SceneObject;
    }

    protected override void Start()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(RightAngle(e.X), RightAngle(e.Y), RightAngle(e.Z));
        if (buttonType != EButtonType.NONE) CreateClickHelper();
        // Our physics reads transforms at query time, so the snapped pose is seen at once.
    }

    // Angles read back from a rotation carry float noise (45 comes back as 45.000004); clean it first so
    // an exact half still goes to the even right angle.
    private static float RightAngle(float a) => GridMath.RoundToInt(MathF.Round(a, 3) / 90f) * 90f;

    private void CreateClickHelper()
    {
        var helper = World.Instantiate(GameAssets.ClickHelper);
        if (helper is null) return;
        helper.Transform.Rotation = Transform.Rotation;
        helper.Transform.Position = Transform.Position;
        helper.Transform.LocalScale = Vector3.One;
        helper.Transform.SetParent(Transform, worldPositionStays: true);
        helper.Transform.LocalScale = FindObjectOfType<MakeBigButtonHelper>() is not null ? new Vector3(1.5f, 1.5f, 1f) : Vector3.One;
    }

    public void Click()
    {
        if (buttonType == EButtonType.WALL_ROTATION)
        {
            if (!IsBehind())
                GetComponentInParent<WallManager>()?.RotateWall(Transform.Parent!.SceneObject, wallButtonOpositeDir);
            return;
        }
        if (buttonType == EButtonType.NONE || IsBehind()) return;
        if (cubeControl is null || cubeControl.toDestroy) return;

        switch (buttonType)
        {
            case EButtonType.ARROW:
                cubeControl.ArrowMove(Transform.Up, this, false, -999f, true);
                break;
            case EButtonType.PSTRYK:
                cubeControl.PstrykMove(Transform.Up, this);
                break;
            case EButtonType.ROTATION:
                cubeControl.RotationMove(SceneObject, this);
                break;
            case EButtonType.LINES:
                GetComponentInChildren<LineControler>()?.Rotate();
                break;
            case EButtonType.RUBIK:
                cubeControl.RubikRotation(SceneObject, this);
                break;
            case EButtonType.BEHIND_ROTATION:
                BehindRotation();
                break;
        }
    }

    public void ButtonPressColor(bool on)
    {
        var m = on ? buttonMatPressed : buttonMat;
        foreach (var bm in buttonMeshes)
        {
            var r = bm.GetComponent<Renderer>();
            if (r is not null) r.SharedMaterial = m;
        }
        foreach (var ex in extenders)
        {
            var r = ex.GetComponent<Renderer>();
            if (r is not null && r.Enabled) r.SharedMaterial = m;
        }
    }

    /// <summary>The face is covered: another block's cell lies within one unit outside it.</summary>
    public bool IsBehind()
    {
        World.Physics.RaycastAll(Transform.Position, -Transform.Forward, float.PositiveInfinity, layerMeshAndWalls, _hits);
        var ownRoot = Transform.Parent;
        foreach (var hit in _hits)
            if (hit.Distance < 1f && hit.Transform.Parent?.Parent != ownRoot) return true;
        return false;
    }

    public void BehindRotation()
    {
        var hits = World.Physics.RaycastAll(Transform.Position, Transform.Forward, float.PositiveInfinity, buttonLayer);
        foreach (var hit in hits)
        {
            if (hit.Transform.Parent != Transform.Parent || hit.SceneObject == SceneObject) continue;
            World.Audio.Play("sfx-block-changedirection");
            ButtonPressColor(true);
            swipeManager?.SetBlockTouch(true);
            World.Tweens.RotateAdd(SceneObject, new Vector3(0f, 0f, -90f), 0.17f);
            World.Tweens.RotateAdd(hit.SceneObject, new Vector3(0f, 0f, 90f), 0.17f).OnComplete(BehindRotationEnd);
        }
    }

    public void BehindRotationEnd()
    {
        ButtonPressColor(false);
        swipeManager?.SetBlockTouch(false);
    }

    /// <summary>Replaces the look by the template of the kind; an authoring tool, not called in play.</summary>
    public void ActivateType()
    {
        foreach (var look in GetComponentsInChildren<Look>(includeInactive: true))
            World.Destroy(look.SceneObject);
        var path = GameAssets.LookFor(buttonType, Transform.Parent?.SceneObject.GetComponent<WallManager>() is not null);
        if (path is null) return;
        var obj = World.Instantiate(path);
        if (obj is null) return;
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalEulerAngles = Vector3.Zero;
    }

    public SceneObject? GetBolc() => pstrykBolc;
    public void SetPstrykIsOn(bool pstryk) => pstrykOn = pstryk;
    public bool GetIsPstrykOn() => pstrykOn;
    public void SetButtonType(EButtonType bt) => buttonType = bt;
    public EButtonType GetButtonType() => buttonType;
}

/// <summary>Collects every button at start; nothing reads the list.</summary>
public sealed class LevelGenerator : Component
{
    public GameButton[] buttons = Array.Empty<GameButton>();

    protected override void Start() => buttons = FindObjectsOfType<GameButton>().ToArray();
}
