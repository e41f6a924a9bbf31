using Engine.Services;

namespace Engine.Preferences;

/// <summary>Opens the game's preference store: the file store in the user's data folder, or a memory store when that folder cannot be written.</summary>
public static class PreferenceStores
{
    /// <summary>The file store in <paramref name="folder"/> (default: the user's data folder); a memory store, with one warning, when the folder cannot be written.</summary>
    public static IPreferenceStore OpenDefault(Log log, string? folder = null)
    {
        folder ??= ContentPaths.DataFolder();
        try
        {
            Directory.CreateDirectory(folder);
            ProbeWritable(folder);
            return new FilePreferenceStore(folder, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"preferences: the data folder {folder} cannot be written ({ex.Message}); progress is kept in memory only and is lost when the game ends");
            return new MemoryPreferenceStore();
        }
    }

    private static void ProbeWritable(string folder)
    {
        var probe = Path.Combine(folder, FilePreferenceStore.FileName + ".probe");
        using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            fs.WriteByte(0);
        File.Delete(probe);
    }
}
