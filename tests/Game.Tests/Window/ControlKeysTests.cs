/*
 * Drives ControlKeys against a small scene built in code, where each of four on-screen buttons
 * carries a PressProbe that counts what reaches it. The tests send input through Frame, which lets
 * ControlKeys act on the runtime and then runs one frame with the same snapshot. They then read
 * the probes' counts of downs, ups and clicks. The probes live in the scene, so a loaded scene
 * brings new ones that start from zero.
 */
using Desktop;
using Engine.Input;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Game.Tests.Window;

/// <summary>Tab, the jump key and the pad's swap buttons press the level's on-screen buttons through the same down, up and click path as a pointer.</summary>
public sealed class ControlKeysTests
{
    /// <summary>Counts what a touch button would receive.</summary>
    private sealed class PressProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        public int Downs, Ups, Clicks;
        /// <summary>
        /// Copied from _held during Update, so it records whether the press had already arrived
        /// when that frame's scripts ran. The down count alone could not show that order.
        /// </summary>
        public bool HeldDuringFrame;
        private bool _held;
        public void OnPointerDown() { Downs++; _held = true; }
        public void OnPointerUp() { Ups++; _held = false; }
        public override void Update() => HeldDuringFrame = _held;
    }

    private static HeadlessHost Level()
    {
        var src = new CodeSceneSource()
            .Add("level", s =>
            {
                foreach (var name in new[] { ControlKeys.SwapButton, ControlKeys.JumpButton, ControlKeys.LeftButton, ControlKeys.RightButton })
                {
                    var o = s.CreateObject(name);
                    o.AddComponent<RectTransform>();
                    var b = o.AddComponent<Button>();
                    var probe = o.AddComponent<PressProbe>();
                    // Clicks are counted through the button's own onClick, while downs and ups
                    // come from the probe's handlers, so the test sees that the button itself
                    // reacted.
                    b.onClick.Add(() => probe.Clicks++);
                }
            })
            .Add("empty", _ => { });
        return new HeadlessHost(SceneList.Of("level", "empty"), src).Load("level");
    }

    private static PressProbe Probe(HeadlessHost h, string name) => h.Scene.Find(name)!.Get<PressProbe>();

    private static void Frame(HeadlessHost h, ControlKeys keys, InputSnapshot input, bool padSwap = false)
    {
        // Has to come before RunFrame: a press made here sets the probe's held flag before Update
        // copies it. The other way round, the first held frame would record false.
        keys.Apply(h.Runtime, input, padSwap);
        h.Runtime.RunFrame(input);
    }

    [Theory]
    [InlineData(Key.Tab, ControlKeys.SwapButton)]
    [InlineData(Key.Up, ControlKeys.JumpButton)]
    [InlineData(Key.Left, ControlKeys.LeftButton)]
    [InlineData(Key.Right, ControlKeys.RightButton)]
    public void Holding_a_key_holds_its_button_and_letting_go_clicks_it_once(Key key, string control)
    {
        var h = Level();
        var keys = new ControlKeys();
        var held = new InputSnapshot();
        held.SetKey(key, true, false, false);
        var none = new InputSnapshot();

        // The same snapshot serves three frames, so nothing in it marks the first one. The single
        // down counted below depends on state kept between frames.
        Frame(h, keys, held);
        var p = Probe(h, control);
        Assert.True(p.HeldDuringFrame, "the press is in place before the frame's scripts run");
        Frame(h, keys, held);
        Frame(h, keys, held);
        Assert.Equal((1, 0, 0), (p.Downs, p.Ups, p.Clicks));
        Frame(h, keys, none);
        Assert.Equal((1, 1, 1), (p.Downs, p.Ups, p.Clicks));
        Assert.False(p.HeldDuringFrame);
        // One more idle frame shows that the release and its click are not repeated.
        Frame(h, keys, none);
        Assert.Equal((1, 1, 1), (p.Downs, p.Ups, p.Clicks));
    }

    [Fact]
    public void The_pads_swap_button_presses_the_swap_control()
    {
        var h = Level();
        var keys = new ControlKeys();
        var none = new InputSnapshot();
        // The snapshot is empty in both frames, so the press and the release can only come from
        // the padSwap flag.
        Frame(h, keys, none, padSwap: true);
        Frame(h, keys, none, padSwap: false);
        var p = Probe(h, ControlKeys.SwapButton);
        Assert.Equal((1, 1, 1), (p.Downs, p.Ups, p.Clicks));
    }

    [Fact]
    public void A_key_held_across_a_scene_load_presses_nothing_in_the_new_scene_and_nothing_breaks()
    {
        var h = Level();
        var keys = new ControlKeys();
        var tab = new InputSnapshot();
        tab.SetKey(Key.Tab, true, false, false);
        Frame(h, keys, tab);
        // Fetched before the load, because Probe searches the current scene and could not reach
        // this one afterwards.
        var old = Probe(h, ControlKeys.SwapButton);
        h.Runtime.LoadScene("empty");
        Frame(h, keys, tab);               // the load takes effect at this frame's end
        Frame(h, keys, tab);
        // Lets go of Tab while no button exists. This also ends the long hold, so Tab counts as
        // newly pressed in the level loaded next.
        Frame(h, keys, new InputSnapshot());
        Assert.Equal(0, old.Ups);          // the old scene's button is gone, not released into a dead scene
        h.Runtime.LoadNow("level");
        Frame(h, keys, tab);
        Frame(h, keys, tab);
        Assert.Equal(1, Probe(h, ControlKeys.SwapButton).Downs);   // a fresh press in the new scene counts
    }
}
