using System.Numerics;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Testing;

/// <summary>An immediate-mode GUI for tests: records what was drawn, clicks the buttons a test names, and measures text with a fixed advance per character.</summary>
public sealed class RecordingGui : IImmediateGui
{
    /// <summary>Advance of one character, as a fraction of the font size.</summary>
    public const float CharWidthPerSize = 0.5f;
    /// <summary>Height of one line, as a fraction of the font size.</summary>
    public const float LineHeightPerSize = 1.2f;

    private static readonly GuiTextStyle DefaultStyle = new();

    /// <summary>What the last pass drew, one line per call ("window 100", "button X", "label ...").</summary>
    public List<string> Calls { get; } = new();
    /// <summary>Labels of buttons that report a click in the next pass (each once).</summary>
    public HashSet<string> ClickNext { get; } = new(StringComparer.Ordinal);
    /// <summary>Where a window is dragged to in the next pass, by id.</summary>
    public Dictionary<int, Vector2> DragTo { get; } = new();
    /// <summary>The scroll position the next scroll view reports.</summary>
    public Vector2? ScrollTo { get; set; }

    public void BeginPass() => Calls.Clear();

    public Rect Window(int id, Rect rect, Action<int> contents, string title)
    {
        Calls.Add($"window {id} {title}");
        contents(id);
        if (DragTo.Remove(id, out var to)) rect = rect with { X = to.X, Y = to.Y };
        return rect;
    }

    public bool Button(Rect rect, string text)
    {
        Calls.Add("button " + text);
        return ClickNext.Remove(text);
    }

    public void Label(Rect rect, string text, GuiTextStyle? style = null) => Calls.Add("label " + text);

    public Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view)
    {
        Calls.Add("scroll");
        var s = ScrollTo ?? scroll;
        ScrollTo = null;
        return s;
    }

    public void EndScrollView() => Calls.Add("end scroll");
    public void DragWindow() => Calls.Add("drag");

    public (float min, float max) CalcMinMaxWidth(string text, GuiTextStyle? style = null)
    {
        float adv = (style ?? DefaultStyle).fontSize * CharWidthPerSize;
        int longestLine = 0, longestWord = 0;
        foreach (var line in text.Split('\n'))
        {
            longestLine = Math.Max(longestLine, line.Length);
            foreach (var w in line.Split(' ')) longestWord = Math.Max(longestWord, w.Length);
        }
        return (longestWord * adv, longestLine * adv);
    }

    public float CalcHeight(string text, float width, GuiTextStyle? style = null)
    {
        var st = style ?? DefaultStyle;
        float adv = st.fontSize * CharWidthPerSize;
        int perLine = width <= 0 ? int.MaxValue : Math.Max(1, (int)(width / adv));
        int lines = 0;
        foreach (var line in text.Split('\n'))
            lines += st.wordWrap && line.Length > perLine ? (line.Length + perLine - 1) / perLine : 1;
        return lines * st.fontSize * LineHeightPerSize;
    }
}
