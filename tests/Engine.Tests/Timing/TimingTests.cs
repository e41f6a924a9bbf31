/*
 * Pins down when waits and delayed calls resume, counted in frames of a simulated 60-a-second
 * clock. A small component starts one wait in its first frame and records the frame it resumes in,
 * along with how many fixed steps and updates it saw; the tests step the host and compare those
 * numbers. Further cases stop time, change the scene, or let one sequence throw beside others.
 */
using System.Collections;
using Engine.Scenes;
using Engine.Testing;
using Engine.Timing;
using Xunit;

namespace Engine.Tests.Timing;

public class TimingTests
{
    /// <summary>Starts a sequence or a delayed call in its first-frame call and notes the frame it resumes in.</summary>
    private sealed class Waiter : Component
    {
        public string Kind = "";
        public float Seconds;
        /// <summary>
        /// Both frame numbers start at -1, meaning "not yet", so the tests can take ResumedFrame
        /// &gt; 0 as proof that the wait ended.
        /// </summary>
        public long StartedFrame = -1, ResumedFrame = -1, Steps, Frames;

        public override void Start()
        {
            StartedFrame = Runtime.Clock.FrameCount;
            if (Kind == "invoke") Invoke(nameof(Resume), Seconds);
            else StartSequence(Wait());
        }

        private IEnumerator Wait()
        {
            // A null waits for one frame. The initial empty Kind falls through to the throwing
            // arm, so Kind has to be set before the first frame runs Start.
            yield return Kind switch
            {
                "frame" => null,
                "seconds" => new WaitSeconds(Seconds),
                "real" => new WaitRealSeconds(Seconds),
                _ => throw new ArgumentException(Kind),
            };
            Resume();
        }

        public void Resume() => ResumedFrame = Runtime.Clock.FrameCount;
        public override void FixedUpdate() => Steps++;
        public override void Update() => Frames++;
    }

    /// <summary>
    /// Load runs the build callback, which fills w, but the component's own Start waits for the
    /// first Step. That gap is what lets Kind and Seconds be set here, so callers must not expect a
    /// wait to be running until they step.
    /// </summary>
    private static (HeadlessHost host, Waiter w) Start(string kind, float seconds)
    {
        Waiter w = null!;
        var source = new CodeSceneSource()
            .Add("a", s => w = s.CreateObject("w").AddComponent<Waiter>())
            .Add("b", _ => { });
        var host = new HeadlessHost(SceneList.Of("a", "b"), source).Load("a");
        w.Kind = kind; w.Seconds = seconds;
        return (host, w);
    }

    [Theory]
    [InlineData("frame", 0f, 1)]
    [InlineData("seconds", 0f, 1)]
    [InlineData("seconds", -3f, 1)]
    [InlineData("seconds", 1f, 60)]
    [InlineData("seconds", 0.5f, 30)]
    [InlineData("seconds", 0.02f, 2)] // 1.2 frames: resumes at the first frame that reaches it
    [InlineData("real", 1f, 60)]
    [InlineData("invoke", 0f, 1)]
    [InlineData("invoke", 1f, 60)]
    [InlineData("invoke", 2.5f, 150)]
    public void Waits_resume_after_the_expected_number_of_frames(string kind, float seconds, int frames)
    {
        var (host, w) = Start(kind, seconds);
        // The five spare frames let a late resume show up as a wrong frame number instead of a
        // bare -1.
        host.Step(frames + 5);
        Assert.Equal(1, w.StartedFrame);
        Assert.Equal(1 + frames, w.ResumedFrame);
    }

    [Theory]
    [InlineData("seconds", 1f, false)]
    [InlineData("invoke", 1f, false)]
    [InlineData("frame", 0f, true)]
    [InlineData("real", 1f, true)]
    public void At_time_scale_zero_scaled_waits_hold_and_per_frame_work_goes_on(string kind, float seconds, bool resumes)
    {
        var (host, w) = Start(kind, seconds);
        // One frame at normal speed starts the wait before time is stopped; the 120 frames that
        // follow are two unscaled seconds, twice the longest wait.
        host.Step();
        host.Runtime.Clock.TimeScale = 0;
        float clock = host.Runtime.Clock.Time;
        long steps = w.Steps, frames = w.Frames;

        host.Step(120);

        var c = host.Runtime.Clock;
        Assert.Equal(resumes, w.ResumedFrame > 0);
        Assert.Equal(clock, c.Time);
        Assert.Equal(0f, c.DeltaTime);
        Assert.Equal(1f / 60f, c.UnscaledDeltaTime);
        Assert.Equal(1f / 60f, c.SmoothDeltaTime);
        Assert.Equal(steps, w.Steps);
        Assert.Equal(frames + 120, w.Frames);

        if (resumes) return;
        c.TimeScale = 1;
        // The wait began in frame 1 and none of it passed while time stood still, so 60 more
        // frames cover the full second.
        host.Step(60);
        Assert.True(w.ResumedFrame > 0, "the wait goes on where it stood once time runs again");
    }

    [Fact]
    public void An_unknown_method_name_is_an_error_when_it_is_scheduled()
    {
        var (host, w) = Start("frame", 0);
        var ex = Assert.Throws<ArgumentException>(() => w.Invoke("Resum", 1f));
        Assert.Contains("Waiter has no method 'Resum'", ex.Message);
        Assert.Equal(0, host.Runtime.Delayed.Count);
    }

    [Fact]
    public void Sequences_and_delayed_calls_end_with_their_scene()
    {
        var (host, w) = Start("seconds", 1f);
        host.Step();
        // Due after 30 frames, while the sequence needs 60; the 100 frames stepped in scene "b"
        // would expose either one surviving.
        w.Invoke(nameof(Waiter.Resume), 0.5f);
        Assert.Equal(1, host.Runtime.Sequences.Count);
        host.Runtime.LoadScene("b");
        host.Step(100);
        Assert.Equal(-1, w.ResumedFrame);
        Assert.Equal(0, host.Runtime.Sequences.Count);
        Assert.Equal(0, host.Runtime.Delayed.Count);
    }

    [Fact]
    public void A_sequence_that_throws_ends_and_the_others_go_on()
    {
        var (host, w) = Start("frame", 0);
        host.ThrowOnScriptErrors = false;
        int ticks = 0;
        w.StartSequence(Broken());
        w.StartSequence(Count());
        host.Step(5);
        // Count ticks once inside StartSequence, up to its first yield, and once in each of the 5
        // frames: 1 + 5 = 6. The waiter's own one-frame sequence has ended by then and Broken has
        // thrown, which leaves Count as the one still listed.
        Assert.Equal(6, ticks);
        Assert.Equal(1, host.Runtime.ScriptErrorCount);
        Assert.Equal(1, host.Runtime.Sequences.Count);

        IEnumerator Broken() { yield return null; throw new InvalidOperationException("sequence fault"); }
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void Sixty_frames_hold_fifty_steps_every_second_for_a_long_run()
    {
        var (host, w) = Start("frame", 0);
        host.Step(60 * 600);
        // 36000 frames must give exactly 30000 steps, five for every six frames, so rounding may
        // not add or lose even one over ten minutes.
        Assert.Equal(50 * 600, w.Steps);
        Assert.Equal(600.0, host.Runtime.Clock.TimePrecise, 9);
    }
}
