using System.Numerics;
using Engine.Input;
using Engine.Levels;
using Engine.Preferences;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;

namespace GameCli;

/// <summary>What a soak found: counts, memory figures and every problem (empty when it passed).</summary>
public sealed record SoakReport(
    long Frames, int SceneLoads, int MissingSceneLoads, int Deaths, int Wins, int ScriptErrors,
    long PeakManagedBytes, long FinalManagedBytes, IReadOnlyList<string> Scenes, IReadOnlyList<string> Problems)
{
    /// <summary>What the player did through the game's own buttons: revives taken, levels replayed, trips from a level to a menu and from a menu into a level.</summary>
    public PlayerTrips Trips { get; init; } = new(0, 0, 0, 0);

    public bool Passed => Problems.Count == 0;
}

/// <summary>Counts of what the random player did through the game's own buttons.</summary>
public sealed record PlayerTrips(int Revives, int Replays, int LevelToMenu, int MenuToLevel);

/// <summary>Plays every scene that has a file with a seeded random player (walks, jumps, clicks anywhere and on the buttons shown, so it swaps, pauses, takes or declines the revive, replays and goes home and back; presses Escape and the test keys; pauses and resumes the application) and watches for exceptions, broken numbers, piling objects and growing memory.</summary>
public sealed class SoakRunner
{
    /// <summary>Shortest and longest run of one random input, in frames.</summary>
    private const int SegmentMinFrames = 5, SegmentMaxFrames = 90;
    /// <summary>Frames between two scans of every object's placement.</summary>
    private const int ScanEveryFrames = 10;
    /// <summary>Each scene is visited about this many times, so its object count can be compared across loads.</summary>
    private const int VisitsPerScene = 3;
    private const int MinVisitFrames = 60, MaxVisitFrames = 1800;
    /// <summary>Objects one scene may hold before it counts as runaway spawning.</summary>
    private const int MaxObjectsPerScene = 20000;
    /// <summary>The final managed heap may exceed the first round's by this factor plus this slack before it counts as growth.</summary>
    private const double MemoryGrowthFactor = 1.5;
    private const long MemorySlackBytes = 4L * 1024 * 1024;
    /// <summary>Unloaded scenes that may still be reachable after a full collection: the game keeps "the instance created last" of a few classes and an icon cache, each holding one earlier scene at most.</summary>
    private const int MaxKeptScenes = 16;
    /// <summary>While a rewarded video shows, one input segment in this many may still press something (the close button among others).</summary>
    private const int WatchOneIn = 12;
    /// <summary>Problems kept in the report; the rest are only counted.</summary>
    private const int MaxProblemsListed = 20;

    private readonly List<string> _problems = new();
    private int _problemCount;

