using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.LevelTools;

/// <summary>What became of a level's solution played in the headless game.</summary>
public sealed record ReplayResult(
    int Number,
    bool Won,
    int Taps,
    double Seconds,
    int Orbits,
    string? Failure,
    IReadOnlyList<string> LoggedErrors,
    float FitMargin,
    bool FirstMoveInView)
{
    public bool Fits => FitMargin >= 0f;
    public bool Passed => Won && Failure is null && LoggedErrors.Count == 0 && Fits;
}

/// <summary>
/// Plays a level scene on its own in the headless host the way a player would: each tap goes
/// through real picking at the button's face centre on screen, the camera is dragged round when a
/// button cannot be reached from the current view, and the next tap waits until input is unlocked
/// and no block in play is moving. A move may leave a block elsewhere or turned (a lever, a turn), so
/// settled means still, not back where it started.
/// </summary>
public sealed class LevelReplay : IDisposable
{
    // A face turned further than this from the camera is too near edge-on to aim at.
    private const float FacingAngle = 105f;
    private const int SettleFrames = 1200;
    private const float ScreenMargin = 4f;

    private readonly LoadedLevel _level;
    private SwipeManager _swipe = null!;
    private CubeManager[] _blocks = Array.Empty<CubeManager>();

    public LevelReplay(LoadedLevel level, int seed = 1)
    {
        _level = level;
        Host = new HeadlessHost(new BuildList(new[] { level.Builder.ToScene() }), GameAssets.Register, null, seed);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SwipeManager Swipe => _swipe;
    public int Orbits { get; private set; }

    /// <summary>Loads the scene and runs its first frame.</summary>
    public void Start()
    {
        Host.Start(0);
        _swipe = World.FindObjectOfType<SwipeManager>() ?? throw new InvalidOperationException("the level has no touch manager");
        _blocks = World.FindObjectsOfType<CubeManager>().ToArray();
        Remember();
    }

    public CubeManager Block(string id) => _blocks.First(b => b.SceneObject.Name == id);

    /// <summary>The block's buttons in the order the level file lists them.</summary>
    public List<GameButton> Buttons(string id) =>
        Block(id).Transform.Children.Select(c => c.SceneObject.GetComponent<GameButton>()).OfType<GameButton>().ToList();

    public bool IsWon => _swipe.TotalBlock && _blocks.All(b => b.IsLeaving || b.GetComponent<WallManager>() is not null);

    /// <summary>Input is open, no tween runs, and every block stands still on its own, not squeezed and not on a pivot.</summary>
    public bool IsSettled => IsUnlockedAndStill(includeLeaving: true);

    // Blocks in play must be still, unsqueezed and off any turning pivot; a block flying off counts only
    // with includeLeaving, and then every tween must have ended too (a lever's handle, a symbol's narrowing).
    private bool IsUnlockedAndStill(bool includeLeaving) =>
        !_swipe.BlockTouch && !_swipe.TotalBlock && (!includeLeaving || World.Tweens.RunningCount == 0)
        && _blocks.All(b => b.IsLeaving
            ? !includeLeaving || !Moved(b)
            : !b.IsSqueezing && b.Transform.Parent is null && !Moved(b));

    private readonly Dictionary<CubeManager, (Vector3 Position, Quaternion Rotation)> _last = new();

    private bool Moved(CubeManager b)
    {
        if (!_last.TryGetValue(b, out var was)) return false;
        var t = b.Transform;
        return Vector3.Distance(t.Position, was.Position) >= 1e-4f || MathF.Abs(Quaternion.Dot(t.Rotation, was.Rotation)) < 1f - 1e-6f;
    }

    private void Remember()
    {
        foreach (var b in _blocks) _last[b] = (b.Transform.Position, b.Transform.Rotation);
    }

    /// <summary>
    /// Steps until input is open and nothing moves, or the level is won. With <paramref name="includeLeaving"/>
    /// false, a block still flying off does not count as moving: the player may tap on at once.
    /// </summary>
    public bool WaitUntilSettled(bool includeLeaving = true)
    {
        for (int i = 0; i < SettleFrames; i++)
        {
            if (IsWon) return true;
            Remember();
            Host.Step();
            if (IsUnlockedAndStill(includeLeaving)) return true;
        }
        return IsUnlockedAndStill(includeLeaving) || IsWon;
    }

    /// <summary>Plays the whole solution and reports.</summary>
    public static ReplayResult Play(LoadedLevel level, IReadOnlyList<(int Block, int Button)>? firstMoves = null)
    {
        using var replay = new LevelReplay(level);
        string? failure = null;
        int taps = 0;
        float margin = float.NaN;
        bool firstInView = true;
        double seconds = 0;
        try
        {
            replay.Start();
            margin = replay.FitMargin();
            if (firstMoves is not null)
                firstInView = firstMoves.Any(m =>
                    replay.CanPick(replay.Buttons(level.Builder.Blocks[m.Block].Name)[m.Button], out _));
            foreach (var tap in level.Solution)
            {
                if (!replay.WaitUntilSettled())
                {
                    failure = $"input stayed locked before tap {taps + 1} ({tap})";
                    break;
                }
                if (replay.IsWon)
                {
                    failure = $"won before tap {taps + 1} ({tap}); the solution is longer than the level";
                    break;
                }
                if (replay.TapSolution(tap) is { } why)
                {
                    failure = $"tap {taps + 1} ({tap}): {why}";
                    break;
                }
                taps++;
            }
            if (failure is null && !replay.WaitUntilSettled()) failure = "input stayed locked after the last tap";
            seconds = replay.Host.Time;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = $"the game failed during tap {taps + 1}: {e.GetType().Name}: {e.Message}";
        }
        return new ReplayResult(level.Number, failure is null && replay.IsWon, taps, seconds, replay.Orbits, failure,
            replay.Host.Log.Errors.ToList(), margin, firstInView);
    }

    /// <summary>Taps one solution step: the first of its buttons that can be reached, orbiting if none can. Null when it went in.</summary>
    public string? TapSolution(SolutionTap tap)
    {
        var buttons = Buttons(tap.BlockId);
        var choices = tap.Choices.Select(i => buttons[i]).ToList();
        if (Block(tap.BlockId).IsLeaving) return "that block has already left the board";
        if (choices.All(b => b.IsBehind())) return "the button is covered by another block";

        GameButton? target = PickableChoice(tap, out _);
        if (target is null)
            foreach (var view in ViewsOf(choices[0]))
            {
                OrbitTo(view);
                target = PickableChoice(tap, out _);
                if (target is not null) break;
            }
        if (target is null) return "the button cannot be reached from any view";
        return Tap(target);
    }

    /// <summary>The first of a solution step's buttons that a tap from the view as it stands would press, and where; null when none.</summary>
    public GameButton? PickableChoice(SolutionTap tap, out Vector2 screen)
    {
        var buttons = Buttons(tap.BlockId);
        foreach (int i in tap.Choices)
            if (CanPick(buttons[i], out screen)) return buttons[i];
        screen = default;
        return null;
    }

    /// <summary>Taps a button through picking; null when the game pressed exactly that button.</summary>
    public string? Tap(GameButton button)
    {
        if (!CanPick(button, out var screen)) return "the button is not in view";
        Host.Tap(screen);
        if (!Pressed(button)) return "the tap did not press that button";
        return WaitUntilSettled() ? null : "input stayed locked after the tap";
    }

    // Wall and slab turns leave the button's colour alone; their block goes onto its turning pivot instead.
    private static bool Pressed(GameButton button)
    {
        if (button.Kind is ButtonKind.WallTurn or ButtonKind.SlabTurn)
            return button.Transform.Parent?.Parent is not null;
        var pressed = button.PressedMaterial;
        return button.ButtonMeshes.Length == 0 || button.ButtonMeshes.All(m => m.GetComponent<Renderer>()?.SharedMaterial == pressed);
    }

    /// <summary>Where the button's face centre is drawn, if a tap there picks this button.</summary>
    public bool CanPick(GameButton button, out Vector2 screen)
    {
        World.MakeCurrent();
        screen = default;
        var cam = World.MainCamera;
        if (cam is null || button.Block is { IsLeaving: true }) return false;
        var camForward = cam.Transform.Forward;
        if (SwipeManager.Angle(-button.Transform.Forward, camForward) <= FacingAngle) return false;
        if (button.Kind == ButtonKind.None || button.IsBehind()) return false;
        var p = cam.WorldToScreenPoint(button.Transform.Position - button.Transform.Forward * 0.01f);
        screen = new Vector2(p.X, p.Y);
        var size = World.Screen;
        if (screen.X < ScreenMargin || screen.Y < ScreenMargin || screen.X > size.Width - ScreenMargin || screen.Y > size.Height - ScreenMargin)
            return false;

        // Exactly the touch manager's own picking, so the replay aims where a player's tap would land.
        return _swipe.ButtonUnder(screen, out _) == button;
    }

    /// <summary>Camera positions (unit directions from the origin) from which a face is well seen, nearest to the current view first.</summary>
    private IEnumerable<Vector3> ViewsOf(GameButton button)
    {
        var n = -button.Transform.Forward;
        var cam = Vector3.Normalize(World.MainCamera!.Transform.Position);
        var views = new List<Vector3>();
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var d = Vector3.Normalize(new Vector3(sx, sy, sz));
                    if (Vector3.Dot(d, n) <= 0.1f) continue;
                    views.Add(d);
                    views.Add(Vector3.Normalize(d + n));
                }
        return views.OrderBy(v => -Vector3.Dot(v, cam));
    }

