using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>The menu button; does nothing while a level starts or is being left.</summary>
public sealed class MenuToggle : Component
{
    public LevelManager? levelManager;

    protected override void Awake() => levelManager = GetComponentInParent<LevelManager>();

    public void TurnMenuOn()
    {
        levelManager ??= GetComponentInParent<LevelManager>();
        if (levelManager is null || levelManager.levelStarting || levelManager.levelEnding) return;
        levelManager.TurnMenu(!levelManager.iSMenuOn);
    }
}
