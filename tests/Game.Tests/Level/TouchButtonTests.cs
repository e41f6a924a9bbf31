/*
 * Checks the per-frame states of the on-screen button: pressed down, held, released, none. The
 * timing tests use a small scene where scripts press or release the button before or after its own
 * step within a frame, because that order decides which states a reader sees. The other tests
 * reach the button through an application pause, pointer events bound in the scene, and the swap
 * key across a scene change.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;
using State = Game.InputManager.ButtonState;

namespace Game.Tests.Level;

public class TouchButtonTests
{
    /// <summary>A scene with a script that acts before the button's per-frame step, the button, and a script that acts after it.</summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host;
        public touchButton Button = null!;
        /// <summary>
        /// Actions by scene frame, where the first Step is frame 1. Early ones run before the
        /// button's step of that frame, Late ones after it.
        /// </summary>
        public readonly Dictionary<long, Action<touchButton>> Early = new(), Late = new();

        public Rig()
        {
            var source = new CodeSceneSource().Add("buttons", s =>
            {
                // The creation order early, button, late gives the order of updates, so these
                // three lines must not be swapped. The lambda reads Button only when it runs, by
                // which time the next line has set it.
                s.CreateObject("early").AddComponent(new FrameScript { OnUpdate = f => { if (Early.TryGetValue(f, out var a)) a(Button); } });
                Button = s.CreateObject("btn").AddComponent<touchButton>();
                s.CreateObject("late").AddComponent(new FrameScript { OnUpdate = f => { if (Late.TryGetValue(f, out var a)) a(Button); } });
            });
            Host = new HeadlessHost(SceneList.Of("buttons"), source).Load("buttons");
        }

        public string Run(int frames)
        {
            var seen = new List<string>();
            // Reads the state once the whole frame is over, so after any late action too.
            for (int i = 0; i < frames; i++) { Host.Step(); seen.Add(Letter(Button.CurrentState)); }
            return string.Join(" ", seen);
        }

        /// <summary>
        /// The last arm stands for Held, and would also hide any state added later.
        /// </summary>
        private static string Letter(State s) => s switch { State.None => "N", State.PressedDown => "P", State.Released => "R", _ => "H" };
    }

    /// <summary>Actions are "frame:early|late:down|up"; the expected string is the state read after each frame (N, P, R, H).</summary>
    [Theory]
    [InlineData("one-frame press", "1:early:down 2:early:up", "P R N N")]
    [InlineData("long press", "1:early:down 4:early:up", "P H H R N")]
    [InlineData("press delivered after the button's step", "1:late:down 4:late:up", "N H H H N N")]
    [InlineData("late press, early release", "1:late:down 3:early:up", "N H R N")]
    [InlineData("release without a press", "1:early:up 2:late:up", "N N N")]
    [InlineData("press and release between two steps leave no trace", "1:early:down 1:early:up 2:late:down 2:late:up", "N N N")]
    [InlineData("second press after a gap of one None", "1:early:down 2:early:up 4:early:down 6:early:up", "P R N P H R N")]
    public void States_follow_the_press_timing(string _, string actions, string expected)
    {
        // Traced for "1:early:down 4:early:up": the step of frame 1 sees the press (P), frames 2
        // and 3 are H, frame 4 sees the release (R), frame 5 is N. With late actions at the same
        // frames, frame 1 still reads N, frames 2 to 4 read H and frame 5 N, so a reader at the
        // frame's end meets neither P nor R.
        var rig = new Rig();
        foreach (var a in actions.Split(' '))
        {
            var p = a.Split(':');
            long frame = long.Parse(p[0]);
            Action<touchButton> act = p[2] == "down" ? b => b.PressDown() : b => b.Release();
            var table = p[1] == "early" ? rig.Early : rig.Late;
            // Two actions in the same slot are chained in the order written, so "1:early:down
            // 1:early:up" presses and then releases before one step.
            if (table.TryGetValue(frame, out var before)) table[frame] = b => { before(b); act(b); };
            else table[frame] = act;
        }
        // The number of expected letters sets the number of frames: "P R N N" runs four.
        Assert.Equal(expected, rig.Run(expected.Split(' ').Length));
    }

    [Fact]
    public void Pausing_the_application_while_held_forgets_the_press()
    {
        var rig = new Rig();
        rig.Early[1] = b => b.PressDown();
        Assert.Equal("P H", rig.Run(2));
        rig.Host.Runtime.SetApplicationPaused(true);
        // The pause acts as a release: one frame of R, then N, although Release was never called.
        Assert.Equal("R", rig.Run(1));
        rig.Host.Runtime.SetApplicationPaused(false);
        Assert.Equal("N N", rig.Run(2)); // nothing happens on resume; the finger still down is not seen again
    }

    [Fact]
    public void Pointer_events_bound_in_the_scene_press_and_release_the_button()
    {
        touchButton btn = null!;
        var source = new CodeSceneSource().Add("ui", s =>
        {
            var o = s.CreateObject("swap");
            o.Layer = EventSystem.UILayer;
            var rt = o.AddComponent<RectTransform>();
            // 200 units square in the middle of the view, so it covers the point (960, 540)
            // pressed below.
            rt.anchoredPosition = Vector2.Zero; rt.sizeDelta = new Vector2(200, 200);
            o.AddComponent<Image>();
            btn = o.AddComponent<touchButton>();
            var events = o.AddComponent<ControlEvents>();
            // The binding finds its method by name; nameof keeps the two in step when the method
            // is renamed.
            events.onPointerDown.Add(new EventBinding { target = btn, method = nameof(touchButton.PressDown) });
            events.onPointerUp.Add(new EventBinding { target = btn, method = nameof(touchButton.Release) });
        });
        var host = new HeadlessHost(SceneList.Of("ui"), source).Load("ui");
        var centre = new Vector2(960, 540);
        var seen = new List<State>();
        host.Input.PointerDown(centre);
        // The pointer event arrives ahead of the button's step, so the first frame already reads
        // PressedDown, like an early press above.
        host.Step(); seen.Add(btn.CurrentState);
        host.Step(); seen.Add(btn.CurrentState);
        host.Input.PointerUp();
        host.Step(); seen.Add(btn.CurrentState);
        host.Step(); seen.Add(btn.CurrentState);
        Assert.Equal(new[] { State.PressedDown, State.Held, State.Released, State.None }, seen);
    }

    [Fact]
    public void A_swap_key_held_into_a_new_scene_presses_nothing_there_until_it_is_pressed_again()
    {
        // Both buttons carry the name of the swap control, which ties them to the Tab key without
        // any bound events.
        var source = new CodeSceneSource()
            .Add("a", s => s.CreateObject(Engine.Input.OnScreenControls.Swap).AddComponent<touchButton>())
            .Add("b", s => s.CreateObject(Engine.Input.OnScreenControls.Swap).AddComponent<touchButton>());
        var host = new HeadlessHost(SceneList.Of("a", "b"), source).Load("a");
        // Searches the current scene at each call, because the load replaces the button.
        State Now() => host.Scene.FindComponent<touchButton>()!.CurrentState;
        host.Input.Hold(Engine.Input.Key.Tab);
        host.Step(2);
        Assert.Equal(State.Held, Now());
        host.Runtime.LoadScene("b");
        host.Step();                 // the load takes effect at this frame's end
        // Tab is still down during these frames, so a button that looked only at the key's level
        // would read as pressed.
        host.Step(3);
        Assert.Equal(State.None, Now());
        host.Input.Release(Engine.Input.Key.Tab);
        // The release needs a frame of its own; without it the next Hold would not count as a new
        // press.
        host.Step();
        host.Input.Hold(Engine.Input.Key.Tab);
        host.Step();
        Assert.Equal(State.PressedDown, Now());
    }
}
