using System.Globalization;
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>How a level's tile stands for the player.</summary>
public enum TileState
{
    /// <summary>Won at least once.</summary>
    Won,

    /// <summary>Playable now, without a video.</summary>
    Open,

    /// <summary>Beyond the reached level: a rewarded video first, as for next.</summary>
    Beyond,
}

/// <summary>
/// Every level as a tile (won, open, or beyond the reached level) with its par, the solver's fewest
/// taps, and the player's best. A tile beyond the reached level asks for the same rewarded video as
/// next does. Opened from the menu and with L; arrows and Tab move the focus, Enter opens, Escape closes.
/// </summary>
public sealed class LevelSelect : Component
{
    // Eight to a row at least; a long build or a wide window takes more, whichever keeps tiles largest.
    private const int MinColumns = 8;
    private const int MaxColumns = 12;
    private const int PanelSort = 80;
    private const float TileWidth = 124f;
    private const float TileHeight = 92f;
    private const float Gap = 12f;
    private const float TopOfGrid = 250f; // reference pixels above the centre

    private static readonly Color PanelColor = new(0.96f, 0.97f, 0.99f, 0.97f);
    private static readonly Color InkColor = Color.FromBytes(64, 74, 96);
    private static readonly Color WonColor = Color.FromBytes(196, 232, 214);
    private static readonly Color OpenColor = Color.White;
    private static readonly Color BeyondColor = Color.FromBytes(214, 218, 228);
    private static readonly Color FocusColor = Color.FromBytes(70, 120, 220);

    public LevelManager? LevelManager { get; set; }
    public LevelPars? Pars { get; set; }
    public Sprite? TileSprite { get; set; }
    public Sprite? PanelSprite { get; set; }

    private SceneObject? _panel;
    private Image? _focusRing;
    private readonly List<Tile> _tiles = new();
    private bool _wasLocked;
    private int _closedFrame = -1;
    private float _laidOutScale = -1f;
    private SponsorScreen? _sponsor;

    private sealed class Tile
    {
        public required int Level { get; init; }
        public required Image Face { get; init; }
        public required Button Button { get; init; }
        public required Text Number { get; init; }
        public required Text Detail { get; init; }
        public (TileState, ParStatus, int, int) Shows { get; set; } = ((TileState)(-1), ParStatus.Pending, 0, 0);
    }

    public bool IsOpen => Alive(_panel) && _panel!.ActiveSelf;

    /// <summary>Level number of the focused tile.</summary>
    public int Focus { get; private set; } = 1;

    public int TileCount => _tiles.Count;

    /// <summary>Escape belongs to the level select while it is open and in the frame it closed.</summary>
    public bool TakesEscape => IsOpen || _closedFrame == World.Time.FrameCount;

    protected override void Awake()
    {
        _panel = new SceneObject(World, "Level Select");
        _panel.Transform.SetParent(Transform, worldPositionStays: false);
        var backdrop = _panel.AddComponent<Image>();
        backdrop.Stretch();
        backdrop.Sprite = PanelSprite;
        backdrop.Color = PanelColor;
        backdrop.SortOrder = PanelSort; // takes the pointer: the board under it cannot be touched

        var title = Element<Text>(_panel, "Title", new Vector2(0f, TopOfGrid + 70f), new Vector2(600f, 56f), PanelSort + 1);
        title.Value = "Levels";
        title.FontSize = 40f;
        title.Color = InkColor;

        var hint = Element<Text>(_panel, "Keys", new Vector2(0f, -330f), new Vector2(900f, 30f), PanelSort + 1);
        hint.Value = "Arrows or Tab to move, Enter to play, Esc to close";
        hint.FontSize = 18f;
        hint.Color = InkColor.WithAlpha(0.7f);

        _focusRing = Element<Image>(_panel, "Focus", Vector2.Zero, new Vector2(TileWidth + 10f, TileHeight + 10f), PanelSort + 1);
        _focusRing.Sprite = TileSprite;
        _focusRing.Color = FocusColor;
        _focusRing.RaycastTarget = false;

        int count = Math.Max(0, World.SceneCountInBuild - 1);
        for (int level = 1; level <= count; level++) _tiles.Add(MakeTile(level));
        Layout();
        _panel.SetActive(false);
    }

    protected override void Start() => _sponsor = FindObjectOfType<SponsorScreen>();

