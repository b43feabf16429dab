using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// Keyboard play: Tab, Shift+Tab and the arrows move a ring through what a tap could press (the
/// board's buttons that face the camera, and the buttons on screen), Enter or Space presses the
/// focused one the way a tap would. With the menu open its buttons come first, otherwise the board's.
/// The level select has its own keys: nothing here acts while it is open.
/// </summary>
public sealed class KeyboardFocus : Component
{
    public static readonly Color RingColor = new(1f, 0.78f, 0.22f, 1f);

    // The ring stands a little proud of what it circles.
    private const float BoardRingUnits = 1.15f;
    private const float UiRingMargin = 1.25f;

    /// <summary>Stops less than this far apart up the screen (in board units) read as one row.</summary>
    public const float RowGapUnits = 0.4f;

    public LevelManager? LevelManager { get; set; }
    public Image? Ring { get; set; }

    private readonly List<object> _stops = new();
    private object? _focus;

    /// <summary>The focused stop: a <see cref="GameButton"/> on the board or a UI <see cref="Button"/>; null before the first move.</summary>
    public object? Focus => IsLive(_focus) ? _focus : null;

    protected override void Awake()
    {
        if (Alive(Ring)) Ring!.SceneObject.SetActive(false);
    }

    protected override void OnEnable() => World.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.SceneLoaded -= OnSceneLoaded;

    /// <summary>Whether the keys are the level select's (it is open, or closed this frame).</summary>
    public bool IsLevelSelectOpen => Alive(LevelManager) && Alive(LevelManager!.LevelSelect) && LevelManager.LevelSelect!.TakesEscape;

    protected override void Update()
    {
        var input = World.Input;
        // The mouse takes over: no ring until the keyboard moves it again.
        if (input.PointerPressed) _focus = null;
        if (IsLevelSelectOpen)
        {
            _focus = null;
            return;
        }
        if (input.GetKeyDown("shift+tab") || input.GetKeyDown("left") || input.GetKeyDown("up")) Move(-1);
        else if (input.GetKeyDown("tab") || input.GetKeyDown("right") || input.GetKeyDown("down")) Move(1);
        else if (input.GetKeyDown("enter") || input.GetKeyDown("space")) Press();
    }

    protected override void LateUpdate() => PlaceRing();

    /// <summary>What Tab goes through now, in its order: rows from the top of the screen, each left to right.</summary>
    public IReadOnlyList<object> Stops()
    {
        Collect();
        return _stops.ToList();
    }

    /// <summary>One step forward or back through the stops, round at the ends.</summary>
    public void Move(int by)
    {
        Collect();
        if (_stops.Count == 0)
        {
            _focus = null;
            return;
        }
        int at = _focus is null ? -1 : _stops.IndexOf(_focus);
        int next = at < 0 ? (by > 0 ? 0 : _stops.Count - 1) : ((at + by) % _stops.Count + _stops.Count) % _stops.Count;
        _focus = _stops[next];
        World.Log.Debug($"focus: {NameOf(_focus)}");
    }

    /// <summary>"block/button" for a board button, the object's name for one on screen.</summary>
    public static string NameOf(object stop) => stop switch
    {
        GameButton b => $"{b.Transform.Parent?.SceneObject.Name}/{b.SceneObject.Name}",
        Button u => u.SceneObject.Name,
        _ => "",
    };

    /// <summary>Presses the focused stop, if a tap could press it now.</summary>
    public void Press()
    {
        if (!IsLive(_focus)) return;
        switch (_focus)
        {
            case GameButton button:
                // The same path as a tap: its locks, the menu closing, the record of the tap.
                if (IsPressable(button)) SwipeManager.Get()?.PressButton(button);
                break;
            case Button ui:
                if (IsPressable(ui)) World.Ui.Press(ui);
                break;
        }
    }

    private void Collect()
    {
        _stops.Clear();
        var board = new List<(GameButton Button, Vector2 At)>();
        var cam = World.MainCamera;
        if (cam is not null)
        {
            foreach (var b in World.FindObjectsOfType<GameButton>())
                if (IsPressable(b)) board.Add((b, Projected(b)));
        }
        var ui = new List<(Button Button, Vector2 At)>();
        foreach (var b in World.FindObjectsOfType<Button>())
            if (IsPressable(b)) ui.Add((b, b.GetComponent<UiElement>()!.ScreenCenter()));

        float rowGap = Math.Max(1f, PixelsPerUnit() * RowGapUnits);
        var boardStops = ReadingOrder(board, rowGap).Select(s => (object)s);
        var uiStops = ReadingOrder(ui, rowGap).Select(s => (object)s);
        bool menuOn = Alive(LevelManager) && LevelManager!.IsMenuOn;
        _stops.AddRange(menuOn ? uiStops.Concat(boardStops) : boardStops.Concat(uiStops));
    }

    /// <summary>
    /// Rows from the top, each left to right. A row goes on while each next one down is within
    /// <paramref name="rowGap"/> pixels of the one above it, so no two rows are nearer than that.
    /// </summary>
    public static List<T> ReadingOrder<T>(IEnumerable<(T Stop, Vector2 At)> stops, float rowGap)
    {
        var byHeight = stops.OrderByDescending(s => s.At.Y).ToList();
        var order = new List<T>(byHeight.Count);
        for (int start = 0; start < byHeight.Count;)
        {
            int end = start + 1;
            while (end < byHeight.Count && byHeight[end - 1].At.Y - byHeight[end].At.Y <= rowGap) end++;
            order.AddRange(byHeight.GetRange(start, end - start).OrderBy(s => s.At.X).Select(s => s.Stop));
            start = end;
        }
        return order;
    }

