using Boxwise.Platform;

namespace Boxwise.Game.Window;

/// <summary>Asks for 60 frames a second.</summary>
public sealed class FrameRate : Component
{
    protected override void Start() => World.Time.TargetFrameRate = 60;
}
