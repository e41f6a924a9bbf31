using System.Numerics;
using Desktop;
using Engine.Input;
using Engine.Scenes;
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
        var host = new HeadlessHost(SceneList.Of("5", "6"), new CodeSceneSource()).Load("5");
        var rec = new InputRecorder(host.Runtime);
        var frames = new[]
        {
            Keys(), Keys(Key.Right), Keys(Key.Right), Keys(Key.Right, Key.Up), Keys(Key.Right), Keys(), Keys(),
        };
        long f = 1;
        foreach (var s in frames) rec.Capture(f++, s);
        var tap = Keys();
        tap.SetPointer(new Vector2(400, 900.25f), true, null);
        rec.Capture(f++, tap);
        rec.Capture(f++, tap);
        rec.Capture(f++, Keys());

        var lines = rec.Text().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('#')).ToArray();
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
        rec.Capture(1, Keys(Key.Right));
        var text = rec.Text();
        Assert.Contains("level 5\n", text);
        Assert.Contains("hold Left 1-2\n", text);
        Assert.DoesNotContain("Right", text);
    }

    [Fact]
    public void A_recording_plays_back_as_the_same_input_frame_by_frame()
    {
        var source = new CodeSceneSource().Add("5", s =>
        {
            var o = s.CreateObject(ControlKeys.SwapButton);
            o.AddComponent<RectTransform>();
            o.AddComponent<Button>();
            o.AddComponent<PressCounter>();
        });
        var host = new HeadlessHost(SceneList.Of("5"), source).Load("5");
        var rec = new InputRecorder(host.Runtime);
        var keys = new ControlKeys();
        var live = new List<InputSnapshot>();
        Key[][] held = { new Key[0], new[] { Key.Right }, new[] { Key.Right }, new[] { Key.Right, Key.Tab }, new[] { Key.Tab }, new Key[0], new[] { Key.Left } };
        for (int f = 1; f <= held.Length + 2; f++)
        {
            var snap = Keys(f <= held.Length ? held[f - 1] : new Key[0]);
            if (f == 8) snap.SetPointer(new Vector2(100, 200), true, null);
            keys.Apply(host.Runtime, snap, false);
            rec.Capture(f, snap, keys);
            live.Add(snap);
            host.Runtime.RunFrame(snap);
        }

        var replay = Replay.Parse(rec.Text(), "recorded");
        Assert.Equal("5", replay.Level);
        var again = new HeadlessHost(SceneList.Of("5"), source).Load("5");
        var input = new ReplayInput(replay, again.Runtime, new ReplayTerms());
        var played = new InputSnapshot();
        for (int f = 1; f <= live.Count; f++)
        {
            input.Fill(played, f);
            foreach (var k in new[] { Key.Left, Key.Right, Key.Up, Key.Tab })
                Assert.True(live[f - 1].GetKey(k) == played.GetKey(k), $"frame {f}: {k} held {live[f - 1].GetKey(k)} live, {played.GetKey(k)} replayed");
            Assert.True(live[f - 1].PointerHeld == played.PointerHeld, $"frame {f}: pointer");
            again.Runtime.RunFrame(played);
        }
        Assert.Null(input.Failure);
        var liveSwap = host.Scene.Find(ControlKeys.SwapButton)!.Get<PressCounter>();
        var replayedSwap = again.Scene.Find(ControlKeys.SwapButton)!.Get<PressCounter>();
        Assert.Equal((1, 1), (liveSwap.Downs, liveSwap.Ups));
        Assert.Equal((liveSwap.Downs, liveSwap.Ups), (replayedSwap.Downs, replayedSwap.Ups));
    }

    /// <summary>Counts the presses an on-screen button receives.</summary>
    private sealed class PressCounter : Component, IPointerDownHandler, IPointerUpHandler
    {
        public int Downs, Ups;
        public void OnPointerDown() => Downs++;
        public void OnPointerUp() => Ups++;
    }
}
