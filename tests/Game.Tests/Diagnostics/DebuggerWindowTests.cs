/*
 * Checks the on-screen log window: its layout, when it opens and closes, how its content area
 * grows, and what happens with a very long log or after its scene is gone. Open builds a scene
 * holding one window on a headless host; the tests then write to the runtime's log, which feeds
 * the window's Text. They call OnGui themselves with a recording gui, which lists the controls
 * drawn and acts out the clicks and drags queued on it beforehand.
 */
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
    /// <summary>
    /// The screen size is set before the scene loads so that the window lays itself out for it, and
    /// one frame is stepped so that the window has started before a test looks at it.
    /// </summary>
    private static (HeadlessHost host, DebuggerWindow window, RecordingGui gui) Open(int width, int height, bool autoShow = true)
    {
        var gui = new RecordingGui();
        var source = new CodeSceneSource().Add(SceneNames.Home, s => s.Obj("log window").AddComponent<DebuggerWindow>().AutoShow = autoShow);
        var host = MenuKit.Host(source);
        host.Runtime.ScreenWidth = width; host.Runtime.ScreenHeight = height;
        host.Load(SceneNames.Home);
        host.Step();
        return (host, host.Scene.FindComponent<DebuggerWindow>()!, gui);
    }

    [Fact]
    public void On_800_by_600_the_window_opens_whole_on_the_screen_at_half_height()
    {
        var (_, w, _) = Open(800, 600);
        Assert.Equal(new Rect(5, 300, 790, 300), w.WindowRect);
        Assert.True(w.WindowRect.X + w.WindowRect.Width <= 800);
        // The button is a tenth of the window each way, 790 / 10 = 79 by 300 / 10 = 30, and the
        // scroll area takes the remaining 300 - 30 = 270.
        Assert.Equal(new Rect(0, 0, 79, 30), w.CloseRect);
        Assert.Equal(new Rect(0, 30, 790, 270), w.ScrollRect);
        Assert.Equal(new Rect(0, 0, 790, 270), w.ContentRect);
    }

    [Fact]
    public void An_odd_screen_width_halves_by_integer_division()
    {
        // 601 / 2 gives 300, not 300.5, for both top and height; the width is 801 - 10 = 791.
        var (_, w, _) = Open(801, 601);
        Assert.Equal(new Rect(5, 300, 791, 300), w.WindowRect);
    }

    [Fact]
    public void Messages_open_the_window_and_the_close_button_hides_it_and_discards_the_text()
    {
        var (host, w, gui) = Open(800, 600);
        host.Runtime.Log.Write("1");
        host.Runtime.Log.Write("Lay dc data anh");
        Assert.True(w.ShowWindow);
        w.OnGui(gui);
        Assert.Equal(new[] { "window 100 ", "button X", "scroll", "label 1\nLay dc data anh\n", "end scroll", "drag" }, gui.Calls);

        gui.ClickNext.Add("X");
        w.OnGui(gui);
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
        w.OnGui(gui);
        Assert.Empty(gui.Calls);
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
        w.OnGui(gui);
        float advance = new GuiTextStyle().fontSize * RecordingGui.CharWidthPerSize;
        float line = new GuiTextStyle().fontSize * RecordingGui.LineHeightPerSize;
        Assert.Equal(100 * advance, w.ContentRect.Width);
        // Each of the 20 messages ends in a newline, so the text measures as 21 lines, the last
        // one empty.
        Assert.Equal(21 * line, w.ContentRect.Height, 3);
        gui.ClickNext.Add("X");
        w.OnGui(gui);
        w.OnGui(gui);
        Assert.Equal(100 * advance, w.ContentRect.Width);
        Assert.Equal(21 * line, w.ContentRect.Height, 3);
    }

    [Fact]
    public void Dragging_moves_the_window_and_the_move_is_kept()
    {
        var (host, w, gui) = Open(800, 600);
        host.Runtime.Log.Write("drag me");
        gui.DragTo[DebuggerWindow.WindowId] = new Vector2(10, 20);
        w.OnGui(gui);
        w.OnGui(gui);
        Assert.Equal(new Rect(10, 20, 790, 300), w.WindowRect);
    }

    [Fact]
    public void A_window_that_is_gone_stops_receiving_and_a_chatty_log_is_trimmed_from_its_oldest_lines()
    {
        var (host, w, _) = Open(800, 600);
        for (int i = 0; i < 20_000; i++) host.Runtime.Log.Write("line " + i);
        Assert.InRange(w.Text.Length, DebuggerWindow.MaxLogChars / 2, DebuggerWindow.MaxLogChars * 5 / 4);
        Assert.EndsWith("line 19999\n", w.Text);
        // The messages add up to 208,890 characters. Trimming has to cut at a line end, since a
        // cut inside a line would leave a fragment at the front.
        Assert.StartsWith("line ", w.Text);

        host.Runtime.LoadScene(SceneNames.MainMenu);
        host.Step();
        // The test still holds the removed window, so a log subscription that outlived the scene
        // would show as a change in Text.
        string before = w.Text;
        host.Runtime.Log.Write("after the window went");
        Assert.Equal(before, w.Text);
    }
}
