using System.Numerics;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Levels;

/// <summary>Turns a control's rectangle on the 1920×1080 virtual screen and its anchor into <see cref="RectTransform"/> values.</summary>
public static class UiLayout
{
    /// <summary>Anchor names: the point of the parent rectangle the control keeps its distance to, or "stretch" to follow all four edges.</summary>
    public static readonly string[] AnchorNames =
        { "top-left", "top", "top-right", "left", "center", "right", "bottom-left", "bottom", "bottom-right", "stretch" };

    public static Vector2 AnchorPoint(string anchor) => anchor switch
    {
        "top-left" => new(0, 0), "top" => new(0.5f, 0), "top-right" => new(1, 0),
        "left" => new(0, 0.5f), "right" => new(1, 0.5f),
        "bottom-left" => new(0, 1), "bottom" => new(0.5f, 1), "bottom-right" => new(1, 1),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>Fills <paramref name="rt"/> so that, inside <paramref name="parent"/>, its screen rectangle is <paramref name="rect"/>.</summary>
    public static void Apply(RectTransform rt, Rect rect, Rect parent, string anchor)
    {
        rt.pivot = new Vector2(0.5f, 0.5f);
        if (anchor == "stretch")
        {
            rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One;
            rt.sizeDelta = new Vector2(rect.Width - parent.Width, rect.Height - parent.Height);
            rt.anchoredPosition = rect.Center - parent.Center;
            return;
        }
        var a = AnchorPoint(anchor);
        rt.anchorMin = rt.anchorMax = a;
        rt.sizeDelta = new Vector2(rect.Width, rect.Height);
        rt.anchoredPosition = rect.Center - new Vector2(parent.X + parent.Width * a.X, parent.Y + parent.Height * a.Y);
    }
}
