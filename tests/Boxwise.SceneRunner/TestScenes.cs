using System.Numerics;
using Boxwise.Desktop;
using Boxwise.Platform;

namespace Boxwise.SceneRunner;

/// <summary>
/// Small scenes with known content that the desktop tests start through the hidden "--scene"
/// option and then check in screenshots, clicks and logs.
/// </summary>
public static class TestScenes
{
    public const string Axes = "test-axes";
    public const string Pick = "test-pick";
    public const string Layers = "test-layers";
    public const string Click = "test-click";
    public const string Sound = "test-sound";
    public const string Taps = "test-taps";

    public static readonly Color Dark = new(0.1f, 0.1f, 0.12f);
    public static readonly Color Red = new(0.9f, 0.15f, 0.15f);
    public static readonly Color Green = new(0.15f, 0.8f, 0.2f);
    public static readonly Color Blue = new(0.2f, 0.3f, 0.95f);
    public static readonly Color Yellow = new(0.95f, 0.85f, 0.1f);

    public static readonly SceneDefinition[] All =
    {
        new(Axes, BuildAxes),
        new(Pick, BuildPick),
        new(Layers, BuildLayers),
        new(Click, BuildClick),
        new(Sound, BuildSound),
        new(Taps, BuildTaps),
    };

    /// <summary>The test scenes as a game of their own, starting in the named one; null for any other name.</summary>
    /// <summary>The whole game with the level that needs no files as its only level.</summary>
    public const string BuiltInLevel = "builtin-level";

    public static GameDefinition? Find(string? name)
    {
        if (name == BuiltInLevel) return BoxwiseGame.Definition(new[] { BuiltInLevels.Arrows("1").ToScene() });
        if (name is null || Array.FindIndex(All, s => s.Name == name) < 0) return null;
        return new GameDefinition { Build = new BuildList(All), StartScene = name };
    }

    /// <summary>
    /// The camera looks along +z with no turn, so world +x must land right of the centre and +y
    /// above it.
    /// </summary>
    public static void BuildAxes(World world)
    {
        BoardKit.Camera(world, Vector3.Zero, Vector3.Zero, 5f, Dark, 10f);
        BoardKit.Block(world, "PlusX", new Vector3(3f, 0f, 0f), new Vector3(1.2f), BoardKit.Colored("red", Red));
        BoardKit.Block(world, "PlusY", new Vector3(0f, 3f, 0f), new Vector3(1.2f), BoardKit.Colored("green", Green));
        BoardKit.Block(world, "Origin", Vector3.Zero, new Vector3(1.2f), BoardKit.Colored("blue", Blue));
    }

    public static readonly (string Name, Vector3 Position, Color Color)[] PickBlocks =
    {
        ("PickRed", new Vector3(-2f, 0f, 0f), Red),
        ("PickGreen", new Vector3(1f, 1f, 1f), Green),
        ("PickBlue", new Vector3(2f, -1f, -1f), Blue),
        ("PickYellow", new Vector3(-1f, 2f, 0f), Yellow),
    };

    /// <summary>A turned camera over a few blocks: where the platform projects a block is where it must be drawn.</summary>
    public static void BuildPick(World world)
    {
        BoardKit.Camera(world, new Vector3(0f, 0f, 0.5f), new Vector3(35f, -40f, 0f), 4f, Dark);
        foreach (var (name, position, color) in PickBlocks)
            BoardKit.Block(world, name, position, Vector3.One, BoardKit.Colored(name, color));
    }

    /// <summary>
    /// Blending and order: a half-clear white pane over a red block; a blue pane in front of a green
    /// one where the green one's later queue must win; an emissive block beside a plain one; a
    /// yellow round sprite; a half-clear UI panel over a block.
    /// </summary>
    public static void BuildLayers(World world)
    {
        BoardKit.Camera(world, Vector3.Zero, Vector3.Zero, 5f, Dark, 10f);
        var quad = Shapes.Quad();

        BoardKit.Block(world, "Red", new Vector3(-4f, 2f, 0f), new Vector3(2f), BoardKit.Colored("red", Red));
        Pane(world, "WhitePane", new Vector3(-4f, 2f, -2f), 2.4f, BoardKit.Colored("white", Color.White.WithAlpha(0.5f), 3000, BoardKit.Transparent), quad);

        Pane(world, "GreenPane", new Vector3(0f, 2f, 1f), 2f, BoardKit.Colored("green", Green.WithAlpha(0.8f), 3003, BoardKit.Transparent), quad);
        Pane(world, "BluePane", new Vector3(0f, 2f, -1f), 2f, BoardKit.Colored("blue", Blue.WithAlpha(0.8f), 3000, BoardKit.Transparent), quad);

        var grey = new Color(0.3f, 0.3f, 0.3f);
        BoardKit.Block(world, "Plain", new Vector3(-4f, -2f, 0f), new Vector3(1.5f), BoardKit.Colored("plain", grey));
        var glowing = BoardKit.Colored("glowing", grey);
        glowing.SetColor(Material.EmissionColor, new Color(0.5f, 0.5f, 0.5f));
        BoardKit.Block(world, "Glowing", new Vector3(-1.5f, -2f, 0f), new Vector3(1.5f), glowing);

        var sprite = new SceneObject(world, "Sprite");
        sprite.Transform.Position = new Vector3(2f, -2f, 0f);
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite("circle");
        sr.Color = Yellow;
        sr.Size = new Vector2(2f, 2f);

        BoardKit.Block(world, "UnderPanel", new Vector3(5f, 2f, 0f), new Vector3(2f), BoardKit.Colored("blue block", Blue));
        var panel = BoardKit.Ui<Image>(world, "Panel", new Vector2(1f, 1f), Vector2.Zero, new Vector2(240f, 240f));
        panel.Color = Color.White.WithAlpha(0.5f);
        panel.RaycastTarget = false;
    }

