using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>Keeps its object, with everything below it, across level loads.</summary>
public sealed class KeepAcrossLoads : Component
{
    protected override void Start() => World.DontDestroyOnLoad(SceneObject);
}
