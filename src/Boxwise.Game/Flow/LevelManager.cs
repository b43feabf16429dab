using System.Collections;
using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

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

    public int currentLevel;
    public bool iSMenuOn;
    public SceneObject? kefftran;
    public SceneObject? yszctran;
    public SceneObject? nextButton;
    public SceneObject? prievButton;
    public SceneObject? soundButton;
    public SceneObject? moreButton;
    public SceneObject? infoButton;
    public SceneObject? rateButton;
    public SceneObject? menuToggle;
    public SceneObject? fullscreenButton;
    public SceneObject? quitBut;
    public ArcBall? arcBall;
    public bool wasLastFade;
    public Button? demoButton;
    public Button? demoImageVantorButton;
    public Button? facebookButton;
    public Image? facebookImage;
    public bool levelStarting;
    public Text? demoText;
    public Image? demoImageVantor;
    public fader? fader;
    public ColorChanger? colorChanger;
    public bool levelEnding;
    public LevelChanger[] levelChangers = Array.Empty<LevelChanger>();
    public bool gameFinished;
    public int reachedLevel;
    public int howManyLevels;
    public SwipeManager? swipeManager;
    public bool levelWon;
    public bool DELETE_PREFS;
    public bool inCloud;
    public bool hasAchivement;
    public string saveName = "aaaa";

    private ISettingsStore Store => World.Settings;

    protected override void Awake()
    {
        levelStarting = true;
        Hide(nextButton);
        Hide(prievButton);
        fader = FindObjectOfType<fader>();
        swipeManager = FindObjectOfType<SwipeManager>();
        Hide(soundButton);
        Hide(infoButton);
        Hide(rateButton);
        Hide(fullscreenButton);
        Hide(quitBut);
        Hide(moreButton);
        if (Alive(demoImageVantor))
        {
            demoImageVantorButton!.Interactable = false;
            demoImageVantor!.RaycastTarget = false;
            demoImageVantor.SceneObject.SetActive(false);
        }
        if (Alive(facebookButton))
        {
            facebookButton!.Interactable = false;
            facebookImage!.RaycastTarget = false;
            facebookButton.SceneObject.SetActive(false);
        }
        if (DELETE_PREFS) Store.DeleteAll();

        howManyLevels = World.SceneCountInBuild - 1;
        Store.SetInt(HowManyLevelsKey, howManyLevels);
        if (Store.HasKey(CurrentLevelKey))
        {
            currentLevel = Store.GetInt(CurrentLevelKey);
            reachedLevel = Store.GetInt(ReachedLevelKey);
        }
        else
        {
            currentLevel = 1;
            reachedLevel = 1;
            Store.SetInt(CurrentLevelKey, 1);
            Store.SetInt(ReachedLevelKey, 1);
        }
        // A saved level this build does not hold (a hand-edited file, a build with fewer levels)
        // would leave the game on a covered screen; start such a run at level 1.
        if (!World.CanLoadScene(LevelName(currentLevel)))
        {
            World.Log.Info($"saved level {currentLevel} is not in this build; starting at level 1");
            currentLevel = 1;
            Store.SetInt(CurrentLevelKey, 1);
        }
        levelEnding = true;
    }

    protected override void OnEnable() => World.SceneLoaded += OnLevelFinishedLoading;

    protected override void OnDisable() => World.SceneLoaded -= OnLevelFinishedLoading;

    protected override void Start()
    {
        levelStarting = false;
        World.Log.Info($"off reached{reachedLevel}current{currentLevel}");
        World.LoadScene(LevelName(currentLevel));
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown("escape"))
        {
            if (iSMenuOn) World.App.Quit();
            else TurnMenu(true);
        }
        if (input.GetKeyDown("e"))
        {
            World.Log.Info(currentLevel.ToString(CultureInfo.InvariantCulture));
            World.Log.Info(reachedLevel.ToString(CultureInfo.InvariantCulture));
            World.Log.Info(Store.GetInt(HowManyLevelsKey).ToString(CultureInfo.InvariantCulture));
        }
    }

    // ---- the level cycle ------------------------------------------------------------------

    private void OnLevelFinishedLoading(Scene scene, LoadMode mode)
    {
        FindObjectOfType<ArcBall>()?.Prepare();
        FindObjectOfType<LineSolution>()?.AssignCheckers();
        if (wasLastFade) fader?.FadeOutLast();
        else fader?.FadeOut();
        StartCoroutine(FaderFinished());
    }

    private IEnumerator FaderFinished()
    {
        yield return new WaitForSeconds(0.2f);
        levelEnding = false;
        swipeManager?.SetBlockTouch(false);
        swipeManager?.SetTotalBlockTouch(false);
    }

    public void LoadAfterWin()
    {
        if (World.CanLoadScene(LevelName(currentLevel + 1)))
        {
            currentLevel++;
            Store.SetInt(CurrentLevelKey, currentLevel);
            if (Store.GetInt(ReachedLevelKey) < currentLevel)
            {
                Store.SetInt(ReachedLevelKey, currentLevel);
                reachedLevel = currentLevel;
            }
        }
        else
        {
            Store.SetInt(ReachedLevelKey, howManyLevels + 1);
            gameFinished = true;
            currentLevel = 1;
            reachedLevel = howManyLevels + 1;
        }
        StartCoroutine(LoadAfterWinN());
    }

    private IEnumerator LoadAfterWinN()
    {
        World.App.CollectGarbage();
        swipeManager?.SetTotalBlockTouch(true);
        int tenths = World.Random.Range(1, 10);
        yield return new WaitForSeconds((8 + tenths) / 10f);
        World.Audio.Play("sfx-levelfinish");
        if (currentLevel == 1)
        {
            fader?.FadeInLAST();
            wasLastFade = true;
            yield return new WaitForSeconds(4.7f);
        }
        else
        {
            fader?.FadeIn();
            wasLastFade = false;
            yield return new WaitForSeconds(0.5f);
        }
        levelWon = true;
        World.LoadScene(LevelName(currentLevel));
    }

    public void LoadNext()
    {
        if (World.CanLoadScene(LevelName(currentLevel + 1)))
        {
            levelEnding = true;
            World.Audio.Play("sfx-block-changedirection");
            currentLevel++;
            Store.SetInt(CurrentLevelKey, currentLevel);
            UpdateLeveChangerButtons();
        }
        else
        {
            World.Audio.Play("sfx-block-changedirection");
            currentLevel = 1;
        }
        wasLastFade = false;
        Load();
    }

    public void LoadPriev()
    {
        if (World.CanLoadScene(LevelName(currentLevel - 1)))
        {
            levelEnding = true;
            World.Audio.Play("sfx-block-changedirection");
            currentLevel--;
            Store.SetInt(CurrentLevelKey, currentLevel);
            UpdateLeveChangerButtons();
        }
        else
        {
            World.Audio.Play("sfx-block-changedirection");
            int saved = Store.GetInt(HowManyLevelsKey);
            World.Log.Info(saved.ToString(CultureInfo.InvariantCulture));
            currentLevel = saved;
        }
        wasLastFade = false;
        World.Log.Info(currentLevel.ToString(CultureInfo.InvariantCulture));
        Load();
    }

    private void Load()
    {
        levelWon = false;
        World.App.CollectGarbage();
        swipeManager?.SetTotalBlockTouch(true);
        StartCoroutine(Load3());
    }

    private IEnumerator Load3()
    {
        levelWon = false;
        fader?.FadeIn();
        yield return new WaitForSeconds(0.5f);
        World.LoadScene(LevelName(currentLevel));
    }

    // ---- the menu -------------------------------------------------------------------------

    public void TurnMenu(bool turnOn)
    {
        if (turnOn)
        {
            iSMenuOn = true;
            World.Audio.Play("sfx-block-changedirection");
            Show(kefftran);
            Show(yszctran);
            Hide(menuToggle);
            Show(nextButton);
            Show(prievButton);
            Show(soundButton);
            Show(infoButton);
            Show(rateButton);
            Show(moreButton);
            Show(fullscreenButton);
            Show(quitBut);
            UpdateLeveChangerButtons();
        }
        else
        {
            iSMenuOn = false;
            World.Audio.Play("sfx-blocktap-null");
            if (Alive(demoText) && Alive(demoButton))
            {
                demoText!.RaycastTarget = false;
                demoButton!.Interactable = false;
                demoText.SceneObject.SetActive(false);
            }
            Show(menuToggle);
            Hide(yszctran);
            Hide(kefftran);
            Hide(nextButton);
            Hide(prievButton);
            Hide(soundButton);
            Hide(infoButton);
            Hide(rateButton);
            Hide(moreButton);
            Hide(fullscreenButton);
            Hide(quitBut);
        }
    }

    private void UpdateLeveChangerButtons()
    {
        foreach (var changer in levelChangers)
            if (Alive(changer)) changer.UpdateButtonState();
    }

    // ---- plain reads and writes -----------------------------------------------------------

    public bool IsGameFinished() => reachedLevel == howManyLevels + 1;
    public bool IsMenuOn() => iSMenuOn;
    public int GetCurrentLevel() => currentLevel;
    public bool IsLevelEnding() => levelEnding;
    public bool IsLevelStarting() => levelStarting;
    public bool GetInCloud() => inCloud;
    public void SetLevelEnding(bool isEnding) => levelEnding = isEnding;
    public void SetInCloud(bool b) => inCloud = b;

    public void UpdateCameraStartPosition()
    {
    }

    private void LoadingEnded() => levelEnding = false;

    private void SaveData()
    {
    }

    private void LoadData()
    {
    }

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
