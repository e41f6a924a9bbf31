using Engine.Preferences;
using Engine.Services;

namespace Desktop;

/// <summary>Makes the desktop's preference store (the one place that chooses it).</summary>
public static class PreferenceStores
{
    public static IPreferenceStore Create(string dataFolder, Log log)
    {
        // the file store replaces this line once it is in the engine: new FilePreferenceStore(Path.Combine(dataFolder, "prefs.json"), log)
        _ = dataFolder; _ = log;
        return new MemoryPreferenceStore();
    }
}
