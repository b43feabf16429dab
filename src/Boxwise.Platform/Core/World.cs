namespace Boxwise.Platform;

/// <summary>The services a world is given by its host.</summary>
public sealed class WorldServices
{
    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();
    public IAudioService Audio { get; init; } = new RecordingAudioService();
    public IAdService Ads { get; init; } = new RecordingAdService();
    public ILog Log { get; init; } = new MemoryLog();
    public IApplication App { get; init; } = new RecordingApplication();
    public AssetStore Assets { get; init; } = new AssetStore();
    public GameRandom Random { get; init; } = new GameRandom();
}

/// <summary>
/// The engine: scenes, objects, components and the frame. One frame runs, in order:
/// 1 read input (and UI events) · 2 finish a pending scene load · 3 start new components ·
/// 4 update · 5 tweens · 6 coroutines waiting for a frame or seconds · 7 late update · 8 draw ·
/// 9 end-of-frame waits · 10 destroys.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? s_current;

    private readonly List<Scene> _loaded = new();
    private readonly List<Component> _components = new();
    private readonly FrameList _updates = new(FrameCalls.Update);
    private readonly FrameList _lateUpdates = new(FrameCalls.LateUpdate);
    private long _nextSequence;
    private bool _hasDestroyedComponents;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private (int Index, LoadMode Mode)? _pendingLoad;
    private readonly Queue<(int Index, LoadMode Mode)> _queuedLoads = new();
    private Scene? _building;
    private bool _disposed;

    // Made once: a lambda or method group here would allocate a delegate every frame.
    private readonly Action _advanceTweens;
    private readonly Action _resumeTimed;
    private readonly Action _resumeEndOfFrame;
    private readonly List<Camera> _cameras = new();

    public World(BuildList build, WorldServices? services = null)
    {
        services ??= new WorldServices();
        Build = build;
        Settings = services.Settings;
        Audio = services.Audio;
        Ads = services.Ads;
        Log = services.Log;
        App = services.App;
        Assets = services.Assets;
        Random = services.Random;
        Physics = new PhysicsWorld();
        Tweens = new Tweener(this);
        Coroutines = new CoroutineScheduler(this);
        Ui = new UiSystem(this);
        _advanceTweens = () => Tweens.Advance(Time.SmoothDeltaTime);
        _resumeTimed = Coroutines.ResumeTimed;
        _resumeEndOfFrame = Coroutines.ResumeEndOfFrame;
        PersistentScene = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(PersistentScene);
        _loaded.Add(ActiveScene);
        s_current = this;
    }

    /// <summary>The world of this thread; components without a world at hand use it.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("no world is running on this thread");

    public static World? CurrentOrNull => s_current;
    public bool IsCurrent => s_current == this && !_disposed;

    /// <summary>Makes this the thread's world again (tests that hold two).</summary>
    public void MakeCurrent() => s_current = this;

    public BuildList Build { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Screen Screen { get; } = new();
    public PhysicsWorld Physics { get; }
    public Tweener Tweens { get; }
    public CoroutineScheduler Coroutines { get; }
    public UiSystem Ui { get; }
    public AssetStore Assets { get; }
    public ISettingsStore Settings { get; }
    public IAudioService Audio { get; }
    public IAdService Ads { get; }
    public ILog Log { get; }
    public IApplication App { get; }
    public GameRandom Random { get; }

    /// <summary>Rethrow what a component throws instead of logging it (tests want the failure).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Whether the host smooths frame time for tweens (the headless host steps exactly).</summary>
    public bool SmoothFrameTime { get; set; } = true;

    public Scene PersistentScene { get; }
    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Bumped whenever an object changes parent or scene; readers of hierarchy order key caches on it.</summary>
    internal int HierarchyVersion { get; set; }

    internal int SceneOrder(Scene scene) => _loaded.IndexOf(scene);

    /// <summary>Raised after a scene's objects are set up and enabled, before they start.</summary>
    public event Action<Scene, LoadMode>? SceneLoaded;

    public int SceneCountInBuild => Build.Count;
    public bool CanLoadScene(string name) => Build.IndexOf(name) >= 0;
    public bool HasPendingLoad => _pendingLoad is not null;

    public void LoadScene(string name, LoadMode mode = LoadMode.Single)
    {
        int index = Build.IndexOf(name);
        if (index < 0) throw new ArgumentException($"scene '{name}' is not in the build");
        LoadScene(index, mode);
    }

    /// <summary>Takes effect at the start of the next frame.</summary>
    public void LoadScene(int buildIndex, LoadMode mode = LoadMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build has {Build.Count} scenes");
        if (_pendingLoad is null) _pendingLoad = (buildIndex, mode);
        else _queuedLoads.Enqueue((buildIndex, mode));
    }

    // ---- the frame ------------------------------------------------------------------------

    public void Step(float dt, Action? draw = null)
    {
        s_current = this;
        Time.Advance(dt, SmoothFrameTime);
        // 1 input has been written by the host; UI events come first.
        Ui.Process(Input);
        // 2
        FinishPendingLoad();
        // 3
        RunStarts();
        // 4
        _updates.Walk(this, static c => c.Update());
        // 5
        Guard(_advanceTweens);
        Audio.Tick(dt);
        // 6
        Guard(_resumeTimed);
        // 7
        _lateUpdates.Walk(this, static c => c.LateUpdate());
        // 8
        draw?.Invoke();
        // 9
        Guard(_resumeEndOfFrame);
        // 10
        ApplyDestroys();
    }

    private void RunStarts()
    {
        // Components added while starting start too, in the same step.
        while (_startQueue.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBuffer)
            {
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again when enabled
                c.Started = true;
                Guard(c, static x => x.Start());
            }
        }
    }

    internal void Guard(Component c, Action<Component> call)
    {
        if (RethrowExceptions)
        {
            call(c);
            return;
        }
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c}: {e}");
        }
    }

    private void Guard(Action call)
    {
        if (RethrowExceptions)
        {
            call();
            return;
        }
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    // ---- scenes ---------------------------------------------------------------------------

    private void FinishPendingLoad()
    {
        while (_pendingLoad is { } load)
        {
            _pendingLoad = _queuedLoads.Count > 0 ? _queuedLoads.Dequeue() : null;
            LoadNow(load.Index, load.Mode);
        }
    }

    private void LoadNow(int index, LoadMode mode)
    {
        var def = Build.Scenes[index];
        if (mode == LoadMode.Single)
        {
            foreach (var old in _loaded.Where(s => s != PersistentScene).ToList()) Unload(old);
        }
        var scene = new Scene(def.Name, index);
        _building = scene;
        DropDestroyedComponents(); // keeps the index below valid
        int firstComponent = _components.Count;
        try
        {
            def.Build(this);
        }
        finally
        {
            _building = null;
        }
        scene.IsLoaded = true;
        _loaded.Add(scene);
        if (mode == LoadMode.Single) ActiveScene = scene;

        // Set-up of every component in scene order, then enable, then the notification.
        var fresh = new List<Component>();
        foreach (var root in scene.Roots.ToList()) root.CollectInChildren(fresh, includeInactive: true);
        AddStrays(fresh, firstComponent, scene);
        SetUp(fresh);
        var handler = SceneLoaded;
        if (handler is not null) Guard(() => handler(scene, mode));
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToList()) DestroyNow(root, leaveRoots: true);
        scene.DropDestroyedRoots();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        DropDestroyedComponents();
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        if (root.SceneObject.Scene != PersistentScene) root.SceneObject.MoveToScene(PersistentScene);
    }

    // ---- lifecycle ------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        c.Sequence = _nextSequence++;
        _components.Add(c);
        if (_building is not null) return; // the load runs set-up for the whole scene at once
        if (!c.SceneObject.ActiveInHierarchy) return;
        Awaken(c);
        EnableIfLive(c);
    }

    private void Awaken(Component c)
    {
        c.Awoken = true;
        // Listed from set-up to destroy; the walk checks started, enabled and active at each call,
        // which also covers moves in and out of inactive parents that send no enable or disable.
        _updates.Add(c);
        _lateUpdates.Add(c);
        Guard(c, static x => x.Awake());
    }

    private void EnableIfLive(Component c)
    {
        if (c.IsDestroyed || !c.Awoken || c.EnabledCalled || !c.IsActiveAndEnabled) return;
        c.EnabledCalled = true;
        if (c is Graphic g) Ui.Register(g);
        Guard(c, static x => x.OnEnable());
        QueueStart(c);
    }

    private void DisableIfEnabled(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        if (c is Graphic g) Ui.Unregister(g);
        Guard(c, static x => x.OnDisable());
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (_building is not null) return;
        if (c.Enabled) EnableIfLive(c);
        else DisableIfEnabled(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (_building is not null) return;
        var list = new List<Component>();
        obj.CollectInChildren(list, includeInactive: true);
        if (nowActive)
        {
            foreach (var c in list)
                if (!c.Awoken && c.SceneObject.ActiveInHierarchy) Awaken(c);
            foreach (var c in list) EnableIfLive(c);
        }
        else
        {
            foreach (var c in list)
                if (!c.SceneObject.ActiveInHierarchy) DisableIfEnabled(c);
            Coroutines.StopAllOn(obj);
        }
    }

    // ---- objects --------------------------------------------------------------------------

    /// <summary>Builds the template now: set-up runs at once, start before the next update.</summary>
    public SceneObject Instantiate(Template template)
    {
        var outer = _building;
        var scene = SceneForNewObjects;
        _building = scene;
        DropDestroyedComponents(); // keeps the index below valid
        int first = _components.Count;
        SceneObject obj;
        try
        {
            obj = template.Build(this);
        }
        finally
        {
            _building = outer;
        }
        if (outer is not null) return obj; // inside a scene load: the load sets it up with the rest
        var fresh = new List<Component>();
        obj.CollectInChildren(fresh, includeInactive: true);
        AddStrays(fresh, first, scene: null);
        SetUp(fresh);
        return obj;
    }

    /// <summary>Components made since <paramref name="first"/> that the hierarchy walk did not reach (other roots).</summary>
    private void AddStrays(List<Component> fresh, int first, Scene? scene)
    {
        var seen = new HashSet<Component>(fresh);
        for (int i = first; i < _components.Count; i++)
        {
            var c = _components[i];
            if ((scene is null || c.SceneObject.Scene == scene) && seen.Add(c)) fresh.Add(c);
        }
    }

    private void SetUp(List<Component> fresh)
    {
        foreach (var c in fresh)
            if (!c.Awoken && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Awaken(c);
        foreach (var c in fresh) EnableIfLive(c);
    }

    /// <summary>Instantiates the template at that asset path; null when there is none.</summary>
    public SceneObject? Instantiate(string path)
    {
        var template = Assets.Load<Template>(path);
        return template is null ? null : Instantiate(template);
    }

    /// <summary>Takes effect at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        _componentDestroyQueue.Add(c);
    }

    private void ApplyDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var objs = _destroyQueue.ToList();
            _destroyQueue.Clear();
            foreach (var o in objs) DestroyNow(o);
            var comps = _componentDestroyQueue.ToList();
            _componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
        DropDestroyedComponents();
    }

    // One sweep for a frame's destroys: removing each from the list would cost the whole list every time.
    private void DropDestroyedComponents()
    {
        if (!_hasDestroyedComponents) return;
        _hasDestroyedComponents = false;
        _components.RemoveAll(static c => c.IsDestroyed);
    }

    private void DestroyNow(SceneObject obj, bool leaveRoots = false)
    {
        if (obj.IsDestroyed) return;
        var list = new List<Component>();
        obj.CollectInChildren(list, includeInactive: true);
        foreach (var c in list) DisableIfEnabled(c);
        foreach (var c in list) DestroyComponentNow(c);
        MarkDestroyed(obj);
        obj.Transform.SetParent(null, false);
        if (!leaveRoots) obj.Scene.RemoveRoot(obj); // an unload clears them all at once
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.SceneObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableIfEnabled(c);
        if (c.Awoken) Guard(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        Coroutines.StopAll(c);
        _hasDestroyedComponents = true;
        c.SceneObject.RemoveComponent(c);
    }

    // ---- finding --------------------------------------------------------------------------

    /// <summary>The first component of that type on an active object in the loaded scenes, in scene order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in _loaded)
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null) return found;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>Active objects only, scenes in load order, each root depth-first.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var scene in _loaded)
            foreach (var root in scene.RootList)
                root.CollectInChildren(results, includeInactive: false);
    }

    public SceneObject? Find(string name)
    {
        // A scene being built can already look up its own objects.
        if (_building is { } building && !_loaded.Contains(building))
            foreach (var root in building.RootList)
            {
                var hit = FindIn(root, name);
                if (hit is not null) return hit;
            }
        foreach (var scene in _loaded)
            foreach (var root in scene.RootList)
            {
                var hit = FindIn(root, name);
                if (hit is not null) return hit;
            }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.ChildList)
        {
            var hit = FindIn(c.SceneObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The active camera marked main, else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            FindObjectsOfType(_cameras);
            foreach (var cam in _cameras)
            {
                if (!cam.Enabled) continue;
                if (cam.IsMain) return cam;
                first ??= cam;
            }
            return first;
        }
    }

    public IReadOnlyList<Component> AllComponents
    {
        get
        {
            DropDestroyedComponents();
            return _components;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (s_current == this) s_current = null;
    }
}

