using System.Numerics;

namespace Boxwise.Platform;

/// <summary>
/// Runs a world without a window: fixed 1/60 s steps, a virtual 1280×720 screen, a scripted pointer,
/// recording audio and ad services, an in-memory settings store unless given another.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private Vector2 _pointer = new(640f, 360f);

    public HeadlessHost(BuildList build, Action<AssetStore>? assets = null, ISettingsStore? settings = null, int seed = 1,
        params string[] playlists)
    {
        Audio = new RecordingAudioService(playlists);
        Ads = new RecordingAdService();
        Log = new MemoryLog();
        App = new RecordingApplication();
        Settings = settings ?? new MemorySettingsStore();
        var store = new AssetStore();
        assets?.Invoke(store);
        World = new World(build, new WorldServices
        {
            Settings = Settings,
            Audio = Audio,
            Ads = Ads,
            Log = Log,
            App = App,
            Assets = store,
            Random = new GameRandom(seed),
        })
        {
            RethrowExceptions = true,
            SmoothFrameTime = false,
        };
        Audio.FrameSource = () => World.Time.FrameCount;
    }

    public World World { get; }
    public RecordingAudioService Audio { get; }
    public RecordingAdService Ads { get; }
    public MemoryLog Log { get; }
    public RecordingApplication App { get; }
    public ISettingsStore Settings { get; }
    public int Frame => World.Time.FrameCount;
    public double Time => World.Time.TimeSinceStart;

    /// <summary>Loads a build scene and runs the frame that sets it up and starts it.</summary>
    public void Start(int sceneIndex = 0)
    {
        World.LoadScene(sceneIndex);
        Step();
    }

    public void Start(string sceneName)
    {
        World.LoadScene(sceneName);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.MakeCurrent();
            World.Input.PointerPosition = _pointer;
            World.Step(FrameTime);
            World.Input.NextFrame();
        }
    }

    /// <summary>Frames that cover at least that many seconds.</summary>
    public static int FramesFor(double seconds) => (int)Math.Ceiling(seconds * 60.0 - 1e-6);

    public void StepSeconds(double seconds) => Step(FramesFor(seconds));

    /// <summary>Steps until the condition holds; false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- the pointer ----------------------------------------------------------------------

    public Vector2 Pointer => _pointer;

    /// <summary>Presses at a screen point (pixels from the bottom-left) and runs that frame.</summary>
    public void Press(Vector2 screen)
    {
        var input = World.Input;
        // A finger lands, a mouse has hovered there first: the press frame has no motion, or a tap
        // would read as a drag from wherever the pointer was before.
        _pointer = screen;
        input.PointerPosition = screen;
        input.PointerPressed = true;
        input.PointerHeld = true;
        input.TouchCount = 1;
        Step();
    }

    /// <summary>Moves the held or hovering pointer and runs that frame.</summary>
    public void MoveTo(Vector2 screen)
    {
        MoveAxes(screen);
        Step();
    }

    public void Release()
    {
        var input = World.Input;
        input.PointerReleased = true;
        input.PointerHeld = false;
        input.TouchCount = 0;
        Step();
    }

    /// <summary>Press on one frame, release on the next, at the same point.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    /// <summary>Press, move in even steps over so many frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        Release();
    }

    /// <summary>Where a world point is drawn on the virtual screen.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var cam = World.MainCamera ?? throw new InvalidOperationException("no camera to project with");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void TapWorld(Vector3 world) => Tap(ScreenPointOf(world));

    public void PressKey(string key)
    {
        World.Input.PressKey(key);
        Step();
    }

    private void MoveAxes(Vector2 screen)
    {
        var input = World.Input;
        var axes = InputState.AxisFromPixels(screen - _pointer, World.Screen.Width, World.Screen.Height);
        input.MouseX = axes.X;
        input.MouseY = axes.Y;
        _pointer = screen;
        input.PointerPosition = screen;
    }

    public void Dispose() => World.Dispose();
}
