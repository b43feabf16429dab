using Boxwise.Platform;

namespace Boxwise.Game;

/// <summary>Frame-rate adjuster the touch manager finds at set-up.</summary>
public sealed class FpsAdjuster : Component
{
}
