using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.UI;

namespace Game;

/// <summary>The on-screen log: collects every log message and shows it in a draggable, scrollable window; the close button hides it and discards the text.</summary>
public class DebuggerWindow : Component, IGuiDrawer
{
    /// <summary>Identifier of the log window in the immediate-mode GUI.</summary>
    public const int WindowId = 100;
    /// <summary>Characters kept when the text is trimmed (oldest lines first, once it passes this by a quarter), so a chatty log cannot slow every frame down.</summary>
    public const int MaxLogChars = 100_000;
    /// <summary>Pixels kept between the window and the right edge of the screen when it opens.</summary>
    public const int WindowMargin = 5;

    public Key OpenKey = Key.Menu;
    public bool AutoShow = true;
    public bool ShowWindow;
    public GuiTextStyle TextStyle = new();
    // the collected messages, each followed by a line feed; built up in place because the log can be long
    private readonly System.Text.StringBuilder Log = new();
    private string? _text;
#pragma warning disable CS0169 // declared with the window's other state; nothing reads it
    private string? Trace;
#pragma warning restore CS0169
    private Rect Position, CloseButton, ScrollView, RectView;
    private Vector2 ScrollPos;
    private readonly object _gate = new();
    private Action<string, string, LogKind>? _receiver;
    private Action<int>? _drawWindow;
    private IImmediateGui? _gui;

    internal string Text { get { lock (_gate) return _text ??= Log.ToString(); } }
    internal Rect WindowRect => Position;
    internal Rect CloseRect => CloseButton;
    internal Rect ScrollRect => ScrollView;
    internal Rect ContentRect => RectView;

    public override void Awake()
    {
        _receiver = HandleLog;
        Runtime.Log.AddReceiver(_receiver);
        int sw = Runtime.ScreenWidth, sh = Runtime.ScreenHeight;
        // the window's size as designed, but placed so it opens whole on the screen: at the centre it reached past
        // the right edge, with its close button the only part in reach
        int width = sw - 10;
        Position = new Rect(Math.Min(sw / 2, sw - width - WindowMargin), sh / 2, width, sh / 2);
        float w = Position.Width, h = Position.Height;
        CloseButton = new Rect(0, 0, w / 10, h / 10);
        ScrollView = new Rect(0, h / 10, w, h * 0.9f);
        RectView = new Rect(0, 0, ScrollView.Width, ScrollView.Height);
        ScrollPos = Vector2.Zero;
    }

    // the feed outlives scenes: a window that is gone must not keep receiving
    public override void OnDestroy()
    {
        if (_receiver != null) Runtime.Log.RemoveReceiver(_receiver);
    }

    /// <summary>Receiver of the log feed; may be called from any thread.</summary>
    public void HandleLog(string text, string trace, LogKind kind)
    {
        lock (_gate)
        {
            Log.Append(text).Append('\n');
            // trimmed in batches, so a long log is not copied on every message
            if (Log.Length > MaxLogChars + MaxLogChars / 4)
            {
                int start = Log.Length - MaxLogChars;
                while (start < Log.Length && Log[start - 1] != '\n') start++;
                Log.Remove(0, start);
            }
            _text = null;
            if (AutoShow) ShowWindow = true;
        }
    }

    public override void Update()
    {
        if (Runtime.Input.GetKeyDown(OpenKey)) ShowWindow = true;
    }

    public void OnGui(IImmediateGui gui)
    {
        _gui = gui;
        string text = Text;
        var (_, widest) = gui.CalcMinMaxWidth(text, TextStyle);
        float height = gui.CalcHeight(text, widest);
        if (widest > RectView.Width) RectView = RectView with { Width = widest };
        if (height >= RectView.Height) RectView = RectView with { Height = height };
        if (ShowWindow) Position = gui.Window(WindowId, Position, _drawWindow ??= DrawWindow, "");
    }

    private void DrawWindow(int id)
    {
        var gui = _gui!;
        if (gui.Button(CloseButton, "X"))
        {
            lock (_gate) { ShowWindow = false; Log.Clear(); _text = null; }
        }
        ScrollPos = gui.BeginScrollView(ScrollView, ScrollPos, RectView);
        gui.Label(RectView, Text, TextStyle);
        gui.EndScrollView();
        gui.DragWindow();
    }
}