    /// <summary>Runs <paramref name="frames"/> frames over the scenes of <paramref name="contentFolder"/>.</summary>
    public SoakReport Run(string contentFolder, long frames, int seed, TextWriter? progress = null)
    {
        var list = SceneList.Load(Path.Combine(contentFolder, "scenes.json"));
        var scenes = list.Entries.Where(e => e.File != null && File.Exists(Path.Combine(contentFolder, e.File))).ToList();
        if (scenes.Count == 0) return Fail(list, "no scene of the list has a file in " + contentFolder);

        var dataFolder = Path.Combine(Path.GetTempPath(), "fi-soak-" + Environment.ProcessId + "-" + seed);
        var log = new Log();
        var rng = new Random(seed);
        var starts = new Dictionary<string, SceneStart>(StringComparer.Ordinal);
        int loads = 0, deaths = 0, wins = 0, scriptErrors = 0, missingLoads = 0, round = 0, survivorsAfterFirstRound = 0;
        int revives = 0, replays = 0, home = 0, back = 0;
        // loads the soak makes itself are not the player's; the rest came from a button of the game
        bool soakLoading = false;
        string? lastScene = null;
        var characters = new List<Engine.Animation.Animator>();
        Game.InputManager? manager = null;
        bool survivorsReported = false, keptReported = false;
        // every scene loaded so far; after a full collection only the active one should still be reachable
        var unloaded = new List<WeakReference<Scene>>();
        long played = 0;
        var samples = new List<long>();
        try
        {
            using var prefs = new FilePreferenceStore(dataFolder, log);
            var host = new HeadlessHost(list, new LevelSceneSource(contentFolder), prefs, log) { ThrowOnScriptErrors = false };
            var rt = host.Runtime;
            // the clips' end events drive the game (a death ends in the revive offer, a win in its panel), so the soak plays them as the desktop does
            var animationErrors = new List<string>();
            var sprites = Directory.Exists(Path.Combine(contentFolder, "sprites"))
                ? Directory.GetFiles(Path.Combine(contentFolder, "sprites"), "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToHashSet(StringComparer.Ordinal)
                : null;
            rt.Services.Set(Engine.Animation.AnimationLoader.LoadFolder(Path.Combine(contentFolder, "animations"), sprites, animationErrors));
            foreach (var e in animationErrors) Problem("animations: " + e);
            rt.Random = new Random(seed);
            rt.ScriptFailed += e => { scriptErrors++; Problem($"frame {played}, scene '{rt.ActiveScene?.Name}': {e}"); };
            var withFile = scenes.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
            log.AddReceiver((text, _, kind) =>
            {
                if (kind != LogKind.Error || !text.Contains("could not be loaded", StringComparison.Ordinal)) return;
                // a scene the list names but whose file is not built yet is a gap in the content, not a fault
                if (SceneNameIn(text) is { } name && !withFile.Contains(name)) missingLoads++;
                else Problem($"frame {played}: {text}");
            });
            rt.SceneLoaded += s =>
            {
                loads++;
                if (!soakLoading && lastScene != null)
                {
                    bool wasLevel = IsLevel(lastScene), isLevel = IsLevel(s.Name);
                    if (s.Name == lastScene && isLevel) replays++;
                    else if (wasLevel && !isLevel) home++;
                    else if (!wasLevel && isLevel) back++;
                }
                lastScene = s.Name;
                manager = s.FindComponent<Game.InputManager>();
                characters = s.Objects.Where(o => o.Tag is "Player" or "PlayerIce").SelectMany(o => o.TryGet<Engine.Animation.Animator>(out var a) ? new[] { a } : Array.Empty<Engine.Animation.Animator>()).ToList();
                unloaded.Add(new WeakReference<Scene>(s));
                if (!starts.TryGetValue(s.Name, out var start)) starts[s.Name] = start = new SceneStart();
                if (start.Check(s) is { } grew) Problem($"scene '{s.Name}' starts with more objects each time it loads: {grew}");
                int survivors = s.Objects.Count(IsSurvivor);
                if (round == 0) survivorsAfterFirstRound = Math.Max(survivorsAfterFirstRound, survivors);
                else if (survivors > survivorsAfterFirstRound && !survivorsReported)
                {
                    survivorsReported = true;
                    Problem($"objects that survive scene loads pile up: {survivorsAfterFirstRound} at most in the first round over every scene, {survivors} at load {loads} " +
                            $"({string.Join(", ", s.Objects.Where(IsSurvivor).GroupBy(o => o.Name).Select(g => $"'{g.Key}' x{g.Count()}"))})");
                }
            };

            long visitFrames = Math.Clamp(frames / Math.Max(1, scenes.Count * VisitsPerScene), MinVisitFrames, MaxVisitFrames);
            bool wasDead = false, wasWon = false, appPaused = false;
            while (played < frames)
            {
                foreach (var entry in scenes.OrderBy(_ => rng.Next()).ToList())
                {
                    if (played >= frames) break;
                    soakLoading = true;
                    try { rt.LoadNow(entry.Index); }
                    catch (Exception ex) { Problem($"frame {played}: loading '{entry.Name}' threw {ex.GetType().Name}: {ex.Message}"); continue; }
                    finally { soakLoading = false; }
                    wasDead = false;
                    long end = Math.Min(frames, played + visitFrames);
                    while (played < end)
                    {
                        int segment = rng.Next(SegmentMinFrames, SegmentMaxFrames + 1);
                        appPaused = ChooseInput(host, rng, appPaused);
                        for (int f = 0; f < segment && played < end; f++)
                        {
                            int loadsBefore = loads;
                            if (f == 2) host.Input.PointerUp();
                            if (f == 6) host.Input.Release(Key.Up);
                            try { host.Step(); }
                            catch (Exception ex) { Problem($"frame {played}, scene '{rt.ActiveScene?.Name}': the frame threw {ex.GetType().Name}: {ex.Message}"); }
                            played++;
                            // the class-wide death flags outlive a scene load; the characters' own animators say who is dead in this scene
                            bool dead = characters.Exists(a => !a.Object.IsDestroyed && a.GetBool("isDie"));
                            if (dead && !wasDead) deaths++;
                            // back on its feet in the same scene: the revive was taken (a reload clears the flag too, but counts as a load)
                            if (!dead && wasDead && loadsBefore == loads) revives++;
                            wasDead = dead;
                            // the victory panel, not the class-wide door flags, which outlive a scene load
                            bool won = manager?.popVic is { ActiveInHierarchy: true, IsDestroyed: false };
                            if (won && !wasWon) wins++;
                            wasWon = won;
                            if (played % ScanEveryFrames == 0) Scan(rt, played);
                        }
                    }
                }
                round++;
                // what the headless host keeps for tests is not the game's memory
                host.Audio.Played.Clear();
                log.ClearRecent();
                samples.Add(GC.GetTotalMemory(forceFullCollection: true));
                unloaded.RemoveAll(w => !w.TryGetTarget(out var sc) || sc == rt.ActiveScene);
                if (unloaded.Count > MaxKeptScenes && !keptReported)
                {
                    keptReported = true;
                    var names = unloaded.Select(w => w.TryGetTarget(out var sc) ? sc.Name : "?").GroupBy(n => n).Select(g => $"'{g.Key}' x{g.Count()}");
                    Problem($"round {round}: {unloaded.Count} unloaded scenes are still reachable ({string.Join(", ", names)}): something long-lived holds on to them");
                }
                progress?.WriteLine($"round {round}: {played} frames, {loads} scene loads, managed memory {Mb(samples[^1])}, {unloaded.Count} earlier scenes reachable");
            }
        }
        finally
        {
            try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        if (samples.Count >= 3 && samples[^1] > samples[0] * MemoryGrowthFactor + MemorySlackBytes)
            Problem($"managed memory kept growing: {Mb(samples[0])} after the first round, {Mb(samples[^1])} at the end");

        long peak = samples.Count == 0 ? GC.GetTotalMemory(false) : samples.Max();
        long final = samples.Count == 0 ? peak : samples[^1];
        if (_problemCount > _problems.Count) _problems.Add($"... and {_problemCount - _problems.Count} more");
        return new SoakReport(played, loads, missingLoads, deaths, wins, scriptErrors, peak, final, scenes.Select(s => s.Name).ToList(), _problems)
        {
            Trips = new PlayerTrips(revives, replays, home, back),
        };
    }

    /// <summary>How a scene starts: the objects it builds at its first load, kept to compare later loads with.</summary>
    private sealed class SceneStart
    {
        private int _loads;
        private Dictionary<string, int>? _baseline;
        private bool _reported;

        /// <summary>Notes a load; returns what grew when this load starts with more objects than the baseline (once per scene).</summary>
        public string? Check(Scene s)
        {
            _loads++;
            if (_loads == 1) _baseline = CountByName(s);
            int built = s.Objects.Count(o => !IsSurvivor(o));
            if (_loads == 1 || _reported || built <= _baseline!.Values.Sum()) return null;
            _reported = true;
            var now = CountByName(s);
            var grew = now.Where(kv => kv.Value > _baseline.GetValueOrDefault(kv.Key)).Select(kv => $"'{kv.Key}' {_baseline.GetValueOrDefault(kv.Key)} -> {kv.Value}");
            return $"{_baseline.Values.Sum()} objects at the first load, {built} at load {_loads} ({string.Join(", ", grew)})";
        }

        /// <summary>The objects the scene built itself, by name (the ones that came along from earlier scenes left out).</summary>
        private static Dictionary<string, int> CountByName(Scene s)
        {
            var d = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var o in s.Objects) if (!IsSurvivor(o)) d[o.Name] = d.GetValueOrDefault(o.Name) + 1;
            return d;
        }
    }

    /// <summary>Sets the random player's input for the next segment; returns whether the application is paused now.</summary>
    private static bool ChooseInput(HeadlessHost host, Random rng, bool appPaused)
    {
        var input = host.Input;
        input.Release(Key.Left); input.Release(Key.Right);
        input.Release(Key.Escape); input.Release(Key.Space); input.Release(Key.W); input.Release(Key.L);
        switch (rng.Next(3))
        {
            case 0: input.Hold(Key.Left); break;
            case 1: input.Hold(Key.Right); break;
        }
        if (rng.Next(3) == 0) input.Hold(Key.Up);
        if (rng.Next(10) == 0) input.Hold(Key.Space);
        if (rng.Next(20) == 0) input.Hold(Key.Escape);
        if (rng.Next(40) == 0) input.Hold(Key.W);
        if (rng.Next(40) == 0) input.Hold(Key.L);
        // a player who asked for the revive mostly watches the video to its end instead of closing it
        bool watching = host.Runtime.Services.Get<Engine.Services.RewardedVideoService>()?.RewardedVideo.Phase == Engine.Services.RewardedVideoPhase.Showing;
        switch (watching && rng.Next(WatchOneIn) != 0 ? -1 : rng.Next(6))
        {
            case 0: // anywhere: misses, presses on the hold buttons, drags
                input.PointerDown(new Vector2(rng.Next(GameRuntime.ScreenWidthDefault), rng.Next(GameRuntime.ScreenHeightDefault)));
                break;
            case 1:
            case 2: // a button on screen: pause, swap, revive, next, replay, home, a level of a grid
                if (RandomButton(host.Runtime.ActiveScene, rng) is { } at) input.PointerDown(at);
                break;
        }
        if (appPaused || rng.Next(50) == 0)
        {
            appPaused = !appPaused;
            host.Runtime.SetApplicationPaused(appPaused);
        }
        return appPaused;
    }

    /// <summary>A playable level: the list names levels by their number, menus by a word.</summary>
    private static bool IsLevel(string scene) => int.TryParse(scene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _);

    /// <summary>An object that moved in from an earlier scene (or will move on): it, or the top of its parent chain, survives scene loads.</summary>
    private static bool IsSurvivor(SceneObject o) => o.Transform.Root().Object.SurvivesSceneLoad;

    /// <summary>The centre of a random visible, interactable button, or null when the scene shows none.</summary>
    private static Vector2? RandomButton(Scene? scene, Random rng)
    {
        if (scene == null) return null;
        var buttons = scene.FindComponents<Engine.UI.Button>();
        buttons.RemoveAll(b => !b.interactable || !b.IsActiveAndEnabled || !b.Object.TryGet<Engine.UI.RectTransform>(out _));
        if (buttons.Count == 0) return null;
        var r = buttons[rng.Next(buttons.Count)].Object.Get<Engine.UI.RectTransform>().ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void Scan(GameRuntime rt, long frame)
    {
        var scene = rt.ActiveScene;
        if (scene == null) return;
        if (scene.Objects.Count > MaxObjectsPerScene) Problem($"frame {frame}: scene '{scene.Name}' holds {scene.Objects.Count} objects");
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed) continue;
            var p = o.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                Problem($"frame {frame}: '{o.Name}' in scene '{scene.Name}' stands at {p}");
                return;
            }
        }
    }

    /// <summary>The name in a "scene 'NAME' could not be loaded" line.</summary>
    private static string? SceneNameIn(string text)
    {
        const string Head = "scene '";
        int a = text.IndexOf(Head, StringComparison.Ordinal);
        if (a < 0) return null;
        a += Head.Length;
        int b = text.IndexOf("' could not be loaded", a, StringComparison.Ordinal);
        return b < 0 ? null : text[a..b];
    }

    private void Problem(string text)
    {
        _problemCount++;
        if (_problems.Count < MaxProblemsListed) _problems.Add(text);
    }

    private SoakReport Fail(SceneList list, string why)
    {
        Problem(why);
        return new SoakReport(0, 0, 0, 0, 0, 0, 0, 0, Array.Empty<string>(), _problems);
    }

    internal static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MB";
}
