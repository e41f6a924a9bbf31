/*
 * Runs ImGuiImmediate on a real ImGui context without a window or renderer. Each test creates its
 * own context, prepares the fonts, display size and frame time, and opens and ends frames by hand.
 * The context is destroyed in a finally block, since ImGui keeps the current one globally and a
 * failed assert would otherwise leave it behind.
 */
using Desktop;
using Engine.UI;
using ImGuiNET;
using Xunit;

namespace Game.Tests.Window;

/// <summary>Text measuring of the desktop GUI, on a window-less ImGui context: the widest line and the longest word, at the style's size.</summary>
public sealed class ImGuiImmediateTests
{
    [Fact]
    public void Min_and_max_width_are_the_longest_word_and_the_widest_line()
    {
        var ctx = ImGui.CreateContext();
        try
        {
            var io = ImGui.GetIO();
            io.Fonts.AddFontDefault();
            // Asking for the pixels builds the font atlas, which must exist before NewFrame; the
            // pixels themselves are not used.
            io.Fonts.GetTexDataAsRGBA32(out IntPtr _, out int _, out int _);
            io.DisplaySize = new System.Numerics.Vector2(1920, 1080);
            io.DeltaTime = 1f / 60f;
            ImGui.NewFrame();
            var gui = new ImGuiImmediate();
            const string text = "ab cd\nabcdefgh ijk\n\nxy";
            var (min, max) = gui.CalcMinMaxWidth(text, new GuiTextStyle { fontSize = ImGuiLayer.FontSize });
            // ImGui measures here at its current font size, so a style of ImGuiLayer.FontSize must
            // come out unscaled. Doubling that size below must double both widths.
            Assert.Equal(ImGui.CalcTextSize("abcdefgh ijk").X, max, 3);
            Assert.Equal(ImGui.CalcTextSize("abcdefgh").X, min, 3);
            var (min2, max2) = gui.CalcMinMaxWidth(text, new GuiTextStyle { fontSize = ImGuiLayer.FontSize * 2 });
            Assert.Equal(2 * max, max2, 3);
            Assert.Equal(2 * min, min2, 3);
            Assert.Equal((0f, 0f), gui.CalcMinMaxWidth(""));
            ImGui.EndFrame();
        }
        finally { ImGui.DestroyContext(ctx); }
    }

    [Fact]
    public void A_window_placed_every_pass_can_still_be_dragged_by_its_empty_top_strip()
    {
        var ctx = ImGui.CreateContext();
        try
        {
            var io = ImGui.GetIO();
            io.Fonts.AddFontDefault();
            io.Fonts.GetTexDataAsRGBA32(out IntPtr _, out int _, out int _);
            io.DisplaySize = new System.Numerics.Vector2(1280, 720);
            io.DeltaTime = 1f / 60f;
            var gui = new ImGuiImmediate();
            // Holds the window's place between passes: Pass hands it to Window and stores what
            // comes back, so a drag lasts only through the returned rectangle.
            var rect = new Engine.Drawing.Rect(100, 300, 600, 300);
            // the log window's layout: a close button at the top left, a scroll view below the top strip
            void Contents(int id) { gui.Button(new Engine.Drawing.Rect(0, 0, 60, 30), "X"); }
            void Pass(float mx, float my, bool down)
            {
                io.MousePos = new System.Numerics.Vector2(mx, my);
                io.MouseDown[0] = down;
                ImGui.NewFrame();
                rect = gui.Window(100, rect, Contents, "");
                ImGui.EndFrame();
            }
            // The first pass shows the window with the mouse button up, so the next one is a fresh
            // press. The point lies 10 below the window's top edge and to the right of the close
            // button, which ends at x 160.
            Pass(400, 310, false);
            Pass(400, 310, true);
            // Ten steps of 10 take the mouse from (400, 310) to (500, 210), so the window must go
            // from (100, 300) to (200, 200).
            for (int k = 1; k <= 10; k++) Pass(400 + 10 * k, 310 - 10 * k, true);
            Pass(500, 210, false);
            Pass(500, 210, false);
            Assert.Equal(200f, rect.X, 1);
            Assert.Equal(200f, rect.Y, 1);
            // the caller may still place it
            rect = rect with { X = 20, Y = 40 };
            Pass(0, 0, false);
            Assert.Equal((20f, 40f), (rect.X, rect.Y));
        }
        finally { ImGui.DestroyContext(ctx); }
    }
}
