using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>Menu items that are not the level manager's own: shown while the menu is open, hidden otherwise.</summary>
public sealed class ShowWithMenu : Component
{
    public LevelManager? LevelManager { get; set; }
    public SceneObject[] Targets { get; set; } = Array.Empty<SceneObject>();

    protected override void Update()
    {
        if (!Alive(LevelManager)) return;
        bool on = LevelManager!.IsMenuOn;
        foreach (var target in Targets)
            if (Alive(target) && target.ActiveSelf != on) target.SetActive(on);
    }
}
