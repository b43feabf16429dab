using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Lines;

/// <summary>A turnable line symbol on a LINES button; its line checkers are its ends.</summary>
public sealed class LineSymbol : Component
{
    private SwipeManager? _swipeManager;
    private LineSolution? _lineSolution;
    private CubeManager? _block;
    private GameButton? _button;
    private LineChecker[] _lineCheckers = Array.Empty<LineChecker>();
    private readonly int _meshLayer = Layers.MeshMask;
    private readonly int _layerWalls = Layers.WallMask;
    private int _layerMeshAndWalls;

    public const float NarrowScale = 0.997f;

    private readonly List<RaycastHit> _hits = new();

    protected override void Awake()
    {
        _layerMeshAndWalls = _meshLayer | _layerWalls;
        _swipeManager = SwipeManager.Get();
        _lineSolution = FindObjectOfType<LineSolution>();
        _block = GetComponentInParent<CubeManager>();
        _button = GetComponentInParent<GameButton>();
        _lineCheckers = GetComponentsInChildren<LineChecker>().ToArray();
    }

    // The look probes wait for start: colliders of blocks later in the scene join the physics world
    // with their own set-up, and the button has snapped its angles by then.
    protected override void Start()
    {
        AdjustLineLength(true);
        ShrinkIfBehind();
    }

    public void Rotate()
    {
        AdjustLineLength(false);
        _button?.ButtonPressColor(true);
        _swipeManager?.SetBlockTouch(true);
        World.Audio.Play(SoundEvents.SymbolTurn);
        World.Tweens.RotateAdd(SceneObject, new Vector3(0f, 0f, -90f), 0.22f).OnComplete(RotationEnd);
    }

    private void RotationEnd()
    {
        _button?.ButtonPressColor(false);
        _swipeManager?.SetBlockTouch(false);
        _lineSolution?.CheckAll();
    }

    /// <summary>
    /// A checker's extenders show when its own block lies under the next cell along its end: at set-up
    /// looking along −x, before a turn along +y, where −x will point once the quarter turn is done.
    /// </summary>
    private void AdjustLineLength(bool firstTime)
    {
        var ownBlock = Transform.Parent?.Parent;
        foreach (var checker in _lineCheckers)
        {
            var t = checker.Transform;
            var origin = firstTime ? t.Position - t.Right : t.Position + t.Up;
            World.Physics.RaycastAll(origin, t.Forward, 0.5f, _layerMeshAndWalls, _hits);
            bool show = _hits.Count > 0 && ownBlock is not null && _hits[0].Transform.Parent?.Parent == ownBlock;
            foreach (var ex in checker.GetComponentsInChildren<Extender>())
            {
                var r = ex.GetComponent<Renderer>();
                if (r is not null) r.Enabled = show;
            }
        }
    }

    public void ShrinkIfBehind()
    {
        float to = SomethingBehind() ? NarrowScale : 1f;
        World.Tweens.ScaleAxis(SceneObject, 0, to, 0.06f);
        World.Tweens.ScaleAxis(SceneObject, 1, to, 0.06f);
    }

    // Covers 0.5 to 1 unit in front of the face.
    private bool SomethingBehind() =>
        World.Physics.Raycast(Transform.Position - Transform.Forward * 0.5f, -Transform.Forward, out _, 0.5f, _layerMeshAndWalls);
}
