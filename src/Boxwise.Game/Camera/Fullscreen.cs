/*
 * Toggle flips the app's current full-screen state instead of a remembered one, so it still works
 * after the mode changes elsewhere; Awake records the starting screen size.
 */
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>The fullscreen button: window and full screen in turn.</summary>
public sealed class Fullscreen : Component
{
    public bool lastFullscreen;
    public int lastResolutionWidth;
    public int lastResolutionHeight;
    public bool prevFullScreen;

    protected override void Awake()
    {
        lastResolutionWidth = World.Screen.Width;
        lastResolutionHeight = World.Screen.Height;
    }

    public void Toggle() => World.App.FullScreen = !World.App.FullScreen;
}
