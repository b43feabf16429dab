namespace Boxwise.Platform;

/// <summary>A loaded scene: its name, build position and root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the scene that holds persistent objects.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    // The list itself: walking it through the interface allocates an enumerator each time.
    internal List<SceneObject> RootList => _roots;

    // The object carries whether it is a root, so a load of many objects stays linear.
    internal void AddRoot(SceneObject o)
    {
        if (o.IsRoot) return;
        o.IsRoot = true;
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!o.IsRoot) return;
        // Usually the newest: an object is made a root, then put under its parent.
        int i = _roots.LastIndexOf(o);
        if (i < 0) return;
        o.IsRoot = false;
        _roots.RemoveAt(i);
    }

    internal void DropDestroyedRoots() => _roots.RemoveAll(static o =>
    {
        if (!o.IsDestroyed) return false;
        o.IsRoot = false;
        return true;
    });

    public override string ToString() => Name;
}

public enum LoadMode
{
    Single,
    Additive,
}

/// <summary>One entry of the build: a name and the code that fills the scene with objects.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build);

/// <summary>The ordered scenes of a build; positions count from 0.</summary>
public sealed class BuildList
{
    private readonly List<SceneDefinition> _scenes;

    public BuildList(IEnumerable<SceneDefinition> scenes)
    {
        _scenes = scenes.ToList();
        var dup = _scenes.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null) throw new ArgumentException($"scene '{dup.Key}' appears twice in the build");
    }

    public IReadOnlyList<SceneDefinition> Scenes => _scenes;
    public int Count => _scenes.Count;
    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);
}
