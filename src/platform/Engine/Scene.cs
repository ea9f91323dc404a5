using System.Reflection;

namespace BarrelDeck.Platform;

/// <summary>Holds the objects of one scene, their components' step lists and the engine services
/// they reach (clock, scheduler, random, log, input, systems). A scene is built, then
/// <see cref="Load"/>ed, then driven frame by frame by a <see cref="GameLoop"/>.</summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _all = [];
    private readonly StepList<IFrameStep> _frameSteps = new();
    private readonly StepList<IFixedStep> _fixedSteps = new();
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<IFixedStepSystem> _systems = [];

    public Scene(string name, GameClock clock, GameRandom random, Log log)
    {
        Name = name;
        Clock = clock;
        Random = random;
        Log = log;
        Scheduler = new Scheduler(this);
    }

    public string Name { get; }

    public GameClock Clock { get; }

    public GameRandom Random { get; }

    public Log Log { get; }

    public Scheduler Scheduler { get; }

    /// <summary>This frame's input, read once at the start of the frame.</summary>
    public InputSnapshot Input { get; set; } = InputSnapshot.Empty;

    /// <summary>Work posted from other threads, run on the frame loop in arrival order.</summary>
    public MainThreadQueue MainThread { get; } = new();

    public bool IsLoaded { get; private set; }

    /// <summary>The sprite renderers, for the backend's drawing.</summary>
    public DrawList Drawables { get; } = new();

    /// <summary>The UI elements, for the backend's drawing and hit tests.</summary>
    public UiTree Ui { get; } = new();

    /// <summary>The camera the world is drawn through (the first one created).</summary>
    public Camera? MainCamera { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    // ---- services -------------------------------------------------------------------------

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    internal bool HasService(Type type) => _services.ContainsKey(type);

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"scene '{Name}' has no {typeof(T).Name}");

    /// <summary>Adds a system stepped after the components' fixed steps (physics).</summary>
    public void AddSystem(IFixedStepSystem system) => _systems.Add(system);

    internal IReadOnlyList<IFixedStepSystem> Systems => _systems;

    // ---- objects --------------------------------------------------------------------------

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent != null) o.SetParent(parent); else _roots.Add(o);
        return o;
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>The first object (depth-first from the roots) with this name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name && !r.IsDestroyed) return r;
            if (r.FindChild(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Finishes building: checks every <see cref="SceneRefAttribute"/> field, then creates
    /// every component in creation order.</summary>
    public void Load()
    {
        if (IsLoaded) throw new InvalidOperationException("scene already loaded");
        CheckSceneReferences();
        IsLoaded = true;
        for (int i = 0; i < _all.Count; i++) Create(_all[i]);
        Flush();
    }

    private void CheckSceneReferences()
    {
        var missing = new List<string>();
        foreach (var c in _all)
            foreach (var f in SceneRefFields(c.GetType()))
                if (f.GetValue(c) == null) missing.Add($"'{c.Owner.Name}' {c.GetType().Name}.{f.Name}");
        if (missing.Count > 0)
            throw new SceneBuildException($"scene '{Name}': scene reference not set: {string.Join(", ", missing)}");
    }

    private static readonly Dictionary<Type, FieldInfo[]> s_refFields = [];

    private static FieldInfo[] SceneRefFields(Type t)
    {
        lock (s_refFields)
        {
            if (s_refFields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
                foreach (var fi in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (fi.IsDefined(typeof(SceneRefAttribute))) list.Add(fi);
            return s_refFields[t] = [.. list];
        }
    }

    // ---- lifecycle bookkeeping -------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        _all.Add(c);
        if (c is IFrameStep fs) _frameSteps.Add(c, fs);
        if (c is IFixedStep xs) _fixedSteps.Add(c, xs);
        if (IsLoaded && !_copying) Create(c);
    }

    private bool _copying;

    private void Create(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        c.Created = true;
        Guard(c, nameof(Component.OnCreated), static x => x.OnCreated());
        UpdateLive(c);
    }

    /// <summary>Brings the component's enabled callbacks and first-frame queue up to date.</summary>
    private void UpdateLive(Component c)
    {
        bool live = c.IsActiveAndEnabled;
        if (live == c.LiveNotified) return;
        c.LiveNotified = live;
        if (live)
        {
            Guard(c, nameof(Component.OnEnabled), static x => x.OnEnabled());
            if (!c.Started && !c.StartQueued) { c.StartQueued = true; _pendingStart.Add(c); }
        }
        else
        {
            Guard(c, nameof(Component.OnDisabled), static x => x.OnDisabled());
            Scheduler.StopRoutinesOf(c);
        }
    }

    internal void OnLiveChanged(Component c, bool wasLive) => UpdateLive(c);

    internal void OnHierarchyActivityChanged(SceneObject o)
    {
        if (!IsLoaded || _copying) return;
        // By index: a callback may add components, reparent or add children, and a foreach over the
        // read-only list would box its enumerator on every activation of a pooled object.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) if (components[i].Created) UpdateLive(components[i]);
        for (int i = 0; i < o.Children.Count; i++) OnHierarchyActivityChanged(o.Children[i]);
    }

    /// <summary>Runs <see cref="Component.OnFirstFrame"/> for every component that became live since
    /// the last call and is still live.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Guard(c, nameof(Component.OnFirstFrame), static x => x.OnFirstFrame());
            }
            _startBatch.Clear();
        }
    }

    internal void RunFixedSteps() => _fixedSteps.Run(this, static s => s.OnFixedStep());

    internal void RunFrameSteps() => _frameSteps.Run(this, static s => s.OnFrame());

    /// <summary>Applies queued additions and removals to the step lists.</summary>
    internal void Flush()
    {
        _frameSteps.Flush();
        _fixedSteps.Flush();
        if (_destroyedSinceFlush)
        {
            _all.RemoveAll(static c => c.IsDestroyed);
            _destroyedSinceFlush = false;
        }
    }

    /// <summary>Calls <paramref name="call"/> and, if it throws, logs the fault with its stack.
    /// The fault ends only this callback.</summary>
    internal void Guard<T>(T target, string what, Action<T> call) where T : class
    {
        try { call(target); }
        catch (Exception e) { LogFault(target, what, e); }
    }

    internal void LogFault(object target, string what, Exception e) =>
        Log.Error($"fault in {what} of {target}: {e}");
}

/// <summary>A scene that was built wrongly (for example a scene reference left unset).</summary>
public sealed class SceneBuildException(string message) : Exception(message);

/// <summary>A system the loop steps once per fixed step, after the components' fixed steps.</summary>
public interface IFixedStepSystem
{
    void Step(float deltaTime);

    /// <summary>Runs what the step collected for components (contact reports).</summary>
    void Report();
}
