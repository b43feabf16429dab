using System.Collections;

namespace Boxwise.Platform;

/// <summary>
/// A behaviour on a scene object. Lifecycle, in the order the world runs it:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active (for a scene load: every
/// component of the scene, in scene order, before any <see cref="OnEnable"/>).</item>
/// <item><see cref="OnEnable"/> whenever it becomes enabled and active.</item>
/// <item>For a scene load, the world's scene-loaded notification comes here.</item>
/// <item><see cref="Start"/> once, at the start of the next frame step, before its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> each frame, then tweens and coroutines, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> / <see cref="OnDestroy"/> when switched off or destroyed at the end of a frame.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnabledCalled { get; set; }

    /// <summary>True while the component is enabled on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnComponentEnabledChanged(this);
        }
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Runs the routine up to its first wait now; the world resumes it after each wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    // Shorthands for what nearly every game component needs.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();
    public List<T> FindObjectsOfType<T>() where T : class => World.FindObjectsOfType<T>();

    /// <summary>A reference that is set and not destroyed; the engine's notion of "still there".</summary>
    public static bool Alive(Component? c) => c is not null && !c.IsDestroyed && !c.SceneObject.IsDestroyed && c.World.IsCurrent;

    public static bool Alive(SceneObject? o) => o is not null && !o.IsDestroyed && o.World.IsCurrent;

    public override string ToString() => $"{GetType().Name} on {SceneObject.Name}";
}
