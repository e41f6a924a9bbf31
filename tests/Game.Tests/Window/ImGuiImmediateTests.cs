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
            io.Fonts.GetTexDataAsRGBA32(out IntPtr _, out int _, out int _);
            io.DisplaySize = new System.Numerics.Vector2(1920, 1080);
            io.DeltaTime = 1f / 60f;
            ImGui.NewFrame();
            var gui = new ImGuiImmediate();
            const string text = "ab cd\nabcdefgh ijk\n\nxy";
            var (min, max) = gui.CalcMinMaxWidth(text, new GuiTextStyle { fontSize = ImGuiLayer.FontSize });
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
}
