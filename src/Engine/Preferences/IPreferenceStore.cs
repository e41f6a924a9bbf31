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
}