/// <summary>
/// The components that override one per-frame call, in creation order, from set-up to destroy,
/// so a frame walks only what can update. One set up during the walk joins it if it comes later
/// in the order, as it would in a copy of every component; one removed during the walk stays in
/// the list, skipped, until the walk ends.
/// </summary>
internal sealed class FrameList
{
    private readonly List<Component> _items = new();
    private readonly FrameCalls _call;
    private int _cursor = -1;
    private bool _walking;
    private bool _hasLeavers;

    public FrameList(FrameCalls call) => _call = call;

    public int Count => _items.Count;

    public void Add(Component c)
    {
        if ((c.Calls & _call) == 0 || (c.Listed & _call) != 0) return;
        c.Listed |= _call;
        int at = _items.Count;
        // Almost always the newest; a re-enabled one goes back to its place.
        if (at > 0 && _items[at - 1].Sequence > c.Sequence)
        {
            int lo = 0, hi = at - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_items[mid].Sequence < c.Sequence) lo = mid + 1;
                else hi = mid;
            }
            at = lo;
        }
        _items.Insert(at, c);
        if (_walking && at <= _cursor) _cursor++;
    }

    public void Remove(Component c)
    {
        if ((c.Listed & _call) == 0) return;
        if (_walking)
        {
            _hasLeavers = true;
            return;
        }
        c.Listed &= ~_call;
        _items.RemoveAt(IndexOf(c));
    }

    private int IndexOf(Component c)
    {
        int lo = 0, hi = _items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long s = _items[mid].Sequence;
            if (s == c.Sequence) return mid;
            if (s < c.Sequence) lo = mid + 1;
            else hi = mid - 1;
        }
        throw new InvalidOperationException($"{c} is not in the {_call} list");
    }

    /// <summary>Calls every started component that is enabled on an active object at the moment of its turn.</summary>
    public void Walk(World world, Action<Component> call)
    {
        _walking = true;
        try
        {
            for (_cursor = 0; _cursor < _items.Count; _cursor++)
            {
                var c = _items[_cursor];
                // Checked at the call, as each may have been switched by one earlier in the walk.
                if (c.Started && c.IsActiveAndEnabled) world.Guard(c, call);
            }
        }
        finally
        {
            _walking = false;
            _cursor = -1;
            if (_hasLeavers) DropLeavers();
        }
    }

    private void DropLeavers()
    {
        _hasLeavers = false;
        var call = _call;
        _items.RemoveAll(c =>
        {
            if (!c.IsDestroyed) return false;
            c.Listed &= ~call;
            return true;
        });
    }
}
