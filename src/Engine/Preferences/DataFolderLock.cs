namespace Engine.Preferences;

/// <summary>One process's claim on a data folder: an open lock file that no other process can open while this one holds it.</summary>
/// <remarks>
/// The file is opened without sharing, which on Linux and macOS takes an advisory lock on it and on Windows denies other opens;
/// either way the system drops the claim when the process ends, even on a kill, so no stale claim outlives a crash.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    // Windows reports a sharing or lock violation; Linux and macOS the lock's "would block" (errno 11 and 35)
    private const int SharingViolation = 32, LockViolation = 33, WouldBlockLinux = 11, WouldBlockMac = 35;
    private FileStream? _file;

    private DataFolderLock(FileStream file) { _file = file; }

    /// <summary>The claim on <paramref name="folder"/>, or null when another process holds it; throws when the lock file cannot be made.</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, PreferenceStores.LockFileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (HeldElsewhere(ex))
        {
            return null; // held by another copy
        }
    }

    private static bool HeldElsewhere(IOException ex)
    {
        int code = ex.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is SharingViolation or LockViolation;
        return code == (OperatingSystem.IsMacOS() ? WouldBlockMac : WouldBlockLinux);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
