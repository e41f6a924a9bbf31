namespace Engine.Preferences;

/// <summary>A store kept in memory only, for tests and as the fallback when the data folder cannot be written.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public int SaveCount { get; private set; }
    /// <summary>Set when this store stands in for a data folder that cannot be used, so the player is told that nothing is saved.</summary>
    public string? SaveProblem { get; init; }

    public int GetInt(string key, int defaultValue = 0) { lock (_gate) return _values.TryGetValue(key, out var v) ? v : defaultValue; }
    public void SetInt(string key, int value) { lock (_gate) _values[key] = value; }
    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }
    public void DeleteAll() { lock (_gate) _values.Clear(); }
    public void Save() { lock (_gate) SaveCount++; }
    public IReadOnlyDictionary<string, int> Snapshot() { lock (_gate) return new Dictionary<string, int>(_values); }
}
