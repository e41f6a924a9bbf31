using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Menus;
using Xunit;

namespace Game.Tests.Diagnostics;

public class DebuggerWindowTests
{
    /// <summary>A GUI that records what is drawn: text is 10 px a character wide and 20 px a line high; a click and a drag can be staged.</summary>
    private sealed class FakeGui : IImmediateGui
    {
        public Vector2 ScreenSize { get; set; } = new(800, 600);
        public bool ClickClose;
        public Vector2? DragTo;
        public Vector2 ScrollTo;
        public readonly List<string> Drawn = new();
        public Rect LastContent;

        public Rect Window(int id, Rect rect, string title, Action<int> contents)
        {
            Drawn.Add($"window {id} '{title}'");
            contents(id);
            return DragTo is { } p ? rect with { X = p.X, Y = p.Y } : rect;
        }
        public bool Button(Rect rect, string text) { Drawn.Add("button " + text); bool c = ClickClose; ClickClose = false; return c; }
        public Vector2 BeginScrollView(Rect view, Vector2 scroll, Rect content) { LastContent = content; return ScrollTo; }
        public void EndScrollView() { }
        public void Label(Rect rect, string text, GuiTextStyle style) => Drawn.Add("label " + text.Replace("\n", "|"));
        public (float min, float max) MeasureWidths(string text, GuiTextStyle style)
        {
            float widest = text.Split('\n').Max(l => l.Length) * 10f;
            return (widest, widest);
        }
        public float MeasureHeight(string text, float width) => text.Split('\n').Length * 20f;
    }

    private static (HeadlessHost host, DebuggerWindow window, FakeGui gui) Open(int width, int height, bool autoShow = true, bool guiAtCreation = false)
    {
        var gui = new FakeGui { ScreenSize = new Vector2(width, height) };
        var source = new CodeSceneSource().Add(SceneNames.Home, s => s.Obj("log window").AddComponent<DebuggerWindow>().AutoShow = autoShow);
        var host = MenuKit.Host(source);
        host.Runtime.ScreenWidth = width; host.Runtime.ScreenHeight = height;
        if (guiAtCreation) host.Runtime.Services.Set<IImmediateGui>(gui);
        host.Load(SceneNames.Home);
        host.Runtime.Services.Set<IImmediateGui>(gui);
        host.Step();
        return (host, host.Scene.FindComponent<DebuggerWindow>()!, gui);
    }

    [Fact]
    public void On_800_by_600_the_window_starts_at_the_centre_and_reaches_past_the_right_edge()
    {
        var (_, w, _) = Open(800, 600);
        Assert.Equal(new Rect(400, 300, 790, 300), w.WindowRect);
        Assert.Equal(new Rect(0, 0, 79, 30), w.CloseRect);
        Assert.Equal(new Rect(0, 30, 790, 270), w.ScrollRect);
        Assert.Equal(new Rect(0, 0, 790, 270), w.ContentRect);
    }

    [Fact]
    public void An_odd_screen_width_halves_by_integer_division()
    {
        var (_, w, _) = Open(801, 601, guiAtCreation: true);
        Assert.Equal(new Rect(400, 300, 791, 300), w.WindowRect);
    }

    [Fact]
    public void Messages_open_the_window_and_the_close_button_hides_it_and_discards_the_text()
    {
        var (host, w, gui) = Open(800, 600);
        host.Runtime.Log.Write("1");
        host.Runtime.Log.Write("Lay dc data anh");
        Assert.True(w.ShowWindow);
        w.OnGui();
        Assert.Equal(new[] { "window 100 ''", "button X", "label 1|Lay dc data anh|" }, gui.Drawn);

        gui.ClickClose = true;
        w.OnGui();
        Assert.False(w.ShowWindow);
        Assert.Equal("", w.Text);

        host.Runtime.Log.Write("theem dong mo am thanh bg vao");
        Assert.True(w.ShowWindow);
        Assert.Equal("theem dong mo am thanh bg vao\n", w.Text);
    }

    [Fact]
    public void Without_auto_show_only_the_open_key_shows_the_window_while_messages_are_kept()
    {
        var (host, w, gui) = Open(800, 600, autoShow: false);
        host.Runtime.Log.Write("kept");
        Assert.False(w.ShowWindow);
        w.OnGui();
        Assert.Empty(gui.Drawn);
        host.Press(Key.Menu);
        Assert.True(w.ShowWindow);
        Assert.Equal("kept\n", w.Text);

        w.ShowWindow = false;
        w.OpenKey = Key.F1;
        host.Press(Key.Menu);
        Assert.False(w.ShowWindow);
        host.Press(Key.F1);
        Assert.True(w.ShowWindow);
    }

    [Fact]
    public void The_content_area_grows_with_the_text_and_never_shrinks()
    {
        var (host, w, gui) = Open(800, 600);
        for (int i = 0; i < 20; i++) host.Runtime.Log.Write(new string('x', 100));
        w.OnGui();
        Assert.Equal(1000f, w.ContentRect.Width);
        Assert.Equal(21 * 20f, w.ContentRect.Height);
        Assert.Equal(w.ContentRect, gui.LastContent);
        gui.ClickClose = true;
        w.OnGui();
        w.OnGui();
        Assert.Equal(1000f, w.ContentRect.Width);
        Assert.Equal(420f, w.ContentRect.Height);
    }

    [Fact]
    public void Dragging_moves_the_window_and_the_move_is_kept()
    {
        var (host, w, gui) = Open(800, 600);
        host.Runtime.Log.Write("drag me");
        gui.DragTo = new Vector2(10, 20);
        w.OnGui();
        gui.DragTo = null;
        w.OnGui();
        Assert.Equal(new Rect(10, 20, 790, 300), w.WindowRect);
    }

    [Fact]
    public void A_window_that_is_gone_stops_receiving_and_a_chatty_log_is_trimmed_from_its_oldest_lines()
    {
        var (host, w, _) = Open(800, 600);
        for (int i = 0; i < 20_000; i++) host.Runtime.Log.Write("line " + i);
        Assert.InRange(w.Text.Length, DebuggerWindow.MaxLogChars / 2, DebuggerWindow.MaxLogChars * 5 / 4);
        Assert.EndsWith("line 19999\n", w.Text);
        Assert.StartsWith("line ", w.Text);

        host.Runtime.LoadScene(SceneNames.MainMenu);
        host.Step();
        string before = w.Text;
        host.Runtime.Log.Write("after the window went");
        Assert.Equal(before, w.Text);
    }
}
