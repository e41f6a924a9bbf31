/*
 * Places windows, buttons, labels and scroll views at rectangles the caller supplies, by moving
 * ImGui's cursor before each item. Window runs the contents callback between Begin and End, so the
 * other drawing calls use coordinates local to that window. Windows and scroll views return where
 * ImGui has them now; the caller passes that value back on the next pass, and a differing value
 * counts as the caller's own move.
 */
using System.Numerics;
using Engine.UI;
using ImGuiNET;
using Raylib_cs;
using GuiRect = Engine.Drawing.Rect;

namespace Desktop;

/// <summary>The engine's immediate-mode GUI drawn with ImGui inside the host's GUI pass.</summary>
public sealed class ImGuiImmediateGui : IImmediateGui
{
    /// <summary>Pixel size of ImGui's built-in font; text styles scale from it.</summary>
    private const float BaseFontPixels = 13f;

    private readonly Dictionary<int, GuiRect> _placed = new();
    /// <summary>
    /// NaN equals nothing, so the first scroll view always applies the caller's position.
    /// </summary>
    private Vector2 _lastScroll = new(float.NaN);

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public GuiRect Window(int id, GuiRect rect, string title, Action<int> contents)
    {
        // only a rectangle the caller changed is forced; otherwise ImGui keeps the user's drag
        if (!_placed.TryGetValue(id, out var last) || last != rect)
        {
            ImGui.SetNextWindowPos(new Vector2(rect.X, rect.Y), ImGuiCond.Always);
            ImGui.SetNextWindowSize(new Vector2(rect.Width, rect.Height), ImGuiCond.Always);
        }
        const ImGuiWindowFlags Flags = ImGuiWindowFlags.NoTitleBar | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse | ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoScrollbar;
        ImGui.PushStyleVar(ImGuiStyleVar.WindowPadding, Vector2.Zero);
        // ImGui identifies the window by this whole string, so a changed title makes a different
        // window even under the same id. End must run even when Begin returns false.
        if (ImGui.Begin(title + "##" + id, Flags)) contents(id);
        var pos = ImGui.GetWindowPos();
        var size = ImGui.GetWindowSize();
        ImGui.End();
        ImGui.PopStyleVar();
        var now = new GuiRect(pos.X, pos.Y, size.X, size.Y);
        _placed[id] = now;
        return now;
    }

    public bool Button(GuiRect rect, string text)
    {
        ImGui.SetCursorPos(new Vector2(rect.X, rect.Y));
        return ImGui.Button(text, new Vector2(rect.Width, rect.Height));
    }

    public Vector2 BeginScrollView(GuiRect view, Vector2 scroll, GuiRect content)
    {
        ImGui.SetCursorPos(new Vector2(view.X, view.Y));
        ImGui.BeginChild("scroll", new Vector2(view.Width, view.Height), false, ImGuiWindowFlags.HorizontalScrollbar);
        if (scroll != _lastScroll) { ImGui.SetScrollX(scroll.X); ImGui.SetScrollY(scroll.Y); }
        // the content area sets how far the view scrolls
        ImGui.SetCursorPos(new Vector2(content.X + content.Width, content.Y + content.Height));
        // An empty item at the far corner stretches the scrollable area: content 300 by 900 at the
        // origin puts it at (300, 900).
        ImGui.Dummy(Vector2.Zero);
        var now = new Vector2(ImGui.GetScrollX(), ImGui.GetScrollY());
        _lastScroll = now;
        return now;
    }

    public void EndScrollView() => ImGui.EndChild();

    public void Label(GuiRect rect, string text, GuiTextStyle style)
    {
        ImGui.SetCursorPos(new Vector2(rect.X, rect.Y));
        // A font size of 26 gives scale 2. The scale stays with the window, so it is set back to 1
        // below, or later items would inherit it.
        ImGui.SetWindowFontScale(style.fontSize / BaseFontPixels);
        ImGui.PushStyleColor(ImGuiCol.Text, new Vector4(style.color.R, style.color.G, style.color.B, style.color.A));
        if (style.wordWrap) ImGui.PushTextWrapPos(rect.X + rect.Width);
        ImGui.TextUnformatted(text);
        if (style.wordWrap) ImGui.PopTextWrapPos();
        ImGui.PopStyleColor();
        ImGui.SetWindowFontScale(1f);
    }

    public (float min, float max) MeasureWidths(string text, GuiTextStyle style)
    {
        float scale = style.fontSize / BaseFontPixels;
        float widest = ImGui.CalcTextSize(text).X * scale;
        // Both widths are the widest unwrapped line: 100 pixels in the base font at size 26 gives
        // (200, 200).
        return (widest, widest);
    }

    public float MeasureHeight(string text, float width) => ImGui.CalcTextSize(text, false, width).Y;
}
