using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>Loads levels and keeps the saved progress.</summary>
public sealed class LevelManager : Component
{
    private bool _menuOn;

    public bool IsMenuOn() => _menuOn;

    public void TurnMenu(bool on) => _menuOn = on;

    public void LoadAfterWin()
    {
    }
}
