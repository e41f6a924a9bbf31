using Engine.Scenes;

namespace Engine.Testing;

/// <summary>The names a replay's conditions may use: numbers ("x") and flags ("door open", "won"), supplied by the game.</summary>
public sealed class ReplayTerms
{
    public Dictionary<string, Func<GameRuntime, float>> Values { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Func<GameRuntime, bool>> Flags { get; } = new(StringComparer.Ordinal);

    /// <summary>The flag that ends a replay as won; it must be one of <see cref="Flags"/>.</summary>
    public string WonFlag { get; set; } = "won";

    public ReplayTerms Value(string name, Func<GameRuntime, float> read) { Values[name] = read; return this; }
    public ReplayTerms Flag(string name, Func<GameRuntime, bool> read) { Flags[name] = read; return this; }

    /// <summary>Whether the level counts as won now (false when the game gave no such flag).</summary>
    public bool Won(GameRuntime runtime) => Flags.TryGetValue(WonFlag, out var f) && f(runtime);
}
