using System.Collections;
using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// Owns the sequence of levels: counts them, restores and saves progress, loads level scenes by their
/// number, runs the win and navigation transitions, unlocks input once a level is on screen, and opens
/// and closes the menu.
/// </summary>
public sealed class LevelManager : Component
{
    public const string CurrentLevelKey = "currentLevel";
    public const string ReachedLevelKey = "reachedLevel";
    public const string HowManyLevelsKey = "howManyLevels";

    public int CurrentLevel { get; set; }
    public bool IsMenuOn { get; set; }
    public SceneObject? CustomerServiceButton { get; set; }
    public SceneObject? PrivacyPolicyButton { get; set; }
    public SceneObject? NextButton { get; set; }
    public SceneObject? PreviousButton { get; set; }
    public SceneObject? SoundButton { get; set; }
    public SceneObject? MoreButton { get; set; }
    public SceneObject? InfoButton { get; set; }
    public SceneObject? RateButton { get; set; }
    public SceneObject? MenuToggle { get; set; }
    public SceneObject? FullScreenButton { get; set; }
    public SceneObject? QuitButton { get; set; }

    /// <summary>Optional: the menu's button for the level select, shown and hidden with the menu.</summary>
    public SceneObject? LevelsButton { get; set; }
    public ArcBall? ArcBall { get; set; }
    public bool WasFinaleFade { get; set; }
    public bool IsLevelStarting { get; set; }
    private ScreenFader? _screenFader;
    public bool IsLevelEnding { get; set; }
    public LevelChanger[] LevelChangers { get; set; } = Array.Empty<LevelChanger>();
    public bool HasFinishedGame { get; set; }
    public int ReachedLevel { get; set; }
    public int LevelCount { get; set; }
    private SwipeManager? _swipeManager;
    // Scene loads answered; the start scene's own load is one, a frame before the first level's.
    private int _loadsSeen;
    public bool IsLevelWon { get; set; }

    /// <summary>
    /// From the start of a run, and from a win or a next or previous press, until 0.2 s after the new
    /// level has loaded: input is off and no second transition starts.
    /// </summary>
    public bool IsChangingLevel { get; private set; }
    public bool DeleteProgressOnStart { get; set; }

    /// <summary>
    /// From <see cref="ReloadToRestore"/> until <see cref="FinishRestore"/>: the level on screen comes in afresh
    /// only to have an earlier board put back, so it keeps its view, tap count and caption, without a fade.
    /// </summary>
    public bool IsRestoringBoard { get; private set; }

    /// <summary>Optional: while it is open (and in the frame it closes) Escape is its, not the menu's.</summary>
    public LevelSelect? LevelSelect { get; set; }

    /// <summary>Raised at a win, before progress moves on, with the level just won.</summary>
    public event Action<int>? LevelWon;

    private ISettingsStore Store => World.Settings;

    protected override void Awake()
    {
        IsLevelStarting = true;
        IsChangingLevel = true;
        Hide(NextButton);
        Hide(PreviousButton);
        _screenFader = FindObjectOfType<ScreenFader>();
        _swipeManager = FindObjectOfType<SwipeManager>();
        Hide(SoundButton);
        Hide(InfoButton);
        Hide(RateButton);
        Hide(FullScreenButton);
        Hide(QuitButton);
        Hide(MoreButton);
        Hide(LevelsButton);
        if (DeleteProgressOnStart) Store.DeleteAll();

        LevelCount = World.SceneCountInBuild - 1;
        if (Store.HasKey(CurrentLevelKey))
        {
            // A hand-edited or damaged file, or a build with fewer levels: the nearest level that exists.
            int savedCurrent = Store.GetInt(CurrentLevelKey);
            int savedReached = Store.GetInt(ReachedLevelKey);
            CurrentLevel = Math.Clamp(savedCurrent, 1, LevelCount);
            ReachedLevel = Math.Clamp(savedReached, 1, LevelCount + 1);
            if (CurrentLevel != savedCurrent || ReachedLevel != savedReached)
                World.Log.Info($"saved progress (level {savedCurrent}, reached {savedReached}) is outside this build's {LevelCount} levels; read as level {CurrentLevel}, reached {ReachedLevel}");
        }
        else
        {
            CurrentLevel = 1;
            ReachedLevel = 1;
        }
        SaveProgress(CurrentLevel, ReachedLevel);
        IsLevelEnding = true;
    }

    protected override void OnEnable() => World.SceneLoaded += OnLevelFinishedLoading;

    protected override void OnDisable() => World.SceneLoaded -= OnLevelFinishedLoading;

