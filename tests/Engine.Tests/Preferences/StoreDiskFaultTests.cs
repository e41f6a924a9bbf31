/*
 * Exercises PreferenceStores.OpenDefault where writing fails or is refused, and checks the values
 * in memory, SaveProblem, the log and the files left on disk. Faults come from two sources:
 * TinyDisk gives a real full or read-only disk, while a probe that throws imitates one on an
 * ordinary temp folder. WriteWonLevels lays down saved progress beforehand through a store of its
 * own, closed before the one under test opens. Where TinyDisk cannot mount, its tests print the
 * reason and return, which counts as a pass.
 */
using Engine.Preferences;
using Engine.Services;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Tests.Preferences;

/// <summary>The store on a disk that fills up or cannot be written: progress is never lost from memory, is read from a folder it cannot write, and reaches the disk once it can.</summary>
public class StoreDiskFaultTests
{
    private readonly ITestOutputHelper _out;
    public StoreDiskFaultTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Leaves won + 1 entries: for 15 won levels, saveScence is 16 and stats.best.1 to
    /// stats.best.15 run from 10001 to 10015.
    /// </summary>
    private static void WriteWonLevels(string folder, int won)
    {
        using var s = new FilePreferenceStore(folder, new Log());
        s.SetInt("saveScence", won + 1);
        for (int i = 1; i <= won; i++) s.SetInt("stats.best." + i, 10_000 + i);
        s.Save();
    }

    [Fact]
    public void A_full_disk_keeps_progress_in_memory_says_so_once_and_saves_it_when_space_returns()
    {
        using var disk = new TinyDisk(256);
        if (disk.SkipReason != null) { _out.WriteLine("SKIPPED: " + disk.SkipReason); return; }
        var log = new Log();
        var store = (IPreferenceStore)PreferenceStores.OpenDefault(log, disk.Path);
        store.SetInt("saveScence", 2);
        store.Save();
        Assert.Null(store.SaveProblem);

        disk.Fill();
        // Seven values, each with a Save and a Flush, give the store many chances to fail, yet the
        // log may hold just one line about it.
        for (int i = 3; i < 10; i++) { store.SetInt("saveScence", i); store.Save(); store.Flush(); }

        Assert.Equal(9, store.GetInt("saveScence"));
        Assert.Single(log.Recent, l => l.Contains("could not write", StringComparison.Ordinal));
        Assert.Equal(SaveNotices.WriteFailed, store.SaveProblem);

        disk.Free();
        store.Flush(); // the host flushes every few seconds: the kept progress goes out on the first one that can write
        Assert.Null(store.SaveProblem);
        ((IDisposable)store).Dispose();
        using var again = new FilePreferenceStore(disk.Path, new Log());
        Assert.Equal(9, again.GetInt("saveScence"));
    }

    [Fact]
    public void A_read_only_data_folder_shows_the_progress_in_it_and_says_that_saving_is_off()
    {
        using var disk = new TinyDisk(256);
        if (disk.SkipReason != null) { _out.WriteLine("SKIPPED: " + disk.SkipReason); return; }
        WriteWonLevels(disk.Path, 15);
        var before = File.ReadAllBytes(disk.File(FilePreferenceStore.FileName));
        disk.MakeReadOnly();
        var log = new Log();

        var store = PreferenceStores.OpenDefault(log, disk.Path);

        Assert.Equal(16, store.GetInt("saveScence", 1));
        Assert.Equal(10_015, store.GetInt("stats.best.15"));
        Assert.Equal(SaveNotices.FolderReadOnly, store.SaveProblem);
        Assert.Single(log.Recent);
        Assert.Contains("saving is off", log.Recent.First());
        // play goes on in memory; nothing is written, nothing is lost from the disk
        store.SetInt("saveScence", 17);
        store.Save();
        Assert.Equal(17, store.GetInt("saveScence", 1));
        ((IDisposable)store).Dispose();
        Assert.Equal(before, File.ReadAllBytes(disk.File(FilePreferenceStore.FileName)));
    }

