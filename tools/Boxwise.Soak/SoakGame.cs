using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Soak;

/// <summary>One start of the whole game: the start scene and every level, progress in the settings
/// file of a folder that outlives the start, one of the two ad services, input one frame at a time.</summary>
public sealed class SoakGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private Vector2 _pointer;

    public SoakGame(IReadOnlyList<SceneDefinition> levels, string dataDirectory, bool desktopAds, int seed, LevelHints? hints = null)
    {
        Log = new MemoryLog();
        Store = new FileSettingsStore(dataDirectory, Log);
        IAdService inner = desktopAds ? new DesktopAdService() : Recording = new RecordingAdService();
        Ads = new WatchedAds(inner);
        var assets = new AssetStore();
        GameBuild.RegisterAssets(assets);
        World = new World(GameBuild.Create(levels, hints: hints), new WorldServices
        {
            Settings = Store,
            Audio = new RecordingAudioService(MusicHelper.Playlist),
            Ads = Ads,
            Log = Log,
            App = App,
            Assets = assets,
            Random = new GameRandom(seed),
        })
        {
            // An exception ends this start of the game: the soak counts it and starts the game again.
            RethrowExceptions = true,
            SmoothFrameTime = false,
        };
        // The sponsor screen attaches only the desktop service itself, and it sees the watcher.
        if (inner is DesktopAdService desktop) desktop.Attach(World);
        Ads.Completed += () => VideosCompletedAt.Add(Manager?.CurrentLevel ?? 0);
        World.LoadScene(0);
    }

    public World World { get; }
    public MemoryLog Log { get; }
    public FileSettingsStore Store { get; }
    public WatchedAds Ads { get; }
    public RecordingAdService? Recording { get; }
    public RecordingApplication App { get; } = new();

    /// <summary>The level on screen each time a rewarded video was watched to its end.</summary>
    public List<int> VideosCompletedAt { get; } = new();

    public LevelManager? Manager => World.FindObjectOfType<LevelManager>();
    public SwipeManager? Swipe => World.FindObjectOfType<MainCameraMarker>()?.GetComponent<SwipeManager>();
    public int Frame => World.Time.FrameCount;
    public Vector2 Pointer => _pointer;
    public bool IsHeld => World.Input.PointerHeld;

    public void Step()
    {
        World.MakeCurrent();
        World.Input.PointerPosition = _pointer;
        World.Step(FrameTime);
        World.Input.NextFrame();
    }

    public void Press(Vector2 screen)
    {
        var input = World.Input;
        _pointer = screen;
        input.PointerPosition = screen;
        input.PointerPressed = true;
        input.PointerHeld = true;
        input.TouchCount = 1;
    }

    public void MoveTo(Vector2 screen)
    {
        var input = World.Input;
        var axes = InputState.AxisFromPixels(screen - _pointer, World.Screen.Width, World.Screen.Height);
        input.MouseX = axes.X;
        input.MouseY = axes.Y;
        _pointer = screen;
        input.PointerPosition = screen;
    }

    public void Release()
    {
        var input = World.Input;
        input.PointerReleased = true;
        input.PointerHeld = false;
        input.TouchCount = 0;
    }

    public void PressKey(string key) => World.Input.PressKey(key);

    public Vector2? ScreenPointOf(Vector3 world)
    {
        var p = World.MainCamera?.WorldToScreenPoint(world);
        return p is { } q ? new Vector2(q.X, q.Y) : null;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Passes every call on, and says when a rewarded video was watched to its end.</summary>
public sealed class WatchedAds(IAdService inner) : IAdService
{
    public event Action? Completed;

    public IAdService Inner { get; } = inner;
    public void Initialize(Action<AdUser> initialized, Action<string> failed) => Inner.Initialize(initialized, failed);
    public void ShowBanner() => Inner.ShowBanner();
    public void ShowInterstitial() => Inner.ShowInterstitial();

    public void ShowRewardedVideo(Action loaded, Action completed) => Inner.ShowRewardedVideo(loaded, () =>
    {
        Completed?.Invoke();
        completed();
    });

    public void OpenExitDialog() => Inner.OpenExitDialog();
    public void QueryCustomerService(Action<string> succeeded, Action failed) => Inner.QueryCustomerService(succeeded, failed);
    public void OpenCustomerServiceDialog(string title, string message) => Inner.OpenCustomerServiceDialog(title, message);
    public void OpenPrivacyPolicy() => Inner.OpenPrivacyPolicy();
}
