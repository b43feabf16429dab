/*
 * Holds a menu-open flag, reached through a lookup cached per thread; flipping it shows or hides
 * nothing by itself.
 */
using Boxwise.Platform;

namespace Boxwise.Game;

/// <summary>Keeps its object, with everything below it, across level loads.</summary>
public sealed class MenuVisibility : Component
{
    [ThreadStatic] private static MenuVisibility? s_instance;

    private bool _isMenuVisible;

    public static MenuVisibility? Get()
    {
        // Searches again once the cached instance is destroyed or still unset; callers must handle
        // null when none is found.
        if (!Alive(s_instance)) s_instance = World.Current.FindObjectOfType<MenuVisibility>();
        return s_instance;
    }

    protected override void Start() => World.DontDestroyOnLoad(SceneObject);

    public bool IsMenuOpened() => _isMenuVisible;

    public void ToggleMenu() => _isMenuVisible = !_isMenuVisible;
}
