using Engine.Audio;
using Engine.Input;
using Engine.Preferences;
using Engine.Services;
using Engine.Timing;
using Engine.UI;

namespace Engine.Scenes;

/// <summary>The running engine: clock, input, scenes and the platform services scripts reach. Runs one frame at a time in the order written on <see cref="Scene"/>.</summary>
public sealed class GameRuntime
{
    /// <summary>Width and height of the virtual screen that user-interface layouts and pointer positions use.</summary>
    public const int ScreenWidthDefault = 1920, ScreenHeightDefault = 1080;

    private readonly InputSnapshot _input = new();
    private readonly List<SceneObject> _touched = new();
    private PendingLoad? _pendingLoad;
    private readonly Queue<bool> _pendingPauses = new();

    private sealed record PendingLoad(int Index, string? Name);

    public GameRuntime(SceneList scenes, ISceneSource source, IPreferenceStore? prefs = null, Log? log = null, IAudioBackend? audio = null)
    {
        SceneList = scenes;
        Source = source;
        Prefs = prefs ?? new MemoryPreferenceStore();
        Log = log ?? new Log();
        Clock = new GameClock();
        Delayed = new DelayedCalls(Clock);
        Sequences = new Sequences(Clock);
        Audio = new AudioMixer(audio ?? new SilentAudioBackend(), Clock);
        Events = new EventSystem();
        Random = new Random(1);
    }

    public SceneList SceneList { get; }
    public ISceneSource Source { get; }
    public IPreferenceStore Prefs { get; set; }
    public Log Log { get; }
    public GameClock Clock { get; }
    public DelayedCalls Delayed { get; }
    public Sequences Sequences { get; }
    public AudioMixer Audio { get; }
    public EventSystem Events { get; }
    /// <summary>The game's random numbers; seeded, so a replay gives the same game.</summary>
    public Random Random { get; set; }
    public ServiceRegistry Services { get; } = new();

    public InputSnapshot Input => _input;
    /// <summary>The player's actions this frame, from every device; filled in the frame's first step, after the pointer events.</summary>
    public PlayerActions Actions { get; } = new();
    /// <summary>The keys bound to each action (the player's, set by the desktop; the defaults elsewhere, so replays and tests read the keys they name).</summary>
    public Settings.KeyBindings Bindings { get; set; } = new();
    public Scene? ActiveScene { get; private set; }
    public int ScreenWidth { get; set; } = ScreenWidthDefault;
    public int ScreenHeight { get; set; } = ScreenHeightDefault;

