using System.Collections;

namespace Blockwise.Engine;

/// <summary>A service of the scene that the frame loop drives (tweens, physics, particles).</summary>
public interface ISceneSystem
{
    /// <summary>Once per fixed step, after FixedUpdate.</summary>
    void FixedStep(float dt) { }
    /// <summary>Once per frame, after Update and the routines.</summary>
    void FrameStep(float dt) { }
}

/// <summary>
/// Everything a game runs in: the objects, the frame loop, time, input, display, camera and the services.
/// One frame (<see cref="Tick"/>) runs: Start of new components, UI pointer events, fixed steps (FixedUpdate,
/// systems, routines waiting for the fixed step), Start of components made since, Update, routines, systems'
/// frame step, LateUpdate, end-of-frame routines, pending destroys, and a flush of the store when it changed.
/// </summary>
public sealed class Scene
{
    [ThreadStatic] static Scene current;

    /// <summary>The scene being built or ticked on this thread.</summary>
    public static Scene Current { get => current; set => current = value; }

    public readonly GameTime time = new();
    public readonly InputState input = new();
    public readonly Display display = new();
    public readonly Logger Log;
    public readonly RoutineScheduler Routines;
    public readonly IClock Clock;
    public readonly IPlatform Platform;
    public readonly Random Random;
    public readonly SortingLayers SortingLayers = new();
    public readonly AudioSystem Audio = new();
    public readonly EventSystem EventSystem;
    public ITextMeasurer TextMeasurer = new ApproximateTextMeasurer();

    readonly List<GameObject> allObjects = new();
    readonly List<GameObject> roots = new();
    readonly List<Behaviour> updaters = new(), fixedUpdaters = new(), lateUpdaters = new();
    readonly List<Behaviour> startQueue = new();
    readonly List<object> destroyQueue = new();
    readonly List<ISceneSystem> systems = new();
    readonly Dictionary<Type, object> services = new();
    readonly Dictionary<Type, System.Collections.IList> indexes = new();
    int nextCreationIndex;
    bool compactObjects;

    public Scene(SceneOptions options = null)
    {
        options ??= new SceneOptions();
        Log = new Logger(() => time.frameCount, options.LogSink);
        Routines = new RoutineScheduler(this);
        Clock = options.Clock ?? new SystemClock();
        Platform = options.Platform ?? new DefaultPlatform();
        if (Platform is DefaultPlatform dp && dp.Log == null) dp.Log = Log;
        Random = options.RandomSeed is int seed ? new Random(seed) : new Random();
        display.Resize(options.Width, options.Height);
        EventSystem = new EventSystem(this);
        current = this;
    }

