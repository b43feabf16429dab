/*
 * Fills an AssetStore with shaders, materials and object templates made in code, and holds the
 * paths they are stored under and the colours the board is drawn in. GameBuild.RegisterAssets
 * calls Register, which has to run before a level is built, because LevelBuilder then fetches the
 * block shader, the button material and the looks by these paths. For a button, LevelBuilder asks
 * LookFor for a template path, instantiates it, and recolours the glyph meshes with the ink that
 * InkOn chose for the surface. Glyph colour is therefore split: the ink lives in the mesh and the
 * material only multiplies it.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>The assets the game loads by path, made in code.</summary>
public static class GameAssets
{
    public const string ClickHelper = "Prefabs/ClickHelper";
    public const string ButtonMaterial = "Materials/button";
    public const string ButtonPressedMaterial = "Materials/buttonPressed";
    public const string LeverMaterial = "Materials/PstrykToon";
    public const string WhiteTransparent = "Materials/whiteTransparent";
    public const string ButtonFade = "Materials/buttonFade";
    public const string WhiteFamilyTransparent = "Materials/whiteFamilyTransparent";
    public const string TransparentShader = "Shaders/Transparent";
    public const string WallMaterial = "Materials/white 2";
    public const string BlockShader = "Shaders/FaceColor";

    public const string NoneLook = "Prefabs/NoneLook";
    public const string ArrowLook = "Prefabs/ArrowLook";
    public const string LeverLook = "Prefabs/PstrykLook";
    public const string LeverWallLook = "Prefabs/PstrykLookWall";
    public const string RotationLook = "Prefabs/RotationLook";
    public const string RotationWallLook = "Prefabs/RotationWallLook";

    /// <summary>
    /// LevelBuilder also passes this to InkOn for every wall, so a change here can flip the ink of
    /// wall glyphs between light and dark.
    /// </summary>
    public static readonly Color WallColor = Color.FromBytes(92, 102, 120);
    public static readonly Color Background = Color.FromBytes(226, 232, 240);

    // Glyphs are unlit ink: dark on the light blocks, light on the slate walls. The button materials
    // multiply it, so the pressed look darkens either ink and the lever keeps its warm tint.
    public static readonly Color DarkInk = Color.FromBytes(32, 36, 48);
    public static readonly Color LightInk = Color.FromBytes(250, 250, 247);
    /// <summary>
    /// White is the neutral factor, so an unpressed glyph shows exactly the ink in its mesh.
    /// </summary>
    public static readonly Color GlyphColor = Color.White;
    public static readonly Color GlyphPressedColor = Color.FromBytes(150, 150, 150);
    public static readonly Color LeverColor = Color.FromBytes(255, 214, 120);

    /// <summary>How a family's emblem darkens its block's colour.</summary>
    public static readonly Color EmblemTint = Color.FromBytes(82, 82, 82);

    /// <summary>Soft, distinct block colours, light enough for the dark ink on their darkest face; levels pick them by index.</summary>
    public static readonly Color[] Palette =
    {
        Color.FromBytes(248, 186, 188), // coral
        Color.FromBytes(141, 200, 236), // sky
        Color.FromBytes(141, 207, 156), // mint
        Color.FromBytes(248, 192, 106), // apricot
        Color.FromBytes(205, 184, 231), // lilac
        Color.FromBytes(124, 212, 212), // teal
        Color.FromBytes(244, 182, 214), // rose
        Color.FromBytes(190, 200, 96),  // lime
    };

    /// <summary>The ink that stands out more against every shade of the surface, its darkest face included.</summary>
    public static Color InkOn(Color surface) =>
        Contrast.Worst(DarkInk, surface) >= Contrast.Worst(LightInk, surface) ? DarkInk : LightInk;

    /// <summary>
    /// Only the lever looks at onWall, since the two turn kinds are already separate for blocks and
    /// walls. Null means there is no template to instantiate; PartnerTurn and Lines end there and
    /// get their dial or line symbol from LevelBuilder.BuildButtonExtras instead. A new kind
    /// without a case here falls through to null without an error.
    /// </summary>
    public static string? LookFor(ButtonKind type, bool onWall) => type switch
    {
        ButtonKind.None => NoneLook,
        ButtonKind.Arrow => ArrowLook,
        ButtonKind.Lever => onWall ? LeverWallLook : LeverLook,
        ButtonKind.BlockTurn => RotationLook,
        ButtonKind.WallTurn => RotationWallLook,
        _ => null,
    };

    /// <summary>Registers every material, shader and template the game loads by path.</summary>
    public static void Register(AssetStore assets)
    {
        // The same shader instances go into the store and into the materials below. Blocks load
        // BlockShader by path later, to make a material of their own.
        var transparent = new Shader(TransparentShader);
        var faceColor = new Shader(BlockShader);
        var unlit = new Shader(Shader.Unlit);
        assets.Add(TransparentShader, transparent);
        assets.Add(BlockShader, faceColor);
        assets.Add(Shader.Unlit, unlit);

        assets.Add(ButtonMaterial, Coloured("button", unlit, GlyphColor));
        assets.Add(ButtonPressedMaterial, Coloured("buttonPressed", unlit, GlyphPressedColor));
        assets.Add(LeverMaterial, Coloured("PstrykToon", unlit, LeverColor));
        assets.Add(WallMaterial, Coloured("white 2", faceColor, WallColor));
        // The three transparent materials take queue 3000, which places them after the button,
        // lever and wall materials at the default 2000.
        assets.Add(WhiteTransparent, Coloured("whiteTransparent", transparent, Color.White, 3000));
        assets.Add(WhiteFamilyTransparent, Coloured("whiteFamilyTransparent", transparent, Color.FromBytes(255, 246, 230), 3000));
        assets.Add(ButtonFade, Coloured("buttonFade", transparent, Color.White, 3000));

        // Each mesh is made once and captured by the templates, so all copies of a look start from
        // the same instance. LevelBuilder caches inked meshes by that instance; making a mesh
        // inside the template would miss the cache for every button.
        var chevron = MeshFactory.Chevron();
        var dot = MeshFactory.Dot();
        var turn = MeshFactory.TurnArrow();
        var leverBase = MeshFactory.LeverBase();
        var leverHandle = MeshFactory.LeverHandle();

        assets.AddTemplate(ClickHelper, world =>
        {
            var o = new SceneObject(world, "ClickHelper") { Layer = Layers.ClickHelpers };
            var box = o.AddComponent<BoxCollider>();
            // Reaches out past the face so the first picking pass never finds the face nearer.
            box.Center = new Vector3(0f, 0f, -0.05f);
            // With the centre at -0.05, the box spans z -0.1 to 0 and covers the full 1 by 1 face.
            // A button's own box is smaller, 0.8 by 0.8 and 0.06 deep.
            box.Size = new Vector3(1f, 1f, 0.1f);
            return o;
        });
        assets.AddTemplate(NoneLook, world => Look(world, "NoneLook", assets, (dot, false)));
        assets.AddTemplate(ArrowLook, world => Look(world, "ArrowLook", assets, (chevron, false)));
        assets.AddTemplate(RotationLook, world => Look(world, "RotationLook", assets, (turn, false)));
        assets.AddTemplate(RotationWallLook, world => Look(world, "RotationWallLook", assets, (turn, false)));
        // The flag marks the part that gets a LeverHandleMarker, which tells the handle from the
        // fixed base.
        assets.AddTemplate(LeverLook, world => Look(world, "PstrykLook", assets, (leverBase, false), (leverHandle, true)));
        assets.AddTemplate(LeverWallLook, world => Look(world, "PstrykLookWall", assets, (leverBase, false), (leverHandle, true)));
        MoveAssets.RegisterMoves(assets);
    }

    private static Material Coloured(string name, Shader shader, Color color, int queue = 2000)
    {
        var m = new Material(name, shader, queue) { Color = color };
        m.SetColor(Material.EmissionColor, Color.Black);
        return m;
    }

    /// <summary>
    /// Builds a root with one child per mesh. Parenting without keeping the world position leaves
    /// each part at the root's own origin, so the parts line up as their meshes were drawn, and
    /// BuildButton can place the whole look by moving the root.
    /// </summary>
    private static SceneObject Look(World world, string name, AssetStore assets, params (Mesh mesh, bool handle)[] parts)
    {
        var root = new SceneObject(world, name);
        root.AddComponent<Look>();
        foreach (var (mesh, handle) in parts)
        {
            var part = new SceneObject(world, mesh.Name);
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            part.AddComponent<ButtonMesh>();
            if (handle) part.AddComponent<LeverHandleMarker>();
            var r = part.AddComponent<Renderer>();
            r.Mesh = mesh;
            // Loaded when the template runs, not when it is registered. Every part starts with the
            // button material, the lever's parts included.
            r.SharedMaterial = assets.Load<Material>(ButtonMaterial);
        }
        return root;
    }
}
