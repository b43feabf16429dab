using System.Numerics;
using System.Runtime.CompilerServices;
using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>A face or direction of a block, in the block's own frame.</summary>
public enum Face
{
    PosX, NegX, PosY, NegY, PosZ, NegZ,
}

public static class Faces
{
    public static readonly string[] Names = { "+x", "-x", "+y", "-y", "+z", "-z" };

    public static Vector3 ToVector(this Face f) => f switch
    {
        Face.PosX => Vector3.UnitX,
        Face.NegX => -Vector3.UnitX,
        Face.PosY => Vector3.UnitY,
        Face.NegY => -Vector3.UnitY,
        Face.PosZ => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    public static string Name(this Face f) => Names[(int)f];

    public static bool TryParse(string? text, out Face face)
    {
        int i = Array.IndexOf(Names, text);
        face = i < 0 ? default : (Face)i;
        return i >= 0;
    }
}

/// <summary>One button on a block: which cell and face it sits on, its kind and arrow direction.</summary>
public sealed record ButtonSpec(Vector3 Cell, Face Face, ButtonKind Type, Face Direction, bool WallOpposite = false)
{
    /// <summary>The line symbol a LINES button carries.</summary>
    public LineSymbolSpec? Line { get; init; }
}

/// <summary>One block (or wall) of a level, in the terms a level author thinks in.</summary>
public sealed class BlockSpec
{
    internal BlockSpec(string name, Vector3 position, IEnumerable<Vector3> cells, bool wall)
    {
        Name = name;
        Position = position;
        Cells = cells.ToList();
        IsWall = wall;
    }

    public string Name { get; set; }
    public Vector3 Position { get; set; }
    public Vector3 Rotation { get; set; }
    public List<Vector3> Cells { get; }
    public bool IsWall { get; }
    public Color? Color { get; set; }
    public bool Flat { get; set; }
    public int? Family { get; set; }
    public bool CenterAverage { get; set; }
    public List<ButtonSpec> Buttons { get; } = new();

    public BlockSpec Button(Vector3 cell, Face face, ButtonKind type, Face direction, bool wallOpposite = false)
    {
        Buttons.Add(new ButtonSpec(cell, face, type, direction, wallOpposite));
        return this;
    }

    public BlockSpec Arrow(Vector3 cell, Face face, Face direction) => Button(cell, face, ButtonKind.Arrow, direction);

    /// <summary>An arrow on every face of a single-cell block that is perpendicular to the direction.</summary>
    public BlockSpec Arrows(Face direction)
    {
        var d = direction.ToVector();
        foreach (var cell in Cells)
            foreach (Face face in Enum.GetValues<Face>())
            {
                var n = face.ToVector();
                if (MathF.Abs(Vector3.Dot(n, d)) > 0.5f) continue;
                if (Cells.Contains(cell + n)) continue;
                Button(cell, face, ButtonKind.Arrow, direction);
            }
        return this;
    }

    public BlockSpec Colored(Color color) { Color = color; return this; }
    public BlockSpec InFamily(int number) { Family = number; return this; }
    public BlockSpec AsFlat() { Flat = true; return this; }
    public BlockSpec Centred() { CenterAverage = true; return this; }
    public BlockSpec Turned(Vector3 euler) { Rotation = euler; return this; }
    public BlockSpec Named(string name) { Name = name; return this; }
}

/// <summary>
/// Makes a level scene: blocks from their cells, walls, buttons on faces, families, and the level
/// camera's start pose. Level files are read into this, and tests use it to make the board a case needs.
/// </summary>
public sealed partial class LevelBuilder
{
    // A button sits just inside its face, so rays from it start inside its own cell.
    public const float ButtonInset = 0.49f;
    public static readonly Vector3 DefaultCameraEuler = new(35.264f, 45f, 0f);

    private readonly List<BlockSpec> _blocks = new();
    private readonly List<(Vector3 Position, int WhenForce)> _forces = new();
    private readonly List<Vector3> _removes = new();

