using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// "Esc again to quit" while a menu that Escape opened is open: the desktop's stand-in for the phone's
/// exit dialog, since a second Escape quits.
/// </summary>
public sealed class QuitHint : Component
{
    public const string Message = "Esc again to quit";

    public LevelManager? LevelManager { get; set; }
    public SceneObject? Hint { get; set; }

    public bool IsShowing => Alive(Hint) && Hint!.ActiveSelf;

    protected override void Awake()
    {
        if (Alive(Hint)) Hint!.SetActive(false);
    }

    // Runs after the level manager in the frame, so an Escape that just opened the menu is seen here.
    protected override void Update()
    {
        if (!Alive(LevelManager) || !Alive(Hint)) return;
        bool menuOn = LevelManager!.IsMenuOn;
        if (!menuOn)
        {
            if (Hint!.ActiveSelf) Hint.SetActive(false);
            return;
        }
        if (!Hint!.ActiveSelf && World.Input.GetKeyDown("escape")) Hint.SetActive(true);
    }
}
