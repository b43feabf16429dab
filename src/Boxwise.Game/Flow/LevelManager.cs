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
    public bool IsLevelWon { get; set; }
    public bool DeleteProgressOnStart { get; set; }

    private ISettingsStore Store => World.Settings;

    protected override void Awake()
    {
        IsLevelStarting = true;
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
        if (DeleteProgressOnStart) Store.DeleteAll();

        LevelCount = World.SceneCountInBuild - 1;
        Store.SetInt(HowManyLevelsKey, LevelCount);
        if (Store.HasKey(CurrentLevelKey))
        {
            CurrentLevel = Store.GetInt(CurrentLevelKey);
            ReachedLevel = Store.GetInt(ReachedLevelKey);
        }
        else
        {
            CurrentLevel = 1;
            ReachedLevel = 1;
            Store.SetInt(CurrentLevelKey, 1);
            Store.SetInt(ReachedLevelKey, 1);
        }
        // A saved level this build does not hold (a hand-edited file, a build with fewer levels)
        // would leave the game on a covered screen; start such a run at level 1.
        if (!World.CanLoadScene(LevelName(CurrentLevel)))
        {
            World.Log.Info($"saved level {CurrentLevel} is not in this build; starting at level 1");
            CurrentLevel = 1;
            Store.SetInt(CurrentLevelKey, 1);
        }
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
        if (input.GetKeyDown("escape"))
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
        FindObjectOfType<ArcBall>()?.Prepare();
        FindObjectOfType<LineSolution>()?.AssignCheckers();
        if (WasFinaleFade) _screenFader?.FadeOutLast();
        else _screenFader?.FadeOut();
        StartCoroutine(FaderFinished());
    }

    private IEnumerator FaderFinished()
    {
        yield return new WaitForSeconds(0.2f);
        IsLevelEnding = false;
        _swipeManager?.SetBlockTouch(false);
        _swipeManager?.SetTotalBlockTouch(false);
    }

    public void LoadAfterWin()
    {
        if (World.CanLoadScene(LevelName(CurrentLevel + 1)))
        {
            CurrentLevel++;
            Store.SetInt(CurrentLevelKey, CurrentLevel);
            if (Store.GetInt(ReachedLevelKey) < CurrentLevel)
            {
                Store.SetInt(ReachedLevelKey, CurrentLevel);
                ReachedLevel = CurrentLevel;
            }
        }
        else
        {
            Store.SetInt(ReachedLevelKey, LevelCount + 1);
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
        if (World.CanLoadScene(LevelName(CurrentLevel + 1)))
        {
            IsLevelEnding = true;
            World.Audio.Play(SoundEvents.ChangeDirection);
            CurrentLevel++;
            Store.SetInt(CurrentLevelKey, CurrentLevel);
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
        if (World.CanLoadScene(LevelName(CurrentLevel - 1)))
        {
            IsLevelEnding = true;
            World.Audio.Play(SoundEvents.ChangeDirection);
            CurrentLevel--;
            Store.SetInt(CurrentLevelKey, CurrentLevel);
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

    private void Load()
    {
        IsLevelWon = false;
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
        }
    }

    private void UpdateLevelChangerButtons()
    {
        foreach (var changer in LevelChangers)
            if (Alive(changer)) changer.UpdateButtonState();
    }

    // ---- plain reads and writes -----------------------------------------------------------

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
