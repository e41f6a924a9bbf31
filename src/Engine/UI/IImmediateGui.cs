using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// The immediate-mode GUI a <see cref="IGuiDrawer"/> draws with: draggable windows, buttons, labels, scroll views and text
/// measuring. Rectangles are in virtual screen units (1920 x 1080, origin top-left, like the controls); inside a window
/// they are relative to the window's top-left corner (below its title bar when it has a title), inside a scroll view to
/// its content area.
/// </summary>
public interface IImmediateGui
{
    /// <summary>Draws a window and, inside it, whatever <paramref name="contents"/> draws (it gets the window's id); returns the window's rectangle afterwards, moved when it was dragged.</summary>
    Rect Window(int id, Rect rect, Action<int> contents, string title);

    /// <summary>A push button; true in the pass in which it was clicked.</summary>
    bool Button(Rect rect, string text);

    /// <summary>A text label.</summary>
    void Label(Rect rect, string text, GuiTextStyle? style = null);

    /// <summary>Starts a scroll view showing <paramref name="view"/> (the content area) through <paramref name="position"/>; returns the scroll position after the user's scrolling.</summary>
    Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view);

    void EndScrollView();

    /// <summary>Makes the whole current window a drag area.</summary>
    void DragWindow();

    /// <summary>The narrowest (longest word) and widest (longest line) the text can be laid out.</summary>
    (float min, float max) CalcMinMaxWidth(string text, GuiTextStyle? style = null);

    /// <summary>The height of the text laid out at a width (word-wrapped when the style wraps).</summary>
    float CalcHeight(string text, float width, GuiTextStyle? style = null);
}

/// <summary>How GUI text looks: size in virtual screen units, colour, and whether it wraps at the label's width.</summary>
public sealed class GuiTextStyle
{
    public float fontSize = 24f;
    public Color4 color = Color4.White;
    public bool wordWrap;
}
