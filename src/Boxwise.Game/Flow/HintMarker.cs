using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// The hint: H or the menu's hint button pulses the glyph of the next button of a shortest win from
/// the board as it stands, first turning the camera when that face looks away. When no win is left it
/// says so and offers a restart. Asked only while input is unlocked.
/// </summary>
public sealed class HintMarker : Component
{
    public const string NoWinMessage = "No win is left from here";
    public const string TooBigMessage = "This board is too big for a hint";
    public const float PulseSeconds = 2.4f;
    public const float BeatSeconds = 0.8f;
    public const float PulseGrowth = 0.45f;
    public const float TurnSeconds = 0.6f;

    // A face counts as shown when the camera looks at it from within this angle of its normal;
    // a turn leaves it this much nearer square-on than that.
    public const float ClearDegrees = 55f;
    private const float TurnTargetDegrees = 30f;

    // The board may still be settling (a block flying off): the hint waits up to this long.
    private const float SettleWaitSeconds = 3f;

    public LevelManager? LevelManager { get; set; }
    public LevelHints? Hints { get; set; }
    public ScreenNotice? Notice { get; set; }
    public SceneObject? NoWinPanel { get; set; }

    private readonly List<(Transform Part, Vector3 Scale)> _glyph = new();
    private GameButton? _marked;
    private float _pulseTime;
    private bool _isWaiting;
    private float _waitTime;
    private bool _isTurning;
    private Vector3 _turnFrom, _turnTo;
    private float _turnTime;
    private SwipeManager? _swipe;

    /// <summary>The button the pulse is on, while it runs.</summary>
    public GameButton? Marked => Alive(_marked) ? _marked : null;

    public bool IsTurningCamera => _isTurning;
    public bool IsShowingNoWin => Alive(NoWinPanel) && NoWinPanel!.ActiveSelf;

    /// <summary>The last answer the hint gave (null until one is given).</summary>
    public LevelHint? Last { get; private set; }

    protected override void Awake()
    {
        if (Alive(NoWinPanel)) NoWinPanel!.SetActive(false);
    }

    protected override void Start()
    {
        _swipe = SwipeManager.Get();
        if (_swipe is not null) _swipe.ButtonTapped += OnButtonTapped;
    }

    protected override void OnEnable() => World.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.SceneLoaded -= OnSceneLoaded;

    protected override void OnDestroy()
    {
        if (_swipe is not null) _swipe.ButtonTapped -= OnButtonTapped;
    }

    /// <summary>Input is unlocked: no level change, no move under way, no panel over the board.</summary>
    public bool CanHint
    {
        get
        {
            if (!Alive(LevelManager) || Hints is null) return false;
            var manager = LevelManager!;
            if (manager.IsChangingLevel || manager.IsLevelEnding || manager.IsLevelStarting) return false;
            if (Alive(manager.LevelSelect) && manager.LevelSelect!.TakesEscape) return false;
            var swipe = SwipeManager.Get();
            return swipe is not null && !swipe.TotalBlock && !swipe.BlockTouch;
        }
    }

    /// <summary>H and the menu's hint button.</summary>
    public void Ask()
    {
        if (!CanHint) return;
        StopPulse();
        HideNoWin();
        _isWaiting = true;
        _waitTime = 0f;
        Answer();
    }

