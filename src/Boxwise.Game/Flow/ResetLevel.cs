using Boxwise.Platform;

namespace Boxwise.Game;

/// <summary>A retired button: it hides itself, and a press would do nothing.</summary>
public sealed class ResetLevel : Component
{
    protected override void Awake() => SceneObject.SetActive(false);
}
