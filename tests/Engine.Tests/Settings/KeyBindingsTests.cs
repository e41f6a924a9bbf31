/*
 * Exercises the table from game actions to keys: its defaults, how keys are bound, traded, cleared
 * and reset, and how held keys are turned into the ones the game reads. Bind and Clear return
 * false when they refuse, and the pairs read back through Of show what a call did to the table.
 * AssertWhole holds the table's rules in one place, and the random test runs it after every
 * change.
 */
using Engine.Input;
using Engine.Settings;
using Xunit;

namespace Engine.Tests.Settings;

/// <summary>Binding keys never leaves an action without a key and never gives one key two actions.</summary>
public sealed class KeyBindingsTests
{
    private static void AssertWhole(KeyBindings b)
    {
        // One set for all actions and both slots, so a repeat is caught within an action as well
        // as between two. An empty second slot is skipped, since many actions may have one.
        var seen = new HashSet<Key>();
        foreach (var a in KeyBindings.Actions)
        {
            var (first, second) = b.Of(a);
            Assert.NotEqual(Key.None, first);
            Assert.True(seen.Add(first), $"{first} bound twice");
            if (second != Key.None) Assert.True(seen.Add(second), $"{second} bound twice");
        }
    }

    [Fact]
    public void The_defaults_are_the_keys_the_game_reads_with_no_second_keys()
    {
        var b = new KeyBindings();
        Assert.Equal((Key.Left, Key.None), b.Of(GameAction.Left));
        Assert.Equal((Key.Up, Key.None), b.Of(GameAction.Jump));
        Assert.Equal((Key.Tab, Key.None), b.Of(GameAction.Swap));
        Assert.Equal((Key.R, Key.None), b.Of(GameAction.Restart));
        Assert.True(b.IsDefault);
    }

    [Fact]
    public void A_key_taken_from_another_action_trades_places_and_one_that_would_empty_it_is_refused()
    {
        var b = new KeyBindings();
        // Jump's first key becomes Tab: Swap gets Up in exchange
        Assert.True(b.Bind(GameAction.Jump, 0, Key.Tab));
        Assert.Equal((Key.Tab, Key.None), b.Of(GameAction.Jump));
        Assert.Equal((Key.Up, Key.None), b.Of(GameAction.Swap));
        // an empty second slot has nothing to give back: taking Swap's only key is refused
        Assert.False(b.Bind(GameAction.Left, 1, Key.Up));
        // A refused call has to leave both actions as they were.
        Assert.Equal((Key.Up, Key.None), b.Of(GameAction.Swap));
        // a second key taken from an action with two just leaves it its other key
        Assert.True(b.Bind(GameAction.Swap, 1, Key.Q));
        Assert.True(b.Bind(GameAction.Left, 1, Key.Up));
        // Swap held Up and Q; with Up gone, Q moves into the first slot, so a lone key is found
        // there.
        Assert.Equal((Key.Q, Key.None), b.Of(GameAction.Swap));
        AssertWhole(b);
    }

    [Theory]
    [InlineData(Key.F11)]
    [InlineData(Key.F3)]
    [InlineData(Key.None)]
    public void Keys_the_host_keeps_cannot_be_bound(Key k)
    {
        var b = new KeyBindings();
        Assert.False(b.Bind(GameAction.Pause, 0, k));
        Assert.True(b.IsDefault);
    }

    [Fact]
    public void Only_a_key_with_a_partner_can_be_cleared_and_reset_brings_the_defaults_back()
    {
        var b = new KeyBindings();
        Assert.False(b.Clear(GameAction.Left, 0));
        Assert.True(b.Bind(GameAction.Left, 1, Key.A));
        Assert.True(b.Clear(GameAction.Left, 0));           // A moves up into the first slot
        Assert.Equal((Key.A, Key.None), b.Of(GameAction.Left));
        // A is now the only key left, so clearing it is refused just as clearing the arrow was at
        // the start.
        Assert.False(b.Clear(GameAction.Left, 0));
        b.ResetToDefaults();
        Assert.True(b.IsDefault);
    }

    [Fact]
    public void Any_sequence_of_binds_and_clears_keeps_every_action_bound()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var rng = new Random(19);
        var b = new KeyBindings();
        // Includes None and Count, so the run also tries values that are not keys. Results are
        // ignored, because a refusal is fine as long as the table stays whole.
        var keys = Enum.GetValues<Key>();
        for (int i = 0; i < 5000; i++)
        {
            var a = KeyBindings.Actions[rng.Next(KeyBindings.Actions.Length)];
            int slot = rng.Next(KeyBindings.Slots);
            if (rng.Next(4) == 0) b.Clear(a, slot);
            else b.Bind(a, slot, keys[rng.Next(keys.Length)]);
            AssertWhole(b);
        }
    }

    private static bool[] Held(params Key[] keys)
    {
        var a = new bool[(int)Key.Count];
        foreach (var k in keys) a[(int)k] = true;
        return a;
    }

    [Fact]
    public void Bound_keys_arrive_as_the_keys_the_game_reads_and_the_defaults_change_nothing()
    {
        var b = new KeyBindings();
        // Reused for each call, so MapInto must also clear old entries: a key left from the
        // previous round would fail the comparison.
        var outp = new bool[(int)Key.Count];
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k is Key.None or Key.Count) continue;
            b.MapInto(Held(k), outp);
            Assert.Equal(Held(k), outp);
        }

        Assert.True(b.Bind(GameAction.Left, 1, Key.A));
        Assert.True(b.Bind(GameAction.Jump, 0, Key.Space));
        // A arrives as Left and Space as Up, because the game goes on reading the default keys.
        b.MapInto(Held(Key.A, Key.Space), outp);
        Assert.True(outp[(int)Key.Left] && outp[(int)Key.Up]);
        b.MapInto(Held(Key.Up), outp);
        Assert.False(outp[(int)Key.Up]);               // the arrow no longer jumps
    }
}
