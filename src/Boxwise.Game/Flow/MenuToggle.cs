using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>The menu button; does nothing while a level starts or is being left.</summary>
public sealed class MenuToggle : Component
{
    private LevelManager? _levelManager;

    protected override void Awake() => _levelManager = GetComponentInParent<LevelManager>();

    public void TurnMenuOn()
    {
        _levelManager ??= GetComponentInParent<LevelManager>();
        if (_levelManager is null || _levelManager.IsLevelStarting || _levelManager.IsLevelEnding) return;
        _levelManager.TurnMenu(!_levelManager.IsMenuOn);
    }
}