    public IReadOnlyList<GameObject> RootObjects => roots;
    public int ObjectCount => allObjects.Count;
    public Camera mainCamera
    {
        get
        {
            Camera first = null;
            foreach (var cam in Index<Camera>())
            {
                if (!cam.isActiveAndEnabled) continue;
                if (cam.gameObject.tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }

    // ---- services ----

    /// <summary>A per-scene service made on first use (for example the tween runner).</summary>
    public T Service<T>() where T : class, new()
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        services[typeof(T)] = made;
        if (made is ISceneSystem sys) systems.Add(sys);
        if (made is ISceneAware aware) aware.Attach(this);
        return made;
    }

    public void SetService<T>(T service) where T : class
    {
        // A replaced system must stop being stepped.
        if (services.TryGetValue(typeof(T), out var old) && old != service && old is ISceneSystem oldSystem)
            systems.Remove(oldSystem);
        services[typeof(T)] = service;
        if (service is ISceneSystem sys && !systems.Contains(sys)) systems.Add(sys);
        if (service is ISceneAware aware) aware.Attach(this);
    }

    public T TryGetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Every live component of type T (active or not), in creation order.</summary>
    public IReadOnlyList<T> Index<T>() where T : class
    {
        if (indexes.TryGetValue(typeof(T), out var list)) return (List<T>)list;
        var made = new List<T>();
        foreach (var go in allObjects)
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) made.Add(t);
        indexes[typeof(T)] = made;
        return made;
    }

    // ---- registration ----

    internal int Register(GameObject go)
    {
        allObjects.Add(go);
        roots.Add(go);
        return nextCreationIndex++;
    }

    internal void OnParentChanged(GameObject go, Transform oldParent, Transform newParent)
    {
        if (oldParent == null) roots.Remove(go);
        if (newParent == null) roots.Add(go);
    }

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void OnComponentAdded(Component c)
    {
        foreach (var (type, list) in indexes)
            if (type.IsInstanceOfType(c)) list.Add(c);
        if (c is not Behaviour b) return;
        var hooks = LifecycleHooks.For(b.GetType());
        if (hooks.update) updaters.Add(b);
        if (hooks.fixedUpdate) fixedUpdaters.Add(b);
        if (hooks.lateUpdate) lateUpdaters.Add(b);
        if (b.gameObject.activeInHierarchy) b.OnHierarchyActivated();
    }

    internal void QueueStart(Behaviour b)
    {
        if (b.queuedForStart) return;
        b.queuedForStart = true;
        startQueue.Add(b);
    }

    internal void SafeCall(Behaviour b, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, b.ToString()); }
    }

    // ---- finding ----

    /// <summary>The first active object with this name.</summary>
    public GameObject Find(string name)
    {
        foreach (var go in allObjects)
            if (!go.IsDestroyed && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    /// <summary>An object by "root/child/grandchild" (inactive ones included).</summary>
    public GameObject FindByPath(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in roots)
        {
            if (root.IsDestroyed || root.name != parts[0]) continue;
            if (parts.Length == 1) return root;
            var t = root.transform.Find(parts[1]);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    public T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in allObjects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in allObjects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            list.AddRange(go.GetComponents<T>());
        }
        return list;
    }

    // ---- destroying ----

    internal void Destroy(object target)
    {
        if (target is Transform) throw new InvalidOperationException("destroy the object, not its transform");
        if (!destroyQueue.Contains(target)) destroyQueue.Add(target);
    }

    /// <summary>Destroys at once instead of at the end of the frame.</summary>
    public void DestroyImmediate(GameObject go) => DestroyNow(go);

    void DestroyNow(object target)
    {
        switch (target)
        {
            case GameObject go when !go.IsDestroyed:
                // Detach only once dead: leaving an inactive parent would otherwise wake the object first.
                DestroyTree(go);
                go.transform.SetParent(null, false);
                break;
            case Component c when !c.IsDestroyed:
                RemoveComponent(c);
                break;
        }
    }

    void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
        go.SetActive(false);
        foreach (var c in go.components.ToArray()) RemoveComponent(c);
        go.IsDestroyed = true;
        compactObjects = true;
    }

    void RemoveComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.enabledState) b.enabled = false;
            if (b.awoken) SafeCall(b, b.OnDestroy);
            Routines.StopAll(b); // after OnDestroy, which may still start one
            // Only from the lists it joined: each is walked to find it.
            var hooks = LifecycleHooks.For(b.GetType());
            if (hooks.update) updaters.Remove(b);
            if (hooks.fixedUpdate) fixedUpdaters.Remove(b);
            if (hooks.lateUpdate) lateUpdaters.Remove(b);
        }
        c.IsDestroyed = true;
        c.OnRemoved();
        if (c is not Transform) c.gameObject.components.Remove(c);
        foreach (var (type, list) in indexes)
            if (type.IsInstanceOfType(c)) list.Remove(c);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Tick(float realDelta)
    {
        current = this;
        time.BeginFrame(realDelta);
        Audio.FrameStarting();
        input.BeginFrame();
        input.frameRunning = true;

        // Before the events and fixed steps too, so a new component neither misses this frame's fixed steps
        // nor hears the pointer before its Start.
        RunStarts();
        EventSystem.Process();

        while (time.NextFixedStep())
        {
            time.inFixedStep = true;
            try
            {
                RunList(fixedUpdaters, b => b.FixedUpdate());
                RunSystems(fixedStep: true);
                Routines.FixedPhase();
            }
            finally { time.inFixedStep = false; }
        }

        RunStarts();
        RunList(updaters, b => b.Update());
        Routines.FramePhase();
        RunSystems(fixedStep: false);
        RunList(lateUpdaters, b => b.LateUpdate());
        Routines.EndOfFramePhase();

        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var t in batch) DestroyNow(t);
        }
        if (compactObjects)
        {
            allObjects.RemoveAll(o => o.IsDestroyed);
            roots.RemoveAll(o => o.IsDestroyed);
            compactObjects = false;
        }
        for (int i = 0; i < endOfFrameHooks.Count; i++) Guard(endOfFrameHooks[i]); // a hook may add another
        input.frameRunning = false;
        input.EndFrame();
        Audio.FrameEnded();
    }

    readonly List<Action> endOfFrameHooks = new();
    /// <summary>Runs at the very end of every frame (the store's flush hangs here).</summary>
    public void AddEndOfFrameHook(Action hook) => endOfFrameHooks.Add(hook);

    // By index: a system may add another (a service made on first use) while the list is walked.
    void RunSystems(bool fixedStep)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                if (fixedStep) s.FixedStep(time.fixedDeltaTime);
                else s.FrameStep(time.deltaTime);
            }
            catch (Exception e) { Log.Exception(e, "scene system"); }
        }
    }

    void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "scene system"); }
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        var batch = startQueue.ToArray();
        startQueue.Clear();
        foreach (var b in batch)
        {
            b.queuedForStart = false;
            if (b.started || b.IsDestroyed) continue;
            if (!b.isActiveAndEnabled) continue; // queued again when enabled
            b.started = true;
            SafeCall(b, b.Start);
        }
    }

    void RunList(List<Behaviour> list, Action<Behaviour> call)
    {
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.started || !b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e, b.ToString()); }
        }
    }
}

/// <summary>A service that wants to know its scene.</summary>
public interface ISceneAware
{
    void Attach(Scene scene);
}

public sealed class SceneOptions
{
    public IClock Clock;
    public IPlatform Platform;
    public int? RandomSeed;
    public int Width = 540, Height = 960;
    public Action<LogLevel, string> LogSink;
}

/// <summary>Which lifecycle methods a component type overrides, so idle types stay off the frame lists.</summary>
static class LifecycleHooks
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool update, bool fixedUpdate, bool lateUpdate)> cache = new();

    public static (bool update, bool fixedUpdate, bool lateUpdate) For(Type t) => cache.GetOrAdd(t, type => (
        Overrides(type, nameof(Behaviour.Update)),
        Overrides(type, nameof(Behaviour.FixedUpdate)),
        Overrides(type, nameof(Behaviour.LateUpdate))));

    static bool Overrides(Type t, string method) =>
        t.GetMethod(method, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
