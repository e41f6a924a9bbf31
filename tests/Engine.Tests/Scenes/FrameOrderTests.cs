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
                calls.Add("built");
            })
            .Add("b", s => { var o = s.CreateObject("p2"); o.AddComponent(new Probe { Calls = calls, Id = "p2" }); });
        var host = new HeadlessHost(SceneList.Of("a", "b"), source).Load("a");
        Assert.Equal(new[] { "built", "p1:awake", "p1:enable" }, calls);
        calls.Clear();

        host.Step(); // frame 1 at 1/60 s: no physics step yet
        Assert.Equal(new[] { "p1:start", "p1:frame", "p1:late" }, calls);
        calls.Clear();

        host.Step(); // frame 2 holds one step
        Assert.Equal(new[] { "p1:step", "physics", "p1:frame", "p1:late" }, calls);
        calls.Clear();

        host.Runtime.LoadScene("b");
        Assert.Empty(calls); // a load waits for the end of the frame
        host.Step();
        Assert.Equal(new[] { "p1:step", "physics", "p1:frame", "p1:late", "p1:destroy", "p2:awake", "p2:enable" }, calls);
        Assert.Equal("b", host.Scene.Name);
    }

    [Fact]
    public void Fifty_steps_fall_into_sixty_frames_and_none_at_time_scale_zero()
    {
        int steps = 0;
        var source = new CodeSceneSource().Add("a", s => s.Physics = new CountingWorld(() => steps++));
        var host = new HeadlessHost(SceneList.Of("a"), source).Load("a");
        host.Step(60);
        Assert.Equal(50, steps);
        Assert.Equal(1.0f, host.Runtime.Clock.Time, 5);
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
