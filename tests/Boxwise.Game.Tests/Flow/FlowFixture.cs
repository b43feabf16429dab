using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

/// <summary>A folder under the temp directory for one test's settings file.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => System.IO.Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "boxwise-flow-" + Guid.NewGuid().ToString("N"));

    /// <summary>What a fresh reader of the settings file sees.</summary>
    public IReadOnlyDictionary<string, int> Saved() => new FileSettingsStore(Path, new MemoryLog()).Values;

    public void Save(params (string Key, int Value)[] values)
    {
        var store = new FileSettingsStore(Path, new MemoryLog());
        foreach (var (k, v) in values) store.SetInt(k, v);
    }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// The whole game in the headless host: the start scene and small level scenes "1".."N", each won by
/// one tap on its only button, with progress in a real settings file.
/// </summary>
public sealed class FlowGame : IDisposable
{
    public FlowGame(TempDir dir, int levels = 3, bool deletePrefs = false, int seed = 1, GameLinks? links = null,
        IReadOnlyList<SceneDefinition>? scenes = null, LevelPars? pars = null, LevelHints? hints = null)
        : this(dir, scenes ?? Levels(levels), deletePrefs, seed, links, pars: pars, hints: hints)
    {
    }

    public FlowGame(TempDir dir, IReadOnlyList<SceneDefinition> levelScenes, bool deletePrefs = false, int seed = 1, GameLinks? links = null,
        ISettingsStore? store = null, LevelPars? pars = null, LevelHints? hints = null)
    {
        Dir = dir;
        Store = store ?? new FileSettingsStore(dir.Path, new MemoryLog());
        Host = new HeadlessHost(GameBuild.Create(levelScenes, links ?? FilledInLinks, deletePrefs, pars, hints), GameBuild.RegisterAssets, Store, seed, MusicHelper.Playlist);
        Host.World.SceneLoaded += (scene, _) => Loads.Add((scene.Name, Host.Frame));
        Host.Start(0);
        Host.Step(); // the level manager's start asked for the saved level: it comes in now
    }

    public TempDir Dir { get; }

    /// <summary>Addresses a packager has filled in (the built-in ones are placeholders, which the menu leaves out).</summary>
    public static readonly GameLinks FilledInLinks = new()
    {
        InfoUrl = "https://boxwise.org/",
        MoreUrl = "https://boxwise.org/games",
        PrivacyPolicyUrl = "https://boxwise.org/privacy",
        CustomerServiceUrl = "https://boxwise.org/support",
    };

    /// <summary>Every completed scene load: the scene and the frame it came in.</summary>
    public List<(string Scene, int Frame)> Loads { get; } = new();
    public ISettingsStore Store { get; }

    private static readonly Lazy<IReadOnlyList<SceneDefinition>> ShippedLevels =
        new(() => LevelLibrary.Load(LevelLibrary.DefaultDirectory).Scenes.ToList());

    /// <summary>The level files the game ships, as its build holds them.</summary>
    public static IReadOnlyList<SceneDefinition> Shipped => ShippedLevels.Value;

    /// <summary>The button on a face of a block of the level on screen: "+y" is the top face.</summary>
    public GameButton Button(string block, string face = "+y")
    {
        Assert.True(Faces.TryParse(face, out var f));
        var normal = f.ToVector();
        return Block(block).GetComponentsInChildren<GameButton>()
            .Single(b => b.Transform.Parent == Block(block).Transform && Vector3.Dot(-b.Transform.Forward, normal) > 0.9f);
    }

    /// <summary>Taps just in front of a button's face; returns the frame of the release.</summary>
    public int Tap(GameButton button)
    {
        Host.TapWorld(button.Transform.Position - button.Transform.Forward * 0.01f);
        return Host.Frame;
    }

    public CubeManager Block(string name) =>
        World.FindObjectsOfType<CubeManager>().Single(b => b.SceneObject.Name == name && b.SceneObject.Scene == World.ActiveScene);
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public LevelManager Manager => World.FindObjectOfType<LevelManager>()!;
    public SwipeManager Swipe => World.FindObjectOfType<MainCameraMarker>()!.GetComponent<SwipeManager>()!;
    public ScreenFader Fader => World.FindObjectOfType<ScreenFader>()!;
    public float CoverAlpha => Fader.Material!.Color.A;
    public string LevelOnScreen => World.ActiveScene.Name;
    public List<string> Sounds => Host.Audio.Names.ToList();

    public static IReadOnlyList<SceneDefinition> Levels(int count) =>
        Enumerable.Range(1, count).Select(i => OneTapLevel(i.ToString()).ToScene()).ToList();

    /// <summary>One block that flies off when its top arrow is tapped, over a floor that stays.</summary>
    public static LevelBuilder OneTapLevel(string name)
    {
        var level = new LevelBuilder(name);
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosZ).Named("Block " + name);
        level.Wall(new Vector3(0, -1, 0), Vector3.Zero, new Vector3(1, 0, 0)).Named("Floor " + name);
        return level;
    }

    /// <summary>The icon on the next button: an arrow when the next level is open, a video when not.</summary>
    public Image NextIcon => Ui("Next").GetComponentsInChildren<NextLevelIcon>(includeInactive: true).Single().Image!;

    public SceneObject Ui(string name) => FindAny(name) ?? throw new ArgumentException($"no UI object {name}");

    /// <summary>Finds hidden objects too (World.Find sees active ones only).</summary>
    public SceneObject? FindAny(string name)
    {
        foreach (var scene in World.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var hit = Search(root, name);
                if (hit is not null) return hit;
            }
        return null;
    }

    private static SceneObject? Search(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var hit = Search(c.SceneObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Clicks a UI element where it is drawn.</summary>
    public void Click(string name) => Host.Tap(Ui(name).GetComponent<UiElement>()!.ScreenCenter());

    /// <summary>Runs until the level is on screen and input is live again.</summary>
    public void Settle()
    {
        Assert.True(Host.StepUntil(() => !World.HasPendingLoad && !Manager.IsLevelEnding && !Swipe.TotalBlock && !Swipe.BlockTouch, 2000),
            "the level never became playable");
    }

    /// <summary>Taps the level's arrow; returns the frame of the release.</summary>
    public int TapToWin()
    {
        var button = World.FindObjectsOfType<GameButton>().Single(b => b.SceneObject.Scene == World.ActiveScene);
        Host.TapWorld(button.Transform.Position - button.Transform.Forward * 0.01f);
        return Host.Frame;
    }

    public void WinAndSettle()
    {
        int loads = Loads.Count;
        TapToWin();
        Assert.True(Swipe.TotalBlock, "the tap did not win the level");
        Assert.True(Host.StepUntil(() => Loads.Count > loads, 2000), "no level came after the win");
        Settle();
    }

    public int FrameOf(string sound, int after = 0) => Host.Audio.Events.First(e => e.Name == sound && e.Frame > after).Frame;

    public void Dispose() => Host.Dispose();
}
