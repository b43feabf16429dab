using Boxwise.Platform;

namespace Boxwise.Game.Window;

/// <summary>The fullscreen button: window and full screen in turn.</summary>
public sealed class FullScreenToggle : Component
{
    private int _lastResolutionWidth;
    private int _lastResolutionHeight;

    protected override void Awake()
    {
        _lastResolutionWidth = World.Screen.Width;
        _lastResolutionHeight = World.Screen.Height;
    }

    public void Toggle() => World.App.FullScreen = !World.App.FullScreen;
}
