using System.Globalization;
using System.Numerics;
using Engine.Input;

namespace Engine.Testing;

/// <summary>
/// A level's input written as a list of steps a person can read and write. Frames count from the level's load
/// (the first frame is 1). A step with a frame range plays at those frames; the others (for, until, wait) play in
/// turn, each starting where the step before it in the file ended.
/// <code>
/// level 1
/// hold Right 1-90            # keys (or on-screen buttons by object name) held from frame 1 to frame 90
/// hold Right+btnJump for 12  # 12 frames from where the previous step ended
/// hold Right until x > 5     # until a condition holds (at most 1800 frames, or "within N")
/// press 400,900 at 130       # a pointer tap at a virtual-screen point (1920 x 1080, top-left origin)
/// wait 30                    # nothing held
/// until won                  # wait for a condition
/// </code>
/// </summary>
public sealed class Replay
{
    /// <summary>Longest wait for a condition when a step names no limit, in frames.</summary>
    public const int DefaultUntilFrames = 1800;

    public string Level { get; }
    public IReadOnlyList<ReplayStep> Steps { get; }
    /// <summary>Where the replay came from (a file name), for messages.</summary>
    public string Source { get; }

    public Replay(string level, IReadOnlyList<ReplayStep> steps, string source)
    {
        Level = level; Steps = steps; Source = source;
    }

