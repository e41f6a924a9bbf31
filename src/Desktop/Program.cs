using System.Globalization;
using Engine.Scenes;
using Engine.Services;

namespace Desktop;

/// <summary>Starts the desktop game: reads the command line, finds the content, opens the window and plays.</summary>
public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == FirstFrame.EmptyOption) return NoDisplayReason() == null ? FirstFrame.RunEmpty() : ExitUsage;
        bool firstFrame = FirstFrame.Take(ref args);
        var options = HostOptions.Parse(args, out var error);
        if (options == null) { Console.Error.WriteLine(error); return ExitUsage; }
        if (options.Help) { Console.WriteLine(HostOptions.Usage); return ExitOk; }

        if (NoDisplayReason() is { } why) { Console.Error.WriteLine(why); return ExitUsage; }

        var content = ContentPaths.FindContent();
        if (content == null)
        {
            var named = Environment.GetEnvironmentVariable("FIRE_ICE_CONTENT");
            Console.Error.WriteLine(string.IsNullOrEmpty(named)
                ? "the content folder was not found (set FIRE_ICE_CONTENT or run from the game's folder; it holds scenes.json)"
                : $"the content folder {named} (FIRE_ICE_CONTENT) holds no scenes.json");
            return ExitUsage;
        }

        var log = new Log { Echo = Console.Out };
        using var logFile = new LogFile(log, ContentPaths.DataFolder());

        if (options.SheetFile != null) return ContactSheet.Run(content, options.SheetFile, log, GameScenes.LoadAnimations(content, log));

        SceneList list;
        ISceneSource source;
        bool isMapFile = options.Scene != null && options.Scene.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase);
        try { (list, source) = GameScenes.Create(content, log, isMapFile ? options.Scene : null); }
        catch (Exception ex) when (ex is FormatException or IOException)
        {
            Console.Error.WriteLine($"the scene list cannot be read: {ex.Message}");
            return ExitUsage;
        }

        int start = 0;
        if (options.BenchFrames != null && options.Scene == null) options.Scene = TestScenes.Bench;
        if (options.Scene != null)
        {
            var entry = int.TryParse(options.Scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out var idx) ? list.ByIndex(idx) : list.ByName(options.Scene);
            if (entry == null) { Console.Error.WriteLine($"no scene '{options.Scene}' in the scene list ({list.Count} scenes; use a name or an index)"); return ExitUsage; }
            start = entry.Index;
        }

        var prefs = Engine.Preferences.PreferenceStores.OpenDefault(log);
        using var audio = options.ScreenshotFile != null || options.BenchFrames != null ? null : new RaylibAudioBackend(Path.Combine(content, "sounds"), log);
        var runtime = new GameRuntime(list, source, prefs, log, audio);
        runtime.Services.Set<IBrowser>(new SystemBrowser(log));
        runtime.Services.Set(GameScenes.LoadAnimations(content, log));
        runtime.Services.Set<ITextureMaker>(new RaylibTextureMaker(log));

        using var host = new DesktopHost(runtime);
        Game.LevelStatsKeeper.Install(runtime);
        Game.RestartKey.Install(runtime);
        // a replay, a screenshot or a benchmark plays with the default options, so it runs the same on every machine
        bool playerRun = options.ReplayFile == null && options.ScreenshotFile == null && options.BenchFrames == null;
        var gameOptions = new Engine.Settings.GameOptions();
        if (playerRun)
        {
            var store = new Engine.Settings.GameOptionsStore(ContentPaths.DataFolder(), log);
            gameOptions = store.Load();
            host.ApplyOptions(gameOptions);
            host.EnableOptions(Game.UiStrings.Load(content, log), o => store.Save(o));
        }
        // Ctrl+C and a polite kill close the window the normal way, so progress is saved
        using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; host.CloseRequested = true; });
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; host.CloseRequested = true; });
        InputRecorder? recorder = null;
        try
        {
            if (options.ReplayFile != null)
            {
                var replayInput = ReplayHook.Open(options.ReplayFile, runtime, out var replay, out var why2);
                if (replayInput == null || replay == null) { Console.Error.WriteLine(why2); return ExitUsage; }
                host.InputOverride = replayInput;
                // a replay starts in its own level unless the command line names another scene
                if (options.Scene == null)
                {
                    var level = list.ByName(replay.Level);
                    if (level == null) { Console.Error.WriteLine($"the replay's level '{replay.Level}' is not in the scene list"); return ExitUsage; }
                    start = level.Index;
                }
            }
            host.Open(content, options.Fullscreen, vsync: options.BenchFrames == null && gameOptions.VSync);
            host.OverlayVisible = options.Overlay;
            log.Write("the game window opened");
            runtime.LoadNow(start);
            if (firstFrame) return FirstFrame.Run(host);
            if (options.BenchFrames is int benchFrames) return RenderBench.Run(host, runtime, benchFrames);
            if (options.RecordFile != null)
            {
                recorder = new InputRecorder(runtime);
                host.FrameInputTap = recorder.Capture;
            }
            if (options.ScreenshotFile != null)
            {
                host.Run(options.Frames, options.ScreenshotFile);
                return host.ScreenshotSaved ? ExitOk : ExitFailure;
            }
            host.Run();
            log.Write("the game window closed");
            return ExitOk;
        }
        catch (Exception ex)
        {
            log.Write($"the game stopped on an error: {ex}", LogKind.Exception);
            Console.Error.WriteLine($"the game stopped on an error: {ex.Message} (see {logFile.Path ?? "the console"})");
            return ExitFailure;
        }
        finally
        {
            if (recorder != null && options.RecordFile != null) recorder.Save(options.RecordFile, log);
            try { runtime.Prefs.Save(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { log.Error($"progress could not be saved: {ex.Message}"); }
        }
    }

    /// <summary>Why no window can open here, or null: raylib crashes inside InitWindow without an X display.</summary>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // the bundled raylib talks to X only (a Wayland desktop provides DISPLAY through its X server)
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no display: set DISPLAY (or run under xvfb-run) to open the game window" : null;
    }
}