    /// <summary>Drags the camera round until it sits in the given direction from the origin.</summary>
    public void OrbitTo(Vector3 direction)
    {
        World.MakeCurrent();
        var arc = ArcBall.Get() ?? throw new InvalidOperationException("no orbit camera");
        var cam = World.MainCamera!;
        var target = Vector3.Normalize(direction);
        float pixelsPerUnit = World.Screen.Width / (25f * MathF.PI);
        const float maxStep = 0.05f;
        var centre = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
        bool dragging = false;
        Orbits++;
        for (int frame = 0; frame < 900; frame++)
        {
            var c = Vector3.Normalize(cam.Transform.Position);
            float cos = Math.Clamp(Vector3.Dot(c, target), -1f, 1f);
            float angle = MathF.Acos(cos);
            if (angle < 0.02f) break;
            var tangent = target - c * cos;
            tangent = tangent.LengthSquared() < 1e-8f ? arc.Right : Vector3.Normalize(tangent);
            // One axis unit moves the camera one unit across its sphere of radius 25.
            float units = MathF.Min(angle, maxStep) * 25f;
            var move = new Vector2(Vector3.Dot(tangent, arc.Right), -Vector3.Dot(tangent, arc.Up)) * units * pixelsPerUnit;
            if (!dragging)
            {
                Host.Press(centre);
                dragging = true;
                // The press only becomes a drag past 0.04 of the screen; the frame that crosses it turns the camera too.
                var first = move.LengthSquared() < 1e-6f ? new Vector2(1f, 0f) : Vector2.Normalize(move);
                Host.MoveTo(centre + first * 60f);
                continue;
            }
            var next = Host.Pointer + move;
            if (next.X < 40f || next.Y < 40f || next.X > World.Screen.Width - 40f || next.Y > World.Screen.Height - 40f)
            {
                EndDrag();
                dragging = false;
                continue;
            }
            Host.MoveTo(next);
        }
        if (dragging) EndDrag();
        // Let the centre ease in before aiming.
        Host.Step(40);
    }

    // A still frame before the release, so nothing coasts on.
    private void EndDrag()
    {
        Host.MoveTo(Host.Pointer);
        Host.Release();
    }

    /// <summary>Pixels between the board and the nearest screen edge at the start view; negative when it does not fit.</summary>
    public float FitMargin()
    {
        var cam = World.MainCamera!;
        var screen = World.Screen;
        float margin = float.PositiveInfinity;
        foreach (var cell in World.FindObjectsOfType<BlockCell>())
        {
            var p = cell.Transform.Position;
            for (int k = 0; k < 8; k++)
            {
                var corner = p + new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f);
                var s = cam.WorldToScreenPoint(corner);
                margin = MathF.Min(margin, MathF.Min(MathF.Min(s.X, screen.Width - s.X), MathF.Min(s.Y, screen.Height - s.Y)));
            }
        }
        return margin;
    }

    public void Dispose() => Host.Dispose();
}
