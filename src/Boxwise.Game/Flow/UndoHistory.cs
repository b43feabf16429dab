using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// Restart, undo and redo of the player's taps on the level on screen. The board before every tap is
/// kept; going back or on loads the level afresh and puts the kept board onto it, so every part of it
/// (blocks that had left included) is exactly as it was, while the camera stays where it is. A win
/// ends the level's history: undo across it is not offered.
/// </summary>
public sealed class UndoHistory : Component
{
    public const string UndoKey = "ctrl+z";
    public const string UndoKeyAlternative = "backspace";
    public const string RedoKey = "ctrl+y";
    public const string RestartKey = "r";

    public LevelManager? LevelManager { get; set; }

    private SwipeManager? _swipe;
    private ArcBall? _arcBall;
    private LevelSelect? _levelSelect;
    private SponsorScreen? _sponsor;

    // The board before each tap, in order; with an undo done, also the board after the last tap.
    private readonly List<BoardSnapshot> _boards = new();
    // Which of _boards is on screen, or -1: the board after the latest tap, not kept yet.
    private int _shown = -1;
    private BoardSnapshot? _restoring;
    private bool _restoreLoaded;
    private bool _viewPending;
    private ArcBallView _view;
    // The level's blocks in build order, read as it came in.
    private List<CubeManager> _blocks = new();

    /// <summary>Undo, redo and restart act only when the board is the player's: no move, level change, select or sponsor screen.</summary>
    public bool IsInputOpen =>
        Alive(LevelManager) && !LevelManager!.IsChangingLevel && !LevelManager.IsLevelEnding
        && _swipe is { TotalBlock: false, BlockTouch: false }
        && !(Alive(_levelSelect) && _levelSelect!.IsOpen) && !(Alive(_sponsor) && _sponsor!.IsShowing);

    public bool CanUndo => IsInputOpen && (_shown < 0 ? _boards.Count > 0 : _shown > 0);
    public bool CanRedo => IsInputOpen && _shown >= 0 && _shown < _boards.Count - 1;

    protected override void OnEnable() => World.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.SceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        _swipe = SwipeManager.Get();
        _arcBall = ArcBall.Get();
        _levelSelect = FindObjectOfType<LevelSelect>();
        _sponsor = FindObjectOfType<SponsorScreen>();
        if (_swipe is not null) _swipe.ButtonTapped += OnTapped;
        if (Alive(LevelManager)) LevelManager!.LevelWon += OnWon;
    }

    protected override void OnDestroy()
    {
        if (_swipe is not null) _swipe.ButtonTapped -= OnTapped;
        if (LevelManager is not null) LevelManager.LevelWon -= OnWon;
    }

    protected override void Update()
    {
        if (_restoring is not null && _restoreLoaded) PutBack();

        var input = World.Input;
        if (input.GetKeyDown(UndoKey) || input.GetKeyDown(UndoKeyAlternative)) Undo();
        else if (input.GetKeyDown(RedoKey)) Redo();
        else if (input.GetKeyDown(RestartKey)) Restart();
    }

    public bool Undo()
    {
        if (!CanUndo) return false;
        if (_shown < 0)
        {
            _boards.Add(BoardSnapshot.Capture(World, _blocks));
            _shown = _boards.Count - 1;
        }
        return Show(_shown - 1);
    }

    public bool Redo() => CanRedo && Show(_shown + 1);

    /// <summary>The level from its start, as choosing it again would bring it in.</summary>
    public bool Restart()
    {
        if (!IsInputOpen) return false;
        if (LevelManager!.IsMenuOn) LevelManager.TurnMenu(false);
        LevelManager.LoadLevel(LevelManager.CurrentLevel);
        return true;
    }

    private bool Show(int index)
    {
        if (_arcBall is not null) _view = _arcBall.SaveView();
        if (!LevelManager!.ReloadToRestore()) return false;
        _shown = index;
        _restoring = _boards[index];
        _restoreLoaded = false;
        _viewPending = _arcBall is not null;
        return true;
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode != LoadMode.Single) return;
        _blocks = BoardSnapshot.Blocks(World);
        if (_restoring is not null && Alive(LevelManager) && LevelManager!.IsRestoringBoard)
        {
            _restoreLoaded = true;
            return;
        }
        Forget();
    }

    // Every frame until input opens: the fresh level's own start tweens (its symbols' look) run a few frames.
    private void PutBack()
    {
        if (!LevelManager!.IsRestoringBoard)
        {
            // Input is open again: the board is the player's now.
            _restoring = null;
            _restoreLoaded = false;
            return;
        }
        if (!_restoring!.ApplyTo(World, _blocks))
        {
            World.Log.Error("undo: the level on screen does not match its kept board");
            Forget();
            return;
        }
        if (_viewPending)
        {
            _arcBall!.RestoreView(_view);
            _viewPending = false;
        }
    }

    private void OnTapped(GameButton button)
    {
        if (_shown >= 0) _boards.RemoveRange(_shown + 1, _boards.Count - _shown - 1);
        else _boards.Add(BoardSnapshot.Capture(World, _blocks));
        _shown = -1;
    }

    private void OnWon(int level) => Forget();

    private void Forget()
    {
        _boards.Clear();
        _shown = -1;
        _restoring = null;
        _restoreLoaded = false;
        _viewPending = false;
    }
}

/// <summary>Shows its targets while the menu is open and hides them while it is closed.</summary>
public sealed class MenuFollower : Component
{
    public LevelManager? LevelManager { get; set; }
    public SceneObject[] Targets { get; set; } = Array.Empty<SceneObject>();

    protected override void Awake() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        bool on = Alive(LevelManager) && LevelManager!.IsMenuOn;
        foreach (var t in Targets)
            if (Alive(t) && t.ActiveSelf != on) t.SetActive(on);
    }
}
