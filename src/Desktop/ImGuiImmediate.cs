using System.Numerics;
using Engine.Drawing;
using Engine.UI;
using ImGuiNET;

namespace Desktop;

/// <summary>The engine's immediate-mode GUI on ImGui: windows at set rectangles that the player can drag, buttons, labels and scroll views placed at rectangles, and text measured in the GUI font.</summary>
public sealed class ImGuiImmediate : IImmediateGui
{
    private const ImGuiWindowFlags WindowFlags = ImGuiWindowFlags.NoCollapse | ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoResize;
    private readonly Dictionary<int, string> _windowNames = new();
    private readonly Dictionary<int, Vector2> _placedAt = new();
    private readonly Dictionary<int, Vector2> _lastScroll = new();
    private readonly Stack<Rect> _views = new();
    private int _itemId;
    /// <summary>Height of the current window's title bar: content rectangles start below it, where ImGui lets items show.</summary>
    private float _titleOffset;
    private int _scrollId;

    internal void BeginPass() { _itemId = 0; _scrollId = 0; _views.Clear(); }

    /// <summary>A content point of the current window or scroll view as ImGui's cursor position.</summary>
    private Vector2 At(Rect r) => new(r.X, r.Y + (_views.Count == 0 ? _titleOffset : 0f));

    private static float Scale(GuiTextStyle? style) => (style?.fontSize ?? ImGuiLayer.FontSize) / ImGuiLayer.FontSize;

    public Rect Window(int id, Rect rect, Action<int> contents, string title)
    {
        if (!_windowNames.TryGetValue(id, out var name)) _windowNames[id] = name = (title ?? "") + "##window" + id;
        var flags = WindowFlags | (string.IsNullOrEmpty(title) ? ImGuiWindowFlags.NoTitleBar : 0);
        // the caller keeps the rectangle we hand back: the window is placed only when the caller moved it, so a drag
        // that ImGui made since the last pass is not undone by placing it back where it was
        if (!_placedAt.TryGetValue(id, out var placed) || placed != new Vector2(rect.X, rect.Y))
            ImGui.SetNextWindowPos(new Vector2(rect.X, rect.Y), ImGuiCond.Always);
        ImGui.SetNextWindowSize(new Vector2(rect.Width, rect.Height), ImGuiCond.Always);
        ImGui.PushStyleVar(ImGuiStyleVar.WindowPadding, Vector2.Zero);
        bool open = ImGui.Begin(name, flags);
        ImGui.PopStyleVar();
        var pos = ImGui.GetWindowPos();
        _placedAt[id] = pos;
        _titleOffset = string.IsNullOrEmpty(title) ? 0f : ImGui.GetFrameHeight();
        if (open) contents(id);
        _titleOffset = 0f;
        ImGui.End();
        return rect with { X = pos.X, Y = pos.Y };
    }

    public bool Button(Rect rect, string text)
    {
        ImGui.SetCursorPos(At(rect));
        ImGui.PushID(++_itemId);
        bool clicked = ImGui.Button(text, new Vector2(rect.Width, rect.Height));
        ImGui.PopID();
        return clicked;
    }

    public void Label(Rect rect, string text, GuiTextStyle? style = null)
    {
        ImGui.SetCursorPos(At(rect));
        float scale = Scale(style);
        if (scale != 1f) ImGui.SetWindowFontScale(scale);
        if (style != null) ImGui.PushStyleColor(ImGuiCol.Text, new Vector4(style.color.R, style.color.G, style.color.B, style.color.A));
        bool wrap = style?.wordWrap ?? false;
        if (wrap) ImGui.PushTextWrapPos(rect.X + rect.Width);
        ImGui.TextUnformatted(text);
        if (wrap) ImGui.PopTextWrapPos();
        if (style != null) ImGui.PopStyleColor();
        if (scale != 1f) ImGui.SetWindowFontScale(1f);
    }

    public Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view)
    {
        int id = ++_scrollId;
        ImGui.SetCursorPos(At(position));
        ImGui.BeginChild((uint)id, new Vector2(position.Width, position.Height), false, ImGuiWindowFlags.HorizontalScrollbar);
        // the caller's position wins when it changed it; otherwise the player's scrolling stands
        if (!_lastScroll.TryGetValue(id, out var last) || last != scroll)
        {
            ImGui.SetScrollX(scroll.X);
            ImGui.SetScrollY(scroll.Y);
        }
        var now = new Vector2(ImGui.GetScrollX(), ImGui.GetScrollY());
        _lastScroll[id] = now;
        _views.Push(view);
        return now;
    }

    public void EndScrollView()
    {
        if (_views.Count == 0) return;
        var view = _views.Pop();
        // the content area's far corner sets how far the view scrolls
        ImGui.SetCursorPos(new Vector2(view.X + view.Width, view.Y + view.Height));
        ImGui.Dummy(Vector2.Zero);
        ImGui.EndChild();
    }

    public void DragWindow() { }   // ImGui windows are dragged by any empty part of them already

    public (float min, float max) CalcMinMaxWidth(string text, GuiTextStyle? style = null)
    {
        // measured piece by piece in place: the log window measures its whole text every pass
        float scale = Scale(style);
        float max = 0, min = 0;
        int lineStart = 0, wordStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            bool end = i == text.Length;
            char c = end ? '\n' : text[i];
            if (c != ' ' && c != '\n') continue;
            if (i > wordStart) min = MathF.Max(min, ImGui.CalcTextSize(text, wordStart, i - wordStart).X);
            wordStart = i + 1;
            if (c == '\n')
            {
                if (i > lineStart) max = MathF.Max(max, ImGui.CalcTextSize(text, lineStart, i - lineStart).X);
                lineStart = i + 1;
            }
        }
        return (min * scale, max * scale);
    }

    public float CalcHeight(string text, float width, GuiTextStyle? style = null)
    {
        float scale = Scale(style);
        bool wrap = style?.wordWrap ?? false;
        return ImGui.CalcTextSize(text, false, wrap ? width / scale : -1f).Y * scale;
    }
}
