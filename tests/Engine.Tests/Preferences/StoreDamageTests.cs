/*
 * Opens preference files with broken content and checks which entries survive. Each row of Damaged
 * pairs the bytes of a file with the entries expected from it, written the way Pairs prints them;
 * the theory writes the bytes, opens a store on them, then opens a second one to see what the
 * first left behind. The last test replaces the hand-made rows with 1500 random copies and checks
 * only that opening works and reports damage at most once.
 */
using System.Text;
using Engine.Preferences;
using Engine.Services;
using Xunit;

namespace Engine.Tests.Preferences;

/// <summary>A store file damaged in any way opens, keeps every entry that can still be read, and is set aside once.</summary>
public class StoreDamageTests
{
    /// <summary>
    /// Plain ASCII, so a character index into this string is also the byte offset in its UTF-8
    /// form, which the cuts and Flip rely on.
    /// </summary>
    private const string Whole = "{\n  \"LevelPassed\": 7,\n  \"saveScence\": 15,\n  \"saveScenceEasy\": 30,\n  \"stats.best.1\": 15683\n}\n";

    public static TheoryData<string, byte[], string> Damaged()
    {
        var whole = Encoding.UTF8.GetBytes(Whole);
        var d = new TheoryData<string, byte[], string>
        {
            // cut inside the value of stats.best.1: its digits may be gone, so it is not taken
            { "cut off in the last number", whole[..(Whole.IndexOf("15683", StringComparison.Ordinal) + 3)], "LevelPassed=7 saveScence=15 saveScenceEasy=30" },
            { "cut off after an entry", whole[..(Whole.IndexOf("15,", StringComparison.Ordinal) + 3)], "LevelPassed=7 saveScence=15" },
            { "trailing bytes", [.. whole, .. "\0\0garbage"u8.ToArray()], "LevelPassed=7 saveScence=15 saveScenceEasy=30 stats.best.1=15683" },
            { "a second object after the first", Encoding.UTF8.GetBytes("{\"saveScence\": 3} {\"saveScence\": 4}"), "saveScence=3" },
            { "a NaN entry", Encoding.UTF8.GetBytes("{\"saveScence\": 15, \"x\": NaN, \"LevelPassed\": 7}"), "LevelPassed=7 saveScence=15" },
            // one flipped bit inside a name leaves bytes that are not UTF-8: that entry is lost, the others are not
            { "a name that is not UTF-8", Flip(whole, Whole.IndexOf("saveScence\"", StringComparison.Ordinal) + 2, 0x76, 0xF6), "LevelPassed=7 saveScenceEasy=30 stats.best.1=15683" },
            { "a nested object and strings", Encoding.UTF8.GetBytes("{\"o\": {\"saveScence\": 99}, \"s\": \"\\\"a\\\": 5,\", \"saveScence\": 2"), "" },
        };
        return d;
    }

    /// <summary>
    /// Works on a copy, so the caller's array keeps its bytes. Checking the old byte first makes
    /// the test fail if Whole is edited and the offset no longer points at the v (0x76).
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte from, byte to)
    {
        var copy = (byte[])bytes.Clone();
        Assert.Equal(from, copy[at]);
        copy[at] = to;
        return copy;
    }

    /// <summary>
    /// Ordinal order puts capitals first, so the expected strings must list LevelPassed before
    /// saveScence.
    /// </summary>
    private static string Pairs(IReadOnlyDictionary<string, int> values) =>
        string.Join(' ', values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_keeps_every_entry_that_can_still_be_read(string what, byte[] content, string kept)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(FilePreferenceStore.FileName), content);
        var log = new Log();

        using var store = new FilePreferenceStore(dir.Path, log);

        Assert.True(kept == Pairs(store.Snapshot()), $"{what}: kept {Pairs(store.Snapshot())}");
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        Assert.Single(log.Recent);
        // Opened while the first store is still alive and without any save, so these values come
        // from what opening alone left in the folder.
        using var reopened = new FilePreferenceStore(dir.Path, new Log());
        Assert.Equal(kept, Pairs(reopened.Snapshot()));
    }

    [Fact]
    public void A_byte_order_mark_is_no_damage()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(FilePreferenceStore.FileName), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Whole)]);
        var log = new Log();

        using var store = new FilePreferenceStore(dir.Path, log);

        Assert.Equal("LevelPassed=7 saveScence=15 saveScenceEasy=30 stats.best.1=15683", Pairs(store.Snapshot()));
        Assert.Null(store.SetAsidePath);
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void No_damage_of_one_to_three_bytes_stops_the_store_from_opening_and_none_is_read_twice()
    {
        var whole = Encoding.UTF8.GetBytes(Whole);
        // The fixed seed gives the same 1500 copies on each run, so a failing copy number can be
        // reproduced.
        var rng = new Random(32);
        using var dir = new TempFolder();
        var file = dir.File(FilePreferenceStore.FileName);
        for (int n = 0; n < 1500; n++)
        {
            var bytes = (byte[])whole.Clone();
            // One to three changes, which may hit the same byte or write back the value already
            // there; a copy can therefore come out undamaged, and the checks below allow for a
            // silent open.
            for (int k = rng.Next(1, 4); k > 0; k--)
            {
                int at = rng.Next(bytes.Length);
                bytes[at] = rng.Next(2) == 0 ? (byte)(bytes[at] ^ (1 << rng.Next(8))) : (byte)rng.Next(256);
            }
            // Clears set-aside copies of earlier rounds too, so that each round starts with just
            // its own file.
            foreach (var f in Directory.GetFiles(dir.Path)) File.Delete(f);
            File.WriteAllBytes(file, bytes);
            var log = new Log();
            FilePreferenceStore store;
            try { store = new FilePreferenceStore(dir.Path, log); }
            catch (Exception ex) { throw new Xunit.Sdk.XunitException($"copy {n} ({Convert.ToHexString(bytes)}) threw {ex}"); }
            using (store)
            {
                // at most one line, and a damaged copy is set aside so the next start is quiet
                Assert.True(log.Recent.Count <= 1, $"copy {n}: {string.Join(" | ", log.Recent)}");
                Assert.Equal(log.Recent.Count == 1, store.SetAsidePath != null);
            }
            var quiet = new Log();
            using (new FilePreferenceStore(dir.Path, quiet)) Assert.Empty(quiet.Recent);
        }
    }
}
