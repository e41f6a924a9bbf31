/*
 * Tests that integer preferences kept in a file survive reopening, writes from two threads,
 * damaged content and a folder that cannot be written. Each test works in its own TempFolder and
 * usually opens a second store on the same folder, because only a fresh store shows what really
 * reached the disk. The Log passed in is part of the result: a normal start must leave it empty,
 * while damage or a failed write must leave a message.
 */
using System.Text;
using Engine.Preferences;
using Engine.Services;
using Xunit;

namespace Engine.Tests.Preferences;

public class FilePreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_reopen_and_the_odd_keys_are_kept_character_for_character()
    {
        using var dir = new TempFolder();
        var log = new Log();
        using (var store = new FilePreferenceStore(dir.Path, log))
        {
            store.SetInt("saveScence", 15);
            store.SetInt("?d?l", 1);
            // The lowest int checks that the sign and the full range survive being written as text
            // and read back.
            store.SetInt("neg", int.MinValue);
            store.Save();
        }
        using var again = new FilePreferenceStore(dir.Path, log);
        Assert.Equal(15, again.GetInt("saveScence", 1));
        Assert.Equal(1, again.GetInt("?d?l"));
        Assert.Equal(int.MinValue, again.GetInt("neg"));
        // This key was never set, so the caller's fallback comes back. It differs from the 15
        // stored under the similar key, so a loose key match would show.
        Assert.Equal(21, again.GetInt("saveScenceEasy", 21));
        Assert.False(again.HasKey("LevelPassed"));
        Assert.Null(again.SetAsidePath);
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void Values_set_without_save_reach_the_file_on_flush_and_dispose_and_delete_all_persists()
    {
        using var dir = new TempFolder();
        var log = new Log();
        // Held without using, because the Dispose call further down is itself the step under test.
        var store = new FilePreferenceStore(dir.Path, log);
        store.SetInt("LevelPassed", 4);
        store.Flush();
        // The first store is still open here, so the value can only have come through the file
        // that Flush wrote.
        using (var peek = new FilePreferenceStore(dir.Path, log)) Assert.Equal(4, peek.GetInt("LevelPassed"));
        store.SetInt("?d?l", 1);
        store.Dispose();
        using (var reopened = new FilePreferenceStore(dir.Path, log))
        {
            Assert.Equal(1, reopened.GetInt("?d?l"));
            // Both keys are in the file at this point, so an empty store on the next opening
            // proves that the deletion was written and not just applied in memory.
            reopened.DeleteAll();
            reopened.Save();
        }
        using var last = new FilePreferenceStore(dir.Path, log);
        Assert.False(last.HasKey("LevelPassed"));
        Assert.False(last.HasKey("?d?l"));
    }

    [Fact]
    public void Writes_from_another_thread_while_the_frame_loop_saves_lose_nothing()
    {
        using var dir = new TempFolder();
        var log = new Log();
        using (var store = new FilePreferenceStore(dir.Path, log))
        {
            const int Count = 300;
            var writer = Task.Run(() => { for (int i = 0; i < Count; i++) store.SetInt("reward" + i, i); });
            // Saves on every tenth pass, 30 times in all, so that saving overlaps with the other
            // thread's SetInt calls.
            for (int i = 0; i < Count; i++) { store.SetInt("frame" + i, i); if (i % 10 == 0) store.Save(); }
            // The writer must be finished before the last Save, so that this save covers all 600
            // values. Wait also rethrows an exception from the writer's thread.
            writer.Wait();
            store.Save();
        }
        using var again = new FilePreferenceStore(dir.Path, log);
        for (int i = 0; i < 300; i++)
        {
            // The fallback is -1 because 0 is a stored value: with the default fallback of 0, a
            // lost "reward0" would go unnoticed.
            Assert.Equal(i, again.GetInt("reward" + i, -1));
            Assert.Equal(i, again.GetInt("frame" + i, -1));
        }
    }

    /// <summary>
    /// Each row gives a label, the raw file content and the number of integers that must survive. A
    /// row with survivors must hold saveScence = 12 and LevelPassed = 7, since the test checks for
    /// exactly these values.
    /// </summary>
    public static TheoryData<string, byte[], int> DamagedFiles()
    {
        var d = new TheoryData<string, byte[], int>();
        var whole = Encoding.UTF8.GetBytes("{\n  \"LevelPassed\": 7,\n  \"saveScence\": 12\n}\n");
        d.Add("empty", Array.Empty<byte>(), 0);
        // a cut-off file and a second object keep what was read before the damage: see StoreDamageTests
        d.Add("garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x7B, 0x0A }, 0);
        d.Add("a list, not an object", Encoding.UTF8.GetBytes("[1, 2, 3]"), 0);
        // the wrong entries go, the two whole integers stay
        d.Add("partly wrong shape", Encoding.UTF8.GetBytes("{\"saveScence\": 12, \"x\": \"5\", \"LevelPassed\": 7, \"big\": 1e12, \"half\": 0.5, \"o\": {}}"), 2);
        // The padding alone is MaxFileBytes long, so the whole file is over the limit. The entry
        // in front of it is valid but must not be kept: the expected count is 0.
        d.Add("huge", Encoding.UTF8.GetBytes("{\"saveScence\": 12, \"pad\": \"" + new string('x', (int)FilePreferenceStore.MaxFileBytes) + "\"}"), 0);
        return d;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_logged_and_the_store_starts_from_what_was_readable(string what, byte[] content, int keptValues)
    {
        using var dir = new TempFolder();
        // The content has to be in place before the store is opened, because damage is found and
        // handled while opening.
        File.WriteAllBytes(dir.File(FilePreferenceStore.FileName), content);
        var log = new Log();

        using var store = new FilePreferenceStore(dir.Path, log);

        Assert.NotNull(store.SetAsidePath);
        // The copy set aside must match byte for byte, so nothing the store could not read is
        // lost.
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        Assert.StartsWith(FilePreferenceStore.FileName + ".corrupt-", Path.GetFileName(store.SetAsidePath!));
        Assert.Contains(log.Recent, l => l.Contains("damaged") && l.Contains(store.SetAsidePath!));
        Assert.Equal(keptValues, store.Snapshot().Count);
        // The fallbacks of 1 and 0 differ from the stored 12 and 7, so a value that was read
        // cannot be confused with a missing one.
        Assert.Equal(keptValues == 0 ? 1 : 12, store.GetInt("saveScence", 1));
        Assert.Equal(keptValues == 0 ? 0 : 7, store.GetInt("LevelPassed"));
        // the store file is whole again, so the next start is quiet
        var quiet = new Log();
        // Uses its own log, because the first one already holds the message about the damage.
        using var reopened = new FilePreferenceStore(dir.Path, quiet);
        Assert.Null(reopened.SetAsidePath);
        Assert.Empty(quiet.Recent);
        Assert.Equal(keptValues, reopened.Snapshot().Count);
        // The label only identifies the row in the test results. The discard counts as a use of
        // the parameter.
        _ = what;
    }

    [Fact]
    public void A_leftover_temp_file_from_a_cut_off_write_is_ignored()
    {
        using var dir = new TempFolder();
        var log = new Log();
        using (var s = new FilePreferenceStore(dir.Path, log)) { s.SetInt("saveScence", 9); s.Save(); }
        // Leaves half a JSON object under the temp name, as if writing had stopped midway. The
        // real file with its 9 is untouched, and opening must read that one, remove the leftover
        // and log nothing.
        File.WriteAllText(dir.File(FilePreferenceStore.FileName + ".tmp"), "{\"saveSc");
        using var store = new FilePreferenceStore(dir.Path, log);
        Assert.Equal(9, store.GetInt("saveScence"));
        Assert.False(File.Exists(dir.File(FilePreferenceStore.FileName + ".tmp")));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void An_unwritable_data_folder_falls_back_to_memory_with_one_warning()
    {
        using var dir = new TempFolder();
        // a plain file where the data folder should be can be neither created nor written, even as root
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var log = new Log();

        // The path runs through a plain file, so the folder cannot be created. OpenDefault has to
        // return a working store anyway instead of throwing.
        var store = PreferenceStores.OpenDefault(log, Path.Combine(blocker, "fire-and-ice"));

        Assert.IsType<MemoryPreferenceStore>(store);
        Assert.Single(log.Recent);
        Assert.Contains("kept in memory only", log.Recent.First());
        // The fallback store must still take values and accept Save, so callers need not know
        // which kind they were given.
        store.SetInt("saveScence", 3);
        store.Save();
        Assert.Equal(3, store.GetInt("saveScence"));
    }

    [Fact]
    public void A_write_that_fails_later_is_logged_once_and_the_values_stay()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var folder = dir.File("data");
        using var store = new FilePreferenceStore(folder, log);
        // Opening the store created the folder, so it can be deleted here. The failure thus
        // appears only after a good start, which makes it a case for Save and not for opening.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "x"); // the folder became a file: every write fails

        store.SetInt("saveScence", 5); store.Save();
        // A second failing save with a new value: it must add no second log line, and the value in
        // memory must still move on to 6.
        store.SetInt("saveScence", 6); store.Save();

        Assert.Single(log.Recent);
        Assert.Equal(6, store.GetInt("saveScence"));
        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // No value is set between the failure and this call, so the write happens only if failed
        // saves left the store marked as changed. Reading back 6 shows that the latest value was
        // written, not the first one that failed.
        store.Save(); // still dirty: the write goes through once the folder is back
        using var again = new FilePreferenceStore(folder, new Log());
        Assert.Equal(6, again.GetInt("saveScence"));
    }
}
