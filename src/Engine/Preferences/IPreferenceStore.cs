namespace Engine.Preferences;

/// <summary>The persistent store of 32-bit integers by string key.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteAll();
    /// <summary>Persists now.</summary>
    void Save();
    /// <summary>Writes values set since the last persist, if any; the host calls it now and then and at exit.</summary>
    void Flush() { }
    /// <summary>Why progress is not reaching the disk (saving is off for this run, or the last write failed and is being retried), else null; the window tells the player.</summary>
    string? SaveProblem => null;
}
