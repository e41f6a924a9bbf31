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
    private PendingLoad? _pendingLoad;
    private bool? _pendingPause;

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
    public void LoadNow(int index) { _pendingLoad = new PendingLoad(index, null); ApplyPendingLoad(); }
    public void LoadNow(string name) { LoadScene(name); ApplyPendingLoad(); }

    /// <summary>The application goes to the background (true) or comes back (false); delivered at the next frame's start.</summary>
    public void SetApplicationPaused(bool paused) => _pendingPause = paused;

    /// <summary>Runs one whole frame with the given input.</summary>
    public void RunFrame(InputSnapshot input)
    {
        _input.CopyFrom(input);
        var scene = ActiveScene;
        int steps = Clock.BeginFrame();
        if (scene == null) { ApplyPendingLoad(); return; }
        SceneFrame++;
        var scripts = scene.Scripts;

        // 1. input: pause changes, then pointer events to controls
        if (_pendingPause is bool p)
        {
            _pendingPause = null;
            for (int i = 0; i < scripts.Count; i++) if (scripts[i].Awoken && !scripts[i].Object.IsDestroyed) scripts[i].OnApplicationPause(p);
        }
        Events.Process(scene, _input);

        // 2. first-frame calls
        RunStarts(scripts);

        // 3. physics steps
        for (int s = 0; s < steps; s++)
        {
            int n = scripts.Count;
            for (int i = 0; i < n; i++)
            {
                var c = scripts[i];
                if (c.Started && c.IsActiveAndEnabled) c.FixedUpdate();
            }
            scene.Physics?.Step(GameClock.FixedDeltaTime);
        }

        // 4. frame calls
        {
            int n = scripts.Count;
            for (int i = 0; i < n; i++)
            {
                var c = scripts[i];
                if (c.Started && c.IsActiveAndEnabled) c.Update();
            }
        }

        // 5. sequences and delayed calls
        Sequences.RunDue();
        Delayed.RunDue();
        Services.Tick(this);

        // 6. after-frame calls
        {
            int n = scripts.Count;
            for (int i = 0; i < n; i++)
            {
                var c = scripts[i];
                if (c.Started && c.IsActiveAndEnabled) c.LateUpdate();
            }
        }
        Audio.Update();

        // 7. destruction, then a requested load
        scene.FlushDestroyed();
        ApplyPendingLoad();
    }

    private static void RunStarts(List<Component> scripts)
    {
        for (int i = 0; i < scripts.Count; i++)
        {
            var c = scripts[i];
            if (c.Started || !c.Awoken || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.Start();
        }
    }

    private void ApplyPendingLoad()
    {
        if (_pendingLoad == null) return;
        var req = _pendingLoad;
        _pendingLoad = null;
        var entry = SceneList.ByIndex(req.Index)!;
        var old = ActiveScene;
        var survivors = new List<SceneObject>();
        if (old != null)
        {
            foreach (var o in old.Objects)
                if (o.SurvivesSceneLoad && o.Transform.Parent == null && !o.IsDestroyed && !o.DestroyPending) survivors.Add(o);
            old.Unload(o => o.SurvivesSceneLoad && o.Transform.Root().Object.SurvivesSceneLoad);
            Delayed.RemoveFor(old);
            Sequences.RemoveFor(old);
        }
        Events.Reset();
        var scene = new Scene(this, entry.Name, entry.Index) { SourceFile = entry.File };
        scene.BeginBuild();
        try
        {
            Source.Build(scene, entry);
        }
        catch (SceneLoadException ex)
        {
            LastLoadError = ex.Message;
            Log.Error($"scene '{entry.Name}' could not be loaded: {ex.Message}");
            scene.Unload(_ => false);
            if (entry.Name != HomeSceneName && SceneList.ByName(HomeSceneName) is { } home)
            {
                _pendingLoad = new PendingLoad(home.Index, home.Name);
                ActiveScene = null;
                ApplyPendingLoad();
                return;
            }
            scene = new Scene(this, entry.Name, entry.Index);
            scene.BeginBuild();
        }
        foreach (var s in survivors) scene.Adopt(s);
        ActiveScene = scene;
        SceneFrame = 0;
        SceneLoads++;
        scene.EndBuild();
        SceneLoaded?.Invoke(scene);
    }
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
