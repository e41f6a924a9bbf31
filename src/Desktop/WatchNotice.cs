using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>While a save of the watched level does not build, the checker's errors on a dark panel over the running level.</summary>
public static class WatchNotice
{
    public const string Head = "The saved level does not build; the last good version keeps running:";
    private const float HeadSize = 30f, LineSize = 22f, Pad = 16f, Gap = 4f;
    /// <summary>Lines shown at most; the rest are counted.</summary>
    public const int MaxLines = 12;

    /// <summary>Draws in the virtual screen's coordinates; nothing when there are no errors.</summary>
    public static void Draw(TextDrawer text, IReadOnlyList<string> errors, int screenWidth, float textScale)
    {
        if (errors.Count == 0) return;
        var lines = errors.Take(errors.Count > MaxLines ? MaxLines - 1 : MaxLines).ToList();
        if (errors.Count > MaxLines) lines.Add($"… and {errors.Count - lines.Count} more (see the log)");
        float headSize = HeadSize * textScale, lineSize = LineSize * textScale, width = screenWidth - 4 * Pad;
        float height = text.Measure(Head, headSize).Y + Gap + lines.Count * (text.Measure("Ag", lineSize).Y + Gap);
        Raylib.DrawRectangle((int)Pad, (int)Pad, (int)(screenWidth - 2 * Pad), (int)(height + 2 * Pad), new Color(40, 8, 8, 225));
        var at = new Vector2(2 * Pad, 2 * Pad);
        text.Draw(Head, at, headSize, new Color(255, 170, 150, 255));
        at.Y += text.Measure(Head, headSize).Y + Gap;
        foreach (var line in lines)
        {
            var shown = Fit(text, line, lineSize, width);
            text.Draw(shown, at, lineSize, new Color(255, 236, 225, 255));
            at.Y += text.Measure("Ag", lineSize).Y + Gap;
        }
    }

    // a line wider than the panel loses its end, which the log keeps whole
    private static string Fit(TextDrawer text, string line, float size, float width)
    {
        if (text.Measure(line, size).X <= width) return line;
        int lo = 0, hi = line.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (text.Measure(line[..mid] + "…", size).X <= width) lo = mid; else hi = mid - 1;
        }
        return line[..lo] + "…";
    }
}
