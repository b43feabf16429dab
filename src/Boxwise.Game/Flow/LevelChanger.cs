using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// The next and previous buttons. Next skips ahead of the reached level only after a rewarded video.
/// </summary>
public sealed class LevelChanger : Component
{
    public bool IsNext { get; set; }
    private LevelManager? _levelManager;
    private Button? _button;

    // The buttons start hidden, so their set-up may come after the manager first asks for their state.
    private LevelManager? Manager => _levelManager ??= GetComponentInParent<LevelManager>();
    private Button? OwnButton => _button ??= GetComponent<Button>();

    protected override void Awake()
    {
        _levelManager = GetComponentInParent<LevelManager>();
        _button = GetComponent<Button>();
    }

    protected override void Start()
    {
        if (OwnButton is { } b) b.Interactable = true;
        // The first showing of the menu asks for the state before this start runs; without this the
        // previous button would stay live on level 1 until the next level change.
        UpdateButtonState();
    }

    public void ChangeLevel()
    {
        var manager = Manager;
        if (manager is null) return;
        var mainCam = FindObjectOfType<MainCameraMarker>();
        if (mainCam is not null && mainCam.GetComponent<SwipeManager>() is { } swipe && swipe.IsTotalBlock()) return;
        if (manager.IsLevelEnding) return;
        if (!IsNext)
        {
            manager.LoadPrevious();
            return;
        }
        if (NextIsOpen(manager))
        {
            manager.LoadNext();
            return;
        }
        World.Ads.ShowRewardedVideo(
            () => World.Log.Debug("加载广告"),
            () =>
            {
                // The new level comes in clear: the menu that asked for the video does not stay over it.
                if (manager.IsMenuOn) manager.TurnMenu(false);
                manager.LoadNext();
                World.Log.Debug("激励");
            });
    }

    public void UpdateButtonState()
    {
        if (IsNext || OwnButton is not { } b || Manager is not { } manager) return;
        b.Interactable = manager.CurrentLevel != 1 || manager.IsGameFinished();
    }

    /// <summary>Whether the next press goes ahead without a video.</summary>
    public static bool NextIsOpen(LevelManager manager) =>
        manager.CurrentLevel < manager.World.Settings.GetInt(LevelManager.ReachedLevelKey) || manager.IsGameFinished();
}
