using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Soak;

/// <summary>
/// Checks one start of the game after every frame: errors in the log, blocks at rest on the half
/// grid at right angles and scale 1, locks that outlast a move, blocks that are neither in play nor
/// properly gone, and saved progress the player has not earned.
/// </summary>
public sealed class Watchman
{
    /// <summary>A block that has not moved for this long is at rest.</summary>
    public const int RestFrames = 30;

    /// <summary>No move holds the board longer; level changes, wins, the menu and the sponsor screen may.</summary>
    public const int LockFrames = 3 * 60;

    /// <summary>A block taken away is out of sight by then.</summary>
    public const int GoneFrames = 3 * 60;

    private const float Tolerance = 1e-3f;

    private readonly SoakGame _game;
    private readonly Action<FaultKind, string> _report;
    private readonly int _levelCount;
    private readonly Dictionary<CubeManager, BlockWatch> _blocks = new();
    private readonly HashSet<(CubeManager, FaultKind)> _reported = new();
    private readonly List<CubeManager> _found = new();
    private int _errorsSeen;
    private int _lockedFrames;
    private bool _lockReported;
    private Scene? _scene;
    private bool _wonThisScene;

    public Watchman(SoakGame game, int levelCount, Action<FaultKind, string> report)
    {
        _game = game;
        _levelCount = levelCount;
        _report = report;
    }

    /// <summary>The highest level whose win or video the player has earned: "reachedLevel" may not pass it.</summary>
    public int EarnedLevel { get; set; } = 1;

    /// <summary>Boards emptied by the player in this start of the game.</summary>
    public int WonLevels { get; private set; }

