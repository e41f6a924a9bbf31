/*
 * Feeds damaged options files to the store and checks what is kept, what is logged and what is set
 * aside. Hand-made files each carry one bad entry, another has only a byte order mark, and a
 * random test corrupts a valid file 1500 times. Files are written as raw bytes, because going
 * through strings would not preserve invalid UTF-8.
 */
using System.Text;
using Engine.Services;
using Engine.Settings;
using Engine.Tests.Preferences;
using Xunit;

namespace Engine.Tests.Settings;

/// <summary>An options file damaged in any way: the game starts, the readable options are kept, the file is set aside once.</summary>
public class SettingsDamageTests
{
    /// <summary>
    /// 0xFF never occurs in UTF-8, and 0xC3 opens a two-byte character that the quote after it
    /// cannot complete. The volume stands after the bad entry in the first two files, so reading
    /// has to go on past it.
    /// </summary>
    public static TheoryData<string, byte[]> PartlyDamaged() => new()
    {
        // one byte that is not UTF-8 inside a value used to stop every start
        { "a value that is not UTF-8", [.. "{\"windowMode\":\"Win"u8, 0xFF, .. "dowed\",\"masterVolume\":0.5}"u8] },
        { "a value of the wrong kind", Encoding.UTF8.GetBytes("{\"vsync\":\"yes\",\"masterVolume\":0.5}") },
        { "a key that is not UTF-8", [.. "{\"masterVolume\":0.5,\"keys\":{\"Jump\":[\"Sp"u8, 0xC3, .. "\"]}}"u8] },
    };

    [Theory]
    [MemberData(nameof(PartlyDamaged))]
    public void A_damaged_entry_keeps_its_default_and_the_readable_options_are_kept(string what, byte[] bytes)
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new GameOptionsStore(dir.Path, log);
        File.WriteAllBytes(store.FilePath, bytes);

        var o = store.Load();

        Assert.Equal(0.5f, o.MasterVolume);
        Assert.Equal(WindowMode.Windowed, o.WindowMode);
        Assert.True(o.Keys.IsDefault);
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(bytes, File.ReadAllBytes(store.SetAsidePath!));
        // One damaged file gives one log line.
        Assert.Single(log.Recent);
        // the readable part was written back: the next start reads it without a word
        var quiet = new Log();
        Assert.Equal(0.5f, new GameOptionsStore(dir.Path, quiet).Load().MasterVolume);
        Assert.Empty(quiet.Recent);
        // The text only labels the case in the test results; the discard counts as a use of it.
        _ = what;
    }

    [Fact]
    public void A_byte_order_mark_is_no_damage()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new GameOptionsStore(dir.Path, log);
        File.WriteAllBytes(store.FilePath, [0xEF, 0xBB, 0xBF, .. "{\"masterVolume\":0.25}"u8]);
        Assert.Equal(0.25f, store.Load().MasterVolume);
        Assert.Null(store.SetAsidePath);
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void No_damage_of_one_to_three_bytes_stops_the_options_from_loading()
    {
        var whole = GameOptionsStore.Serialize(new GameOptions { MasterVolume = 0.5f, WindowMode = WindowMode.Borderless, TextScale = 1.25f });
        var rng = new Random(2);
        using var dir = new TempFolder();
        for (int n = 0; n < 1500; n++)
        {
            var bytes = (byte[])whole.Clone();
            // The upper bound is exclusive, so this makes one to three changes.
            for (int k = rng.Next(1, 4); k > 0; k--)
            {
                int at = rng.Next(bytes.Length);
                // Either flips one bit or writes a random byte, which may happen to equal the old
                // one.
                bytes[at] = rng.Next(2) == 0 ? (byte)(bytes[at] ^ (1 << rng.Next(8))) : (byte)rng.Next(256);
            }
            // Removes what the previous copy left behind, set-aside files included.
            foreach (var f in Directory.GetFiles(dir.Path)) File.Delete(f);
            var log = new Log();
            var store = new GameOptionsStore(dir.Path, log);
            File.WriteAllBytes(store.FilePath, bytes);
            // Adds the copy's number and bytes to the failure, so that the one case can be
            // replayed.
            try { store.Load(); }
            catch (Exception ex) { throw new Xunit.Sdk.XunitException($"copy {n} ({Convert.ToHexString(bytes)}) threw {ex}"); }
            // At most one line, not exactly one: a change can leave the file valid, for example by
            // turning one digit into another.
            Assert.True(log.Recent.Count <= 1, $"copy {n}: {string.Join(" | ", log.Recent)}");
        }
    }
}
