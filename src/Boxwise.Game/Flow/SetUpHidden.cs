using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// Runs the set-up of objects that something earlier in the scene has already hidden: shows each one
/// for a moment and hides it again. The sound switch needs this, since it applies the saved setting
/// at set-up while the level manager hides its button at the same moment.
/// </summary>
public sealed class SetUpHidden : Component
{
    public SceneObject[] Targets { get; set; } = Array.Empty<SceneObject>();

    protected override void Awake()
    {
        foreach (var target in Targets)
        {
            if (!Alive(target) || target.ActiveSelf) continue;
            target.SetActive(true);
            target.SetActive(false);
        }
    }
}
