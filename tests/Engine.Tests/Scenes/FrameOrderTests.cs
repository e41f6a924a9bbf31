/*
 * Pins down the order in which a scene, run frame by frame, calls its components and its physics
 * world. Probe components and a stub world append short strings to one shared list, and a headless
 * host is stepped so that the list can be compared with an exact sequence. The list is cleared
 * between phases, so a comparison covers just the calls since the last clear. The step-rate test
 * counts physics steps instead of recording names.
 */
using Engine.Physics;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Scenes;

public class FrameOrderTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls = null!;
        public string Id = "";
        public override void Awake() => Calls.Add(Id + ":awake");
        public override void OnEnable() => Calls.Add(Id + ":enable");
        public override void Start() => Calls.Add(Id + ":start");
        public override void FixedUpdate() => Calls.Add(Id + ":step");
        public override void Update() => Calls.Add(Id + ":frame");
        public override void LateUpdate() => Calls.Add(Id + ":late");
        public override void OnDestroy() => Calls.Add(Id + ":destroy");
    }

    private sealed class StepWorld : IPhysicsWorld
    {
        public List<string> Calls = null!;
        public void Step(float dt) => Calls.Add("physics");
        public void Dispose() { }
    }

    [Fact]
    public void Creation_first_frame_steps_frames_after_frame_and_load_run_in_order()
    {
        var calls = new List<string>();
        var source = new CodeSceneSource()
            .Add("a", s =>
            {
                s.Physics = new StepWorld { Calls = calls };
                var o = s.CreateObject("p1");
                var p = new Probe { Calls = calls, Id = "p1" };
                o.AddComponent(p);
                // Runs after AddComponent yet comes first in the list: during a build, Awake and
                // OnEnable wait until the objects have been set up.
                calls.Add("built");
            })
            .Add("b", s => { var o = s.CreateObject("p2"); o.AddComponent(new Probe { Calls = calls, Id = "p2" }); });
        var host = new HeadlessHost(SceneList.Of("a", "b"), source).Load("a");
        Assert.Equal(new[] { "built", "p1:awake", "p1:enable" }, calls);
        calls.Clear();

        host.Step(); // frame 1 at 1/60 s: no physics step yet
        Assert.Equal(new[] { "p1:start", "p1:frame", "p1:late" }, calls);
        calls.Clear();

        // Two frames make 2/60 = 0.033 s, which is past the 0.02 s step length, so one step runs
        // and about 0.013 s carries over.
        host.Step(); // frame 2 holds one step
        Assert.Equal(new[] { "p1:step", "physics", "p1:frame", "p1:late" }, calls);
        calls.Clear();

        host.Runtime.LoadScene("b");
        Assert.Empty(calls); // a load waits for the end of the frame
        host.Step();
        // The frame after the request still runs whole in the old scene. p2 wakes at its end but
        // has no start entry, because Start belongs to its own first frame.
        Assert.Equal(new[] { "p1:step", "physics", "p1:frame", "p1:late", "p1:destroy", "p2:awake", "p2:enable" }, calls);
        Assert.Equal("b", host.Scene.Name);
    }

    // classes that have only some of the per-frame calls, to see each loop visit just those, in creation order
    private sealed class FrameOnly : Component
    {
        public List<string> Calls = null!;
        public string Id = "";
        public Action? OnFrame;
        public override void Start() => Calls.Add(Id + ":start");
        public override void Update() { Calls.Add(Id + ":frame"); OnFrame?.Invoke(); }
    }

    private sealed class StepAndLate : Component
    {
        public List<string> Calls = null!;
        public string Id = "";
        public override void FixedUpdate() => Calls.Add(Id + ":step");
        public override void LateUpdate() => Calls.Add(Id + ":late");
    }

    /// <summary>
    /// Overrides no hook, so it must be passed over without disturbing the order of its neighbours.
    /// </summary>
    private sealed class Silent : Component { }

    [Fact]
    public void Each_call_goes_to_the_classes_that_have_it_in_creation_order_including_late_comers()
    {
        var calls = new List<string>();
        SceneObject hidden = null!;
        FrameOnly spawner = null!;
        var source = new CodeSceneSource().Add("a", s =>
        {
            s.Physics = new StepWorld { Calls = calls };
            s.CreateObject("s1").AddComponent(new StepAndLate { Calls = calls, Id = "s1" });
            s.CreateObject("q").AddComponent(new Silent());
            spawner = (FrameOnly)s.CreateObject("f1").AddComponent(new FrameOnly { Calls = calls, Id = "f1" });
            hidden = s.CreateObject("f2");
            hidden.AddComponent(new FrameOnly { Calls = calls, Id = "f2" });
            // Hidden before it could start, f2 still has its place in creation order, between f1
            // and s2.
            hidden.SetActive(false);
            s.CreateObject("s2").AddComponent(new StepAndLate { Calls = calls, Id = "s2" });
        });
        var host = new HeadlessHost(SceneList.Of("a"), source).Load("a");
        // Uses up the first-frame calls of the visible components, so the lists below show only
        // the regular ones.
        host.Step(2);
        calls.Clear();

        // a component made during the frame calls waits for its first-frame call; a hidden one started late keeps its place
        spawner.OnFrame = () =>
        {
            // Removes itself first, so that f3 is created once and not again in the next frame.
            spawner.OnFrame = null;
            spawner.Scene.CreateObject("f3").AddComponent(new FrameOnly { Calls = calls, Id = "f3" });
            hidden.SetActive(true);
        };
        host.Step();
        Assert.Equal(new[] { "s1:step", "s2:step", "physics", "f1:frame", "s1:late", "s2:late" }, calls);
        calls.Clear();
        host.Step();
        // f3 was created before f2 was shown, yet f2 starts first: the order follows creation, not
        // the moment a component became ready.
        Assert.Equal(new[] { "f2:start", "f3:start", "s1:step", "s2:step", "physics", "f1:frame", "f2:frame", "f3:frame", "s1:late", "s2:late" }, calls);

        // a destroyed component leaves every loop
        calls.Clear();
        host.Scene.Destroy(spawner.Object);
        host.Step();
        Assert.Equal(new[] { "s1:step", "s2:step", "physics", "f2:frame", "f3:frame", "s1:late", "s2:late" }, calls);
    }

    [Fact]
    public void Fifty_steps_fall_into_sixty_frames_and_none_at_time_scale_zero()
    {
        int steps = 0;
        var source = new CodeSceneSource().Add("a", s => s.Physics = new CountingWorld(() => steps++));
        var host = new HeadlessHost(SceneList.Of("a"), source).Load("a");
        // Sixty frames of 1/60 s make one second of game time, which holds 50 steps of 0.02 s.
        host.Step(60);
        Assert.Equal(50, steps);
        Assert.Equal(1.0f, host.Runtime.Clock.Time, 5);
        // At scale zero a frame adds no game time, so neither the clock nor the step count may
        // move during the next 60 frames.
        host.Runtime.Clock.TimeScale = 0;
        host.Step(60);
        Assert.Equal(50, steps);
        Assert.Equal(1.0f, host.Runtime.Clock.Time, 5);
    }

    private sealed class CountingWorld(Action onStep) : IPhysicsWorld
    {
        public void Step(float dt) => onStep();
        public void Dispose() { }
    }
}
