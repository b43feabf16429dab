using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>Menu items that are not the level manager's own: shown while the menu is open, hidden otherwise.</summary>
public sealed class ShowWithMenu : Component
{
    public LevelManager? LevelManager { get; set; }
    public SceneObject[] Targets { get; set; } = Array.Empty<SceneObject>();

    private bool _isShown = true;

    protected override void Awake() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        bool on = Alive(LevelManager) && LevelManager!.IsMenuOn;
        if (on == _isShown) return;
        _isShown = on;
        foreach (var t in Targets)
            if (Alive(t)) t.SetActive(on);
        World.Log.Debug($"menu controls {(on ? "shown" : "hidden")} at frame {World.Time.FrameCount}");
    }
}
