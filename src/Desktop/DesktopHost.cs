using System.Diagnostics;
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Raylib_cs;

namespace Desktop;

/// <summary>The game window: runs the engine at a fixed 60 frames a second from real time, draws every displayed frame letterboxed, and owns fullscreen, focus and screenshots.</summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultWindowWidth = 1280, DefaultWindowHeight = 720;
    public const int MinWindowWidth = 320, MinWindowHeight = 180;
    private const string Title = "Fire and Ice";
    private const double StepSeconds = 1.0 / Engine.Timing.GameClock.FramesPerSecond;
    /// <summary>After a stall (a drag of the window, a debugger) at most this many frames are caught up.</summary>
    private const int MaxStepsPerDraw = 4;
    /// <summary>A display frame this close to one step counts as exactly one (vsync jitter must not give 0 then 2).</summary>
    private const double SnapSeconds = 0.002;

    private readonly GameRuntime _runtime;
    private readonly InputSnapshot _frameInput = new();
    private readonly RaylibInput _windowInput = new();
    // a replay names the keys of the default bindings, whatever the player has bound
    private static readonly Engine.Settings.KeyBindings ReplayBindings = new();
    private TextureCache _textures = null!;
    private TextDrawer _text = null!;
    private SceneRenderer _renderer = null!;
    private DebugOverlay _overlay = null!;
    private bool _focused = true;
    /// <summary>F12 saves the next drawn frame here.</summary>
    private string? _screenshotNext;
    private Engine.Settings.WindowMode _windowMode = Engine.Settings.WindowMode.Windowed;
    private float _windowScale = 1f;
    private OptionsScreen? _optionsScreen;
    private HudExtras? _hud;
    private Engine.Settings.GameOptions _options = new();
    private readonly Game.OptionsRequest _optionsRequest = new();
    private readonly SaveNotice _saveNotice = new();
    /// <summary>Set by <see cref="Open"/>: before it (the host is made off the window's thread) options touch no window.</summary>
    private bool _windowReady;

    public DesktopHost(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Services.Set(_optionsRequest);
        _windowInput.PadPlugged = on => runtime.Log.Write(on ? "gamepad connected" : "gamepad disconnected");
    }

    /// <summary>The options in effect (window, sound, drawing, keys).</summary>
    public Engine.Settings.GameOptions Options => _options;

    /// <summary>Turns on the options screen (F10, or an options button in a scene) and the prompts and stats over levels; changes are applied at once and handed to <paramref name="save"/>.</summary>
    public void EnableOptions(Game.UiStrings text, Action<Engine.Settings.GameOptions> save)
    {
        _hud = new HudExtras(text);
        _optionsScreen = new OptionsScreen(text) { Options = _options };
        _optionsScreen.Changed = o => { ApplyOptions(o); save(o); };
        // the key that closed the screen (Escape, Enter) must not reach the game as a fresh press
        _optionsScreen.Closed = () => _windowInput.MaskHeldKeys();
    }

    /// <summary>Puts options into effect; before <see cref="Open"/> only the non-window parts apply (the window ones follow at open), so this may run on a worker thread then.</summary>
    public void ApplyOptions(Engine.Settings.GameOptions o)
    {
        _options = o;
        if (_optionsScreen != null) _optionsScreen.Options = o;
        _runtime.Audio.MasterVolume = o.MasterVolume;
        if (_runtime.Audio.Backend is RaylibAudioBackend ra) { ra.MusicVolume = o.MusicVolume; ra.EffectsVolume = o.EffectsVolume; }
        if (_renderer != null) { _renderer.ReduceMotion = o.ReduceMotion; _renderer.TextScale = o.TextScale; }
        if (!_windowReady) return;
        if (o.WindowMode != _windowMode) SetWindowMode(o.WindowMode);
        if (_windowMode == Engine.Settings.WindowMode.Windowed && o.WindowScale != _windowScale)
        {
            _windowScale = o.WindowScale;
            Raylib.SetWindowSize((int)(DefaultWindowWidth * o.WindowScale), (int)(DefaultWindowHeight * o.WindowScale));
        }
    }

    private void SetWindowMode(Engine.Settings.WindowMode mode)
    {
        // back to a window first, then into the new mode
        if (_windowMode == Engine.Settings.WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        else if (_windowMode == Engine.Settings.WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        if (mode == Engine.Settings.WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        else if (mode == Engine.Settings.WindowMode.Fullscreen)
        {
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else Raylib.SetWindowSize((int)(DefaultWindowWidth * _options.WindowScale), (int)(DefaultWindowHeight * _options.WindowScale));
        _windowMode = mode;
        _windowScale = _options.WindowScale;
    }

    /// <summary>With --watch: reloads the level when its files are saved; its errors are drawn over the level.</summary>
    public Engine.Levels.LevelWatcher? Watcher { get; set; }

    /// <summary>Where frame input comes from: the window, or a replay.</summary>
    public IInputSource? InputOverride { get; set; }
    /// <summary>Receives every simulated frame's input (the --record hook).</summary>
    public Action<long, InputSnapshot, Engine.Settings.KeyBindings>? FrameInputTap { get; set; }
    public SceneRenderer Renderer => _renderer;
    public TextureCache Textures => _textures;
    public TextDrawer Text => _text;
    public ImGuiLayer? Gui { get; private set; }
    public Letterbox Letterbox { get; private set; }
    /// <summary>The F3 overlay of origins, sprite outlines and colliders.</summary>
    public bool OverlayVisible { get => _overlay.Visible; set => _overlay.Visible = value; }

    /// <summary>Opens the game window (the longest wait of the start: the content is made meanwhile on worker threads); then <see cref="Open"/>.</summary>
    /// <returns>false when the window system refused the window (no window exists then, and no other raylib window call may follow)</returns>
    public static bool OpenWindow(bool vsync = true)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWindowWidth, DefaultWindowHeight, Title);
        // raylib returns from a failed start with no window, and the next window call would crash
        if (!(bool)Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape belongs to the game (pause)
        return true;
    }

    /// <summary>Gives the open window the game's icon; a missing or unreadable icon leaves the system's default, nothing else.</summary>
    public static void SetIcon(string pngPath)
    {
        if (!File.Exists(pngPath)) return;
        var icon = Raylib.LoadImage(pngPath);
        if (!(bool)Raylib.IsImageValid(icon)) return;
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Takes the open window (<see cref="OpenWindow"/>) with its drawing resources (now the host's to free), and puts the window options into effect; call before <see cref="Run"/>.</summary>
    /// <param name="vsync">false turns off the vertical sync the window was opened with (the player's option)</param>
    public void Open(TextDrawer text, TextureCache textures, ImGuiLayer? gui, bool fullscreen, bool vsync = true)
    {
        _text = text;
        _textures = textures;
        Gui = gui;
        if (!vsync && (bool)Raylib.IsWindowState(ConfigFlags.VSyncHint)) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        var wanted = _options.WindowMode;
        _windowMode = Engine.Settings.WindowMode.Windowed;
        if (fullscreen) wanted = Engine.Settings.WindowMode.Borderless;
        _renderer = new SceneRenderer(_textures, _text) { VirtualWidth = _runtime.ScreenWidth, VirtualHeight = _runtime.ScreenHeight };
        _overlay = new DebugOverlay(_text);
        _windowReady = true;
        var o = _options;
        ApplyOptions(o);
        if (wanted != _windowMode) SetWindowMode(wanted);
        _focused = (bool)Raylib.IsWindowFocused();
    }

    private void ToggleFullscreen()
    {
        var next = _windowMode == Engine.Settings.WindowMode.Windowed ? Engine.Settings.WindowMode.Borderless : Engine.Settings.WindowMode.Windowed;
        SetWindowMode(next);
        _options.WindowMode = next;
    }

    /// <summary>The options screen is open: the game stands still until it closes.</summary>
    public bool OptionsOpen => _optionsScreen?.IsOpen ?? false;

    /// <summary>Plays until the window closes or the game quits; with a frame count, runs exactly that many frames (one per draw), saves a screenshot and stops.</summary>
    public void Run(int? exactFrames = null, string? screenshot = null)
    {
        var clock = Stopwatch.StartNew();
        double last = 0, acc = 0;
        int done = 0;
        Raylib.SetTargetFPS(exactFrames != null ? 0 : Math.Max(60, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
        while (!(bool)Raylib.WindowShouldClose() && !_runtime.QuitRequested && !CloseRequested)
        {
            HandleHostKeys();
            UpdateLetterbox();
            if (FollowsFocus(exactFrames)) TrackFocus();

            if (_optionsScreen != null && exactFrames == null)
            {
                if (_optionsRequest.Take() && !_optionsScreen.IsOpen) _optionsScreen.Open();
                if (_optionsScreen.IsOpen) { _optionsScreen.HandleInput(Letterbox.WindowToVirtual(Raylib.GetMousePosition())); last = clock.Elapsed.TotalSeconds; acc = 0; Draw(null); continue; }
            }
            _windowInput.CollectWheel();
            if (exactFrames != null) { Simulate(); done++; }
            else
            {
                double now = clock.Elapsed.TotalSeconds;
                acc = Math.Min(acc + (now - last), StepSeconds * MaxStepsPerDraw);
                last = now;
                if (Math.Abs(acc - StepSeconds) < SnapSeconds) acc = StepSeconds;
                while (acc >= StepSeconds - 1e-9) { Simulate(); acc -= StepSeconds; }
            }

            bool capture = exactFrames != null && done >= exactFrames.Value;
            Draw(capture ? screenshot : null);
            if (capture) break;
        }
    }

    internal void UpdateLetterbox()
    {
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _runtime.ScreenWidth, _runtime.ScreenHeight);
        _windowInput.Letterbox = Letterbox;
        _windowInput.PointerBlocked = Gui?.WantsMouse ?? false;
    }

    private void HandleHostKeys()
    {
        bool alt = (bool)Raylib.IsKeyDown(KeyboardKey.LeftAlt) || (bool)Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = alt && (bool)Raylib.IsKeyPressed(KeyboardKey.Enter);
        if ((bool)Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter) ToggleFullscreen();
        _windowInput.SuppressEnter = alt;
        if ((bool)Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay.Visible = !_overlay.Visible;
        if ((bool)Raylib.IsKeyPressed(KeyboardKey.F12))
            _screenshotNext = Path.Combine(Engine.Services.ContentPaths.DataFolder(), "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
        if ((bool)Raylib.IsKeyPressed(KeyboardKey.F10) && _optionsScreen is { IsOpen: false } && InputOverride == null) _optionsScreen.Open();
    }

    /// <summary>Losing the focus pauses the game like a phone sent to the background, but not a replay or a counted run: their input is
    /// fixed, and a pause that no recorded frame holds would play them differently.</summary>
    public bool FollowsFocus(int? exactFrames) => exactFrames == null && InputOverride == null;

    private void TrackFocus()
    {
        bool focused = (bool)Raylib.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        _runtime.SetApplicationPaused(!focused);
    }

    /// <summary>One simulated frame: the devices' input (or the replay's), then the engine's frame, which turns it into the player's actions.</summary>
    internal void Simulate()
    {
        long frame = _runtime.SceneFrame + 1;
        (InputOverride ?? _windowInput).Fill(_frameInput, frame);
        _runtime.Bindings = InputOverride == null ? _options.Keys : ReplayBindings;
        FrameInputTap?.Invoke(frame, _frameInput, _runtime.Bindings);
        _runtime.RunFrame(_frameInput);
        Watcher?.Tick();
    }

    internal void Draw(string? screenshot)
    {
        if (screenshot == null && _screenshotNext != null) { screenshot = _screenshotNext; _screenshotNext = null; }
        var scene = _runtime.ActiveScene;
        Raylib.BeginDrawing();
        // clearing to the camera's colour paints the background in the same pass (one full-screen fill less
        // for the software renderer); the bars are painted black afterwards
        Raylib.ClearBackground(scene != null ? SceneRenderer.Background(scene) : Color.Black);
        var lb = Letterbox;
        var cam = new Camera2D(new Vector2(lb.OffsetX, lb.OffsetY), Vector2.Zero, 0f, lb.Scale);
        Raylib.BeginScissorMode((int)MathF.Round(lb.OffsetX), (int)MathF.Round(lb.OffsetY),
            (int)MathF.Round(lb.VirtualWidth * lb.Scale), (int)MathF.Round(lb.VirtualHeight * lb.Scale));
        Raylib.BeginMode2D(cam);
        if (scene != null)
        {
            _renderer.DrawWorld(scene);
            if (_overlay.Visible) _overlay.Draw(scene, _renderer.ViewOf(scene));
            _renderer.DrawUi(scene);
            if (!OptionsOpen) _renderer.DrawFocus(_runtime.Services.Get<Game.MenuNavigation>()?.Focused);
            _hud?.Draw(_text, _runtime, scene, _options.Keys, _windowInput.PadLastUsed, _options.TextScale);
        }
        _optionsScreen?.Draw(_text, _runtime.ScreenWidth, _runtime.ScreenHeight);
        _saveNotice.Draw(_text, _runtime.Prefs.SaveProblem, _runtime.ScreenWidth, _runtime.ScreenHeight, _options.TextScale);
        if (Watcher != null) WatchNotice.Draw(_text, Watcher.Errors, _runtime.ScreenWidth, _options.TextScale);
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
        DrawBars(lb);
        Gui?.Render(Raylib.GetFrameTime(), scene, lb);
        if (screenshot != null) SaveScreenshot(screenshot);
        Raylib.EndDrawing();
    }

    private static void DrawBars(Letterbox lb)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int x0 = (int)MathF.Round(lb.OffsetX), y0 = (int)MathF.Round(lb.OffsetY);
        int x1 = (int)MathF.Round(lb.OffsetX + lb.VirtualWidth * lb.Scale), y1 = (int)MathF.Round(lb.OffsetY + lb.VirtualHeight * lb.Scale);
        if (x0 > 0) { Raylib.DrawRectangle(0, 0, x0, h, Color.Black); Raylib.DrawRectangle(x1, 0, w - x1, h, Color.Black); }
        if (y0 > 0) { Raylib.DrawRectangle(0, 0, w, y0, Color.Black); Raylib.DrawRectangle(0, y1, w, h - y1, Color.Black); }
    }

    /// <summary>Saves the frame drawn so far (before the buffers swap, so it is this frame's picture).</summary>
    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok = (bool)Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok) _runtime.Log.Write($"screenshot saved: {path}");
        else _runtime.Log.Error($"screenshot could not be written: {path}");
        ScreenshotSaved = ok;
    }

    public bool ScreenshotSaved { get; private set; }

    /// <summary>Set from outside the loop (a terminal's Ctrl+C, a SIGTERM): the loop ends after this frame and the game closes normally.</summary>
    public volatile bool CloseRequested;

    public void Dispose()
    {
        Gui?.Dispose();
        _textures?.Dispose();
        _text?.Dispose();
        if ((bool)Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
