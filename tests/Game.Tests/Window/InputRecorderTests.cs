/*
 * Feeds InputRecorder one snapshot per numbered frame and checks the replay text it produces. Two
 * tests compare that text with expected lines. The third goes full circle: it records a live run
 * under custom bindings, parses the text as a Replay, plays it on a second host and compares the
 * actions frame by frame.
 */
using System.Numerics;
using Desktop;
using Engine.Input;
using Engine.Scenes;
using Engine.Settings;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Game.Tests.Window;

/// <summary>Live play recorded as replay lines: runs of held keys, pointer presses, one level only.</summary>
public sealed class InputRecorderTests
{
    private static InputSnapshot Keys(params Key[] held)
    {
        var s = new InputSnapshot();
        foreach (var k in held) s.SetKey(k, true, false, false);
        return s;
    }

    [Fact]
    public void Held_keys_become_frame_ranges_and_a_pointer_press_its_point()
    {
        // No scene content is registered, as the expected lines need only the level's name.
        var host = new HeadlessHost(SceneList.Of("5", "6"), new CodeSceneSource()).Load("5");
        var rec = new InputRecorder(host.Runtime);
        var frames = new[]
        {
            Keys(), Keys(Key.Right), Keys(Key.Right), Keys(Key.Right, Key.Up), Keys(Key.Right), Keys(), Keys(),
        };
        // Frames count from 1, so the first, empty snapshot is frame 1 and Right starts at 2. The
        // seven key snapshots end at 7, which puts the tap at 8 and 9.
        long f = 1;
        foreach (var s in frames) rec.Capture(f++, s);
        var tap = Keys();
        tap.SetPointer(new Vector2(400, 900.25f), true, null);
        rec.Capture(f++, tap);
        rec.Capture(f++, tap);
        rec.Capture(f++, Keys());

        var lines = rec.Text().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('#')).ToArray();
        // A change in the set of held keys closes one range and opens another: adding Up for frame
        // 4 splits Right into 2-3 and 5-5. Empty frames write no line, and the pointer's 900.25 is
        // written as 900.3.
        Assert.Equal(new[] { "level 5", "hold Right 2-3", "hold Right+Up 4-4", "hold Right 5-5", "press 400,900.3 8-9" }, lines);
    }

    [Fact]
    public void Recording_ends_with_the_level_and_keeps_a_hold_that_was_still_running()
    {
        var host = new HeadlessHost(SceneList.Of("5", "6"), new CodeSceneSource()).Load("5");
        var rec = new InputRecorder(host.Runtime);
        rec.Capture(1, Keys(Key.Left));
        rec.Capture(2, Keys(Key.Left));
        host.Runtime.LoadNow("6");
        // The frame number starts again at 1 in the new level. Left was never released, so its
        // range has to close at frame 2, the last one captured in level 5.
        rec.Capture(1, Keys(Key.Right));
        var text = rec.Text();
        Assert.Contains("level 5\n", text);
        Assert.Contains("hold Left 1-2\n", text);
        Assert.DoesNotContain("Right", text);
    }

    [Fact]
    public void A_recording_plays_back_as_the_same_actions_frame_by_frame_whatever_the_player_had_bound()
    {
        var source = new CodeSceneSource().Add("5", s =>
        {
            var o = s.CreateObject(OnScreenControls.Swap);
            o.AddComponent<RectTransform>();
            o.AddComponent<touchButton>();
        });
        var host = new HeadlessHost(SceneList.Of("5"), source).Load("5");
        // the player walks left with A and swaps with Q: the recording names the default keys
        var bindings = new KeyBindings();
        // A takes slot 0 of Left, so the Left arrow stops walking; the assert on frame 8 relies on
        // this.
        Assert.True(bindings.Bind(GameAction.Left, 0, Key.A));
        Assert.True(bindings.Bind(GameAction.Swap, 1, Key.Q));
        host.Runtime.Bindings = bindings;
        var rec = new InputRecorder(host.Runtime);
        var live = new List<(bool left, bool right, bool jump, bool swap, bool pointer)>();
        Key[][] held = { new Key[0], new[] { Key.Right }, new[] { Key.Right }, new[] { Key.Right, Key.Q }, new[] { Key.Tab }, new Key[0], new[] { Key.A }, new[] { Key.Left } };
        var input = new ScriptedInput();
        var snap = new InputSnapshot();
        // Runs two frames past the key list: frame 9 presses the pointer and frame 10 holds
        // nothing, so the release is recorded and compared too.
        for (int f = 1; f <= held.Length + 2; f++)
        {
            input.ReleaseAll();
            foreach (var k in f <= held.Length ? held[f - 1] : new Key[0]) input.Hold(k);
            if (f == 9) input.PointerDown(new Vector2(100, 200));
            input.Fill(snap, f);
            // Receives the player's bindings along with the snapshot, so that held keys can be
            // turned into actions and written as default keys.
            rec.Capture(f, snap, bindings);
            host.Runtime.RunFrame(snap);
            live.Add(Seen(host.Runtime));
        }
        Assert.False(live[7].left, "the unbound Left arrow walks nowhere");

        var replay = Replay.Parse(rec.Text(), "recorded");
        Assert.Equal("5", replay.Level);
        // The second host is not given the custom bindings, so the replay matches only if the
        // recording names default keys: the A of frame 7 must come back as Left.
        var again = new HeadlessHost(SceneList.Of("5"), source).Load("5");
        again.InputSource = new ReplayInput(replay, again.Runtime, new ReplayTerms());
        for (int f = 1; f <= live.Count; f++)
        {
            again.Step();
            Assert.Equal(live[f - 1], Seen(again.Runtime));
        }
        var swap = again.Scene.Find(OnScreenControls.Swap)!.Get<touchButton>();
        // Swap was last held in frame 5, so by the end of the replay the on-screen button must
        // have been let go.
        Assert.Equal(InputManager.ButtonState.None, swap.CurrentState);
    }

    /// <summary>
    /// Compares actions rather than keys, because the live run and the replay reach the same action
    /// through different keys.
    /// </summary>
    private static (bool, bool, bool, bool, bool) Seen(GameRuntime rt) =>
        (rt.Actions.Held(PlayerAction.Left), rt.Actions.Held(PlayerAction.Right), rt.Actions.Held(PlayerAction.Jump),
         rt.Actions.Held(PlayerAction.Swap), rt.Input.PointerHeld);
}
