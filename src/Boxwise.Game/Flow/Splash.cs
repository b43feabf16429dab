using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// The splash: the logo fades in, stays two seconds and fades out; then the scene at build position
/// <see cref="NextScene"/> is loaded. In the game the splash is an overlay of the start scene (the
/// build's one scene that is not a level), which sets <see cref="NextScene"/> to -1: the overlay
/// switches itself off instead, since the level manager has already loaded the saved level.
/// </summary>
public sealed class Splash : Component
{
    public Image? Logo { get; set; }
    public PortalDemoLink? PortalLink { get; set; }

    /// <summary>Faded along with the logo; optional.</summary>
    public Text? Title { get; set; }

    public int NextScene { get; set; } = 1;

    protected override void Awake()
    {
        if (Alive(Logo)) World.Tweens.Alpha(Logo!, 0f, 0f);
        if (Alive(Title)) Title!.Color = Title.Color.WithAlpha(0f);
    }

    protected override void Start()
    {
        if (!Alive(Logo)) return;
        var tweens = World.Tweens;
        tweens.Alpha(Logo!, 1f, 0.1f);
        tweens.Alpha(Logo!, 0f, 0.1f).SetDelay(2f).OnComplete(Finished);
    }

    protected override void Update()
    {
        if (Alive(Title) && Alive(Logo)) Title!.Color = Title.Color.WithAlpha(Logo!.Color.A);
        var input = World.Input;
        if (input.PointerPressed && Alive(Logo) && Logo!.Contains(input.PointerPosition)) PortalLink?.Open();
    }

    private void Finished()
    {
        if (NextScene >= 0) World.LoadScene(NextScene);
        else SceneObject.SetActive(false);
    }
}
