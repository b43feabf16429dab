using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>A level's one-line caption, carried in its scene; the level files set it.</summary>
public sealed class LevelCaption : Component
{
    public string Text { get; set; } = "";
}

/// <summary>
/// Shows the caption of the level that came in, if it has one, until the player's first tap on a button.
/// At the start of a run it waits for the title card to go: the two share the top edge.
/// </summary>
public sealed class CaptionBanner : Component
{
    public SceneObject? Panel { get; set; }
    public Text? Message { get; set; }

    private SwipeManager? _swipe;
    private Splash? _splash;
    private bool _isWaitingForSplash;

    public bool IsShowing => Alive(Panel) && Panel!.ActiveSelf;
    public bool IsWaitingForSplash => _isWaitingForSplash;
    public string Shown => Alive(Message) ? Message!.Value : "";

    protected override void Awake()
    {
        if (Alive(Panel)) Panel!.SetActive(false);
    }

    protected override void OnEnable() => World.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.SceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        _swipe = SwipeManager.Get();
        if (_swipe is not null) _swipe.ButtonTapped += OnTapped;
    }

    protected override void Update()
    {
        if (!_isWaitingForSplash || IsSplashShowing()) return;
        _isWaitingForSplash = false;
        if (Alive(Panel)) Panel!.SetActive(true);
    }

    private bool IsSplashShowing()
    {
        _splash ??= FindObjectOfType<Splash>();
        return Alive(_splash) && _splash!.SceneObject.ActiveInHierarchy;
    }

    protected override void OnDestroy()
    {
        if (_swipe is not null) _swipe.ButtonTapped -= OnTapped;
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode != LoadMode.Single || FindObjectOfType<LevelManager>() is { IsRestoringBoard: true }) return;
        var caption = FindObjectOfType<LevelCaption>();
        bool has = caption is not null && caption.Text.Length > 0;
        if (has && Alive(Message)) Message!.Value = caption!.Text;
        _isWaitingForSplash = has && IsSplashShowing();
        if (Alive(Panel)) Panel!.SetActive(has && !_isWaitingForSplash);
    }

    private void OnTapped(GameButton button)
    {
        _isWaitingForSplash = false;
        if (IsShowing) Panel!.SetActive(false);
    }
}
