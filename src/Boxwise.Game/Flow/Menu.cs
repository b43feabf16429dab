using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>Loads level scene "6" on top of what is loaded; the level manager answers that load as any other.</summary>
public sealed class Menu : Component
{
    public const string SceneName = "6";

    protected override void OnEnable() => World.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.SceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        if (World.CanLoadScene(SceneName)) World.LoadScene(SceneName, LoadMode.Additive);
        else World.Log.Error($"scene \"{SceneName}\" is not in the build");
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
    }
}
