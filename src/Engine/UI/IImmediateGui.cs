using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>The immediate-mode GUI that <see cref="IGuiDrawer"/> components draw with during the host's GUI pass; rectangles are in window pixels, top-left origin.</summary>
public interface IImmediateGui
{
    /// <summary>The window's size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Draws a window whose contents <paramref name="contents"/> draws (given the id); the whole window drags; returns its rectangle after any drag.</summary>
    Rect Window(int id, Rect rect, string title, Action<int> contents);

    /// <summary>A button; true in the frame it is clicked.</summary>
    bool Button(Rect rect, string text);

    /// <summary>Starts a scroll view over <paramref name="content"/> shown in <paramref name="view"/>; returns the scroll position after the user's scrolling.</summary>
    Vector2 BeginScrollView(Rect view, Vector2 scroll, Rect content);
    void EndScrollView();

    void Label(Rect rect, string text, GuiTextStyle style);

    /// <summary>The narrowest and widest width the text can be laid out at in the style.</summary>
    (float min, float max) MeasureWidths(string text, GuiTextStyle style);

    /// <summary>The height of the text laid out at the width in the default label style.</summary>
    float MeasureHeight(string text, float width);
}

/// <summary>Look of a text drawn by the immediate-mode GUI.</summary>
public sealed class GuiTextStyle
{
    /// <summary>Font size in pixels.</summary>
    public float fontSize = 16f;
    public Color4 color = Color4.White;
    public bool wordWrap;
}