    /// <summary>Reads a replay; a malformed line throws a <see cref="FormatException"/> naming the source and the line.</summary>
    public static Replay Parse(string text, string source = "replay")
    {
        string? level = null;
        var steps = new List<ReplayStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            try
            {
                if (words[0] == "level")
                {
                    if (words.Length != 2) throw new FormatException("write 'level NAME'");
                    if (level != null) throw new FormatException("the level is named twice");
                    level = words[1];
                    continue;
                }
                if (level == null) throw new FormatException("the first line must be 'level NAME'");
                steps.Add(ParseStep(words, lineNo));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}, line {lineNo}: {e.Message}", e);
            }
        }
        if (level == null) throw new FormatException($"{source}: no 'level NAME' line");
        return new Replay(level, steps, source);
    }

    private static ReplayStep ParseStep(string[] w, int line)
    {
        switch (w[0])
        {
            case "hold":
                if (w.Length < 3) throw new FormatException("write 'hold KEYS FROM-TO', 'hold KEYS for N' or 'hold KEYS until CONDITION'");
                return Timing(w, 2, line, new ReplayStep { Line = line, Kind = ReplayStepKind.Hold, Held = ParseInputs(w[1]) });
            case "wait":
                if (w.Length < 2) throw new FormatException("write 'wait N' or 'wait until CONDITION'");
                if (w[1] == "until") return Timing(w, 1, line, new ReplayStep { Line = line, Kind = ReplayStepKind.Hold });
                return new ReplayStep { Line = line, Kind = ReplayStepKind.Hold, Count = PositiveInt(w[1], "frames"), Timing = ReplayTiming.For, Held = Array.Empty<ReplayInputName>() }
                    .Checked(w.Length == 2);
            case "until":
                return Timing(w, 0, line, new ReplayStep { Line = line, Kind = ReplayStepKind.Hold });
            case "press":
                if (w.Length < 2) throw new FormatException("write 'press X,Y at F' or 'press X,Y for N'");
                var step = new ReplayStep { Line = line, Kind = ReplayStepKind.Press, Point = ParsePoint(w[1]) };
                if (w.Length == 4 && w[2] == "at")
                {
                    int f = PositiveInt(w[3], "frame");
                    step.From = f; step.To = f; step.Timing = ReplayTiming.Frames;
                    return step;
                }
                return Timing(w, 2, line, step);
            default:
                throw new FormatException($"unknown step '{w[0]}' (hold, press, wait, until)");
        }
    }

    /// <summary>Reads the timing that starts at word <paramref name="at"/>: FROM-TO, for N, or until CONDITION [within N].</summary>
    private static ReplayStep Timing(string[] w, int at, int line, ReplayStep step)
    {
        step.Held ??= Array.Empty<ReplayInputName>();
        if (at >= w.Length) throw new FormatException("the step needs its frames: FROM-TO, 'for N' or 'until CONDITION'");
        if (w[at] == "for")
        {
            if (w.Length != at + 2) throw new FormatException("write 'for N'");
            step.Count = PositiveInt(w[at + 1], "frames");
            step.Timing = ReplayTiming.For;
            return step;
        }
        if (w[at] == "until")
        {
            var rest = w[(at + 1)..];
            int limit = DefaultUntilFrames;
            int within = Array.IndexOf(rest, "within");
            if (within >= 0)
            {
                if (within != rest.Length - 2) throw new FormatException("write 'within N' at the end of the line");
                limit = PositiveInt(rest[^1], "frames");
                rest = rest[..within];
            }
            step.Condition = ReplayCondition.Parse(rest);
            step.Count = limit;
            step.Timing = ReplayTiming.Until;
            return step;
        }
        if (w.Length != at + 1) throw new FormatException($"unexpected '{string.Join(' ', w[(at + 1)..])}'");
        var range = w[at].Split('-');
        if (range.Length != 2) throw new FormatException($"'{w[at]}' is not a frame range FROM-TO");
        step.From = PositiveInt(range[0], "frame");
        step.To = PositiveInt(range[1], "frame");
        if (step.To < step.From) throw new FormatException($"the range {w[at]} ends before it starts");
        step.Timing = ReplayTiming.Frames;
        return step;
    }

    private static ReplayInputName[] ParseInputs(string word)
    {
        var names = word.Split('+');
        var list = new ReplayInputName[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var n = names[i];
            if (n.Length == 0) throw new FormatException($"'{word}' has an empty key name");
            if (n.StartsWith("btn", StringComparison.Ordinal)) list[i] = new ReplayInputName(Key.None, n);
            else if (Enum.TryParse<Key>(n, ignoreCase: false, out var k) && k is not (Key.None or Key.Count) && Enum.IsDefined(k) && !int.TryParse(n, out _))
                list[i] = new ReplayInputName(k, null);
            else throw new FormatException($"'{n}' is neither a key (Left, Right, Up, Space, ...) nor an on-screen button (btn...)");
        }
        return list;
    }

    private static Vector2 ParsePoint(string word)
    {
        var p = word.Split(',');
        if (p.Length != 2
            || !float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            throw new FormatException($"'{word}' is not a screen point X,Y");
        return new Vector2(x, y);
    }

    internal static int PositiveInt(string word, string what)
    {
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 1)
            throw new FormatException($"'{word}' is not a number of {what} (1 or more)");
        return v;
    }
}

/// <summary>What a replay step does: hold keys and buttons (or nothing), or press the pointer.</summary>
public enum ReplayStepKind { Hold, Press }

/// <summary>How a replay step's frames are given.</summary>
public enum ReplayTiming { Frames, For, Until }

/// <summary>A key, or an on-screen button by object name.</summary>
public readonly record struct ReplayInputName(Key Key, string? Control)
{
    public override string ToString() => Control ?? Key.ToString();
}

/// <summary>One line of a replay.</summary>
public sealed class ReplayStep
{
    public int Line;
    public ReplayStepKind Kind;
    public ReplayTiming Timing;
    public ReplayInputName[] Held = null!;
    public Vector2 Point;
    /// <summary>First and last frame (inclusive) for <see cref="ReplayTiming.Frames"/>.</summary>
    public int From, To;
    /// <summary>Frames for <see cref="ReplayTiming.For"/>; the frame limit for <see cref="ReplayTiming.Until"/>.</summary>
    public int Count;
    public ReplayCondition? Condition;

    internal ReplayStep Checked(bool ok) => ok ? this : throw new FormatException("unexpected words after the step");
}