    /// <summary>Frames since the active scene loaded (0 in the frame of the load).</summary>
    public long SceneFrame { get; private set; }
    public int SceneLoads { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>The message of the last scene that could not be built, shown on the home scene.</summary>
    public string? LastLoadError { get; private set; }
    /// <summary>Scene shown when a scene cannot be built.</summary>
    public string HomeSceneName { get; set; } = "lv0";

    /// <summary>Raised after a scene load took effect.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Quit() { QuitRequested = true; Log.Write("Application.Quit"); }

    /// <summary>Requests a load by index; it takes effect after the current frame's work.</summary>
    public void LoadScene(int index)
    {
        if (SceneList.ByIndex(index) == null) throw new ArgumentOutOfRangeException(nameof(index), index, $"no scene at index {index} (the list has {SceneList.Count})");
        _pendingLoad = new PendingLoad(index, null);
    }

    public void LoadScene(string name)
    {
        var e = SceneList.ByName(name) ?? throw new ArgumentException($"no scene named '{name}' in the scene list", nameof(name));
        _pendingLoad = new PendingLoad(e.Index, name);
    }

    public bool LoadPending => _pendingLoad != null;

    /// <summary>Loads a scene at once (start-up, tests); outside a frame only.</summary>
    /// <remarks>Called from a script during a frame, it waits for the frame's end like <see cref="LoadScene(int)"/>: the frame's loops must not see their scene replaced.</remarks>
    public void LoadNow(int index)
    {
        if (SceneList.ByIndex(index) == null) throw new ArgumentOutOfRangeException(nameof(index), index, $"no scene at index {index} (the list has {SceneList.Count})");
        _pendingLoad = new PendingLoad(index, null);
        if (!InFrame) ApplyPendingLoad();
    }

    public void LoadNow(string name) { LoadScene(name); if (!InFrame) ApplyPendingLoad(); }

    /// <summary>True while <see cref="RunFrame"/> runs the frame's work.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Frames between the store's own flushes of values set without an explicit save (unscaled; 0 = never). Ten seconds.</summary>
    public int PrefsFlushEveryFrames { get; set; } = 10 * GameClock.FramesPerSecond;

    /// <summary>The application goes to the background (true) or comes back (false); delivered at the next frame's start, every change in order.</summary>
    public void SetApplicationPaused(bool paused) => _pendingPauses.Enqueue(paused);

    /// <summary>Hook calls that threw since the runtime started; each was logged with its object and the frame went on.</summary>
    public int ScriptErrorCount { get; private set; }
    /// <summary>The first hook failure not yet taken by <see cref="TakeScriptErrors"/>, for hosts that stop on one (tests).</summary>
    public ScriptError? PendingScriptError { get; private set; }

    /// <summary>Raised for every hook call that threw, after it was logged.</summary>
    public event Action<ScriptError>? ScriptFailed;

    /// <summary>Logs a script hook that threw, naming the object, the class and the hook, and lets the frame go on (as a game engine does: one broken script must not stop the others).</summary>
    public void ReportScriptError(Component? component, string hook, Exception ex)
    {
        if (ex is System.Reflection.TargetInvocationException { InnerException: { } inner }) ex = inner;
        var where = component == null
            ? hook
            : $"{component.GetType().Name}.{hook} on '{component.Object?.Name ?? "?"}'";
        var error = new ScriptError(where, component, ex);
        ScriptErrorCount++;
        // kept without the component: a pending error must not hold its scene (and all it reaches) after it unloads
        PendingScriptError ??= error with { Component = null };
        Log.Write($"{ex.GetType().Name} in {where}: {ex.Message}", LogKind.Exception, ex.StackTrace ?? "");
        ScriptFailed?.Invoke(error);
    }

    /// <summary>Returns and clears the pending hook failure.</summary>
    public ScriptError? TakeScriptErrors()
    {
        var e = PendingScriptError;
        PendingScriptError = null;
        return e;
    }

    /// <summary>Runs one whole frame with the given input.</summary>
    public void RunFrame(InputSnapshot input)
    {
        InFrame = true;
        try { RunFrameWork(input); }
        finally { InFrame = false; }
        ApplyPendingLoad();
        // values set without a save ("LevelPassed", the revive hand-over) reach the disk within a few seconds
        if (PrefsFlushEveryFrames > 0 && Clock.FrameCount % PrefsFlushEveryFrames == 0) FlushPrefs();
    }

    private void FlushPrefs()
    {
        try { Prefs.Flush(); }
        catch (Exception ex) { Log.Error($"preferences could not be flushed: {ex.Message}"); }
    }

    private void RunFrameWork(InputSnapshot input)
    {
        _input.CopyFrom(input);
        var scene = ActiveScene;
        int steps = Clock.BeginFrame();
        if (scene == null) return;
        SceneFrame++;
        var scripts = scene.Scripts;

        // 1. input: pause changes, then pointer events to controls
        while (_pendingPauses.Count > 0)
        {
            bool paused = _pendingPauses.Dequeue();
            for (int i = 0; i < scripts.Count; i++)
            {
                var c = scripts[i];
                if (!c.Awoken || c.Object.IsDestroyed || !c.Object.ActiveInHierarchy) continue;
                try { c.OnApplicationPause(paused); }
                catch (Exception ex) { ReportScriptError(c, nameof(Component.OnApplicationPause), ex); }
            }
        }
        try { Events.Process(scene, _input); }
        catch (Exception ex) { ReportScriptError(null, "a user-interface event handler", ex); }
        if (_input.TouchCount > 1 || _touched.Count > 0) Events.HoldControlsTouched(scene, _input, _touched);
        Actions.Fill(_input, Bindings, Events.HeldControl, _touched);

        // 2. first-frame calls (objects made by a first-frame call get theirs in the same pass)
        RunStarts(scene);

        // 3. physics steps; objects made during a step wait for their first-frame call in the next frame
        for (int s = 0; s < steps; s++)
        {
            var fixedScripts = scene.FixedScripts;
            int n = fixedScripts.Count;
            for (int i = 0; i < n; i++)
            {
                var c = fixedScripts[i];
                if (!c.Runs) continue;
                try { c.FixedUpdate(); }
                catch (Exception ex) { ReportScriptError(c, nameof(Component.FixedUpdate), ex); }
            }
            try { scene.Physics?.Step(GameClock.FixedDeltaTime); }
            catch (Exception ex) { ReportScriptError(null, "the physics step", ex); }
        }

        // 4. frame calls
        {
            var updateScripts = scene.UpdateScripts;
            int n = updateScripts.Count;
            for (int i = 0; i < n; i++)
            {
                var c = updateScripts[i];
                if (!c.Runs) continue;
                try { c.Update(); }
                catch (Exception ex) { ReportScriptError(c, nameof(Component.Update), ex); }
            }
        }

        // 5. sequences and delayed calls
        Sequences.RunDue();
        Delayed.RunDue();
        Services.Tick(this);

        // 6. after-frame calls
        {
            var lateScripts = scene.LateScripts;
            int n = lateScripts.Count;
            for (int i = 0; i < n; i++)
            {
                var c = lateScripts[i];
                if (!c.Runs) continue;
                try { c.LateUpdate(); }
                catch (Exception ex) { ReportScriptError(c, nameof(Component.LateUpdate), ex); }
            }
        }
        Audio.Update();

        // 7. destruction, then a requested load (run by RunFrame once the frame's work is done)
        scene.FlushDestroyed();
    }

    private void RunStarts(Scene scene)
    {
        // objects made by a first-frame call are appended to the list and get theirs in the same pass
        var pending = scene.Unstarted;
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c.Started || !c.Awoken || c.Object.DestroyPending || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try { c.Start(); }
            catch (Exception ex) { ReportScriptError(c, nameof(Component.Start), ex); }
        }
        pending.RemoveAll(static c => c.Started);
    }

