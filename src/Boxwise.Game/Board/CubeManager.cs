using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006 // field names are the game's own

/// <summary>
/// A block: root → buttons and body → unit cells and mesh object. Set-up snaps it to the half-unit
/// grid and gathers its parts; the moves live in the other parts of this class.
/// </summary>
public sealed partial class CubeManager : Component
{
    // Designer values.
    public bool isFamily;
    public int familyNumber;
    public bool centerAverage;
    public bool isFlat;
    public Vector3 routeStart;
    public Vector3 routeEnd;
    public int sizeX, sizeY, sizeZ;

    // Constants.
    public readonly float moveSpeed = 5.5f;
    public readonly int meshLayer = Layers.MeshMask;
    public readonly int buttonLayer = Layers.ButtonMask;
    public readonly int layerWalls = Layers.WallMask;

    // Found or computed at load.
    public int layerMeshAndWalls;
    public ArcBall? arcBall;
    public CubeManager[] cubeManagers = Array.Empty<CubeManager>();
    public GameButton[] buttons = Array.Empty<GameButton>();
    public LineMesh[] lineMeshes = Array.Empty<LineMesh>();
    public Extender[] extenders = Array.Empty<Extender>();
    public SwipeManager? swipeManager;
    public LineSolution? lineSolution;
    public BoxCollider[] boxColliders = Array.Empty<BoxCollider>();
    public Mesh_Manager? mesh;
    public Renderer? renderer;
    public ColiderManager[] colliders = Array.Empty<ColiderManager>();
    public ButtonMesh[] buttonMeshes = Array.Empty<ButtonMesh>();
    public Material? transparentMaterial;
    public Material? buttonFadeMaterial;
    public Material? dissolveMaterialFamily;
    public Shader? transparentShader;
    public Vector3 cubeSize;
    public Color32 basicColorFamly;
    public Color32 lighterFamilyColor;

    // Run-time state.
    public bool toDestroy;
    public Vector3 hitPosition;
    public bool playSound;
    public bool isSqueezing;
    public SceneObject? tempParent;
    public SceneObject? pivotObject;

    public static float RoundToNearestHalf(float a) => GridMath.RoundToNearestHalf(a);

    protected override void Awake()
    {
        layerMeshAndWalls = meshLayer | layerWalls;
        arcBall = ArcBall.Get();
        cubeManagers = FindObjectsOfType<CubeManager>().ToArray();
        buttons = GetComponentsInChildren<GameButton>().ToArray();
        lineMeshes = GetComponentsInChildren<LineMesh>().ToArray();
        extenders = GetComponentsInChildren<Extender>().ToArray();

        Transform.LocalScale = Vector3.One;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(RoundToNearestHalf(e.X), RoundToNearestHalf(e.Y), RoundToNearestHalf(e.Z));
        Transform.Position = GridMath.SnapHalf(Transform.Position);
    }

    protected override void Start()
    {
        var cam = arcBall?.SceneObject;
        swipeManager = cam?.GetComponent<SwipeManager>();
        boxColliders = GetComponentsInChildren<BoxCollider>().ToArray();
        mesh = GetComponentInChildren<Mesh_Manager>();
        renderer = mesh?.GetComponent<Renderer>();
        colliders = GetComponentsInChildren<ColiderManager>().ToArray();
        lineSolution = cam?.GetComponent<LineSolution>();

        var assets = World.Assets;
        transparentMaterial = assets.Load<Material>(GameAssets.WhiteTransparent);
        buttonFadeMaterial = assets.Load<Material>(GameAssets.ButtonFade);
        dissolveMaterialFamily = assets.Load<Material>(GameAssets.WhiteFamilyTransparent);
        transparentShader = assets.Load<Shader>(GameAssets.TransparentShader);

        CalculateMeshSize();

        foreach (var b in buttons)
            if (b.buttonType == EButtonType.PSTRYK) routeStart = Transform.Position;

        if (isFamily && renderer?.Material is { } m)
        {
            basicColorFamly = m.Color.ToColor32();
            lighterFamilyColor = new Color32(Lighten(basicColorFamly.R), Lighten(basicColorFamly.G), Lighten(basicColorFamly.B), basicColorFamly.A);
        }
    }

    private static byte Lighten(byte c) => (byte)Math.Min(255, c + 33);

    public bool GetIsFamily() => isFamily;
    public bool IsFamily(int familyNumberToCompare) => familyNumberToCompare == familyNumber;
    public bool IsCenterAverage() => centerAverage;
    public bool IsFlat() => isFlat;
    public bool IsDestroy() => toDestroy;
    public void SetHitPosition(Vector3 hitPosition_) => hitPosition = hitPosition_;
    public Vector3 GetHitPosition() => hitPosition;
    public Vector3 GetCubeSize() => cubeSize;
    public void UnblockTouch() => swipeManager?.SetBlockTouch(false);

    public void ChangeMaterialQueue(int number)
    {
        var m = mesh?.GetComponent<Renderer>()?.Material;
        if (m is not null) m.RenderQueue = number;
    }

    public void ChangeButtonMaterialQueue(int number)
    {
        buttonMeshes = GetComponentsInChildren<ButtonMesh>().ToArray();
        foreach (var bm in buttonMeshes)
        {
            var m = bm.GetComponent<Renderer>()?.Material;
            if (m is not null) m.RenderQueue = number;
        }
    }

    private void CalculateMeshSize()
    {
        sizeX = sizeY = sizeZ = 1;
        int maxX = 0, minX = 0, maxY = 0, minY = 0, maxZ = 0, minZ = 0;
        foreach (var cell in colliders)
        {
            var p = cell.Transform.LocalPosition;
            if (p.X > maxX) maxX = (int)p.X;
            if (p.X < minX) minX = (int)p.X;
            if (p.Y > maxY) maxY = (int)p.Y;
            if (p.Y < minY) minY = (int)p.Y;
            if (p.Z > maxZ) maxZ = (int)p.Z;
            if (p.Z < minZ) minZ = (int)p.Z;
        }
        sizeX = maxX + Math.Abs(minX) + 1;
        sizeY = maxY + Math.Abs(minY) + 1;
        sizeZ = maxZ + Math.Abs(minZ) + 1;
        cubeSize = new Vector3(sizeX, sizeY, sizeZ);
    }

    /// <summary>The block that owns a unit cell: the cell's grandparent.</summary>
    internal static SceneObject? RootOfCell(SceneObject cell) => cell.Transform.Parent?.Parent?.SceneObject;

    internal static CubeManager? BlockOfCell(SceneObject cell) => RootOfCell(cell)?.GetComponent<CubeManager>();
}
