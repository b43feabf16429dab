using System.Numerics;
using Boxwise.Desktop;
using Boxwise.Platform;

namespace Boxwise.SceneRunner;

/// <summary>
/// A still board that shows what the renderer draws until the game's own scenes are wired in:
/// blocks of several shapes and colours, a glyph for every kind of button, walls, the UI and the
/// fader. Drag to turn the view, click a block to make it glow, Escape quits.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    // The game's own colours, so the demo looks like a level.
    public static readonly Color Background = GameAssets.Background;

    public static readonly Color[] Palette = GameAssets.Palette;

    public static GameDefinition Definition() => new()
    {
        Build = new BuildList(new[] { new SceneDefinition(Name, Build) }),
    };

    public static void Build(World world)
    {
        var camera = BoardKit.Camera(world, new Vector3(0f, 0.1f, 0.2f), new Vector3(32f, -36f, 0f), 3.7f, Background);
        var glyph = BoardKit.Colored("button", Color.FromBytes(250, 250, 247));
        var lever = BoardKit.Colored("PstrykToon", Color.FromBytes(255, 214, 120));
        var wall = BoardKit.Faces("walls", Color.FromBytes(104, 114, 134), Color.FromBytes(128, 138, 158), Color.FromBytes(86, 94, 112), Color.FromBytes(148, 156, 174));
        Material Block(int i) => BoardKit.Colored("block " + i, Palette[i]);

        var up = Vector3.UnitY;
        var front = -Vector3.UnitZ;
        var right = Vector3.UnitX;

        // The floor and a back wall, in slate.
        BoardKit.Block(world, "Floor", new Vector3(0f, -1f, 0.5f), new Vector3(6f, 1f, 4f), wall, layer: 13);
        var back = BoardKit.Block(world, "Wall", new Vector3(-2.5f, 0.5f, 2f), new Vector3(1f, 2f, 1f), wall, layer: 13);
        BoardKit.Glyph(world, back, new Vector3(0f, 0.2f, -0.5f), front, up, Shapes.TurnArrow(), glyph);

        // A cube with an arrow on top and one on its front.
        var cube = BoardKit.Block(world, "Cube", new Vector3(-2f, 0f, -0.5f), Vector3.One, Block(0));
        BoardKit.Glyph(world, cube, new Vector3(0f, 0.5f, 0f), up, -Vector3.UnitX, Shapes.Chevron(), glyph);
        BoardKit.Glyph(world, cube, new Vector3(0f, 0f, -0.5f), front, up, Shapes.Chevron(), glyph);

        // A bar of two cells sliding sideways.
        var bar = BoardKit.Block(world, "Bar", new Vector3(-0.5f, 0f, 0.5f), new Vector3(2f, 1f, 1f), Block(1));
        BoardKit.Glyph(world, bar, new Vector3(-0.5f, 0.5f, 0f), up, right, Shapes.Chevron(), glyph);
        BoardKit.Glyph(world, bar, new Vector3(0.5f, 0.5f, 0f), up, right, Shapes.Chevron(), glyph);

        // A pillar with a turn button.
        var pillar = BoardKit.Block(world, "Pillar", new Vector3(1.5f, 0.5f, 1.5f), new Vector3(1f, 2f, 1f), Block(2));
        BoardKit.Glyph(world, pillar, new Vector3(0f, 0.5f, -0.5f), front, up, Shapes.TurnArrow(), glyph);
        BoardKit.Glyph(world, pillar, new Vector3(0.5f, -0.5f, 0f), right, up, Shapes.TurnArrow(both: true), glyph);

        // A lever block.
        var leverBlock = BoardKit.Block(world, "Lever", new Vector3(0f, 0f, -1f), Vector3.One, Block(6));
        BoardKit.Glyph(world, leverBlock, new Vector3(0f, 0.5f, 0f), up, right, Shapes.LeverBase(), glyph);
        BoardKit.Glyph(world, leverBlock, new Vector3(0f, 0.5f, 0f), up, right, Shapes.LeverHandle(), lever, turnDeg: -30f);

        // A line-symbol block: a corner of two line pieces on top, a straight one in front.
        var lines = BoardKit.Block(world, "Lines", new Vector3(1.5f, 0f, -0.5f), Vector3.One, Block(4));
        BoardKit.Glyph(world, lines, new Vector3(0f, 0.5f, 0f), up, right, Shapes.LineStraight(), glyph);
        BoardKit.Glyph(world, lines, new Vector3(0f, 0.5f, 0f), up, front, Shapes.LineStraight(), glyph);
        BoardKit.Glyph(world, lines, new Vector3(0f, 0f, -0.5f), front, up, Shapes.LineStraight(), glyph);
        BoardKit.Glyph(world, lines, new Vector3(0f, 0f, -0.5f), front, -up, Shapes.LineStraight(), glyph);

        // A flat plate with a slice turn, and a small cube whose button does nothing.
        var plate = BoardKit.Block(world, "Plate", new Vector3(-1.5f, -0.3f, -1.8f), new Vector3(2f, 0.4f, 1f), Block(5));
        BoardKit.Glyph(world, plate, new Vector3(0f, 0.2f, 0f), up, right, Shapes.TurnArrow(both: true), glyph);
        var still = BoardKit.Block(world, "Still", new Vector3(0.3f, 0f, 1.8f), Vector3.One, Block(3));
        BoardKit.Glyph(world, still, new Vector3(0f, 0.5f, 0f), up, right, Shapes.Dot(), glyph);
        BoardKit.Glyph(world, still, new Vector3(0f, 0f, -0.5f), front, up, Shapes.TurnArrow(), glyph);

        // The UI: a title, a hint, a menu button, and the fader over everything.
        var ink = Color.FromBytes(60, 68, 86);
        BoardKit.Label(world, "Title", "Boxwise", new Vector2(0f, 1f), new Vector2(36f, -28f), new Vector2(400f, 60f), 44f, ink, TextAlign.Left);
        BoardKit.Label(world, "Hint", "demo board: drag to turn, click a block", new Vector2(0f, 1f), new Vector2(38f, -86f), new Vector2(600f, 30f), 20f,
            ink.WithAlpha(0.7f), TextAlign.Left);
        var menu = BoardKit.Ui<Image>(world, "Menu", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(64f, 64f));
        menu.Sprite = new Sprite("menu") { Shape = IconFactory.For("menu") };
        menu.Color = ink;
        var button = menu.SceneObject.AddComponent<Button>();

        var fader = BoardKit.Ui<Image>(world, "fader", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fader.Stretch();
        fader.Color = Background;
        fader.Material = new Material("fader") { Color = Color.White };
        fader.RaycastTarget = false;
        fader.SortOrder = 100;

        var board = camera.SceneObject.AddComponent<DemoBoard>();
        board.Fader = fader;
        button.OnClick.AddListener(board.ToggleHint, "DemoBoard.ToggleHint");
    }
}