    /// <summary>True for an object that moves into the next scene: it, or the top of its parent chain, is marked to survive loads.</summary>
    internal static bool Survives(SceneObject o) => !o.IsDestroyed && o.Transform.Root().Object.SurvivesSceneLoad;

    private void ApplyPendingLoad()
    {
        if (_pendingLoad == null) return;
        var old = ActiveScene;
        var survivors = new List<SceneObject>();
        if (old != null)
        {
            foreach (var o in old.Objects)
                if (o.Transform.Parent == null && o.SurvivesSceneLoad && !o.IsDestroyed && !o.DestroyPending) survivors.Add(o);
            old.Unload(Survives);
            Delayed.RemoveFor(old);
            Sequences.RemoveFor(old);
            ActiveScene = null;
        }
        Events.Reset();

        // A scene that cannot be built sends the player home; a home that cannot be built leaves an empty scene.
        Scene? scene = null;
        for (int attempt = 0; attempt < 2 && scene == null; attempt++)
        {
            var req = _pendingLoad!;
            _pendingLoad = null;
            var entry = SceneList.ByIndex(req.Index)!;
            var built = new Scene(this, entry.Name, entry.Index) { SourceFile = entry.File };
            built.BeginBuild();
            try
            {
                Source.Build(built, entry);
                scene = built;
            }
            catch (Exception ex)
            {
                var message = ex is SceneLoadException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
                LastLoadError = message;
                Log.Error($"scene '{entry.Name}' could not be loaded: {message}");
                built.Unload(static _ => false);
                if (attempt == 0 && entry.Name != HomeSceneName && SceneList.ByName(HomeSceneName) is { } home)
                    _pendingLoad = new PendingLoad(home.Index, home.Name);
                else
                {
                    scene = new Scene(this, entry.Name, entry.Index);
                    scene.BeginBuild();
                }
            }
        }
        _pendingLoad = null;
        foreach (var s in survivors) scene!.Adopt(s);
        ActiveScene = scene;
        SceneFrame = 0;
        SceneLoads++;
        scene!.EndBuild();
        SceneLoaded?.Invoke(scene);
    }
}

/// <summary>A script hook that threw: where (class, hook and object), the component and the exception.</summary>
public sealed record ScriptError(string Where, Component? Component, Exception Exception)
{
    public override string ToString() => $"{Exception.GetType().Name} in {Where}: {Exception.Message}";
}

/// <summary>Platform services by type (rewarded video, browser, image download, ...).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _map = new();
    private readonly List<IFrameService> _ticked = new();

    public void Set<T>(T service) where T : class
    {
        if (_map.TryGetValue(typeof(T), out var old) && old is IFrameService o) _ticked.Remove(o);
        _map[typeof(T)] = service;
        if (service is IFrameService f) _ticked.Add(f);
    }
    public T? Get<T>() where T : class => _map.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered");

    /// <summary>Steps the services that work over time, once a frame.</summary>
    internal void Tick(GameRuntime runtime)
    {
        for (int i = 0; i < _ticked.Count; i++) _ticked[i].Tick(runtime);
    }
}
