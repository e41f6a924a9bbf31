/*
 * Compares plays of the same replay on a bare host and on one with the stats keeper, restart key
 * and options request added. Play resets the statics and builds a new host each time, so the
 * additions are the only difference between two runs of a level. A separate test puts the default
 * key bindings through MapInto one key at a time.
 */
using Engine.Settings;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Options;

/// <summary>With the default options the desktop additions leave the game as it was: a replay wins in the same frame with the same state.</summary>
public sealed class DefaultOptionsReplayTests
{
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    private static ReplayResult Play(string level, bool withAdditions)
    {
        var replay = Replay.Parse(File.ReadAllText(Path.Combine(Content, "replays", level + ".replay")), level + ".replay");
        GameReplayTerms.ResetStatics();
        var host = ContentHost.Create(Content);
        if (withAdditions)
        {
            LevelStatsKeeper.Install(host.Runtime);
            RestartKey.Install(host.Runtime);
            host.Runtime.Services.Set(new OptionsRequest());
        }
        return ReplayRunner.Play(host, replay, GameReplayTerms.Create());
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("5")]
    public void A_replay_plays_the_same_game_with_the_stats_restart_key_and_options_in_place(string level)
    {
        var before = Play(level, withAdditions: false);
        var after = Play(level, withAdditions: true);
        // Checked first so that two equal losses cannot pass as a match.
        Assert.True(before.Won, before.Failure);
        Assert.Equal((before.Won, before.Frames, before.Hash), (after.Won, after.Frames, after.Hash));
    }

    [Fact]
    public void The_default_key_bindings_hand_every_key_to_the_game_unchanged()
    {
        var b = new GameOptions().Keys;
        var held = new bool[(int)Engine.Input.Key.Count];
        var outp = new bool[held.Length];
        for (int i = 1; i < held.Length; i++)
        {
            Array.Clear(held); held[i] = true;
            // The output array is not cleared between keys, so MapInto must write the released
            // ones too; the previous key would otherwise stay true and break the comparison.
            b.MapInto(held, outp);
            Assert.Equal(held, outp);
        }
    }
}
