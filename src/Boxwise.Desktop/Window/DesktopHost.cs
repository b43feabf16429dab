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
    private int _appliedFrameRate = -1;
    private int _framesRun;
    private bool _captureThisFrame;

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
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady()) return DisplayCheck.WindowFailed(Environment.GetEnvironmentVariable("DISPLAY"));
        _windowOpen = true;
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game, not to raylib's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);

        var settings = new FileSettingsStore(_options.DataDirectory ?? FileSettingsStore.DefaultDirectory(), _log);
        if (_options.ResetProgress) _game.ResetProgress(settings);
        if (_options.Level is int level) _game.StartAtLevel(settings, level);

        _audio = new DesktopAudioService(_log, _game.SoundEvents, _game.Playlists);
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
        _scene = new SceneRenderer();
        _ui = new UiRenderer();
        _input.Read(_world.Input, _world.Screen);

        if (_options.Scene is { } name && !_world.CanLoadScene(name)) _log.Info($"There is no scene \"{name}\"; starting at the first one.");
        if (_options.Scene is { } scene && _world.CanLoadScene(scene)) _world.LoadScene(scene);
        else if (_game.StartScene is { } start) _world.LoadScene(start);
        else _world.LoadScene(0);
        return null;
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
        if (Raylib.WindowShouldClose() || _app!.QuitRequested) return false;

        ApplyWindowRequests(world);
        _input.Read(world.Input, world.Screen);
        if (_input.FullScreenKey) _app.FullScreen = !_app.FullScreen;

        int limit = _options.FrameLimit ?? int.MaxValue;
        _captureThisFrame = _options.ScreenshotPath is not null && (_framesRun + 1 == limit || _input.ScreenshotKey);
        // Long stalls (a dragged window, a debugger) must not turn into one huge step.
        float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, 1f / 3f);
        world.Step(dt, _draw);
        world.Input.NextFrame();
        _framesRun++;
        return _framesRun < limit && !_app.QuitRequested;
    }

    private void ApplyWindowRequests(World world)
    {
        int rate = world.Time.TargetFrameRate;
        if (rate != _appliedFrameRate)
        {
            Raylib.SetTargetFPS(Math.Max(0, rate));
            _appliedFrameRate = rate;
        }
        if (_app!.FullScreen != _fullScreen)
        {
            // Borderless full screen keeps the desktop's video mode; switching is instant and safe.
            Raylib.ToggleBorderlessWindowed();
            _fullScreen = _app.FullScreen;
            _input.ForgetMotion();
        }
    }

    private void Draw()
    {
        var world = World;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _scene!.Prepare(world, width, height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(UiRenderer.ToRaylib(_scene.Background.WithAlpha(1f)));
        _scene.Render();
        _ui!.Draw(world);
        if (_captureThisFrame) Capture();
        Raylib.EndDrawing();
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
