using System.Globalization;

namespace Engine.Testing;

/// <summary>A condition a replay waits for: a named value compared with a number ("x > 5") or a named flag ("door open", "not ground").</summary>
public sealed class ReplayCondition
{
    private static readonly string[] Operators = { "<", "<=", ">", ">=", "==", "!=" };

    /// <summary>The value's or flag's name as written ("x", "fire.x", "door open").</summary>
    public string Term { get; }
    /// <summary>The comparison, or null for a flag.</summary>
    public string? Operator { get; }
    public float Number { get; }
    /// <summary>"not FLAG": the flag must be false.</summary>
    public bool Negated { get; }

    private ReplayCondition(string term, string? op, float number, bool negated)
    {
        Term = term; Operator = op; Number = number; Negated = negated;
    }

    public static ReplayCondition Parse(string[] words)
    {
        if (words.Length == 0) throw new FormatException("'until' needs a condition");
        if (words.Length == 3 && Array.IndexOf(Operators, words[1]) >= 0)
        {
            if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n))
                throw new FormatException($"'{words[2]}' is not a number");
            return new ReplayCondition(words[0], words[1], n, false);
        }
        foreach (var w in words)
            if (Array.IndexOf(Operators, w) >= 0) throw new FormatException($"write a comparison as 'NAME {w} NUMBER'");
        bool negated = words[0] == "not";
        var flag = string.Join(' ', negated ? words[1..] : words);
        if (flag.Length == 0) throw new FormatException("'not' needs a flag");
        return new ReplayCondition(flag, null, 0, negated);
    }

    /// <summary>Evaluates the condition against the terms; an unknown name is reported through <paramref name="error"/>.</summary>
    public bool Holds(ReplayTerms terms, Scenes.GameRuntime runtime, out string? error)
    {
        error = null;
        if (Operator == null)
        {
            if (!terms.Flags.TryGetValue(Term, out var flag)) { error = $"unknown flag '{Term}' (known: {string.Join(", ", terms.Flags.Keys)})"; return false; }
            return flag(runtime) != Negated;
        }
        if (!terms.Values.TryGetValue(Term, out var value)) { error = $"unknown value '{Term}' (known: {string.Join(", ", terms.Values.Keys)})"; return false; }
        float v = value(runtime);
        return Operator switch
        {
            "<" => v < Number,
            "<=" => v <= Number,
            ">" => v > Number,
            ">=" => v >= Number,
            "==" => v == Number,
            _ => v != Number,
        };
    }

    public override string ToString() => Operator == null ? (Negated ? "not " : "") + Term : $"{Term} {Operator} {Number.ToString(CultureInfo.InvariantCulture)}";
}
