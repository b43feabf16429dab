using System.Diagnostics;
using System.Runtime.CompilerServices;
using Boxwise.Desktop.Audio;
using Boxwise.Desktop.Input;
using Boxwise.Desktop.Rendering;
using Boxwise.Platform;
using Raylib_cs;

namespace Boxwise.Desktop;

/// <summary>
/// Runs a game in a native window: set-up (window, services, world), one frame at a time (input,
/// the world's frame with drawing at its draw step), tear-down. The game comes in through
/// <see cref="GameDefinition"/>; everything that touches the operating system stays here.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    public const string Title = "Boxwise";

    /// <summary>With BOXWISE_FRAME_LOG: the first frame that did not need drawing after one that did, and its number.</summary>
    public const string StillLine = "frame still: ";
    public const string DrawnLine = "frame drawn: ";
    public const string PressedLine = "pointer pressed at ";
    public const string ReleasedLine = "pointer released at ";

    private readonly GameDefinition _game;
    private readonly LaunchOptions _options;
    private readonly ILog _log;
    private readonly Action _draw;
    private readonly RaylibInput _input = new();
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private DesktopAudioService? _audio;
    private DesktopApplication? _app;
    private World? _world;
    private bool _windowOpen;
    private bool _fullScreen;
    private int _framesRun;
    private int _framesDrawn;
    private bool _captureThisFrame;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frameStart;
    private int _drawnWidth, _drawnHeight;
    private bool _drawnFocused;
    private bool _stillReported;
    // Tests and the bench read when frames are drawn from this.
    private readonly bool _frameLog = Environment.GetEnvironmentVariable("BOXWISE_FRAME_LOG") is { Length: > 0 } f && f != "0";

    public DesktopHost(GameDefinition game, LaunchOptions options, ILog log)
    {
        _game = game;
        _options = options;
        _log = log;
        _draw = Draw;
    }

    public World World => _world ?? throw new InvalidOperationException("the host is not open");
    public int ExitCode { get; private set; }
    public int FramesRun => _framesRun;
    public int FramesDrawn => _framesDrawn;
    public bool IsMultisampled { get; private set; }

    /// <summary>For the frame bench: draw still frames too, to time what drawing one costs.</summary>
    internal bool DrawsEveryFrame { get; init; }

    internal SceneRenderer SceneRenderer => _scene ?? throw new InvalidOperationException("the host is not open");
    internal DesktopAudioService Audio => _audio ?? throw new InvalidOperationException("the host is not open");

    /// <summary>Opens the window and runs the game until it quits; the process exit code.</summary>
    public static int Run(GameDefinition game, LaunchOptions options)
    {
        var log = new ConsoleLog(options.Verbose);
        using var host = new DesktopHost(game, options, log);
        var problem = host.Open();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        while (host.RunFrame())
        {
        }
        return host.ExitCode;
    }

    // ---- set-up ---------------------------------------------------------------------------

    /// <summary>Null when the window is up; otherwise the one line that says why it is not.</summary>
    public string? Open()
    {
        var missing = DisplayCheck.Problem(Environment.GetEnvironmentVariable);
        if (missing is not null) return missing;

        Raylib.SetTraceLogLevel(RaylibLogLevel());
        // Auto opens without multisampling, looks at the rasterizer, and opens again only on hardware,
        // where a window opens quickly.
        bool multisample = _options.Antialiasing == Antialiasing.On;
        if (!OpenWindow(multisample)) return DisplayCheck.WindowFailed(Environment.GetEnvironmentVariable("DISPLAY"));
        var renderer = GraphicsProbe.Renderer();
        if (_options.Antialiasing == Antialiasing.Auto && !GraphicsProbe.SoftwareForced(Environment.GetEnvironmentVariable)
            && renderer is not null && !GraphicsProbe.IsSoftware(renderer))
        {
            Raylib.CloseWindow();
            _windowOpen = false;
            multisample = true;
            if (!OpenWindow(multisample)) return DisplayCheck.WindowFailed(Environment.GetEnvironmentVariable("DISPLAY"));
        }
        DisplayCheck.Release();
        Mark("window");
        IsMultisampled = multisample;
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game, not to raylib's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);

        var settings = new FileSettingsStore(_options.DataDirectory ?? FileSettingsStore.DefaultDirectory(), _log);
        if (_options.ResetProgress) _game.ResetProgress(settings);
        if (_options.Level is int level) _game.StartAtLevel(settings, level);

        _audio = new DesktopAudioService(_log, _game.SoundEvents, _game.Playlists);
        Mark("audio device");
        _app = new DesktopApplication(_log) { FullScreen = _options.FullScreen };
        var assets = new AssetStore();
        _game.RegisterAssets?.Invoke(assets);
        _world = new World(_game.Build, new WorldServices
        {
            Settings = settings,
            Audio = _audio,
            Ads = _game.CreateAds(),
            Log = _log,
            App = _app,
            Assets = assets,
            Random = new GameRandom(),
        });
        Mark("world");
        _scene = new SceneRenderer();
        _ui = new UiRenderer();
        Mark("renderers and font");
        _input.OpenRawEvents();
        if (_frameLog)
            Console.WriteLine($"graphics: {renderer ?? "unknown"}; antialiasing {(multisample ? "on" : "off")}; pointer buttons from {(_input.UsesRawEvents ? "X input events" : "raylib")}");
        _input.Harvest();
        _input.Read(_world.Input, _world.Screen);

        if (_options.Scene is { } name && !_world.CanLoadScene(name)) _log.Info($"There is no scene \"{name}\"; starting at the first one.");
        if (_options.Scene is { } scene && _world.CanLoadScene(scene)) _world.LoadScene(scene);
        else if (_game.StartScene is { } start) _world.LoadScene(start);
        else _world.LoadScene(0);
        Mark("first scene");
        return null;
    }

    private void Mark(string step)
    {
        if (!_frameLog) return;
        Console.WriteLine($"start-up: {step} by {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms");
    }

    private bool OpenWindow(bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        if (!Raylib.IsWindowReady()) return false;
        _windowOpen = true;
        return true;
    }

    private static TraceLogLevel RaylibLogLevel() =>
        Environment.GetEnvironmentVariable("BOXWISE_RAYLIB_LOG")?.ToLowerInvariant() switch
        {
            "all" or "debug" => TraceLogLevel.Debug,
            "info" => TraceLogLevel.Info,
            "warning" => TraceLogLevel.Warning,
            _ => TraceLogLevel.Error,
        };

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>One whole frame; false once the game should stop. Kept apart from the loop so the JIT
    /// compiles it as a method instead of replacing a long-running loop in mid-run.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public bool RunFrame()
    {
        var world = World;
        if (_framesRun > 0)
        {
            // A skipped frame does not reach EndDrawing, so the host paces and polls by itself.
            WaitForFrame(world.Time.TargetFrameRate);
            Raylib.PollInputEvents();
            AfterPoll();
        }
        if (_input.CloseRequested || _app!.QuitRequested) return false;

        ApplyWindowRequests();
        _input.Read(world.Input, world.Screen);
        if (_frameLog && (world.Input.PointerPressed || world.Input.PointerReleased))
            Console.WriteLine($"{(world.Input.PointerPressed ? PressedLine : ReleasedLine)}{world.Input.PointerPosition.X:F0},{world.Input.PointerPosition.Y:F0}");
        if (_input.FullScreenKey) _app.FullScreen = !_app.FullScreen;

        int limit = _options.FrameLimit ?? int.MaxValue;
        _captureThisFrame = _options.ScreenshotPath is not null && (_framesRun + 1 == limit || _input.ScreenshotKey);
        long now = _clock.ElapsedTicks;
        float elapsed = _framesRun == 0 ? 0f : (float)((now - _frameStart) / (double)Stopwatch.Frequency);
        _frameStart = now;
        // Long stalls (a dragged window, a debugger) must not turn into one huge step.
        float dt = Math.Clamp(elapsed, 0f, 1f / 3f);
        world.Step(dt, _draw);
        world.Input.NextFrame();
        _framesRun++;
        return _framesRun < limit && !_app.QuitRequested;
    }

    /// <summary>What one raylib poll saw; a later poll in the same frame would overwrite it.</summary>
    private void AfterPoll() => _input.Harvest();

    private void WaitForFrame(int rate)
    {
        if (rate <= 0) return;
        long due = _frameStart + Stopwatch.Frequency / rate;
        // Sleeping, not raylib's partly busy wait: a still level should leave the processor alone.
        // A click wakes the wait and is taken in at once, with the pointer where it was clicked.
        for (long left = due - _clock.ElapsedTicks; left > 0; left = due - _clock.ElapsedTicks)
        {
            int milliseconds = (int)Math.Ceiling(left * 1000.0 / Stopwatch.Frequency);
            if (!_input.Wait(milliseconds)) continue;
            Raylib.PollInputEvents();
            AfterPoll();
            // The frame that answers a click need not wait for its turn.
            if (_input.HasQueuedChanges) return;
        }
    }

    private void ApplyWindowRequests()
    {
        if (_app!.FullScreen != _fullScreen)
        {
            // Borderless full screen keeps the desktop's video mode; switching is instant and safe.
            Raylib.ToggleBorderlessWindowed();
            _fullScreen = _app.FullScreen;
            _input.ForgetMotion();
        }
    }

    /// <summary>
    /// Draws only when the picture would differ from the one on screen: the scene's baked copies,
    /// the camera, the UI, the window's size, focus or an expose. A skipped frame swaps nothing, so
    /// the last picture stays up; every drawn frame clears and draws everything, so a stale back
    /// buffer never shows.
    /// </summary>
    private void Draw()
    {
        var world = World;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _scene!.Prepare(world, width, height);
        bool uiChanged = _ui!.Prepare(world);
        bool focused = Raylib.IsWindowFocused();
        bool due = DrawsEveryFrame || _framesDrawn == 0 || _scene.Changed || uiChanged || _captureThisFrame || _input.Exposed
            || width != _drawnWidth || height != _drawnHeight || focused != _drawnFocused;
        if (!due)
        {
            if (_frameLog && !_stillReported) Console.WriteLine($"{StillLine}{_framesRun + 1}");
            _stillReported = true;
            return;
        }
        _stillReported = false;
        _drawnWidth = width;
        _drawnHeight = height;
        _drawnFocused = focused;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(UiRenderer.ToRaylib(_scene.Background.WithAlpha(1f)));
        _scene.Render();
        _ui.Draw(world);
        if (_captureThisFrame) Capture();
        Raylib.EndDrawing();
        AfterPoll();
        _framesDrawn++;
        if (_frameLog)
        {
            if (_framesDrawn == 1) Console.WriteLine($"first frame: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
            Console.WriteLine($"{DrawnLine}{_framesDrawn} of {_framesRun + 1} at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}");
        }
        // Synthesising the sounds waits until the window shows something.
        if (_framesDrawn == 1)
        {
            _audio!.MakeSounds();
            _ui.FinishStartUp();
            Mark("font mipmaps made, sound synthesis under way");
        }
    }

    private void Capture()
    {
        var path = Path.GetFullPath(_options.ScreenshotPath!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) _log.Info($"screenshot: {path}");
        else
        {
            _log.Error($"screenshot: could not write {path}");
            ExitCode = 1;
        }
    }

    // ---- tear-down --------------------------------------------------------------------------

    public void Dispose()
    {
        _input.Dispose();
        _ui?.Dispose();
        _scene?.Dispose();
        _audio?.Dispose();
        _world?.Dispose();
        _ui = null;
        _scene = null;
        _audio = null;
        _world = null;
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }
}
