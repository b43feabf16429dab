using Boxwise.Platform;

namespace Boxwise.Game;

/// <summary>Kept for scenes that carry it; the window handling lives in the desktop host.</summary>
public sealed class FixFullScreenResolutionMac : Component
{
}

/// <summary>Kept for scenes that carry it; the window handling lives in the desktop host.</summary>
public sealed class FixFullScreenResolutionWindows : Component
{
}
