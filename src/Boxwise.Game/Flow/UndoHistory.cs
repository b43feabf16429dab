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
    private bool _isRestarting;
    private int _symbolFrames;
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
        World.Log.Debug($"restart level {LevelManager.CurrentLevel}");
        _isRestarting = true;
        LevelManager.LoadLevel(LevelManager.CurrentLevel);
        return true;
    }

    private bool Show(int index)
    {
        if (_arcBall is null) return false;
        _view = _arcBall.SaveView();
        if (!LevelManager!.ReloadToRestore()) return false;
        _shown = index;
        _restoring = _boards[index];
        _restoreLoaded = false;
        _viewPending = true;
        return true;
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode != LoadMode.Single) return;
        _blocks = BoardSnapshot.Blocks(World);
        if (_restoring is not null && _viewPending && Alive(LevelManager) && LevelManager!.IsRestoringBoard)
        {
            _restoreLoaded = true;
            return;
        }
        if (_isRestarting) World.Log.Debug($"restarted level in at frame {World.Time.FrameCount}");
        _isRestarting = false;
        Forget();
    }

    // The fresh level's symbols ease their look in their start (0.06 s); their kept scale goes back
    // on over them until that ends, unless a move has begun.
    private const int SymbolSettleFrames = 6;

    private void PutBack()
    {
        if (_viewPending)
        {
            if (!_restoring!.ApplyTo(World, _blocks))
            {
                World.Log.Error("undo: the level on screen does not match its kept board");
                Forget();
                LevelManager!.FinishRestore();
                return;
            }
            _arcBall!.RestoreView(_view);
            _viewPending = false;
            _symbolFrames = SymbolSettleFrames;
            LevelManager!.FinishRestore();
            World.Log.Debug($"board put back: {_shown} of {_boards.Count - 1} taps at frame {World.Time.FrameCount}");
            return;
        }
        if (--_symbolFrames >= 0 && _swipe is { BlockTouch: false, TotalBlock: false })
        {
            _restoring!.ApplySymbolScales(_blocks);
            return;
        }
        _restoring = null;
        _restoreLoaded = false;
    }

    private void OnTapped(GameButton button)
    {
        if (_shown >= 0) _boards.RemoveRange(_shown + 1, _boards.Count - _shown - 1);
        else _boards.Add(BoardSnapshot.Capture(World, _blocks));
        _shown = -1;
        World.Log.Debug($"board kept before tap {_boards.Count}");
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