    public LevelBuilder(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<BlockSpec> Blocks => _blocks;
    public Vector3 CameraEuler { get; private set; } = DefaultCameraEuler;
    public bool BigButtonHelpers { get; private set; }

    /// <summary>One line shown while the level starts, until the first tap; null for none.</summary>
    public string? Caption { get; set; }

    public LevelBuilder Camera(Vector3 euler)
    {
        CameraEuler = euler;
        return this;
    }

    public BlockSpec Block(Vector3 position, params Vector3[] cells) => Add(position, cells, wall: false);

    public BlockSpec Wall(Vector3 position, params Vector3[] cells) => Add(position, cells, wall: true);

    public LevelBuilder ForceAverage(Vector3 position, int whenForce)
    {
        _forces.Add((position, whenForce));
        return this;
    }

    public LevelBuilder WidenClickHelpers()
    {
        BigButtonHelpers = true;
        return this;
    }

    public LevelBuilder Remove(Vector3 position)
    {
        _removes.Add(position);
        return this;
    }

    private BlockSpec Add(Vector3 position, Vector3[] cells, bool wall)
    {
        if (cells.Length == 0) cells = new[] { Vector3.Zero };
        var spec = new BlockSpec($"{(wall ? "Wall" : "Block")} {_blocks.Count + 1}", position, cells, wall);
        _blocks.Add(spec);
        return spec;
    }

    public SceneDefinition ToScene() => new(Name, Build);

    /// <summary>The pose the level hands to the camera: 25 units back from the origin along its forward.</summary>
    public static (Vector3 Position, Quaternion Rotation) CameraPose(Vector3 euler)
    {
        var rotation = Euler.ToQuaternion(euler);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return (-25f * forward, rotation);
    }

    private void Build(World world)
    {
        var (camPos, camRot) = CameraPose(CameraEuler);
        var cam = new SceneObject(world, "LevelCamera");
        cam.Transform.Position = camPos;
        cam.Transform.Rotation = camRot;
        // The pose goes to the persistent camera; on its own, the scene plays with this camera.
        var camera = cam.AddComponent<Platform.Camera>();
        camera.BackgroundColor = GameAssets.Background;
        camera.IsMain = true;
        cam.AddComponent<ArcBall>();
        cam.AddComponent<LineSolution>();
        cam.AddComponent<SwipeManager>();

        int colour = 0;
        var familyColours = new Dictionary<int, Color>();
        var familyOrder = new Dictionary<int, int>();
        foreach (var spec in _blocks)
        {
            Color c;
            if (spec.Color is { } given) c = given;
            else if (spec.Family is { } fam && familyColours.TryGetValue(fam, out var fc)) c = fc;
            else c = GameAssets.Palette[colour++ % GameAssets.Palette.Length];
            if (spec.Family is { } f)
            {
                familyColours.TryAdd(f, c);
                familyOrder.TryAdd(f, familyOrder.Count);
            }
            BuildBlock(world, spec, c, spec.Family is { } g ? familyOrder[g] : null);
        }

        foreach (var (position, whenForce) in _forces)
        {
            var o = new SceneObject(world, "ForceAverage");
            o.Transform.Position = position;
            o.AddComponent<ForceAverage>().WhenForce = whenForce;
        }
        if (BigButtonHelpers) new SceneObject(world, "MakeBigButtonHelper").AddComponent<WideClickHelpers>();
        foreach (var position in _removes)
        {
            var o = new SceneObject(world, "Remove");
            o.Transform.Position = position;
            o.AddComponent<RemoveAfterStart>();
        }
        if (!string.IsNullOrEmpty(Caption)) new SceneObject(world, "Caption").AddComponent<LevelCaption>().Text = Caption;
    }

    private static void BuildBlock(World world, BlockSpec spec, Color colour, int? familyIndex)
    {
        var root = new SceneObject(world, spec.Name);
        root.Transform.Position = spec.Position;
        root.Transform.LocalEulerAngles = spec.Rotation;
        var block = root.AddComponent<CubeManager>();
        block.IsFlat = spec.Flat;
        block.CenterAverage = spec.CenterAverage;
        if (spec.Family is { } family)
        {
            block.IsFamily = true;
            block.FamilyNumber = family;
        }
        if (spec.IsWall) root.AddComponent<WallManager>();

        var ink = GameAssets.InkOn(spec.IsWall ? GameAssets.WallColor : colour);
        foreach (var b in spec.Buttons) BuildButton(world, root, b, ink);

        var body = new SceneObject(world, "Body");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        foreach (var cellPos in spec.Cells)
        {
            var cell = new SceneObject(world, "Cell") { Layer = spec.IsWall ? Layers.Walls : Layers.Meshes };
            cell.Transform.SetParent(body.Transform, worldPositionStays: false);
            cell.Transform.LocalPosition = cellPos;
            cell.AddComponent<BlockCell>();
            cell.AddComponent<BoxCollider>();
        }
        var meshObject = new SceneObject(world, "Mesh");
        meshObject.Transform.SetParent(body.Transform, worldPositionStays: false);
        meshObject.AddComponent<BlockMesh>();
        var renderer = meshObject.AddComponent<Renderer>();
        renderer.Mesh = SharedBlockMeshes.Get(spec.Cells, EmblemFor(spec, familyIndex));
        var material = new Material(spec.Name, world.Assets.Load<Shader>(GameAssets.BlockShader)) { Color = colour };
        material.SetColor(Material.EmissionColor, Color.Black);
        renderer.SharedMaterial = material;
    }

    // Line symbols and other pieces a button may carry beyond its look.
    static partial void BuildButtonExtras(World world, SceneObject button, ButtonSpec spec);

    // Families in the order the level lists them, so the first two of any level never share a shape.
    private static BlockEmblem? EmblemFor(BlockSpec spec, int? familyIndex)
    {
        if (familyIndex is not { } index) return null;
        var faces = spec.Buttons.Select(b => (b.Cell, b.Face.ToVector())).ToArray();
        return new BlockEmblem(index % MeshFactory.EmblemShapes.Count, GameAssets.EmblemTint, faces);
    }

    private static readonly ConditionalWeakTable<Mesh, Dictionary<Color, Mesh>> InkedMeshes = new();

    /// <summary>Every glyph under the button takes the ink of the surface it sits on.</summary>
    private static void Ink(SceneObject button, Color ink)
    {
        foreach (var r in button.GetComponentsInChildren<Renderer>())
        {
            if (r.Mesh is not { } mesh) continue;
            var byInk = InkedMeshes.GetOrCreateValue(mesh);
            lock (byInk)
            {
                if (!byInk.TryGetValue(ink, out var inked)) byInk[ink] = inked = MeshFactory.Inked(mesh, ink);
                r.Mesh = inked;
            }
        }
    }

    private static void BuildButton(World world, SceneObject root, ButtonSpec spec, Color ink)
    {
        var n = spec.Face.ToVector();
        var up = spec.Direction.ToVector();
        var o = new SceneObject(world, $"Button {spec.Type.FileName()} {spec.Face.Name()}") { Layer = Layers.Buttons };
        o.Transform.SetParent(root.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = spec.Cell + n * ButtonInset;
        o.Transform.LocalRotation = Transform.LookRotation(-n, up);
        var button = o.AddComponent<GameButton>();
        button.Kind = spec.Type;
        button.WallOpposite = spec.WallOpposite;
        var box = o.AddComponent<BoxCollider>();
        // Reaches out past the face, so the first picking pass never finds the face nearer than the button.
        box.Center = new Vector3(0f, 0f, -0.03f);
        box.Size = new Vector3(0.8f, 0.8f, 0.06f);
        BuildButtonExtras(world, o, spec);

        var lookPath = GameAssets.LookFor(spec.Type, root.GetComponent<WallManager>() is not null);
        var look = lookPath is null ? null : world.Instantiate(lookPath);
        if (look is not null)
        {
            look.Transform.SetParent(o.Transform, worldPositionStays: false);
            look.Transform.LocalPosition = Vector3.Zero;
            look.Transform.LocalEulerAngles = Vector3.Zero;
        }
        Ink(o, ink);
    }
}
