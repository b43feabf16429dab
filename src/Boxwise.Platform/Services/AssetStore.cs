namespace Boxwise.Platform;

/// <summary>
/// Assets by path ("Materials/button", "Prefabs/ClickHelper" …). A template is code that builds an
/// object hierarchy; loading a missing path, or one of another kind, gives null.
/// </summary>
public sealed class AssetStore
{
    private readonly Dictionary<string, object> _assets = new();

    public void Add(string path, object asset) => _assets[path] = asset;
    public void AddTemplate(string path, Func<World, SceneObject> build) => _assets[path] = new Template(path, build);
    public bool Contains(string path) => _assets.ContainsKey(path);

    public T? Load<T>(string path) where T : class => _assets.TryGetValue(path, out var a) ? a as T : null;
}

/// <summary>Builds a fresh copy of an object hierarchy each time it is instantiated.</summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(World world) => _build(world);
}
