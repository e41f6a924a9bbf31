/*
 * Checks how keys, pads and on-screen buttons in an input snapshot become player actions. The
 * helpers build a snapshot, PlayerActions.Fill reads it together with the key bindings, and the
 * tests then ask which actions are held, by which route, and whether they have just been pressed
 * or released. Fill replaces the held state but compares it with the previous call, so tests of
 * presses and releases must keep one PlayerActions object and call Fill once per step.
 */
using System.Numerics;
using Engine.Input;
using Engine.Settings;
using Xunit;

namespace Engine.Tests.Input;

public class PlayerActionsTests
{
    /// <summary>
    /// Sets only the first of SetKey's three flags. That is enough, because PlayerActions works out
    /// presses and releases from successive snapshots.
    /// </summary>
    private static InputSnapshot Keys(params Key[] held)
    {
        var s = new InputSnapshot();
        foreach (var k in held) s.SetKey(k, true, false, false);
        return s;
    }

    /// <summary>
    /// The pad number counts from 0, so 3 is the fourth pad. Connected has to be set, or the pad's
    /// buttons and stick are ignored.
    /// </summary>
    private static InputSnapshot Pad(int pad, Vector2 stick, params PadButton[] held)
    {
        var s = new InputSnapshot();
        var p = s.Pad(pad);
        p.Connected = true;
        p.LeftStick = stick;
        foreach (var b in held) p.Set(b, true);
        return s;
    }

    public static IEnumerable<object[]> Routes()
    {
        // input, the actions it holds (and no others), the route
        yield return new object[] { "arrow left", Keys(Key.Left), new[] { PlayerAction.Left, PlayerAction.MenuLeft }, ActionSource.Keys };
        yield return new object[] { "up arrow: jump and menu up", Keys(Key.Up), new[] { PlayerAction.Jump, PlayerAction.MenuUp }, ActionSource.Keys };
        yield return new object[] { "escape: pause and back", Keys(Key.Escape), new[] { PlayerAction.Pause, PlayerAction.Back }, ActionSource.Keys };
        yield return new object[] { "tab, r, enter", Keys(Key.Tab, Key.R, Key.Enter), new[] { PlayerAction.Swap, PlayerAction.Restart, PlayerAction.Confirm }, ActionSource.Keys };
        yield return new object[] { "backspace and space", Keys(Key.Backspace, Key.Space), new[] { PlayerAction.Back, PlayerAction.Confirm }, ActionSource.Keys };
        yield return new object[] { "an unbound key holds nothing", Keys(Key.Q), new PlayerAction[0], ActionSource.None };
        yield return new object[] { "the fourth pad's stick right and south", Pad(3, new Vector2(0.8f, 0), PadButton.South), new[] { PlayerAction.Right, PlayerAction.MenuRight, PlayerAction.Jump, PlayerAction.Confirm }, ActionSource.Pad };
        yield return new object[] { "stick up moves a menu, never jumps", Pad(0, new Vector2(0, -0.9f)), new[] { PlayerAction.MenuUp }, ActionSource.Pad };
        // Both axes stand at 0.5, a length of about 0.71, and still no direction is held, while
        // 0.8 along one axis is enough in the row for the fourth pad.
        yield return new object[] { "stick just inside its dead zone", Pad(0, new Vector2(0.5f, 0.5f)), new PlayerAction[0], ActionSource.None };
        yield return new object[] { "d-pad up jumps", Pad(1, Vector2.Zero, PadButton.DpadUp), new[] { PlayerAction.Jump, PlayerAction.MenuUp }, ActionSource.Pad };
        yield return new object[] { "north and a shoulder swap", Pad(0, Vector2.Zero, PadButton.North, PadButton.LeftShoulder), new[] { PlayerAction.Swap }, ActionSource.Pad };
        yield return new object[] { "start: pause and back", Pad(0, Vector2.Zero, PadButton.Start), new[] { PlayerAction.Pause, PlayerAction.Back }, ActionSource.Pad };
        yield return new object[] { "east goes back", Pad(0, Vector2.Zero, PadButton.East, PadButton.DpadDown), new[] { PlayerAction.Back, PlayerAction.MenuDown }, ActionSource.Pad };
        // South stays set in the snapshot while the connection is dropped, so the row proves that
        // the connection decides and not the absence of buttons.
        var unplugged = Pad(0, Vector2.Zero, PadButton.South);
        unplugged.Pad(0).Connected = false;
        yield return new object[] { "an unplugged pad holds nothing", unplugged, new PlayerAction[0], ActionSource.None };
        var screen = new InputSnapshot();
        // The screen route names the action directly, so it brings no menu action along, unlike
        // the right arrow or the stick.
        screen.SetScreenHeld(PlayerAction.Right, true);
        yield return new object[] { "a replay's finger on the right button", screen, new[] { PlayerAction.Right }, ActionSource.Screen };
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_device_holds_its_actions(string _, InputSnapshot input, PlayerAction[] expected, ActionSource route)
    {
        var actions = new PlayerActions();
        actions.Fill(input, new KeyBindings(), null);
        // Runs through the whole enum and not just the expected actions, so an extra action fails
        // too. This relies on the values running from 0 without gaps up to Count.
        for (var a = (PlayerAction)0; a < PlayerAction.Count; a++)
        {
            bool want = expected.Contains(a);
            Assert.True(want == actions.Held(a), $"{a}: held {actions.Held(a)}");
            Assert.Equal(want ? route : ActionSource.None, actions.HeldBy(a));
        }
    }

    [Fact]
    public void Rebound_keys_hold_their_actions_and_the_old_keys_let_go_of_them()
    {
        var b = new KeyBindings();
        // Slot 0 of Left held the arrow key, so binding A there takes the arrow away. Menu
        // movement does not follow this binding, which is why the arrow still gives MenuLeft
        // below.
        Assert.True(b.Bind(GameAction.Left, 0, Key.A));
        Assert.True(b.Bind(GameAction.Jump, 1, Key.Space));
        var actions = new PlayerActions();
        actions.Fill(Keys(Key.A, Key.Space), b, null);
        Assert.True(actions.HeldBy(PlayerAction.Left, ActionSource.Keys));
        Assert.True(actions.Held(PlayerAction.Jump));
        Assert.True(actions.Held(PlayerAction.Confirm), "Space still confirms in a menu");
        actions.Fill(Keys(Key.Left), b, null);
        Assert.False(actions.Held(PlayerAction.Left), "the Left arrow no longer walks");
        Assert.True(actions.Held(PlayerAction.MenuLeft), "but still moves through a menu");
    }

    [Fact]
    public void Pressed_and_released_count_every_route_together()
    {
        // One object for all steps, since a press or release only exists relative to the Fill
        // before it.
        var actions = new PlayerActions();
        var key = Keys(Key.Tab);
        var both = Pad(0, Vector2.Zero, PadButton.North);
        both.SetKey(Key.Tab, true, false, false);
        var pad = Pad(0, Vector2.Zero, PadButton.North);
        // Each step is input, pressed, released. Tab presses Swap; adding North changes nothing;
        // letting go of Tab while North stays down is no release; only the first empty snapshot
        // releases it, and the second reports nothing.
        var steps = new[] { (key, true, false), (both, false, false), (pad, false, false), (new InputSnapshot(), false, true), (new InputSnapshot(), false, false) };
        foreach (var (input, pressed, released) in steps)
        {
            actions.Fill(input, new KeyBindings(), null);
            Assert.Equal((pressed, released), (actions.Pressed(PlayerAction.Swap), actions.Released(PlayerAction.Swap)));
        }
    }
}
