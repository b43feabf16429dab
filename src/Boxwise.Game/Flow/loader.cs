using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006, CS8981

/// <summary>
/// The splash: the logo fades in, stays two seconds and fades out; then the scene at build position
/// <see cref="nextScene"/> is loaded. In the game the splash is an overlay of the start scene (the
/// build's one scene that is not a level), which sets <see cref="nextScene"/> to -1: the overlay
/// switches itself off instead, since the level manager has already loaded the saved level.
/// </summary>
public sealed class loader : Component
{
    public Image? logo;
    public linkVantor? vantor;

    /// <summary>Faded along with the logo; optional.</summary>
    public Text? title;

    public int nextScene = 1;

    protected override void Awake()
    {
        if (Alive(logo)) World.Tweens.Alpha(logo!, 0f, 0f);
        if (Alive(title)) title!.Color = title.Color.WithAlpha(0f);
    }

    protected override void Start()
    {
        if (!Alive(logo)) return;
        var tweens = World.Tweens;
        tweens.Alpha(logo!, 1f, 0.1f);
        tweens.Alpha(logo!, 0f, 0.1f).SetDelay(2f).OnComplete(Finished);
    }

    protected override void Update()
    {
        if (Alive(title) && Alive(logo)) title!.Color = title.Color.WithAlpha(logo!.Color.A);
        var input = World.Input;
        if (input.PointerPressed && Alive(logo) && logo!.Contains(input.PointerPosition)) vantor?.OpenLinkJSPlugin();
    }

    private void Finished()
    {
        if (nextScene >= 0) World.LoadScene(nextScene);
        else SceneObject.SetActive(false);
    }
}