    /// <summary>
    /// The last value of a row says whether the store is expected to go on writing. Two rows share
    /// the type IOException, so the outcome has to depend on the error itself: 30 turns saving off,
    /// 28 does not.
    /// </summary>
    public static TheoryData<string, Exception, bool> ProbeFailures() => new()
    {
        { "read-only", new UnauthorizedAccessException("Access to the path is denied."), false },
        { "read-only file system", new IOException("Read-only file system", 30), false },
        // a full disk may have room again: that store writes, and tries again at every save
        { "full", new IOException("No space left on device", 28), true },
    };

    [Theory]
    [MemberData(nameof(ProbeFailures))]
    public void A_folder_that_refuses_the_trial_write_is_still_read(string what, Exception failure, bool writes)
    {
        using var dir = new TempFolder();
        WriteWonLevels(dir.Path, 15);
        var log = new Log();

        // The folder itself can be written; only the probe fails, so what the store does next
        // follows from the exception it gets.
        using var store = (FilePreferenceStore)PreferenceStores.OpenDefault(log, dir.Path, probe: _ => throw failure);

        Assert.Equal(16, store.GetInt("saveScence", 1));
        // The 16 entries less saveScence leave the 15 best values.
        Assert.Equal(15, store.Snapshot().Count - 1);
        if (writes)
        {
            Assert.Null(store.SavingOff);
            Assert.Empty(log.Recent);
            store.SetInt("saveScence", 17);
            store.Save();
            // WriteCount belongs to this store, so the write made by WriteWonLevels is not in it
            // and this Save gives 1.
            Assert.Equal(1, store.WriteCount);
        }
        else
        {
            Assert.Equal(SaveNotices.FolderReadOnly, store.SaveProblem);
            Assert.Contains(failure.Message, store.SavingOff);
            Assert.Single(log.Recent);
        }
        // The name only labels the row in the test output; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void A_damaged_file_in_a_folder_that_cannot_be_written_keeps_its_readable_values_and_stays_as_it_is()
    {
        using var dir = new TempFolder();
        var file = dir.File(FilePreferenceStore.FileName);
        File.WriteAllText(file, "{\"saveScence\": 12, \"LevelPassed\": 7,");
        var log = new Log();

        using var store = (FilePreferenceStore)PreferenceStores.OpenDefault(log, dir.Path, probe: _ => throw new UnauthorizedAccessException("read-only"));

        Assert.Equal(12, store.GetInt("saveScence", 1));
        Assert.Equal(7, store.GetInt("LevelPassed"));
        Assert.Null(store.SetAsidePath);
        Assert.True(File.Exists(file));
        // One file means that neither a set-aside copy nor a temporary file was added; a single
        // log line has to do for both faults.
        Assert.Single(Directory.GetFiles(dir.Path));
        Assert.Single(log.Recent);
    }

    [Fact]
    public void Only_one_store_at_a_time_writes_a_data_folder_and_the_claim_ends_with_it()
    {
        using var dir = new TempFolder();
        WriteWonLevels(dir.Path, 3);
        var first = (FilePreferenceStore)PreferenceStores.OpenDefault(new Log(), dir.Path);
        var log = new Log();
        var second = (FilePreferenceStore)PreferenceStores.OpenDefault(log, dir.Path);

        Assert.Null(first.SaveProblem);
        Assert.Equal(SaveNotices.AnotherCopy, second.SaveProblem);
        Assert.Equal(4, second.GetInt("saveScence", 1));
        Assert.Contains(log.Recent, l => l.Contains("another copy", StringComparison.Ordinal));
        // A value that would undo progress: had this save reached the disk, the third store could
        // read 1 instead of 4. Closing the second store must also leave the first one's claim in
        // place, as the first still saves afterwards.
        second.SetInt("saveScence", 1);
        second.Save();
        second.Dispose();
        first.SetInt("stats.best.4", 9000);
        first.Save();
        first.Dispose();

        using var third = (FilePreferenceStore)PreferenceStores.OpenDefault(new Log(), dir.Path);
        // No problem here shows that the claim went with the first store.
        Assert.Null(third.SaveProblem);
        Assert.Equal(4, third.GetInt("saveScence", 1));
        Assert.Equal(9000, third.GetInt("stats.best.4"));
    }
}