    protected override void Start()
    {
        IsLevelStarting = false;
        World.Log.Debug($"off reached{ReachedLevel}current{CurrentLevel}");
        World.LoadScene(LevelName(CurrentLevel));
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown("escape") && !(Alive(LevelSelect) && LevelSelect!.TakesEscape))
        {
            if (IsMenuOn) World.App.Quit();
            else TurnMenu(true);
        }
        if (input.GetKeyDown("e"))
        {
            World.Log.Debug(CurrentLevel.ToString(CultureInfo.InvariantCulture));
            World.Log.Debug(ReachedLevel.ToString(CultureInfo.InvariantCulture));
            World.Log.Debug(Store.GetInt(HowManyLevelsKey).ToString(CultureInfo.InvariantCulture));
        }
    }

    // ---- the level cycle ------------------------------------------------------------------

    private void OnLevelFinishedLoading(Scene scene, LoadMode mode)
    {
        if (IsRestoringBoard)
        {
            // No unlock timer: the one who restores opens input once the board is back (FinishRestore).
            FindObjectOfType<LineSolution>()?.AssignCheckers();
            ++_loadsSeen;
            return;
        }
        FindObjectOfType<ArcBall>()?.Prepare();
        FindObjectOfType<LineSolution>()?.AssignCheckers();
        if (WasFinaleFade) _screenFader?.FadeOutLast();
        else _screenFader?.FadeOut();
        StartCoroutine(FaderFinished(++_loadsSeen));
    }

    private IEnumerator FaderFinished(int load)
    {
        yield return new WaitForSeconds(0.2f);
        // Only the latest load unlocks: an earlier one's timer must not open input under a newer level.
        if (load != _loadsSeen) yield break;
        IsChangingLevel = false;
        IsLevelEnding = false;
        _swipeManager?.SetBlockTouch(false);
        _swipeManager?.SetTotalBlockTouch(false);
    }

    /// <summary>
    /// Loads the level on screen again for an undo or redo; input stays off until <see cref="FinishRestore"/>.
    /// Refused (false) while a level change runs.
    /// </summary>
    public bool ReloadToRestore()
    {
        if (IsChangingLevel) return false;
        IsChangingLevel = true;
        IsRestoringBoard = true;
        _swipeManager?.SetTotalBlockTouch(true);
        World.LoadScene(LevelName(CurrentLevel));
        return true;
    }

    /// <summary>The earlier board is back on the reloaded level: input opens at once.</summary>
    public void FinishRestore()
    {
        if (!IsRestoringBoard) return;
        IsRestoringBoard = false;
        IsChangingLevel = false;
        _swipeManager?.SetBlockTouch(false);
        _swipeManager?.SetTotalBlockTouch(false);
    }

    public void LoadAfterWin()
    {
        if (IsChangingLevel) return;
        IsChangingLevel = true;
        LevelWon?.Invoke(CurrentLevel);
        if (World.CanLoadScene(LevelName(CurrentLevel + 1)))
        {
            CurrentLevel++;
            int reached = Math.Max(Store.GetInt(ReachedLevelKey), CurrentLevel);
            if (reached > ReachedLevel) ReachedLevel = reached;
            SaveProgress(CurrentLevel, reached);
        }
        else
        {
            // The wrap to level 1 lives in memory only: the next run resumes where this one was saved.
            SaveProgress(Store.GetInt(CurrentLevelKey, CurrentLevel), LevelCount + 1);
            HasFinishedGame = true;
            CurrentLevel = 1;
            ReachedLevel = LevelCount + 1;
        }
        StartCoroutine(LoadAfterWinRoutine());
    }

    private IEnumerator LoadAfterWinRoutine()
    {
        World.App.CollectGarbage();
        _swipeManager?.SetTotalBlockTouch(true);
        int tenths = World.Random.Range(1, 10);
        yield return new WaitForSeconds((8 + tenths) / 10f);
        World.Audio.Play(SoundEvents.LevelFinished);
        if (CurrentLevel == 1)
        {
            _screenFader?.FadeInLast();
            WasFinaleFade = true;
            yield return new WaitForSeconds(4.7f);
        }
        else
        {
            _screenFader?.FadeIn();
            WasFinaleFade = false;
            yield return new WaitForSeconds(0.5f);
        }
        IsLevelWon = true;
        World.LoadScene(LevelName(CurrentLevel));
    }

    public void LoadNext()
    {
        if (IsChangingLevel) return;
        if (World.CanLoadScene(LevelName(CurrentLevel + 1)))
        {
            IsLevelEnding = true;
            World.Audio.Play(SoundEvents.ChangeDirection);
            CurrentLevel++;
            SaveProgress(CurrentLevel, Math.Max(Store.GetInt(ReachedLevelKey), ReachedLevel));
            UpdateLevelChangerButtons();
        }
        else
        {
            World.Audio.Play(SoundEvents.ChangeDirection);
            CurrentLevel = 1;
        }
        WasFinaleFade = false;
        Load();
    }

    public void LoadPrevious()
    {
        if (IsChangingLevel) return;
        if (World.CanLoadScene(LevelName(CurrentLevel - 1)))
        {
            IsLevelEnding = true;
            World.Audio.Play(SoundEvents.ChangeDirection);
            CurrentLevel--;
            SaveProgress(CurrentLevel, Math.Max(Store.GetInt(ReachedLevelKey), ReachedLevel));
            UpdateLevelChangerButtons();
        }
        else
        {
            World.Audio.Play(SoundEvents.ChangeDirection);
            int saved = Store.GetInt(HowManyLevelsKey);
            World.Log.Debug(saved.ToString(CultureInfo.InvariantCulture));
            CurrentLevel = saved;
        }
        WasFinaleFade = false;
        World.Log.Debug(CurrentLevel.ToString(CultureInfo.InvariantCulture));
        Load();
    }

    /// <summary>
    /// Goes to any level by number, as next and previous do for their neighbours (the level select);
    /// the caller has settled whether the level is open. A number the build does not hold is ignored.
    /// </summary>
    public void LoadLevel(int level)
    {
        if (!World.CanLoadScene(LevelName(level))) return;
        IsLevelEnding = true;
        World.Audio.Play(SoundEvents.ChangeDirection);
        CurrentLevel = level;
        Store.SetInt(CurrentLevelKey, CurrentLevel);
        UpdateLevelChangerButtons();
        WasFinaleFade = false;
        Load();
    }

    private void Load()
    {
        IsLevelWon = false;
        IsChangingLevel = true;
        World.App.CollectGarbage();
        _swipeManager?.SetTotalBlockTouch(true);
        StartCoroutine(LoadAfterFade());
    }

    private IEnumerator LoadAfterFade()
    {
        IsLevelWon = false;
        _screenFader?.FadeIn();
        yield return new WaitForSeconds(0.5f);
        World.LoadScene(LevelName(CurrentLevel));
    }

    // ---- the menu -------------------------------------------------------------------------

    public void TurnMenu(bool turnOn)
    {
        if (turnOn)
        {
            IsMenuOn = true;
            World.Audio.Play(SoundEvents.ChangeDirection);
            Show(CustomerServiceButton);
            Show(PrivacyPolicyButton);
            Hide(MenuToggle);
            Show(NextButton);
            Show(PreviousButton);
            Show(SoundButton);
            Show(InfoButton);
            Show(RateButton);
            Show(MoreButton);
            Show(FullScreenButton);
            Show(QuitButton);
            Show(LevelsButton);
            UpdateLevelChangerButtons();
        }
        else
        {
            IsMenuOn = false;
            World.Audio.Play(SoundEvents.TapOnNothing);
            Show(MenuToggle);
            Hide(PrivacyPolicyButton);
            Hide(CustomerServiceButton);
            Hide(NextButton);
            Hide(PreviousButton);
            Hide(SoundButton);
            Hide(InfoButton);
            Hide(RateButton);
            Hide(MoreButton);
            Hide(FullScreenButton);
            Hide(QuitButton);
            Hide(LevelsButton);
        }
    }

    private void UpdateLevelChangerButtons()
    {
        foreach (var changer in LevelChangers)
            if (Alive(changer)) changer.UpdateButtonState();
    }

    // ---- plain reads and writes -----------------------------------------------------------

    // One replacement of the file: a crash never leaves a current level without its reached level.
    private void SaveProgress(int current, int reached) =>
        Store.SetInts((CurrentLevelKey, current), (ReachedLevelKey, reached), (HowManyLevelsKey, LevelCount));

    public bool IsGameFinished() => ReachedLevel == LevelCount + 1;

    public static string LevelName(int level) => level.ToString(CultureInfo.InvariantCulture);

    // Optional objects may be missing or removed (the customer-service button goes when the
    // publisher has no contact), so every show and hide checks first.
    private static void Show(SceneObject? o)
    {
        if (Alive(o)) o!.SetActive(true);
    }

    private static void Hide(SceneObject? o)
    {
        if (Alive(o)) o!.SetActive(false);
    }
}
