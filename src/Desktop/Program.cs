using Engine.Scenes;
using Raylib_cs;
using Engine.Services;

namespace Desktop;

/// <summary>Starts the desktop game: reads the command line, finds the content, opens the window and plays.</summary>
public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == FirstFrame.EmptyOption) return DisplayProblem() == null ? FirstFrame.RunEmpty() : ExitUsage;
        bool firstFrame = FirstFrame.Take(ref args);
        var options = HostOptions.Parse(args, out var error);
        if (options == null) { Console.Error.WriteLine(error); return ExitUsage; }
        if (options.Help) { Console.WriteLine(HostOptions.Usage); return ExitOk; }
        if (options.Version) { Console.WriteLine($"Fire and Ice {GameVersion.Text}"); return ExitOk; }

        if (ContentPaths.DataFolderProblem() is { } noData) { Console.Error.WriteLine(noData); return ExitUsage; }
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
        // raylib's window start crashes when its window library cannot reach the display
        if (DisplayProblem() is { } noWindow) { Console.Error.WriteLine(noWindow); return ExitUsage; }

        var log = new Log { Echo = Console.Out };
        using var logFile = new LogFile(log, ContentPaths.DataFolder());

        if (options.SheetFile != null) return ContactSheet.Run(content, options.SheetFile, log, GameScenes.LoadAnimations(content, log));

        if (options.BenchFrames != null && options.Scene == null) options.Scene = TestScenes.Bench;
        // the content is made on worker threads while this thread opens the window, the longest wait of the start:
        // the atlas pages and fonts in main memory, and the game's side up to the first scene loaded; the GPU uploads
        // follow here once the window exists. raylib's log level is set first, as the workers call raylib too.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var textureMaker = new RaylibTextureMaker(log);
        var drawingWork = Task.Run(() => DrawingParts.Make(content, log, withGui: true, cacheFolder: ContentPaths.DataFolder()));
        var gameWork = Task.Run(() => (start: GameStart.Make(content, log, options, textureMaker, out var why), why));
        if (!DesktopHost.OpenWindow(vsync: options.BenchFrames == null))
        {
            FreeUnstarted(gameWork);
            try { drawingWork.Wait(); } catch (AggregateException) { }   // its content is dropped with the start
            Console.Error.WriteLine($"the game window could not be opened on display {Environment.GetEnvironmentVariable("DISPLAY")} (the window system refused it)");
            return ExitUsage;
        }
        DesktopHost.SetIcon(Path.Combine(content, "icon", "fire-and-ice.png"));
        // the uploads overlap whatever the game's side has still to do
        (TextDrawer text, TextureCache textures, ImGuiLayer? gui) drawn;
        try
        {
            drawn = drawingWork.GetAwaiter().GetResult().Upload(log);
            drawn.textures.PrimeDrawing();
        }
        catch (Exception ex)
        {
            FreeUnstarted(gameWork);
            return StoppedAtStart(ex, log, logFile.Path);
        }
        var (text, textures, gui) = drawn;
        GameStart? game;
        string? usageError;
        try { (game, usageError) = gameWork.GetAwaiter().GetResult(); }
        catch (Exception ex)
        {
            gui?.Dispose();
            textures.Dispose();
            text.Dispose();
            return StoppedAtStart(ex, log, logFile.Path);
        }
        if (game == null)
        {
            gui?.Dispose();
            textures.Dispose();
            text.Dispose();
            Raylib.CloseWindow();
            Console.Error.WriteLine(usageError);
            return ExitUsage;
        }

        textures.AddRepeating(game.TiledPictures);
        var runtime = game.Runtime;
        using var audio = game.Audio;
        using var host = game.Host;
        // Ctrl+C and a polite kill close the window the normal way, so progress is saved
        using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; host.CloseRequested = true; });
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; host.CloseRequested = true; });
        InputRecorder? recorder = null;
        try
        {
            host.Open(text, textures, gui, options.Fullscreen, vsync: options.BenchFrames == null && game.Options.VSync);
            host.OverlayVisible = options.Overlay;
            using var watcher = options.Watch ? new Engine.Levels.LevelWatcher(runtime, content, rules: new Game.LevelRules().CheckScene) : null;
            host.Watcher = watcher;
            log.Write("the game window opened");
            if (game.LoadError != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(game.LoadError);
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

    /// <summary>The start's own work failed unexpectedly (a folder that cannot be listed, say): reported like an error in play, the window closed.</summary>
    private static int StoppedAtStart(Exception ex, Log log, string? logPath)
    {
        log.Write($"the game stopped on an error: {ex}", LogKind.Exception);
        Console.Error.WriteLine($"the game stopped on an error: {ex.Message} (see {logPath ?? "the console"})");
        if ((bool)Raylib.IsWindowReady()) Raylib.CloseWindow();
        return ExitFailure;
    }

    /// <summary>Waits for the game's side of a start that stopped, and frees its sound device.</summary>
    private static void FreeUnstarted(Task<(GameStart? start, string? why)> gameWork)
    {
        try { gameWork.GetAwaiter().GetResult().start?.Audio?.Dispose(); }
        catch (Exception) { }   // the start is being abandoned for another error, which is the one reported
    }

    /// <summary>Why no window can open here, or null: raylib crashes inside InitWindow without an X display.</summary>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // the bundled raylib talks to X only (a Wayland desktop provides DISPLAY through its X server)
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no display: set DISPLAY (or run under xvfb-run) to open the game window" : null;
    }

    /// <summary>Why the display named by DISPLAY takes no window, or null; asked just before a window opens, after the cheaper checks.</summary>
    public static string? DisplayProblem() =>
        NoDisplayReason() ?? (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? XServer.Problem(Environment.GetEnvironmentVariable("DISPLAY")!) : null);
}
