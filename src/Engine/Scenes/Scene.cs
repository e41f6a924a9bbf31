using Engine.Physics;

namespace Engine.Scenes;

/// <summary>
/// One loaded scene: its objects in creation order and their components.
/// One frame, in this order (run by <see cref="GameRuntime.RunFrame"/>):
///  1. Input: the host's snapshot for this frame; user-interface pointer events (down, up, click) go to controls;
///     a pending application pause or resume is delivered.
///  2. Objects created since the last frame get their first-frame call (their creation call came when they were made),
///     before anything else of theirs runs.
///  3. The physics steps due this frame (every 0.02 s of scaled time): per-step calls of every script, the physics
///     step, then the contact and overlap calls, dispatched after the step.
///  4. Per-frame calls of every script.
///  5. Timed sequences and delayed calls that are due.
///  6. After-frame calls of every script.
///  7. Objects destroyed this frame are removed; a requested scene load takes effect, ending the old scene's delayed
///     calls and sequences.
///  8. The host draws.
/// Scripts run in a stable order, creation order, every frame the same. An object marked for destruction is gone
/// from finds at once and gets no more calls until it is removed in step 7. A hook that throws is logged with its
/// class, hook and object (<see cref="GameRuntime.ReportScriptError"/>) and the frame goes on with the other scripts.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _scripts = new();
    // the same components in the same order, each list holding only those whose class overrides that call
    private readonly List<Component> _fixedScripts = new();
    private readonly List<Component> _updateScripts = new();
    private readonly List<Component> _lateScripts = new();
    // components still waiting for their first-frame call, in creation order
    private readonly List<Component> _unstarted = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly Dictionary<Type, object> _services = new();
    private long _nextOrder;

    public Scene(GameRuntime runtime, string name, int index)
    {
        Runtime = runtime; Name = name; Index = index;
    }

    public GameRuntime Runtime { get; }
    public string Name { get; }
    /// <summary>Position in the scene list (-1 for a scene made outside it).</summary>
    public int Index { get; }
    /// <summary>The file it was read from, if any.</summary>
    public string? SourceFile { get; set; }

    /// <summary>While building, components get their creation call only when the build ends.</summary>
    public bool Building { get; private set; }
    public bool Unloaded { get; private set; }

    public IReadOnlyList<SceneObject> Objects => _objects;
    internal List<Component> Scripts => _scripts;
    internal List<Component> FixedScripts => _fixedScripts;
    internal List<Component> UpdateScripts => _updateScripts;
    internal List<Component> LateScripts => _lateScripts;
    internal List<Component> Unstarted => _unstarted;

    private void AddScript(Component c)
    {
        _scripts.Add(c);
        var hooks = FrameHooks.Of(c);
        if ((hooks & FrameHook.FixedUpdate) != 0) _fixedScripts.Add(c);
        if ((hooks & FrameHook.Update) != 0) _updateScripts.Add(c);
        if ((hooks & FrameHook.LateUpdate) != 0) _lateScripts.Add(c);
        if (!c.Started) _unstarted.Add(c);
    }

    /// <summary>The scene's physics world, if a physics component asked for one.</summary>
    public IPhysicsWorld? Physics { get; set; }

    /// <summary>World rectangle the level's camera keeps inside (level data; may be empty).</summary>
    public Drawing.Rect? Bounds { get; set; }

    public void BeginBuild() => Building = true;

    /// <summary>Ends the build: every component gets its creation call in creation order, then the enabled ones their enable call.</summary>
    public void EndBuild()
    {
        if (!Building) return;
        Building = false;
        var pending = _scripts.ToArray();
        foreach (var c in pending) AwakeComponent(c);
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name) { Order = _nextOrder++ };
        _objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    internal void OnComponentAdded(Component c)
    {
        AddScript(c);
        if (!Building) AwakeComponent(c);
    }

    private static void AwakeComponent(Component c)
    {
        if (c.Awoken || c.Object.IsDestroyed) return;
        c.Awoken = true;
        Hooks.Awake(c);
        if (c.Enabled && c.Object.ActiveInHierarchy && !c.Object.IsDestroyed) Hooks.EnableChanged(c, true);
    }

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects) if (!o.DestroyPending && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Any object with this name, active or not.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects) if (!o.DestroyPending && o.Name == name) return o;
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (!o.DestroyPending && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var r = new List<SceneObject>();
        foreach (var o in _objects) if (!o.DestroyPending && o.Tag == tag && o.ActiveInHierarchy) r.Add(o);
        return r;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _scripts)
            if (c is T t && !c.Object.DestroyPending && (includeInactive || c.Object.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        foreach (var c in _scripts)
            if (c is T t && !c.Object.DestroyPending && (includeInactive || c.Object.ActiveInHierarchy)) r.Add(t);
        return r;
    }

    /// <summary>Marks an object and its children to be destroyed at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.DestroyPending || o.IsDestroyed) return;
        if (o.Scene != this) { o.Scene.Destroy(o); return; }
        o.DestroyPending = true;
        _destroyQueue.Add(o);
        foreach (var child in o.Transform.Children) Destroy(child.Object);
    }

    internal void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        // an OnDestroy may destroy more: those go in the same frame
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        _scripts.RemoveAll(static c => c.Object.IsDestroyed);
        _fixedScripts.RemoveAll(static c => c.Object.IsDestroyed);
        _updateScripts.RemoveAll(static c => c.Object.IsDestroyed);
        _lateScripts.RemoveAll(static c => c.Object.IsDestroyed);
        _unstarted.RemoveAll(static c => c.Object.IsDestroyed);
        _objects.RemoveAll(static o => o.IsDestroyed);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        bool active = o.ActiveInHierarchy;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Awoken && active && c.Enabled) Hooks.EnableChanged(c, false);
            if (c.Awoken) Hooks.Destroy(c);
        }
        Runtime.Sequences.StopInactive(o);
        Runtime.Delayed.Cancel(o);
        o.IsDestroyed = true;
        o.Transform.Parent?.RemoveChildInternal(o.Transform);
    }

    /// <summary>Makes a copy of <paramref name="template"/> and its children; references inside the copy point into the copy.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
        => SceneCloner.Clone(this, template, parent);

    internal void Unload(Func<SceneObject, bool> keep)
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed) continue;
            if (keep(o)) continue;
            DestroyNow(o);
        }
        Physics?.Dispose();
        Unloaded = true;
        // An unloaded scene lets go of everything: the objects moving on still stand in its lists, and through their
        // scene they would reach the next scene, so whatever kept this one would keep every later one too.
        _objects.Clear();
        _scripts.Clear();
        _fixedScripts.Clear();
        _updateScripts.Clear();
        _lateScripts.Clear();
        _unstarted.Clear();
        _destroyQueue.Clear();
        _services.Clear();
    }

    internal void Adopt(SceneObject o)
    {
        o.Scene = this;
        o.Order = _nextOrder++;
        _objects.Add(o);
        foreach (var c in o.Components) AddScript(c);
        foreach (var child in o.Transform.Children) Adopt(child.Object);
    }

    public T GetService<T>(Func<Scene, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public bool TryGetService<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null!;
        return false;
    }
}
