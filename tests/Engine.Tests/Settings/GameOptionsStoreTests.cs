/*
 * Checks that options survive a round trip through their file, that a missing file gives the
 * defaults, and how unusable or out-of-range content is treated. Tests that touch the disk get a
 * temporary folder of their own, while the range test hands bytes straight to Parse. The log and
 * the set-aside path show what the store made of a bad file.
 */
using Engine.Input;
using Engine.Services;
using Engine.Settings;
using Engine.Tests.Preferences;
using Xunit;

namespace Engine.Tests.Settings;

/// <summary>The options file keeps what the player chose, and a damaged file gives the defaults without losing the file.</summary>
public sealed class GameOptionsStoreTests
{
    [Fact]
    public void Options_written_are_read_back_the_same()
    {
        using var dir = new TempFolder();
        var store = new GameOptionsStore(dir.Path, new Log());
        var o = new GameOptions { WindowMode = WindowMode.Borderless, WindowScale = 1.5f, VSync = false, MasterVolume = 0.25f, MusicVolume = 0.5f, EffectsVolume = 0f, ReduceMotion = true, TextScale = 1.25f };
        // Slot 1 is the second key and slot 0 the first: Left keeps its arrow and gains A, while
        // Jump loses Up to Space.
        Assert.True(o.Keys.Bind(GameAction.Left, 1, Key.A));
        Assert.True(o.Keys.Bind(GameAction.Jump, 0, Key.Space));
        Assert.True(store.Save(o));
        Assert.False(File.Exists(store.FilePath + ".tmp"));

        // A fresh store, so the values can only come from the file.
        var back = new GameOptionsStore(dir.Path, new Log()).Load();
        // Comparing the serialized forms covers whatever Serialize writes, without naming each
        // option.
        Assert.Equal(GameOptionsStore.Serialize(o), GameOptionsStore.Serialize(back));
        Assert.Equal((Key.Left, Key.A), back.Keys.Of(GameAction.Left));
        Assert.Equal((Key.Space, Key.None), back.Keys.Of(GameAction.Jump));
        Assert.Equal(WindowMode.Borderless, back.WindowMode);
    }

    [Fact]
    public void No_file_gives_the_defaults_that_play_the_game_as_designed()
    {
        using var dir = new TempFolder();
        var o = new GameOptionsStore(dir.Path, new Log()).Load();
        Assert.True(o.Keys.IsDefault);
        Assert.Equal((WindowMode.Windowed, 1f, true, 1f, false, 1f), (o.WindowMode, o.WindowScale, o.VSync, o.MasterVolume, o.ReduceMotion, o.TextScale));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"windowMode\":\"Sideways\"}")]
    [InlineData("{\"vsync\":\"yes\"}")]
    [InlineData("{\"keys\":{\"Jump\":[\"Left\"]}}")]                  // Left already walks left
    [InlineData("{\"keys\":{\"Swap\":[]}}")]                          // an unbound action
    [InlineData("{\"keys\":{\"Pause\":[\"F11\"]}}")]                  // the host's fullscreen key
    [InlineData("{\"keys\":{\"Pause\":[\"NoSuchKey\"]}}")]
    public void A_damaged_file_gives_the_defaults_a_log_line_and_is_kept_aside(string text)
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new GameOptionsStore(dir.Path, log);
        File.WriteAllText(store.FilePath, text);
        var o = store.Load();
        Assert.True(o.Keys.IsDefault);
        Assert.Equal(1f, o.MasterVolume);
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(text, File.ReadAllText(store.SetAsidePath!));
        // None of these texts holds a usable option, and nothing is left at the file's own path.
        Assert.False(File.Exists(store.FilePath));
        Assert.Contains(log.Recent, l => l.Contains("options:") && l.Contains("damaged"));
    }

    [Fact]
    public void Values_out_of_range_are_brought_into_range_and_missing_ones_keep_their_defaults()
    {
        // Out of range is not damage, so no problem is reported: 7 becomes 1, and 0.1 and 99 move
        // to the nearest limit. VSync is absent and stays true.
        var o = GameOptionsStore.Parse("{\"masterVolume\": 7, \"textScale\": 0.1, \"windowScale\": 99}"u8, out var problem);
        Assert.Null(problem);
        Assert.Equal((1f, GameOptions.MinTextScale, GameOptions.MaxScale, true), (o!.MasterVolume, o.TextScale, o.WindowScale, o.VSync));
        Assert.True(o.Keys.IsDefault);
    }
}
