using Engine.Scenes;
using Engine.Services;

namespace Game;

/// <summary>Watches each level from outside its scene: counts the start, times the run in game time (paused time does not count) and keeps the stats of a win.</summary>
public sealed class LevelStatsKeeper : IFrameService
{
    private Scene? _level;
    private double _startedAt;
    private int _diamondsTotal;
    private bool _recorded;

    /// <summary>The stats of the level on show, read when it loaded or updated by its win.</summary>
    public LevelStats? Current { get; private set; }
    /// <summary>The scene index of the level on show, or -1.</summary>
    public int CurrentScene => _level?.Index ?? -1;

    /// <summary>Registers the keeper on a runtime (once).</summary>
    public static LevelStatsKeeper Install(GameRuntime runtime)
    {
        var k = runtime.Services.Get<LevelStatsKeeper>();
        if (k != null) return k;
        k = new LevelStatsKeeper();
        runtime.Services.Set(k);
        runtime.SceneLoaded += k.OnSceneLoaded;
        return k;
    }

    private void OnSceneLoaded(Scene scene) { _level = null; Current = null; }

    public void Tick(GameRuntime runtime)
    {
        var scene = runtime.ActiveScene;
        if (scene == null) return;
        if (_level != scene)
        {
            // the level controller is found on the first frame; scenes without one are menus
            var im = scene.FindComponent<InputManager>();
            if (im == null) { _level = scene; Current = null; _recorded = true; return; }
            _level = scene;
            _startedAt = runtime.Clock.TimePrecise;
            _diamondsTotal = scene.FindComponents<KimCuong>(includeInactive: true).Count;
            _recorded = false;
            LevelStats.CountPlay(runtime.Prefs, scene.Index);
            Current = LevelStats.Read(runtime.Prefs, scene.Index);
            return;
        }
        if (_recorded) return;
        var manager = scene.FindComponent<InputManager>();
        if (manager is not { win: true }) return;
        _recorded = true;
        // diamonds taken go at the end of their frame; one taken in the very frame of the win still counts as left
        int left = scene.FindComponents<KimCuong>(includeInactive: true).Count;
        int ms = (int)Math.Min(int.MaxValue, (runtime.Clock.TimePrecise - _startedAt) * 1000.0);
        LevelStats.RecordWin(runtime.Prefs, scene.Index, ms, _diamondsTotal - left, _diamondsTotal);
        Current = LevelStats.Read(runtime.Prefs, scene.Index);
    }
}
