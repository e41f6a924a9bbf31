/*
 * Tests the two floor buttons that pull ropes: controllerRope, whose pressed flags are static and
 * so shared by its buttons, and controllerRope2, which keeps its own and can hold the rope open
 * for a time after release. Some tests let characters walk or crates fall onto the buttons. Others
 * call OnOverlapContinue and OnOverlapEnd directly to control the exact frame of a press. Most
 * first step once, because the first frame resets the flags and would wipe out an earlier press.
 * Distances are compared in frames of travel, at one unit a second.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Tests.Characters;
using Xunit;
using static Game.Tests.Objects.MechanismKit;

namespace Game.Tests.Objects;

public class ButtonTests
{
    /// <summary>
    /// The flags are static and outlive a level. xUnit creates a new instance for each test case,
    /// so this clears what the previous one left.
    /// </summary>
    public ButtonTests() => controllerRope.down = controllerRope.down1 = controllerRope.down2 = false;

    /// <summary>
    /// The three helpers hide the difference between the kinds, so one test body can serve both.
    /// Down reads the shared static flag for controllerRope and the instance's own flag for
    /// controllerRope2.
    /// </summary>
    private static bool Down(Component b) => b is controllerRope ? controllerRope.down : ((controllerRope2)b).down;
    private static SceneObject RopeOf(Component b) => b is controllerRope r ? r.Rope : ((controllerRope2)b).Rope;
    private static SceneObject KnobOf(Component b) => b is controllerRope r ? r.nutbam : ((controllerRope2)b).nutbam;

    private static CharacterKit Floor(Action<Scene> build)
        => new CharacterKit().WithController().Ground("floor", "", 0, -0.5f, 30, 1).With(build);

    public static TheoryData<string> Kinds => new() { nameof(controllerRope), nameof(controllerRope2) };

    private static Component Button(Scene s, string kind, string name, float x, float ropeX)
        => kind == nameof(controllerRope) ? MakeButton<controllerRope>(s, name, x, 0.3f, ropeX) : MakeButton<controllerRope2>(s, name, x, 0.3f, ropeX);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_button_stays_pressed_while_one_of_two_characters_remains_and_lets_go_when_both_left(string kind)
    {
        var kit = Floor(s => Button(s, kind, "button", 0, 0)).WithFire(-0.5f, 0.6f).WithIce(0.5f, 0.6f).Load();
        var button = kit.Scene.Find("button")!.Components.First(c => c is controllerRope or controllerRope2);
        // The characters start slightly above the floor, so the test waits for them to land before
        // it relies on their standing on the button.
        kit.Settle(() => kit.Fire.ground && kit.Ice.ground, "both characters to land");
        kit.Step(30);
        Assert.True(Down(button));

        // Fire leaves while Ice stays. The button must not let go on the first exit, which it
        // would do if any overlap end cleared the pressed state.
        Walk(kit, kit.Fire, -5);
        Assert.True(Down(button));
        kit.Step(60);
        Assert.Equal(3 + RopeTravel, Y(RopeOf(button)), 4);
        Assert.Equal(0.3f - KnobTravel, Y(KnobOf(button)), 4);

        Walk(kit, kit.Ice, 5);
        Assert.False(Down(button));
        // Rope and knob return at the pace they left, so 70 frames are enough to bring both to
        // their starting heights. The exact comparison also shows that they stop there and do not
        // overshoot.
        kit.Step(70);
        Assert.Equal(3f, Y(RopeOf(button)), 4);
        Assert.Equal(0.3f, Y(KnobOf(button)), 4);
    }

    [Fact]
    public void Buttons_of_the_shared_kind_act_as_one_switch_for_every_rope_of_the_kind()
    {
        var kit = Floor(s =>
        {
            MakeButton<controllerRope>(s, "A", -4, 0.3f, -4);
            MakeButton<controllerRope>(s, "B", 4, 0.3f, 4);
            MakeButton<controllerRope>(s, "C", 10, 0.3f, 10);
        }).WithFire(-4, 0.6f).WithIce(4, 0.6f).Load();
        kit.Settle(() => kit.Fire.ground && kit.Ice.ground, "both characters to land");
        kit.Step(70);
        var ropes = new[] { "ARope", "BRope", "CRope" }.Select(n => kit.Scene.Find(n)!).ToArray();
        // nobody stands in C, yet its rope opens with the others
        Assert.All(ropes, r => Assert.Equal(3 + RopeTravel, Y(r), 4));

        // Fire steps off A while Ice still stands on B. That clears down1, but the common flag
        // down stays set, so all three ropes remain open.
        Walk(kit, kit.Fire, -8);
        Assert.True(controllerRope.down);
        Assert.False(controllerRope.down1);
        Assert.All(ropes, r => Assert.Equal(3 + RopeTravel, Y(r), 4));

        // x = 7 lies between B at 4 and C at 10, so Ice leaves one button without touching the
        // next.
        Walk(kit, kit.Ice, 7);
        Assert.False(controllerRope.down);
        kit.Step(70);
        Assert.All(ropes, r => Assert.Equal(3f, Y(r), 4));
    }

    [Fact]
    public void Each_shared_button_clears_what_a_previous_level_left_pressed()
    {
        var kit = new CharacterKit().With(s => MakeButton<controllerRope>(s, "A", 0, 0, 0));
        // Set after the kit is created but before the level loads, as a level left with a button
        // pressed would do. The first step must clear the flags before they move the rope.
        controllerRope.down = controllerRope.down1 = controllerRope.down2 = true;
        kit.Load();
        kit.Step();
        Assert.False(controllerRope.down);
        Assert.Equal(3f, Y(kit.Scene.Find("ARope")!), 5);
    }

    [Fact]
    public void A_box_keeps_its_own_button_pressed_and_presses_neither_another_button_nor_the_shared_kind()
    {
        var kit = Floor(s =>
        {
            MakeButton<controllerRope2>(s, "P", -4, 0.3f, -4);
            MakeButton<controllerRope2>(s, "Q", 0, 0.3f, 0);
            MakeButton<controllerRope>(s, "S", 4, 0.3f, 4);
            DoorAndDiamondKit.MakeCrate(s, "crateP", -4, 1);
            DoorAndDiamondKit.MakeCrate(s, "crateS", 4, 1);
        }).Load();
        // Leaves ample time for the crates to fall and for the pressed rope to travel its full
        // way.
        kit.Step(600);
        var p = kit.Scene.Find("P")!.Get<controllerRope2>();
        var q = kit.Scene.Find("Q")!.Get<controllerRope2>();
        Assert.True(p.down);
        // down3 is the flag a box sets on its own button. S also has a crate on it, yet the shared
        // flag stays false, since that kind does not react to boxes.
        Assert.True(p.down3);
        Assert.Equal(3 + RopeTravel, Y(p.Rope), 4);
        Assert.False(q.down);
        Assert.Equal(3f, Y(q.Rope), 4);
        Assert.False(controllerRope.down);
        Assert.Equal(3f, Y(kit.Scene.Find("SRope")!), 4);
    }

    [Fact]
    public void Markers_placed_under_the_rope_stay_where_they_were_put()
    {
        var kit = new CharacterKit().With(s => MakeButton<controllerRope2>(s, "P", 0, 0, 0, markersUnderRope: true)).Load();
        kit.Step();
        var b = kit.Scene.Find("P")!.Get<controllerRope2>();
        // One call is enough to keep the button pressed over the following frames; it stays down
        // until OnOverlapEnd is called.
        b.OnOverlapContinue(By(kit.Scene, "PlayerIce"));
        kit.Step(61);
        Assert.Equal(3 + RopeTravel, Y(b.Rope), 4);
        Assert.Equal(3 + RopeTravel, Y(b.pos2), 5);
        // The marker is the rope's target. Left under the rope it would move along with it and
        // never be reached, so the button must have detached it by now.
        Assert.Null(b.pos2.Transform.Parent);
    }

    /// <summary>
    /// Tags are compared exactly, so "player" in lower case does not press although "Player" does.
    /// After the overlap ends the flag must be false for any tag, also for one that never pressed.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("PlayerIce", true)]
    [InlineData("box", true)]
    [InlineData("Fire", false)]
    [InlineData("player", false)]
    public void Only_characters_and_boxes_press_the_own_button(string tag, bool presses)
    {
        var kit = new CharacterKit().With(s => MakeButton<controllerRope2>(s, "P", 0, 0, 0)).Load();
        kit.Step();
        var b = kit.Scene.Find("P")!.Get<controllerRope2>();
        var who = By(kit.Scene, tag);
        b.OnOverlapContinue(who);
        kit.Step(30);
        Assert.Equal(presses, b.down);
        Assert.Equal(presses ? 3 + 30 * Frame : 3f, Y(b.Rope), 4);
        b.OnOverlapEnd(who);
        kit.Step();
        Assert.False(b.down);
    }

    /// <summary>
    /// Returns a button with an open time and slider after its first frame. That frame counts as
    /// released and leaves one countdown step pending, which the callers have to allow for in the
    /// frame after.
    /// </summary>
    private static (CharacterKit kit, controllerRope2 b) TimedButton(float timeOpen)
    {
        var kit = new CharacterKit().With(s => Timed(s, MakeButton<controllerRope2>(s, "T", 0, 0, 0), timeOpen)).Load();
        kit.Step();  // the first frame resets the flags
        return (kit, kit.Scene.Find("T")!.Get<controllerRope2>());
    }

    [Fact]
    public void With_no_open_time_the_rope_starts_back_on_the_first_countdown_step_after_release()
    {
        var (kit, b) = TimedButton(0f);
        var fire = By(kit.Scene, "Player");
        b.OnOverlapContinue(fire);
        kit.Step(30);
        float open = Y(b.Rope);
        // the countdown step left by the released first frame still pulls the rope back once
        Assert.Equal(3 + 29 * Frame, open, 4);

        b.OnOverlapEnd(fire);
        kit.Step();  // the release frame: the knob starts back, the rope holds, a countdown step is scheduled
        Assert.Equal(open, Y(b.Rope));
        // The knob does not wait for the countdown: it has already risen one frame from its lowest
        // point while the rope still holds.
        Assert.Equal(-KnobTravel + Frame, Y(b.nutbam), 4);
        kit.Step();  // that step finds the time out
        Assert.Equal(open - Frame, Y(b.Rope), 5);
        Assert.Equal(0f, b.t);
        Assert.Equal(0f, b.timeSlider.value);
        // The rope is 28 frames above its start, so 60 steps are more than enough and also show
        // that it stops at 3.
        kit.Step(60);
        Assert.Equal(3f, Y(b.Rope), 5);
    }

    [Fact]
    public void The_rope_holds_through_the_countdown_the_slider_shows_it_and_a_new_press_refills_it()
    {
        const float timeOpen = 0.31f;          // 18 frames and a bit
        var (kit, b) = TimedButton(timeOpen);
        var ice = By(kit.Scene, "PlayerIce");
        b.OnOverlapContinue(ice);
        kit.Step(30);
        Assert.Equal(timeOpen, b.timeSlider.maxValue);
        Assert.Equal(timeOpen, b.timeSlider.value);
        float half = Y(b.Rope);

        b.OnOverlapEnd(ice);
        kit.Step();
        // The release frame only schedules the countdown, so the time is still full here. Each of
        // the following ten frames takes off exactly one frame's time.
        Assert.Equal(timeOpen, b.t);
        for (int k = 1; k <= 10; k++)
        {
            kit.Step();
            Assert.Equal(timeOpen - k * Frame, b.t, 5);
            Assert.Equal(b.t, b.timeSlider.value);
            Assert.Equal(half, Y(b.Rope));
        }

        b.OnOverlapContinue(ice);
        kit.Step();
        // the countdown step scheduled by the last released frame still acts once
        Assert.Equal(timeOpen - Frame, b.t, 5);
        Assert.Equal(half + Frame, Y(b.Rope), 5);
        kit.Step();
        Assert.Equal(timeOpen, b.t);
        Assert.Equal(timeOpen, b.timeSlider.value);
        Assert.Equal(half + 2 * Frame, Y(b.Rope), 5);

        b.OnOverlapEnd(ice);
        kit.Step();
        float held = Y(b.Rope);
        // After 18 frames 0.31 - 18/60 = 0.01 seconds remain, so the rope still holds. The 19th
        // frame uses them up: the slider shows 0, not a negative rest, and the rope starts back in
        // that same frame.
        for (int k = 1; k <= 18; k++)
        {
            kit.Step();
            Assert.Equal(held, Y(b.Rope));
        }
        kit.Step();
        Assert.Equal(0f, b.timeSlider.value);
        Assert.Equal(held - Frame, Y(b.Rope), 5);
    }

    [Fact]
    public void Nothing_moves_and_no_open_time_runs_out_while_time_stands_still()
    {
        var kit = new CharacterKit().With(s =>
        {
            MakeButton<controllerRope>(s, "A", 0, 0, 0);
            MakeButton<controllerRope2>(s, "P", 3, 0, 3);
            Timed(s, MakeButton<controllerRope2>(s, "T", 6, 0, 6), 1f);
            MakeLever(s, "rope lever", 9, 30, ropeMode: true);
            MakeLever(s, "mirror lever", 12, 30, ropeMode: false, mirrorStart: 45, mirror2Start: 45);
        }).Load();
        kit.Step();
        var s = kit.Scene;
        var a = s.Find("A")!.Get<controllerRope>();
        var p = s.Find("P")!.Get<controllerRope2>();
        var t = s.Find("T")!.Get<controllerRope2>();
        var fire = By(s, "Player");
        // T is pressed and released before time stops, so that its countdown is under way. With 1
        // second of open time and 5 frames since the release, it is frozen in the middle.
        t.OnOverlapContinue(fire);
        kit.Step(20);
        t.OnOverlapEnd(fire);
        kit.Step(5);
        // The rope lever may have no mirror of its own, in which case the mirror lever's is
        // watched in its place.
        var watched = new[] { a.Rope, a.nutbam, p.Rope, p.nutbam, t.Rope, t.nutbam, s.Find("rope leverRope")!, s.Find("rope leverMirror") ?? s.Find("mirror leverMirror")!, s.Find("mirror leverMirror2")! };
        var before = watched.Select(o => (o.Transform.Position, o.Transform.Rotation)).ToArray();
        float left = t.t;

        kit.Host.Runtime.Clock.TimeScale = 0f;
        // Pressing while time stands still shows that the frozen ropes do not move even when they
        // have a reason to. A and P would otherwise start on the next frame.
        a.OnOverlapContinue(fire);
        p.OnOverlapContinue(By(s, "box"));
        kit.Step(120);
        Assert.Equal(before, watched.Select(o => (o.Transform.Position, o.Transform.Rotation)).ToArray());
        Assert.Equal(left, t.t);
        Assert.Equal(left, t.timeSlider.value);

        kit.Host.Runtime.Clock.TimeScale = 1f;
        // A single frame after time resumes is enough: the press made during the standstill was
        // kept, so A's rope moves. Without this check the test would also pass on buttons that
        // never worked.
        kit.Step();
        Assert.NotEqual(before[0].Position, At(a.Rope));
    }
}
