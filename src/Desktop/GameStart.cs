using System.Globalization;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;

namespace Desktop;

/// <summary>
/// The game's side of the start, made on a worker thread while the main thread opens the window: the scene list, the
/// progress store, the sound device, the runtime with its services, the host's game side, the player's options and the
/// first scene loaded. It makes no GL call and touches nothing the main thread uses until the main thread takes it.
/// </summary>
public sealed class GameStart
{
    public required GameRuntime Runtime { get; init; }
    public required DesktopHost Host { get; init; }
    public RaylibAudioBackend? Audio { get; init; }
    public required Engine.Settings.GameOptions Options { get; init; }
    /// <summary>The pictures the first scene draws tiled, decoded for the upload (see <see cref="TextureCache.DecodeTiled"/>).</summary>
    public List<(string name, Raylib_cs.Image image)> TiledPictures { get; init; } = new();
    /// <summary>The first scene could not be loaded: thrown again on the main thread, where the game reports it and stops.</summary>
    public Exception? LoadError { get; init; }

    /// <summary>Everything up to and with the first scene's load; null with a one-line reason for a usage error (scene list, scene name, replay).</summary>
    /// <param name="textureMaker">made on the main thread, which owns the window's textures</param>
    public static GameStart? Make(string content, Log log, HostOptions options, ITextureMaker textureMaker, out string? usageError)
    {
        bool isMapFile = options.Scene != null && options.Scene.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase);
        // a replay, a screenshot or a benchmark plays with the default options, so it runs the same on every machine
        bool playerRun = options.ReplayFile == null && options.ScreenshotFile == null && options.BenchFrames == null;
        // the pieces that need nothing of each other are read side by side; the runtime is put together from them
        var listWork = Task.Run(() => GameScenes.Create(content, log, isMapFile ? options.Scene : null));
        var prefsWork = Task.Run(() => Engine.Preferences.PreferenceStores.OpenDefault(log));
        var animationsWork = Task.Run(() => GameScenes.LoadAnimations(content, log));
        var optionsWork = playerRun ? Task.Run(() =>
        {
            var store = new Engine.Settings.GameOptionsStore(ContentPaths.DataFolder(), log);
            return (store, options: store.Load(), text: Game.UiStrings.Load(content, log));
        }) : null;
        try
        {
            var first = FirstScene(listWork, options, out usageError);
            if (first == null) return null;
            // the sound device opens once the command line is known to be good, so a usage error is all a wrong command prints
            var audio = options.ScreenshotFile != null || options.BenchFrames != null ? null : new RaylibAudioBackend(Path.Combine(content, "sounds"), log);
            try { return Put(content, first.Value, log, textureMaker, prefsWork.GetAwaiter().GetResult(), audio, animationsWork.GetAwaiter().GetResult(), optionsWork?.GetAwaiter().GetResult()); }
            catch { audio?.Dispose(); throw; }
        }
        finally
        {
            // nothing of the start goes on behind the main thread's back
            try { Task.WaitAll(new Task?[] { listWork, prefsWork, animationsWork, optionsWork }.OfType<Task>().ToArray()); }
            catch (AggregateException) { }
        }
    }

    private readonly record struct First(SceneList List, ISceneSource Source, int Index, Replay? Replay);

    /// <summary>The scene list and the scene to start in (the command line's, the replay's level, or the first), or null with the usage error.</summary>
    private static First? FirstScene(Task<(SceneList, ISceneSource)> listWork, HostOptions options, out string? usageError)
    {
        usageError = null;
        SceneList list;
        ISceneSource source;
        try { (list, source) = listWork.GetAwaiter().GetResult(); }
        catch (Exception ex) when (ex is FormatException or IOException)
        {
            usageError = $"the scene list cannot be read: {ex.Message}";
            return null;
        }
        int start = 0;
        if (options.Scene != null)
        {
            var entry = int.TryParse(options.Scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out var idx) ? list.ByIndex(idx)
                : list.ByName(options.Scene) ?? list.Entries.FirstOrDefault(e => e.File == options.Scene);
            if (entry == null) { usageError = $"no scene '{options.Scene}' in the scene list ({list.Count} scenes; use a name or an index)"; return null; }
            start = entry.Index;
        }
        Replay? replay = null;
        if (options.ReplayFile != null)
        {
            replay = ReplayHook.Read(options.ReplayFile, out usageError);
            if (replay == null) return null;
            // a replay starts in its own level unless the command line names another scene
            if (options.Scene == null)
            {
                var level = list.ByName(replay.Level);
                if (level == null) { usageError = $"the replay's level '{replay.Level}' is not in the scene list"; return null; }
                start = level.Index;
            }
        }
        return new First(list, source, start, replay);
    }

    private static GameStart Put(string content, First first, Log log, ITextureMaker textureMaker, Engine.Preferences.IPreferenceStore prefs, RaylibAudioBackend? audio,
        Engine.Animation.AnimationLibrary animations, (Engine.Settings.GameOptionsStore store, Engine.Settings.GameOptions options, Game.UiStrings text)? playerOptions)
    {
        var runtime = new GameRuntime(first.List, first.Source, prefs, log, audio);
        runtime.Services.Set<IBrowser>(new SystemBrowser(log));
        runtime.Services.Set(animations);
        runtime.Services.Set(textureMaker);

        var host = new DesktopHost(runtime);
        Game.LevelStatsKeeper.Install(runtime);
        Game.RestartKey.Install(runtime);
        var gameOptions = new Engine.Settings.GameOptions();
        if (playerOptions is { } player)
        {
            var (store, read, text) = player;
            gameOptions = read;
            host.ApplyOptions(gameOptions);
            host.EnableOptions(text, o => store.Save(o));
        }
        if (first.Replay != null) host.InputOverride = ReplayHook.Input(first.Replay, runtime);

        Exception? loadError = null;
        try { runtime.LoadNow(first.Index); }
        catch (Exception ex) { loadError = ex; }
        var tiled = runtime.ActiveScene is { } scene ? TextureCache.DecodeTiled(scene, Path.Combine(content, "sprites")) : new();
        return new GameStart { Runtime = runtime, Host = host, Audio = audio, Options = gameOptions, LoadError = loadError, TiledPictures = tiled };
    }
}
