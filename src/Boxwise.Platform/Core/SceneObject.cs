/*
 * Ties a transform and a list of components to one world and one scene, and answers component
 * lookups up and down the hierarchy. A new object starts as a root of the scene under construction
 * or the active one; Transform.SetParent later calls OnParentChanged, which keeps the root lists
 * and scene membership in step. Activity and component changes are passed to the World, which runs
 * the lifecycle calls.
 */
namespace Boxwise.Platform;

/// <summary>A named object in a scene: a transform, a layer, an active flag and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Made inside the world's current scene (or the scene being built).</summary>
    public SceneObject(World world, string name = "Object")
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Scene = world.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    public SceneObject(string name = "Object") : this(World.Current, name) { }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set by World.Destroy so that a second request in the same frame is not queued again.
    /// </summary>
    internal bool DestroyQueued { get; set; }
    internal bool IsRoot { get; set; }
    /// <summary>
    /// While above zero, each transform change reports this object to the physics as moved.
    /// </summary>
    internal int ColliderCount { get; set; }
    public IReadOnlyList<Component> Components => _components;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run 0..31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive ancestor makes the whole branch inactive, whatever the object's own
            // flag says.
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // The world hears only of a change in effective state. Switching a child on under an
        // inactive parent gives false before and after, so nothing runs until the parent is
        // activated.
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        bool now = ActiveInHierarchy;
        if (was != now) World.OnActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // The owner and list entry must be in place first: on an active object outside a build,
        // OnComponentAdded runs Awake and OnEnable before AddComponent returns, and those may look
        // up the object or its components.
        c.Attach(this);
        _components.Add(c);
        World.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool HasComponent<T>() where T : class => GetComponent<T>() is not null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Itself first, then depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Like the single lookup: an object under an inactive parent is inactive too.
        if (includeInactive || ActiveInHierarchy) CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends to the list without clearing it. Only the object's own flag is tested, as the walk
    /// comes down through parents that already passed; a caller that wants active objects must
    /// start at a root or check the ancestors itself.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeSelf)) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildList)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Itself first, then each ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Activity is not tested here, so components on inactive objects are found too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Runs after the transform has its new parent, which decides between root and child.
    /// </summary>
    internal void OnParentChanged()
    {
        World.HierarchyVersion++;
        var parent = Transform.Parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            // Must come before the move: RemoveRoot searches the list of the current Scene, and
            // once Scene has changed the entry in the old list would not be found.
            Scene.RemoveRoot(this);
            if (parent.SceneObject.Scene != Scene) MoveToScene(parent.SceneObject.Scene);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        World.HierarchyVersion++;
        if (Transform.Parent is null) Scene.RemoveRoot(this);
        Scene = scene;
        if (Transform.Parent is null) scene.AddRoot(this);
        // Descendants follow so that a subtree stays in one scene; having parents, they leave the
        // root lists alone.
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    public override string ToString() => Name;
}