    /// <summary>The no-win panel's button: the level again from its start.</summary>
    public void Restart()
    {
        if (!Alive(LevelManager)) return;
        var manager = LevelManager!;
        if (manager.IsChangingLevel || manager.IsLevelEnding || (SwipeManager.Get()?.TotalBlock ?? true)) return;
        HideNoWin();
        if (FindObjectOfType<UndoHistory>() is { } history)
        {
            history.Restart();
            return;
        }
        if (manager.IsMenuOn) manager.TurnMenu(false);
        manager.LoadLevel(manager.CurrentLevel);
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown("h")) Ask();
        if (_isWaiting)
        {
            _waitTime += World.Time.DeltaTime;
            if (!CanHint || _waitTime > SettleWaitSeconds) _isWaiting = false;
            else Answer();
        }
        Turn();
        Pulse();
    }

    private void Answer()
    {
        LevelHint? hint;
        try
        {
            hint = Hints!.For(World);
        }
        catch (ArgumentException)
        {
            // A board the solver does not take (too many blocks).
            _isWaiting = false;
            Notice?.Show(TooBigMessage);
            return;
        }
        if (hint is null)
        {
            // Not a level, or a block is still moving: in that case ask again next frame.
            if (Hints!.SolverFor(World.ActiveScene.Name) is null) _isWaiting = false;
            return;
        }
        _isWaiting = false;
        Last = hint;
        if (hint.Button is { } button)
        {
            World.Log.Debug($"hint: {button.Transform.Parent?.SceneObject.Name} button {hint.Tap?.Button}, {hint.TapsLeft} taps left");
            Mark(button);
        }
        else if (hint.NoSolution)
        {
            World.Log.Debug("hint: no win is left");
            if (Alive(NoWinPanel)) NoWinPanel!.SetActive(true);
        }
        else
        {
            Notice?.Show(TooBigMessage);
        }
    }

    private void Mark(GameButton button)
    {
        _marked = button;
        _pulseTime = 0f;
        _glyph.Clear();
        foreach (var part in button.GetComponentsInChildren<ButtonMesh>())
            _glyph.Add((part.Transform, part.Transform.LocalScale));

        var cam = World.MainCamera;
        if (cam is null) return;
        var normal = Vector3.Normalize(-button.Transform.Forward);
        var from = Vector3.Normalize(cam.Transform.Position);
        float angle = SwipeManager.Angle(from, normal);
        if (angle <= ClearDegrees) return;
        _turnFrom = from;
        _turnTo = Towards(normal, from, TurnTargetDegrees, cam.Transform.Up);
        _turnTime = 0f;
        _isTurning = true;
    }

    private void Turn()
    {
        if (!_isTurning) return;
        var cam = World.MainCamera;
        // A drag of the player's own takes the camera back.
        if (cam is null || (_swipe?.IsDragging ?? false))
        {
            _isTurning = false;
            return;
        }
        _turnTime += World.Time.DeltaTime;
        float t = Math.Clamp(_turnTime / TurnSeconds, 0f, 1f);
        float eased = t * t * (3f - 2f * t);
        float radius = cam.Transform.Position.Length();
        var angle = SwipeManager.Angle(_turnFrom, _turnTo);
        var dir = Towards(_turnTo, _turnFrom, angle * (1f - eased), cam.Transform.Up);
        // The arc ball takes the camera from here in its late update, keeping its up in step.
        cam.Transform.Position = dir * radius;
        if (t >= 1f) _isTurning = false;
    }

    private void Pulse()
    {
        if (_marked is null) return;
        if (!Alive(_marked))
        {
            StopPulse();
            return;
        }
        _pulseTime += World.Time.DeltaTime;
        if (_pulseTime >= PulseSeconds)
        {
            StopPulse();
            return;
        }
        float beat = MathF.Sin(MathF.PI * _pulseTime / BeatSeconds);
        float scale = 1f + PulseGrowth * beat * beat;
        foreach (var (part, rest) in _glyph)
            if (Alive(part.SceneObject)) part.LocalScale = rest * scale;
    }

    private void StopPulse()
    {
        foreach (var (part, rest) in _glyph)
            if (Alive(part.SceneObject)) part.LocalScale = rest;
        _glyph.Clear();
        _marked = null;
    }

    private void HideNoWin()
    {
        if (IsShowingNoWin) NoWinPanel!.SetActive(false);
    }

    private void OnButtonTapped(GameButton _)
    {
        // The board changes: the mark and the message were about the board before it.
        StopPulse();
        HideNoWin();
        _isWaiting = false;
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode != LoadMode.Single) return;
        StopPulse();
        HideNoWin();
        _isWaiting = false;
        _isTurning = false;
    }

    /// <summary>The unit vector <paramref name="degrees"/> from <paramref name="target"/> on the arc towards <paramref name="from"/>.</summary>
    private static Vector3 Towards(Vector3 target, Vector3 from, float degrees, Vector3 fallbackAxis)
    {
        float angle = SwipeManager.Angle(target, from);
        if (angle <= degrees) return from;
        var axis = Vector3.Cross(target, from);
        if (axis.LengthSquared() < 1e-8f)
        {
            // Opposite ends of the sphere: any great circle will do.
            axis = Vector3.Cross(target, fallbackAxis);
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(target, Vector3.UnitX);
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        return Vector3.Normalize(Vector3.Transform(target, turn));
    }
}
