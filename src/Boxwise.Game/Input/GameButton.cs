/*
 * Carries a press on a block or wall button to the code that makes the move. Awake gathers the
 * block, meshes and materials; Start squares the button's angles and adds a click helper.
 * SwipeManager then calls Click, which refuses covered buttons and hands the press to the wall,
 * the block or a line symbol. Only the partner turn is animated here, and it holds SwipeManager's
 * touch lock until its tween completes.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Input;

/// <summary>A button on a block's face: checks that it may act and dispatches a press by its kind.</summary>
public sealed class GameButton : Component
{
    public ButtonKind Kind { get; set; }
    public bool WallOpposite { get; set; }
    private SceneObject? _leverHandle;
    private bool _isLeverOn = true;

    private SwipeManager? _swipeManager;
    public CubeManager? Block { get; set; }
    private readonly int _buttonLayer = Layers.ButtonMask;
    private readonly int _meshLayer = Layers.MeshMask;
    private readonly int _layerWalls = Layers.WallMask;
    private int _layerMeshAndWalls;
    public ButtonMesh[] ButtonMeshes { get; set; } = Array.Empty<ButtonMesh>();
    private Extender[] _extenders = Array.Empty<Extender>();
    public Material? RestMaterial { get; set; }
    public Material? PressedMaterial { get; set; }

    /// <summary>
    /// Refilled by each IsBehind call. It is separate from SwipeManager's hit list, which
    /// ButtonUnder is still looping over when it calls IsBehind.
    /// </summary>
    private readonly List<RaycastHit> _hits = new();

    protected override void Awake()
    {
        var assets = World.Assets;
        RestMaterial = assets.Load<Material>(GameAssets.ButtonMaterial);
        if (Kind == ButtonKind.Lever)
        {
            RestMaterial = assets.Load<Material>(GameAssets.LeverMaterial);
            var first = GetComponentInChildren<ButtonMesh>()?.GetComponent<Renderer>();
            if (first is not null) first.SharedMaterial = RestMaterial;
        }
        PressedMaterial = assets.Load<Material>(GameAssets.ButtonPressedMaterial);

        // Looks at the direct parent only. Without a CubeManager there, Block is null and Click
        // acts on nothing but wall turns.
        Block = Transform.Parent?.SceneObject.GetComponent<CubeManager>();
        _swipeManager = SwipeManager.Get();
        _layerMeshAndWalls = _meshLayer | _layerWalls;
        ButtonMeshes = GetComponentsInChildren<ButtonMesh>().ToArray();
        _extenders = GetComponentsInChildren<Extender>().ToArray();
        var handle = GetComponentInChildren<LeverHandleMarker>();
        if (handle is not null) _leverHandle = handle.SceneObject;
    }

    protected override void Start()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(RightAngle(e.X), RightAngle(e.Y), RightAngle(e.Z));
        // Runs after the snap because the helper copies the button's rotation. Kind must be set
        // before Start, or no helper is made.
        if (Kind != ButtonKind.None) CreateClickHelper();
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
        // Set after parenting, so the scale is relative to the button: half as wide and high again
        // when the scene has a WideClickHelpers, otherwise equal to the button's own.
        helper.Transform.LocalScale = FindObjectOfType<WideClickHelpers>() is not null ? new Vector3(1.5f, 1.5f, 1f) : Vector3.One;
    }

    public void Click()
    {
        // Handled before the Block checks, since a wall turn goes through WallManager and needs no
        // block.
        if (Kind == ButtonKind.WallTurn)
        {
            if (!IsBehind())
                GetComponentInParent<WallManager>()?.RotateWall(Transform.Parent!.SceneObject, WallOpposite);
            return;
        }
        if (Kind == ButtonKind.None || IsBehind()) return;
        if (Block is null || Block.IsLeaving) return;

        switch (Kind)
        {
            case ButtonKind.Arrow:
                Block.ArrowMove(Transform.Up, this, false, CubeManager.NoForcedDistance, true);
                break;
            case ButtonKind.Lever:
                Block.LeverMove(Transform.Up, this);
                break;
            case ButtonKind.BlockTurn:
                Block.TurnMove(SceneObject, this);
                break;
            case ButtonKind.Lines:
                GetComponentInChildren<LineSymbol>()?.Rotate();
                break;
            case ButtonKind.SlabTurn:
                Block.SlabTurnMove(SceneObject, this);
                break;
            case ButtonKind.PartnerTurn:
                PartnerTurn();
                break;
        }
    }

    public void ButtonPressColor(bool on)
    {
        var m = on ? PressedMaterial : RestMaterial;
        foreach (var bm in ButtonMeshes)
        {
            var r = bm.GetComponent<Renderer>();
            if (r is not null) r.SharedMaterial = m;
        }
        foreach (var ex in _extenders)
        {
            var r = ex.GetComponent<Renderer>();
            // Extenders whose renderer is disabled keep their material, while button meshes are
            // changed regardless.
            if (r is not null && r.Enabled) r.SharedMaterial = m;
        }
    }

    /// <summary>The face is covered: another block's cell lies within one unit outside it.</summary>
    public bool IsBehind()
    {
        // The button's forward axis points into its block, so the ray goes backwards, out of the
        // face.
        World.Physics.RaycastAll(Transform.Position, -Transform.Forward, float.PositiveInfinity, _layerMeshAndWalls, _hits);
        var ownRoot = Transform.Parent;
        // A hit whose grandparent is the button's own parent belongs to the same block and is
        // ignored. A foreign cell at 0.5 covers the face; one at exactly 1 does not.
        foreach (var hit in _hits)
            if (hit.Distance < 1f && hit.Transform.Parent?.Parent != ownRoot) return true;
        return false;
    }

    public void PartnerTurn()
    {
        // Casts forward, through the block, to find the button on its far side.
        var hits = World.Physics.RaycastAll(Transform.Position, Transform.Forward, float.PositiveInfinity, _buttonLayer);
        foreach (var hit in hits)
        {
            // The partner must share this button's parent, which rules out buttons of blocks
            // further along the ray.
            if (hit.Transform.Parent != Transform.Parent || hit.SceneObject == SceneObject) continue;
            World.Audio.Play(SoundEvents.ChangeDirection);
            ButtonPressColor(true);
            // Locked only once a partner is found, because the release comes from that partner's
            // tween; with no partner, nothing would unlock it.
            _swipeManager?.SetBlockTouch(true);
            World.Tweens.RotateAdd(SceneObject, new Vector3(0f, 0f, -90f), 0.17f);
            // Both tweens last 0.17 seconds, so one completion callback serves the pair.
            World.Tweens.RotateAdd(hit.SceneObject, new Vector3(0f, 0f, 90f), 0.17f).OnComplete(PartnerTurnEnd);
        }
    }

    public void PartnerTurnEnd()
    {
        // Undoes what PartnerTurn set: the rest material returns and taps are accepted again.
        ButtonPressColor(false);
        _swipeManager?.SetBlockTouch(false);
    }

    public SceneObject? LeverHandle() => _leverHandle;
    public void SetLeverOn(bool on) => _isLeverOn = on;
    public bool IsLeverOn() => _isLeverOn;
}
