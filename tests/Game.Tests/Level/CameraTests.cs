/*
 * Checks how the level camera picks its target and glides to it. Each test builds a Rig, which
 * loads a small scene and runs its first frame, then moves characters or feeds pointer and key
 * input and steps the host. A held walk or jump control makes the target follow the characters, a
 * press on empty screen drags the view, and with neither the target stays put. Tests compare the
 * target, which is set directly, separately from the camera position, which needs many frames to
 * settle.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Game.Tests.Level;

public class CameraTests
{
    /// <summary>
    /// The button is anchored to the top left corner, 150 in and 150 down. Pointer y counts upward,
    /// so on a screen 1080 high its centre is at 1080 - 150 = 930. The empty point lies well
    /// outside the button's 200 by 200 area.
    /// </summary>
    private static readonly Vector2 ButtonPoint = new(150, 930), EmptyPoint = new(960, 540);

    /// <summary>A camera with its controller, two characters, a walk button on the user-interface layer, and a probe that notes the frames holding a physics step.</summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// The scene-building lambda fills these, so they are usable only after the constructor has
        /// loaded the scene.
        /// </summary>
        public cameraControll Cam = null!;
        public SceneObject Fire = null!, Ice = null!, Walk = null!;
        public readonly HashSet<long> StepFrames = new();

        public Rig(Vector3 fire, Vector3 ice, float low = -10, float high = 10, float lowY = -5, float highY = 5, float smoothing = 2)
        {
            // The steering choice is static and would otherwise carry over from an earlier test.
            LevelRig.ResetStatics();
            var source = new CodeSceneSource().Add("cam", s =>
            {
                var camObj = s.CreateObject("Main Camera");
                camObj.Transform.Position = new Vector3(0, 0, -10);
                camObj.AddComponent<Camera>();
                Cam = camObj.AddComponent(new cameraControll { lowX = low, highX = high, lowY = lowY, highY = highY, smoothing = smoothing }) as cameraControll ?? throw new InvalidOperationException();
                Fire = s.CreateObject("Fire"); Fire.Tag = "Player"; Fire.Transform.Position = fire;
                Ice = s.CreateObject("Ice"); Ice.Tag = "PlayerIce"; Ice.Transform.Position = ice;
                Walk = s.CreateObject("btnLeft");
                Walk.Layer = EventSystem.UILayer;
                var rt = Walk.AddComponent<RectTransform>();
                rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
                rt.anchoredPosition = new Vector2(150, -150);
                rt.sizeDelta = new Vector2(200, 200);
                Walk.AddComponent<Image>();
                Walk.AddComponent<Button>();
                s.CreateObject("probe").AddComponent(new StepProbe { Frames = StepFrames });
            });
            Host = new HeadlessHost(SceneList.Of("cam"), source).Load("cam");
            // This first frame sets the initial target, so every test starts with one frame
            // already played and has to count it where frame numbers matter.
            Host.Step();
        }

        public Vector3 Target => Cam.targetCamPos;
        public Vector3 CamPos => Cam.Transform.Position;
        public long NextFrame => Host.Frame + 1;
    }

    /// <summary>
    /// Physics runs 50 steps to 60 frames, so some frames have none. The probe records the frame
    /// number from inside FixedUpdate, and the set absorbs repeats.
    /// </summary>
    private sealed class StepProbe : Component
    {
        public HashSet<long> Frames = null!;
        public override void FixedUpdate() => Frames.Add(Runtime.Clock.FrameCount);
    }

    [Fact]
    public void The_first_frame_aims_at_the_steered_character_without_moving_the_camera()
    {
        var rig = new Rig(new Vector3(-3, 1, 0), new Vector3(4, -1, 0));
        // The target takes x and y from the ice character, steered by default, and keeps the
        // camera's own z of -10.
        Assert.Equal(new Vector3(4, -1, -10), rig.Target);
        Assert.Equal(10f, rig.Cam.camDis);
        Assert.Equal(new Vector3(0, 0, -10), rig.CamPos);
    }

    /// <summary>
    /// The midpoint is used while the characters are less than 16 apart in x and less than 5 apart
    /// in y; at either limit the steered one is followed alone. The result is then clamped: in the
    /// last row they are 28 apart, fire is steered at -20, and the low edge makes it -10.
    /// </summary>
    [Theory]
    [InlineData("3 and 1 apart: the midpoint", 0, 0, 3, 1, false, 1.5, 0.5)]
    [InlineData("15.9 apart in x: still the midpoint", -8, 0, 7.9, 0, false, -0.05, 0)]
    [InlineData("16 apart in x: the steered ice", -8, 0, 8, 0, false, 8, 0)]
    [InlineData("16 apart in x: the steered fire", -8, 0, 8, 0, true, -8, 0)]
    [InlineData("5 apart in y: the steered ice", 0, -2, 1, 3, false, 1, 3)]
    [InlineData("far apart and outside the rectangle: clamped", -20, 0, 8, 0, true, -10, 0)]
    public void Holding_a_walk_button_follows_the_characters(string _, float fx, float fy, float ix, float iy, bool fire, float tx, float ty)
    {
        var rig = new Rig(new Vector3(fx, fy, 0), new Vector3(ix, iy, 0));
        // Set after the rig is built, because its constructor resets the statics.
        InputManager.fire = fire;
        rig.Host.Input.PointerDown(ButtonPoint);
        rig.Host.Step(600);
        Assert.Same(rig.Walk, rig.Host.Runtime.Events.Selected);
        Assert.Equal(tx, rig.Target.X, 4);
        Assert.Equal(ty, rig.Target.Y, 4);
        Assert.Equal(-10f, rig.Target.Z);
        Assert.Equal(tx, rig.CamPos.X, 2);
        Assert.Equal(ty, rig.CamPos.Y, 2);
        Assert.Equal(-10f, rig.CamPos.Z);
    }

    [Fact]
    public void With_no_pointer_held_the_target_stays_and_the_camera_settles_on_it()
    {
        var rig = new Rig(new Vector3(0, 0, 0), new Vector3(3, 1, 0));
        // The target was fixed at (3, 1) in the first frame; moving the character now must not
        // change it while nothing is held.
        rig.Ice.Transform.Position = new Vector3(-6, 2, 0);
        rig.Host.Step(600);
        Assert.Equal(new Vector3(3, 1, -10), rig.Target);
        Assert.Equal(3f, rig.CamPos.X, 3);
        Assert.Equal(1f, rig.CamPos.Y, 3);
    }

    [Fact]
    public void A_walk_or_jump_key_counts_as_a_held_control_until_the_last_one_lets_go()
    {
        var rig = new Rig(new Vector3(0, 0, 0), new Vector3(3, 1, 0));
        rig.Ice.Transform.Position = new Vector3(-2, 1, 0);
        rig.Host.Input.Hold(Engine.Input.Key.Left);
        rig.Host.Step(3);
        // Midpoint of fire at (0, 0) and ice at (-2, 1).
        Assert.Equal(new Vector3(-1, 0.5f, -10), rig.Target);

        // walk and jump held together: letting go of one keeps the other holding
        rig.Host.Input.Hold(Engine.Input.Key.Up);
        rig.Host.Input.Release(Engine.Input.Key.Left);
        rig.Ice.Transform.Position = new Vector3(-4, 1, 0);
        rig.Host.Step(3);
        Assert.Equal(new Vector3(-2, 0.5f, -10), rig.Target);
        rig.Host.Input.Release(Engine.Input.Key.Up);
        // One frame lets the release take effect before the character moves; otherwise the target
        // could still follow it to (2, 0.5).
        rig.Host.Step();
        rig.Ice.Transform.Position = new Vector3(4, 1, 0);
        rig.Host.Step(3);
        Assert.Equal(new Vector3(-2, 0.5f, -10), rig.Target); // released: the target stays
    }

    [Theory]
    [InlineData("free drag", -10, 10, -1)]
    [InlineData("starting clamped on the high edge", -10, 0.5, -3.5)]
    [InlineData("clamped to the rectangle", 2.5, 10, 2.5)]
    public void Dragging_the_view_moves_it_opposite_to_the_finger(string _, float low, float high, float expectedX)
    {
        // ice at (3,0): the target and, after settling, the camera start there
        var rig = new Rig(new Vector3(0, 0, 0), new Vector3(3, 0, 0), low: low, high: high);
        // Lets the camera settle first. The count also decides which frame the press falls in, and
        // the press point is taken only if that frame holds a physics step.
        rig.Host.Step(600);
        rig.Host.Input.PointerDown(EmptyPoint);
        rig.Host.Step(2);
        Assert.Null(rig.Host.Runtime.Events.Selected);
        rig.Host.Input.PointerMove(EmptyPoint + new Vector2(400, 0)); // 4 world units to the right at 0.01 units a pixel
        rig.Host.Step(900);
        // From 3 the free drag ends at 3 - 4 = -1. With the high edge at 0.5 it starts there and
        // ends at -3.5, and with the low edge at 2.5 it stops at 2.5.
        Assert.Equal(expectedX, rig.CamPos.X, 2); // free, the grabbed point is under the finger again 4 units further left
        Assert.Equal(expectedX, rig.Target.X, 2);
    }

    [Fact]
    public void A_rectangle_with_low_above_high_ends_on_high()
    {
        var rig = new Rig(new Vector3(0, 0, 0), new Vector3(0, 0, 0), low: 5, high: 3, lowY: 1, highY: -1);
        rig.Host.Step(2);
        // The low limit is applied first and the high one last: 0 is raised to 5, then cut to 3.
        // In y, 0 becomes 1, then -1.
        Assert.Equal(3f, rig.Target.X);
        Assert.Equal(-1f, rig.Target.Y);
    }

    [Theory]
    [InlineData("pressed in a frame with a physics step", true, false)]
    [InlineData("pressed in a frame without one: the old press point is used", false, true)]
    public void The_press_point_is_taken_only_in_a_physics_step_of_the_press_frame(string _, bool stepFrame, bool targetMoves)
    {
        var rig = new Rig(new Vector3(0, 0, 0), new Vector3(0, 0, 0));
        rig.Host.Step(300);
        // a first press far to the left leaves its press point behind
        while (rig.NextFrame % 6 == 1) rig.Host.Step();
        // This point misses the walk button, so it counts as a drag press, in a frame that does
        // hold a physics step.
        rig.Host.Input.PointerDown(new Vector2(100, 540));
        rig.Host.Step();
        rig.Host.Input.PointerUp();
        rig.Host.Step(2);
        var before = rig.Target;

        // the frames without a step are every sixth (50 steps in 60 frames)
        while ((rig.NextFrame % 6 == 1) != !stepFrame) rig.Host.Step();
        rig.Host.Input.PointerDown(EmptyPoint);
        rig.Host.Step();
        // Confirms the one-in-six arithmetic against the probe, so a change in timing fails here
        // and not in the target check below.
        Assert.Equal(stepFrame, rig.StepFrames.Contains(rig.Host.Frame));
        rig.Host.Step(); // held still
        // With the stale point, the finger seems to have moved 960 - 100 = 860 pixels, about 8.6
        // world units, far above the 0.5 threshold.
        Assert.Equal(targetMoves, Vector3.Distance(before, rig.Target) > 0.5f);
    }

    /// <summary>
    /// The rate changes by 0.03 a frame and stops at 2: 66 frames give 1.98, and the 67th would
    /// give 2.01 but is capped. From 3 it falls, 3 - 10 * 0.03 = 2.7.
    /// </summary>
    [Theory]
    [InlineData(0f, 66, 1.98f)]
    [InlineData(0f, 67, 2f)]
    [InlineData(3f, 10, 2.7f)]
    public void The_glide_rate_ramps_toward_2(float start, int frames, float expected)
    {
        var rig = new Rig(Vector3.Zero, Vector3.Zero, smoothing: start);
        rig.Host.Step(frames - 1); // the rig already ran one frame
        Assert.Equal(expected, rig.Cam.smoothing, 4);
    }
}