    /// <summary>Nothing to see: the probe plays sounds.</summary>
    public static void BuildSound(World world)
    {
        var camera = BoardKit.Camera(world, Vector3.Zero, Vector3.Zero, 5f, Dark, 10f);
        camera.SceneObject.AddComponent<SoundProbe>();
    }

    private static void Pane(World world, string name, Vector3 position, float size, Material material, Mesh quad)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size, size, 1f);
        var r = o.AddComponent<Renderer>();
        r.Mesh = quad;
        r.SharedMaterial = material;
    }

    /// <summary>Where the click scene's button sits: centred across, 70 % of the way up.</summary>
    public static readonly Vector2 ClickAnchor = new(0.5f, 0.7f);

    /// <summary>One button, above the middle so that an upside-down pointer misses it, that logs its hover and its click, then quits.</summary>
    public static void BuildClick(World world)
    {
        var button = ClickButton(world);
        var probe = button.SceneObject.AddComponent<ClickProbe>();
        button.OnClick.AddListener(probe.Clicked, "ClickProbe.Clicked");
    }

    /// <summary>The click scene's button, counting every click.</summary>
    public static void BuildTaps(World world)
    {
        var button = ClickButton(world);
        var counter = button.SceneObject.AddComponent<TapCounter>();
        button.OnClick.AddListener(counter.Clicked, "TapCounter.Clicked");
    }

    private static Button ClickButton(World world)
    {
        BoardKit.Camera(world, Vector3.Zero, Vector3.Zero, 5f, Dark, 10f);
        var image = BoardKit.Ui<Image>(world, "ClickMe", ClickAnchor, Vector2.Zero, new Vector2(320f, 120f));
        image.Sprite = new Sprite("rounded");
        image.Color = Green;
        var button = image.SceneObject.AddComponent<Button>();
        var label = BoardKit.Label(world, "Label", "Click me", ClickAnchor, Vector2.Zero, new Vector2(320f, 120f), 36f, Color.White);
        label.SortOrder = 1;
        return button;
    }
}

/// <summary>The click scene's button at the game's idle frame rate, counting its clicks instead of quitting on one.</summary>
public sealed class TapCounter : Component
{
    public const string Ready = "test-taps: ready";
    public const string Hovered = "test-taps: hovered";
    public const string CountLine = "test-taps: ";

    private bool _hoverSeen;

    public int Count { get; private set; }

    protected override void Start()
    {
        World.Time.TargetFrameRate = 30;
        World.Log.Info(Ready);
    }

    protected override void Update()
    {
        if (_hoverSeen || GetComponent<Button>() is not { IsHovered: true }) return;
        _hoverSeen = true;
        World.Log.Info(Hovered);
    }

    public void Clicked() => World.Log.Info(CountLine + ++Count);
}

/// <summary>Plays every sound the game has, one every few frames, with the music faded in and a mute in the middle.</summary>
public sealed class SoundProbe : Component
{
    public const string Done = "test-sound: all played";

    private readonly List<string> _names = new(Game.Content.SoundEvents.All());
    private int _frame;

    protected override void Start() => World.Audio.FindPlaylist(Game.Content.SoundEvents.MusicPlaylist)?.FadeVolume(1f, 0.5f);

    protected override void Update()
    {
        _frame++;
        if (_frame % 3 != 0) return;
        int i = _frame / 3 - 1;
        if (i < _names.Count) World.Audio.Play(_names[i]);
        if (i == 5) World.Audio.MuteAll();
        if (i == 8) World.Audio.UnmuteAll();
        if (i == _names.Count) World.Log.Info(Done);
    }
}

/// <summary>Reports what the button of the click scene went through, for a test reading the log.</summary>
public sealed class ClickProbe : Component
{
    public const string Ready = "test-click: ready";
    public const string Hovered = "test-click: hovered";
    public const string ClickedLine = "test-click: clicked";

    private bool _hoverSeen;
    private int _quitIn = -1;

    protected override void Start() => World.Log.Info(Ready);

    protected override void Update()
    {
        var button = GetComponent<Button>();
        if (button is not null && button.IsHovered && !_hoverSeen)
        {
            _hoverSeen = true;
            World.Log.Info(Hovered);
        }
        if (_quitIn > 0 && --_quitIn == 0) World.App.Quit();
    }

    public void Clicked()
    {
        World.Log.Info(ClickedLine);
        // A few more frames show the released look before the window closes.
        _quitIn = 5;
    }
}