    protected override void OnEnable() => World.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.SceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
        var input = World.Input;
        if (!IsOpen)
        {
            if (input.GetKeyDown("l") && _closedFrame != World.Time.FrameCount) Open();
            return;
        }
        Refresh();
        // The sponsor screen over the panel has the keys until its countdown ends.
        if (_sponsor is { IsShowing: true }) return;
        if (input.GetKeyDown("escape") || input.GetKeyDown("l"))
        {
            Close(restoreLock: true);
            return;
        }
        if (input.GetKeyDown("shift+tab")) MoveFocus(-1);
        else if (input.GetKeyDown("right") || input.GetKeyDown("tab")) MoveFocus(1);
        if (input.GetKeyDown("left")) MoveFocus(-1);
        if (input.GetKeyDown("down")) MoveFocus(Columns);
        if (input.GetKeyDown("up")) MoveFocus(-Columns);
        if (input.GetKeyDown("enter") || input.GetKeyDown("space")) Choose(Focus);
    }

    /// <summary>The menu's levels button.</summary>
    public void Toggle()
    {
        if (IsOpen) Close(restoreLock: true);
        else Open();
    }

    public void Open()
    {
        if (IsOpen || !Alive(LevelManager) || LevelManager!.IsLevelStarting || LevelManager.IsLevelEnding) return;
        var swipe = SwipeManager.Get();
        // All input locked: a win is under way, or the sponsor screen is up.
        if (swipe?.IsTotalBlock() ?? false) return;
        Pars?.Begin();
        _wasLocked = false;
        swipe?.SetTotalBlockTouch(true);
        Focus = Math.Clamp(LevelManager.CurrentLevel, 1, Math.Max(1, _tiles.Count));
        _panel!.SetActive(true);
        Refresh();
        World.Log.Debug("level select open");
    }

    public void Close(bool restoreLock)
    {
        if (!IsOpen) return;
        _panel!.SetActive(false);
        _closedFrame = World.Time.FrameCount;
        if (restoreLock) SwipeManager.Get()?.SetTotalBlockTouch(_wasLocked);
        World.Log.Debug("level select closed");
    }

    public TileState StateOf(int level)
    {
        var manager = LevelManager!;
        if (PlayRecord.BestTaps(World.Settings, level) is not null) return TileState.Won;
        return IsOpenLevel(manager, level) ? TileState.Open : TileState.Beyond;
    }

    /// <summary>The same test next makes for its neighbour: reached already, or the game is completed.</summary>
    public static bool IsOpenLevel(LevelManager manager, int level) =>
        level <= manager.World.Settings.GetInt(LevelManager.ReachedLevelKey) || manager.IsGameFinished();

    /// <summary>What a tile says under its number: par and best, "–" where there is none.</summary>
    public string DetailOf(int level)
    {
        var (status, par) = Pars?.Get(level) ?? (ParStatus.Unknown, 0);
        string parText = status switch
        {
            ParStatus.Known => N(par),
            ParStatus.Pending => "…",
            _ => "–",
        };
        string best = PlayRecord.BestTaps(World.Settings, level) is { } b ? N(b) : "–";
        return $"par {parText}  best {best}";
    }

    /// <summary>A tile's press: open levels load at once, a level beyond the reached one after a video.</summary>
    public void Choose(int level)
    {
        if (!IsOpen || !Alive(LevelManager) || level < 1 || level > _tiles.Count) return;
        var manager = LevelManager!;
        if (manager.IsLevelEnding || _wasLocked) return;
        Focus = level;
        if (level == manager.CurrentLevel && IsOpenLevel(manager, level))
        {
            Close(restoreLock: true);
            return;
        }
        if (IsOpenLevel(manager, level))
        {
            Go(level);
            return;
        }
        World.Ads.ShowRewardedVideo(
            () => World.Log.Debug("加载广告"),
            () =>
            {
                Go(level);
                World.Log.Debug("激励");
            });
    }

    private void Go(int level)
    {
        var manager = LevelManager!;
        if (manager.IsLevelEnding) return;
        Close(restoreLock: false); // the level change locks input itself until the new level is in
        if (manager.IsMenuOn) manager.TurnMenu(false);
        manager.LoadLevel(level);
    }

    private void MoveFocus(int by)
    {
        if (_tiles.Count == 0) return;
        int next = Focus + by;
        if (by == 1 || by == -1) next = (next - 1 + _tiles.Count) % _tiles.Count + 1;
        else if (next < 1 || next > _tiles.Count) return;
        Focus = next;
        PlaceFocus();
    }

    private void Refresh()
    {
        Layout();
        foreach (var tile in _tiles)
        {
            var state = StateOf(tile.Level);
            var par = Pars?.Get(tile.Level) ?? (ParStatus.Unknown, 0);
            int best = PlayRecord.BestTaps(World.Settings, tile.Level) ?? -1;
            // Texts are rebuilt only when what they say changes: an open panel makes no garbage a frame.
            var shows = (state, par.Item1, par.Item2, best);
            if (shows == tile.Shows) continue;
            tile.Shows = shows;
            tile.Face.Color = state switch
            {
                TileState.Won => WonColor,
                TileState.Open => OpenColor,
                _ => BeyondColor,
            };
            tile.Number.Color = state == TileState.Beyond ? InkColor.WithAlpha(0.55f) : InkColor;
            tile.Detail.Value = state == TileState.Beyond ? "video first" : DetailOf(tile.Level);
        }
        PlaceFocus();
    }

    private void PlaceFocus()
    {
        if (_focusRing is null || _tiles.Count == 0) return;
        _focusRing.AnchoredPosition = _tiles[Focus - 1].Face.AnchoredPosition;
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        // A level that changed under the panel (a win that was already under way) closes it.
        if (mode == LoadMode.Single) Close(restoreLock: false);
    }

    private Tile MakeTile(int level)
    {
        var face = Element<Image>(_panel!, "Tile " + N(level), Vector2.Zero, Vector2.One, PanelSort + 2);
        face.Sprite = TileSprite;
        var button = face.SceneObject.AddComponent<Button>();
        button.HighlightedColor = new Color(0.9f, 0.93f, 1f, 1f);
        button.PressedColor = new Color(0.72f, 0.76f, 0.84f, 1f);
        button.OnClick.AddListener(() => Choose(level), "Choose");
        var number = Element<Text>(face.SceneObject, "Number", Vector2.Zero, Vector2.One, PanelSort + 3);
        number.Value = N(level);
        var detail = Element<Text>(face.SceneObject, "Detail", Vector2.Zero, Vector2.One, PanelSort + 3);
        detail.Color = InkColor;
        return new Tile { Level = level, Face = face, Button = button, Number = number, Detail = detail };
    }

    /// <summary>Tiles in a row as laid out now; the up and down keys move by a row.</summary>
    public int Columns { get; private set; } = MinColumns;

    // Tiles shrink when a long build or a narrow window would not hold them at full size.
    private void Layout()
    {
        var screen = World.Screen;
        float widthInReference = screen.Width / UiElement.UiScale(screen);
        int columns = MinColumns;
        float scale = ScaleFor(columns, widthInReference);
        for (int c = MinColumns + 1; c <= MaxColumns; c++)
        {
            float s = ScaleFor(c, widthInReference);
            if (s > scale)
            {
                scale = s;
                columns = c;
            }
        }
        if (scale == _laidOutScale && columns == Columns) return;
        _laidOutScale = scale;
        Columns = columns;
        float w = TileWidth * scale, h = TileHeight * scale, gap = Gap * scale;
        foreach (var tile in _tiles)
        {
            int col = (tile.Level - 1) % Columns, row = (tile.Level - 1) / Columns;
            var at = new Vector2((col - (Columns - 1) / 2f) * (w + gap), TopOfGrid - h / 2f - row * (h + gap));
            Place(tile.Face, at, new Vector2(w, h));
            Place(tile.Number, at + new Vector2(0f, h * 0.14f), new Vector2(w, h * 0.5f));
            tile.Number.FontSize = 34f * scale;
            Place(tile.Detail, at - new Vector2(0f, h * 0.28f), new Vector2(w, h * 0.3f));
            tile.Detail.FontSize = 15f * scale;
        }
        if (_focusRing is not null) _focusRing.SizeDelta = new Vector2(w + 10f * scale, h + 10f * scale);
    }

    private float ScaleFor(int columns, float widthInReference)
    {
        int rows = (_tiles.Count + columns - 1) / columns;
        float byHeight = 520f / Math.Max(1, rows * (TileHeight + Gap));
        float byWidth = (widthInReference - 40f) / (columns * (TileWidth + Gap));
        return Math.Min(1f, Math.Min(byHeight, byWidth));
    }

    private static void Place(UiElement e, Vector2 at, Vector2 size)
    {
        e.AnchoredPosition = at;
        e.SizeDelta = size;
    }

    private T Element<T>(SceneObject parent, string name, Vector2 position, Vector2 size, int sort) where T : UiElement, new()
    {
        var o = new SceneObject(World, name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var e = o.AddComponent<T>();
        e.AnchorMin = e.AnchorMax = e.Pivot = new Vector2(0.5f, 0.5f);
        e.AnchoredPosition = position;
        e.SizeDelta = size;
        e.SortOrder = sort;
        return e;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
