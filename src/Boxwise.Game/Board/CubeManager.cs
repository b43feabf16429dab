/*
 * Holds the state that the block's moves share and fills it in two steps. Awake snaps the pose and
 * finds parts; Start builds on that, taking the camera's helpers through _arcBall and the lever's
 * start from the snapped position, then loads materials and measures the cells. The moves read
 * what was gathered here and mark their progress in fields such as IsSqueezing, IsLeaving and
 * PivotObject. RootOfCell leads from a hit collider back to the block that owns it.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Board;

/// <summary>
/// A block: root → buttons and body → unit cells and mesh object. Set-up snaps it to the half-unit
/// grid and gathers its parts; the moves live in the other parts of this class.
/// </summary>
public sealed partial class CubeManager : Component
{
    // Designer values.
    public bool IsFamily { get; set; }
    public int FamilyNumber { get; set; }
    public bool CenterAverage { get; set; }
    public bool IsFlat { get; set; }
    /// <summary>
    /// Set in Start for a block with a lever button; for other blocks it stays zero.
    /// </summary>
    private Vector3 _leverStart;
    public Vector3 LeverEnd { get; set; }
    private int _sizeX, _sizeY, _sizeZ;

    // Constants.
    private readonly float _moveSpeed = 5.5f;
    private readonly int _meshLayer = Layers.MeshMask;
    private readonly int _layerWalls = Layers.WallMask;

    // Found or computed at load.
    private int _layerMeshAndWalls;
    private ArcBall? _arcBall;
    private CubeManager[] _blocks = Array.Empty<CubeManager>();
    private GameButton[] _buttons = Array.Empty<GameButton>();
    public LineMesh[] LineMeshes { get; set; } = Array.Empty<LineMesh>();
    private Extender[] _extenders = Array.Empty<Extender>();
    private SwipeManager? _swipeManager;
    private LineSolution? _lineSolution;
    /// <summary>
    /// Gathered in Start and again by DisableColliders, because buttons add colliders later.
    /// </summary>
    public BoxCollider[] BoxColliders { get; set; } = Array.Empty<BoxCollider>();
    private BlockMesh? _mesh;
    public Renderer? Renderer { get; set; }
    public BlockCell[] Cells { get; set; } = Array.Empty<BlockCell>();
    private ButtonMesh[] _buttonMeshes = Array.Empty<ButtonMesh>();
    public Material? TransparentMaterial { get; set; }
    private Material? _buttonFadeMaterial;
    private Material? _dissolveMaterialFamily;
    public Shader? TransparentShader { get; set; }
    private Vector3 _cubeSize;
    private Color32 _familyColor;
    public Color32 LighterFamilyColor { get; set; }

    // Run-time state.
    public bool IsLeaving { get; set; }
    private Vector3 _hitPosition;
    private bool _playSound;
    /// <summary>
    /// True from the start of SqueezeMove until SqueezeEnd; further blows are ignored meanwhile.
    /// </summary>
    public bool IsSqueezing { get; set; }
    /// <summary>
    /// The pivot of the running squeeze, null between squeezes.
    /// </summary>
    private SceneObject? _tempParent;
    /// <summary>
    /// Kept between turns: Pivot() makes a new one only when this is no longer alive, and each turn
    /// poses it afresh.
    /// </summary>
    public SceneObject? PivotObject { get; set; }

    public static float RoundToNearestHalf(float a) => GridMath.RoundToNearestHalf(a);

    protected override void Awake()
    {
        // 2048 | 8192 = 10240: the lever probes meet both blocks and walls.
        _layerMeshAndWalls = _meshLayer | _layerWalls;
        _arcBall = ArcBall.Get();
        _blocks = FindObjectsOfType<CubeManager>().ToArray();
        _buttons = GetComponentsInChildren<GameButton>().ToArray();
        LineMeshes = GetComponentsInChildren<LineMesh>().ToArray();
        _extenders = GetComponentsInChildren<Extender>().ToArray();

        Transform.LocalScale = Vector3.One;
        var e = Transform.LocalEulerAngles;
        // Clears small errors in the stored pose: 89.98 becomes 90. Exact ties go to even, so a
        // position of 3.25 becomes 3 while 3.26 becomes 3.5.
        Transform.LocalEulerAngles = new Vector3(RoundToNearestHalf(e.X), RoundToNearestHalf(e.Y), RoundToNearestHalf(e.Z));
        Transform.Position = GridMath.SnapHalf(Transform.Position);
    }

    protected override void Start()
    {
        // Without a camera object both helpers stay null, which is why the moves call them with
        // "?.".
        var cam = _arcBall?.SceneObject;
        _swipeManager = cam?.GetComponent<SwipeManager>();
        BoxColliders = GetComponentsInChildren<BoxCollider>().ToArray();
        _mesh = GetComponentInChildren<BlockMesh>();
        Renderer = _mesh?.GetComponent<Renderer>();
        Cells = GetComponentsInChildren<BlockCell>().ToArray();
        _lineSolution = cam?.GetComponent<LineSolution>();

        var assets = World.Assets;
        TransparentMaterial = assets.Load<Material>(GameAssets.WhiteTransparent);
        _buttonFadeMaterial = assets.Load<Material>(GameAssets.ButtonFade);
        _dissolveMaterialFamily = assets.Load<Material>(GameAssets.WhiteFamilyTransparent);
        TransparentShader = assets.Load<Shader>(GameAssets.TransparentShader);

        CalculateMeshSize();

        // Several lever buttons would store the same position, so the loop needs no early exit.
        foreach (var b in _buttons)
            if (b.Kind == ButtonKind.Lever) _leverStart = Transform.Position;

        if (IsFamily && Renderer?.Material is { } m)
        {
            _familyColor = m.Color.ToColor32();
            LighterFamilyColor = new Color32(Lighten(_familyColor.R), Lighten(_familyColor.G), Lighten(_familyColor.B), _familyColor.A);
        }
    }

    /// <summary>
    /// The sum is an int, so it cannot wrap before the cap: 100 gives 133, 240 gives 273 and is
    /// held at 255.
    /// </summary>
    private static byte Lighten(byte c) => (byte)Math.Min(255, c + 33);

    /// <summary>
    /// Called by the striking block, which passes the position of its own cell that made contact.
    /// </summary>
    public void SetHitPosition(Vector3 hitPosition_) => _hitPosition = hitPosition_;
    public Vector3 GetHitPosition() => _hitPosition;
    public Vector3 GetCubeSize() => _cubeSize;

    /// <summary>
    /// TurnMove raises the queue to TurningQueue and RotationEnd sets RestingQueue; a block without
    /// a mesh or material is left alone.
    /// </summary>
    public void ChangeMaterialQueue(int number)
    {
        var m = _mesh?.GetComponent<Renderer>()?.Material;
        if (m is not null) m.RenderQueue = number;
    }

    public void ChangeButtonMaterialQueue(int number)
    {
        // Gathered anew on each call, so button meshes added since the last one are included.
        _buttonMeshes = GetComponentsInChildren<ButtonMesh>().ToArray();
        foreach (var bm in _buttonMeshes)
        {
            var m = bm.GetComponent<Renderer>()?.Material;
            if (m is not null) m.RenderQueue = number;
        }
    }

    /// <summary>
    /// Measures in the cells' local space, so the block's turn does not change the result. The
    /// ranges start at 0 and so include the origin: cells at x = -1, 0, 1 give 1 + 1 + 1 = 3, and
    /// cells at 1 and 2 alone also give 3. Without cells the size is 1 on each axis. Cells must sit
    /// on whole coordinates, because the cast truncates: 1.99 would count as 1.
    /// </summary>
    private void CalculateMeshSize()
    {
        _sizeX = _sizeY = _sizeZ = 1;
        int maxX = 0, minX = 0, maxY = 0, minY = 0, maxZ = 0, minZ = 0;
        foreach (var cell in Cells)
        {
            var p = cell.Transform.LocalPosition;
            if (p.X > maxX) maxX = (int)p.X;
            if (p.X < minX) minX = (int)p.X;
            if (p.Y > maxY) maxY = (int)p.Y;
            if (p.Y < minY) minY = (int)p.Y;
            if (p.Z > maxZ) maxZ = (int)p.Z;
            if (p.Z < minZ) minZ = (int)p.Z;
        }
        _sizeX = maxX + Math.Abs(minX) + 1;
        _sizeY = maxY + Math.Abs(minY) + 1;
        _sizeZ = maxZ + Math.Abs(minZ) + 1;
        _cubeSize = new Vector3(_sizeX, _sizeY, _sizeZ);
    }

    /// <summary>The block that owns a unit cell: the cell's grandparent.</summary>
    internal static SceneObject? RootOfCell(SceneObject cell) => cell.Transform.Parent?.Parent?.SceneObject;

    /// <summary>
    /// Null when the cell has no grandparent or when that root carries no CubeManager, so callers
    /// must check.
    /// </summary>
    internal static CubeManager? BlockOfCell(SceneObject cell) => RootOfCell(cell)?.GetComponent<CubeManager>();
}
