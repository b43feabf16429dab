using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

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

    protected Component() => Calls = FrameCallTypes.Of(GetType());

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnabledCalled { get; set; }

    /// <summary>Which per-frame calls the type overrides; only those components are walked each frame.</summary>
    internal FrameCalls Calls { get; }

    /// <summary>Creation order across the world; the frame updates in this order.</summary>
    internal long Sequence { get; set; }

    /// <summary>Bits of the world's per-frame lists that hold this component.</summary>
    internal FrameCalls Listed { get; set; }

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

/// <summary>The per-frame calls a component type overrides.</summary>
[Flags]
internal enum FrameCalls : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}

internal static class FrameCallTypes
{
    // Shared by every world; tests run worlds on several threads.
    private static readonly ConcurrentDictionary<Type, FrameCalls> ByType = new();

    public static FrameCalls Of(Type type) => ByType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.Update)) ? FrameCalls.Update : FrameCalls.None) |
        (Overrides(t, nameof(Component.LateUpdate)) ? FrameCalls.LateUpdate : FrameCalls.None));

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            // A method that hides ours with "new" is never called by the frame: only true overrides count.
            var m = t.GetMethod(name, declared, Type.EmptyTypes);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
