/*
 * Holds a menu-visible flag on an object that Start carries across scene loads, reached through a
 * cached lookup.
 */
using Boxwise.Platform;

namespace Boxwise.Game;

/// <summary>Keeps its object, with everything below it, across level loads.</summary>
public sealed class UIScript : Component
{
    [ThreadStatic] private static UIScript? instance;

    public bool isMenuVisible;

    public static UIScript? Get()
    {
        // Searches again once the cached instance is no longer alive; each thread has its own
        // cache.
        if (!Alive(instance)) instance = World.Current.FindObjectOfType<UIScript>();
        return instance;
    }

    protected override void Start() => World.DontDestroyOnLoad(SceneObject);

    public bool IsMenuOpened() => isMenuVisible;

    public void ToggleMenu() => isMenuVisible = !isMenuVisible;
}