    private sealed class BlockWatch
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public int StillFrames;
        public int LeavingFrames;
        public Vector3 LeftFrom;
    }

    public void AfterFrame()
    {
        var world = _game.World;
        Errors();
        if (world.ActiveScene != _scene)
        {
            _scene = world.ActiveScene;
            _blocks.Clear();
            _reported.Clear();
            _wonThisScene = false;
        }
        var manager = _game.Manager;
        if (manager is null) return;
        bool won = Blocks(manager);
        // The player emptied this level's board: winning it earns the next one.
        if (won && !_wonThisScene && int.TryParse(world.ActiveScene.Name, out int level))
        {
            _wonThisScene = true;
            WonLevels++;
            EarnedLevel = Math.Max(EarnedLevel, level + 1);
        }
        Locks(manager, won);
        if (_game.Frame % 30 == 0) Progress(manager);
    }

    private void Errors()
    {
        var errors = _game.Log.Errors;
        for (; _errorsSeen < errors.Count; _errorsSeen++) _report(FaultKind.ErrorLogged, errors[_errorsSeen]);
    }

    // Returns whether every block but the walls is gone: the level is won and its change is under way.
    private bool Blocks(LevelManager manager)
    {
        var world = _game.World;
        bool anyInPlay = false;
        _found.Clear();
        foreach (var root in world.ActiveScene.Roots) _found.AddRange(root.GetComponentsInChildren<CubeManager>(includeInactive: true));
        foreach (var block in _found)
        {
            if (!_blocks.TryGetValue(block, out var watch))
                _blocks[block] = watch = new BlockWatch { Position = block.Transform.Position, Rotation = block.Transform.Rotation, Scale = block.Transform.LossyScale };
            bool isWall = block.GetComponent<WallManager>() is not null;
            var t = block.Transform;
            bool still = Near(t.Position, watch.Position) && MathF.Abs(Quaternion.Dot(t.Rotation, watch.Rotation)) > 1f - 1e-6f && Near(t.LossyScale, watch.Scale);
            watch.StillFrames = still ? watch.StillFrames + 1 : 0;
            watch.Position = t.Position;
            watch.Rotation = t.Rotation;
            watch.Scale = t.LossyScale;

            if (block.IsLeaving)
            {
                if (watch.LeavingFrames++ == 0) watch.LeftFrom = t.Position;
                if (watch.LeavingFrames > GoneFrames && IsShown(block) && Vector3.Distance(t.Position, watch.LeftFrom) < 1f)
                    Once(block, FaultKind.LostBlock, $"block \"{block.SceneObject.Name}\" was taken away {watch.LeavingFrames} frames ago and is still shown where it was, at {t.Position}");
                continue;
            }
            if (!isWall) anyInPlay = true;
            if (!block.SceneObject.ActiveInHierarchy || !IsShown(block))
                Once(block, FaultKind.LostBlock, $"block \"{block.SceneObject.Name}\" is in play but not shown");
            if (watch.StillFrames == RestFrames)
            {
                if (OffGrid(t) is { } why) Once(block, FaultKind.OffGrid, $"block \"{block.SceneObject.Name}\" rests {why}");
                if (!manager.IsLevelEnding && !world.HasPendingLoad && OutOfView(t.Position) is { } p)
                    Once(block, FaultKind.LostBlock, $"block \"{block.SceneObject.Name}\" rests outside the view, drawn at {p}");
            }
        }
        return !anyInPlay;
    }

    // Out of view when not even the near half of its cell is on the screen.
    private Vector2? OutOfView(Vector3 position)
    {
        var world = _game.World;
        if (world.MainCamera is not { } camera) return null;
        var p = camera.WorldToScreenPoint(position);
        float margin = world.Screen.Height / (4f * camera.OrthographicSize);
        bool outside = p.X < -margin || p.Y < -margin || p.X > world.Screen.Width + margin || p.Y > world.Screen.Height + margin;
        return outside ? new Vector2(p.X, p.Y) : null;
    }

    private static bool IsShown(CubeManager block)
    {
        var r = block.Renderer;
        return r is not null && r.Enabled && r.SceneObject.ActiveInHierarchy && (r.Material?.Color.A ?? 1f) > 0.5f;
    }

    /// <summary>Why a transform is not a resting place on the board, or null when it is.</summary>
    public static string? OffGrid(Transform t)
    {
        var p = t.Position;
        foreach (var c in new[] { p.X, p.Y, p.Z })
            if (MathF.Abs(c * 2f - MathF.Round(c * 2f)) > Tolerance * 2f) return $"off the half grid at {p}";
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        foreach (var v in new[] { m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33 })
        {
            float a = MathF.Abs(v);
            if (a > Tolerance && MathF.Abs(a - 1f) > Tolerance) return $"off a right angle (rotation {Euler.FromQuaternion(t.Rotation)})";
        }
        if (!Near(t.LossyScale, Vector3.One)) return $"at scale {t.LossyScale}";
        return null;
    }

    private void Locks(LevelManager manager, bool won)
    {
        var world = _game.World;
        var swipe = _game.Swipe;
        bool locked = swipe is not null && (swipe.TotalBlock || swipe.BlockTouch);
        bool transition = won || world.HasPendingLoad || manager.IsLevelEnding || manager.IsMenuOn
            || (world.FindObjectOfType<SponsorScreen>()?.IsShowing ?? false)
            || (world.FindObjectOfType<LevelSelect>()?.IsOpen ?? false)
            || (world.FindObjectOfType<ScreenFader>()?.Material?.Color.A ?? 0f) > 0f;
        if (!locked || transition)
        {
            _lockedFrames = 0;
            _lockReported = false;
            return;
        }
        if (++_lockedFrames > LockFrames && !_lockReported)
        {
            _lockReported = true;
            _report(FaultKind.LockHeld, $"input locked for {_lockedFrames} frames with no level change, win, menu, level select or video (total {swipe!.TotalBlock}, touch {swipe.BlockTouch})");
        }
    }

    private void Progress(LevelManager manager)
    {
        var store = _game.Store;
        if (!store.HasKey(LevelManager.CurrentLevelKey)) return;
        int current = store.GetInt(LevelManager.CurrentLevelKey);
        int reached = store.GetInt(LevelManager.ReachedLevelKey);
        if (current < 1 || current > _levelCount)
            _report(FaultKind.Progress, $"\"currentLevel\" is {current}, outside 1 to {_levelCount}");
        // Winning the last level sets "reachedLevel" one past it: the game is finished.
        if (reached > EarnedLevel)
            _report(FaultKind.Progress, $"\"reachedLevel\" is {reached}, but the player has won or watched the video of levels up to {EarnedLevel - 1} only");
        _ = manager;
    }

    private void Once(CubeManager block, FaultKind kind, string detail)
    {
        if (_reported.Add((block, kind))) _report(kind, detail);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < Tolerance * Tolerance;
}