    /// <summary>A board button a tap at its centre would press: facing the camera, uncovered, nothing on screen over it.</summary>
    public bool IsPressable(GameButton b)
    {
        if (!Alive(b) || !b.SceneObject.ActiveInHierarchy || b.Kind == ButtonKind.None) return false;
        if (b.SceneObject.Scene != World.ActiveScene || b.Block is { IsLeaving: true }) return false;
        var cam = World.MainCamera;
        var swipe = SwipeManager.Get();
        if (cam is null || swipe is null) return false;
        if (SwipeManager.Angle(-b.Transform.Forward, cam.Transform.Forward) <= 90f) return false;
        var at = Projected(b);
        if (at.X < 0f || at.Y < 0f || at.X > World.Screen.Width || at.Y > World.Screen.Height) return false;
        if (World.Ui.IsPointerOver(at)) return false;
        return swipe.ButtonUnder(at, out _) == b;
    }

    /// <summary>A UI button a click at its centre would reach: shown, live, and topmost there.</summary>
    public bool IsPressable(Button b)
    {
        if (!Alive(b) || !b.IsActiveAndEnabled || !b.Interactable) return false;
        if (b.GetComponent<UiElement>() is not { } element) return false;
        var hits = World.Ui.RaycastAll(element.ScreenCenter());
        return hits.Count > 0 && hits[0].GetComponentInParent<Button>() == b;
    }

    private Vector2 Projected(GameButton b)
    {
        var p = World.MainCamera!.WorldToScreenPoint(b.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private float PixelsPerUnit() => World.MainCamera is { } cam ? World.Screen.Height / (2f * cam.OrthographicSize) : 1f;

    private bool IsLive(object? stop) => stop switch
    {
        GameButton b => Alive(b) && b.SceneObject.ActiveInHierarchy,
        Button u => Alive(u) && u.IsActiveAndEnabled,
        _ => false,
    };

    private void PlaceRing()
    {
        if (!Alive(Ring)) return;
        var ring = Ring!;
        bool show = IsLive(_focus) && !IsLevelSelectOpen;
        if (show)
        {
            float scale = UiElement.UiScale(World.Screen);
            if (_focus is GameButton b)
            {
                ring.AnchoredPosition = Projected(b) / scale;
                float size = BoardRingUnits * PixelsPerUnit() / scale;
                ring.SizeDelta = new Vector2(size, size);
            }
            else if (_focus is Button u && u.GetComponent<UiElement>() is { } element)
            {
                var (_, _, w, h) = element.ScreenRect();
                ring.AnchoredPosition = element.ScreenCenter() / scale;
                ring.SizeDelta = new Vector2(w, h) * UiRingMargin / scale;
            }
        }
        if (ring.SceneObject.ActiveSelf != show) ring.SceneObject.SetActive(show);
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode == LoadMode.Single) _focus = null;
    }
}

/// <summary>W A S D orbit the camera a step a press, eased, as a drag would.</summary>
public sealed class KeyboardOrbit : Component
{
    public const float StepDegrees = 15f;
    public const float DegreesPerSecond = 150f;

    private Vector2 _left; // degrees still to go: x to the camera's right, y up

    public LevelManager? LevelManager { get; set; }

    public bool IsTurning => _left != Vector2.Zero;

    protected override void Update()
    {
        var input = World.Input;
        var swipe = SwipeManager.Get();
        var select = Alive(LevelManager) ? LevelManager!.LevelSelect : null;
        // Locked as a drag is locked; the level select keeps its own keys.
        if (swipe is null || swipe.TotalBlock || (select is not null && Alive(select) && select.TakesEscape))
        {
            _left = Vector2.Zero;
            return;
        }
        if (input.GetKeyDown("a")) _left.X -= StepDegrees;
        if (input.GetKeyDown("d")) _left.X += StepDegrees;
        if (input.GetKeyDown("w")) _left.Y += StepDegrees;
        if (input.GetKeyDown("s")) _left.Y -= StepDegrees;
        if (_left == Vector2.Zero || World.MainCamera is not { } cam) return;

        float step = DegreesPerSecond * World.Time.DeltaTime;
        var now = new Vector2(Math.Clamp(_left.X, -step, step), Math.Clamp(_left.Y, -step, step));
        _left -= now;
        if (MathF.Abs(_left.X) < 1e-3f) _left.X = 0f;
        if (MathF.Abs(_left.Y) < 1e-3f) _left.Y = 0f;

        var t = cam.Transform;
        float radius = t.Position.Length();
        var dir = Vector3.Normalize(t.Position);
        // D takes the camera to its right, W up over the board, as a drag the other way would.
        var moved = dir + t.Right * MathF.Tan(now.X * MathF.PI / 180f) + t.Up * MathF.Tan(now.Y * MathF.PI / 180f);
        t.Position = Vector3.Normalize(moved) * radius;
    }
}
