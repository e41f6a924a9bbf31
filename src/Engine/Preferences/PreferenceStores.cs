using Engine.Services;

namespace Engine.Preferences;

/// <summary>Opens the game's preference store: the file store in the user's data folder, read only when the folder cannot be written or another copy of the game holds it, or a memory store when the folder cannot even be made.</summary>
public static class PreferenceStores
{
    /// <summary>The lock file by which one copy of the game claims its data folder for writing.</summary>
    public const string LockFileName = FilePreferenceStore.FileName + ".lock";

    /// <summary>The file store in <paramref name="folder"/> (default: the user's data folder), with one warning when it cannot save.</summary>
    /// <remarks>
    /// One copy of the game writes a data folder at a time: the first holds a lock on prefs.json.lock while it runs (the system
    /// lets go of it when the process ends, however it ends), and a second copy reads the progress and saves nothing, so neither
    /// can overwrite what the other saved. A folder that cannot be written is read just the same: its progress is shown, not saved.
    /// </remarks>
    /// <param name="probe">writes a trial file into the folder (throws when it cannot); tests stand in a failing disk</param>
    public static IPreferenceStore OpenDefault(Log log, string? folder = null, Action<string>? probe = null)
    {
        folder ??= ContentPaths.DataFolder();
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"preferences: the data folder {folder} cannot be written ({ex.Message}); progress is kept in memory only and is lost when the game ends");
            return new MemoryPreferenceStore { SaveProblem = SaveNotices.NoFolder };
        }
        string? savingOff = null, notice = null;
        try
        {
            (probe ?? ProbeWritable)(folder);
        }
        catch (IOException ex) when (IsDiskFull(ex))
        {
            // a full disk may have room again later: the store keeps what is played and tries again at every save
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            savingOff = $"the data folder {folder} cannot be written ({ex.Message})";
        }
        IDisposable? held = null;
        if (savingOff == null)
        {
            try
            {
                held = DataFolderLock.TryTake(folder);
                if (held == null) (savingOff, notice) = ($"another copy of the game is running on the data folder {folder}", SaveNotices.AnotherCopy);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                savingOff = $"the data folder {folder} cannot be written ({ex.Message})";
            }
        }
        try
        {
            return new FilePreferenceStore(folder, log, savingOff, held, notice);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            held?.Dispose();
            log.Warning($"preferences: the data folder {folder} cannot be used ({ex.Message}); progress is kept in memory only and is lost when the game ends");
            return new MemoryPreferenceStore { SaveProblem = SaveNotices.NoFolder };
        }
    }

    /// <summary>The write failed for want of space (not for want of permission).</summary>
    public static bool IsDiskFull(IOException ex)
    {
        int code = ex.HResult & 0xFFFF;
        // ENOSPC on Linux and macOS; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows
        return OperatingSystem.IsWindows() ? code is 39 or 112 : code == 28;
    }

    private static void ProbeWritable(string folder)
    {
        var probe = Path.Combine(folder, FilePreferenceStore.FileName + ".probe");
        try
        {
            using var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.WriteByte(0);
            fs.Flush(flushToDisk: true);
        }
        finally
        {
            // a full disk lets the file be made but not written: it goes either way
            try { File.Delete(probe); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
