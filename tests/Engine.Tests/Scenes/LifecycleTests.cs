/*
 * Tests what happens to scene objects that are created, hidden, destroyed or carried into another
 * scene, and to frames in which a script throws. Most tests build scenes through the Host helper,
 * attach Recorder components that write their hooks to a shared list, step the host and compare
 * the list. Actions placed in a recorder's OnStep or OnFrame let a test act in the middle of a
 * frame, where the timing rules matter. Destruction and scene loads asked for there are expected
 * to take effect once the frame's other calls are done.
 */
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// Loads scene "a" and registers "b", empty unless given, so that a test can switch to it. No
    /// frame has run on return: Awake and OnEnable are already in the list, Start is not.
    /// </summary>
    private static HeadlessHost Host(Action<Scene> build, Action<Scene>? second = null, Log? log = null)
    {
        var source = new CodeSceneSource().Add("a", build).Add("b", second ?? (_ => { }));
        return new HeadlessHost(SceneList.Of("a", "b"), source, log: log).Load("a");
    }

    [Fact]
    public void Objects_made_during_a_step_or_a_frame_get_their_first_frame_call_before_their_first_step_or_frame()
    {
        var calls = new List<string>();
        Recorder maker = null!;
        var host = Host(s => maker = Recorder.Add(s, calls, "m"));
        host.Step(); // frame 1: no step
        // The hooks run again in frame 3, so these flags keep each of them from making a second
        // object.
        bool madeInStep = false, madeInFrame = false;
        maker.OnStep = r => { if (!madeInStep) { madeInStep = true; Recorder.Add(r.Scene, calls, "s"); } };
        maker.OnFrame = r => { if (!madeInFrame) { madeInFrame = true; Recorder.Add(r.Scene, calls, "f"); } };
        calls.Clear();

        host.Step(); // frame 2 holds one step
        // Awake and OnEnable run inside the call that adds the component. Although s exists before
        // the frame calls of frame 2, it gets none of them, because its Start has not run yet.
        Assert.Equal(new[] { "m:step", "s:awake", "s:enable", "m:frame", "f:awake", "f:enable", "m:late" }, calls);
        calls.Clear();

        host.Step(); // frame 3 holds one step: the new ones start first
        Assert.Equal(new[] { "s:start", "f:start", "m:step", "s:step", "f:step", "m:frame", "s:frame", "f:frame", "m:late", "s:late", "f:late" }, calls);
    }

    [Fact]
    public void A_destroyed_object_is_gone_from_finds_at_once_gets_no_more_calls_and_is_removed_at_the_end_of_the_frame()
    {
        var calls = new List<string>();
        Recorder a = null!, b = null!, child = null!;
        var host = Host(s =>
        {
            a = Recorder.Add(s, calls, "a");
            b = Recorder.Add(s, calls, "b");
            b.Object.Tag = "box";
            child = Recorder.Add(s, calls, "c", b.Object);
        });
        // Gets the Start calls out of the way; the frame after these two holds one physics step.
        host.Step(2);
        bool foundAfterDestroy = true, stillListed = false;
        a.OnFrame = r =>
        {
            r.Scene.Destroy(b.Object);
            // Also looks for the child "c", which was not destroyed by name: it has to vanish from
            // the finds together with its parent.
            foundAfterDestroy = r.Scene.Find("b") != null || r.Scene.FindWithTag("box") != null || r.Scene.Find("c") != null;
            stillListed = r.Scene.Objects.Contains(b.Object);
            r.OnFrame = null;
        };
        calls.Clear();

        host.Step();

        Assert.False(foundAfterDestroy);
        Assert.True(stillListed);
        // b and c still get their step, since a destroys b only later, in its frame call. After
        // that they get no frame or late call, and their teardown follows a:late, parent before
        // child.
        Assert.Equal(new[] { "a:step", "b:step", "c:step", "a:frame", "a:late", "b:disable", "b:destroy", "c:disable", "c:destroy" }, calls);
        Assert.True(b.Object.IsDestroyed && child.Object.IsDestroyed);
        Assert.DoesNotContain(b.Object, host.Scene.Objects);
        Assert.DoesNotContain(child.Object, host.Scene.Objects);
    }

    [Fact]
    public void An_object_destroyed_at_creation_never_gets_its_first_frame_call()
    {
        var calls = new List<string>();
        var host = Host(s => { var dup = Recorder.Add(s, calls, "dup"); s.Destroy(dup.Object); });
        calls.Clear();
        host.Step();
        // The object is still torn down properly at the end of the first frame, but there is no
        // dup:start.
        Assert.Equal(new[] { "dup:disable", "dup:destroy" }, calls);
    }

    [Fact]
    public void Find_sees_active_objects_only()
    {
        var host = Host(s =>
        {
            var parent = s.CreateObject("parent");
            var kid = s.CreateObject("kid", parent);
            kid.Tag = "Player";
            s.CreateObject("hidden").SetActive(false);
        });
        var scene = host.Scene;
        Assert.NotNull(scene.Find("kid"));
        Assert.Null(scene.Find("hidden"));
        Assert.NotNull(scene.FindIncludingInactive("hidden"));
        // The kid's own active state is not touched; hiding its parent is enough to take it out of
        // the finds by name and by tag.
        scene.Find("parent")!.SetActive(false);
        Assert.Null(scene.Find("kid"));
        Assert.Null(scene.FindWithTag("Player"));
    }

    [Fact]
    public void A_surviving_object_moves_into_the_new_scene_with_its_children_and_its_sequences_while_the_old_scenes_end()
    {
        var calls = new List<string>();
        Recorder keeper = null!, kid = null!, plain = null!;
        var host = Host(s =>
        {
            keeper = Recorder.Add(s, calls, "keep");
            // Only the parent is marked; the kid is expected to survive because it hangs below it.
            keeper.Object.SurvivesSceneLoad = true;
            kid = Recorder.Add(s, calls, "kid", keeper.Object);
            plain = Recorder.Add(s, calls, "plain");
        }, s => Recorder.Add(s, calls, "new"));
        host.Step();
        int kidTicks = 0, plainTicks = 0;
        kid.StartSequence(Ticker(() => kidTicks++));
        plain.StartSequence(Ticker(() => plainTicks++));
        // Due after 0.5 s, or 30 frames, so it would fire within the 40 frames stepped below if
        // the unload did not drop it. Update would then write plain:frame.
        plain.Invoke(nameof(Recorder.Update), 0.5f);
        host.Runtime.LoadScene("b");
        host.Step();
        // Counted after the load has happened, because both sequences may still tick in the frame
        // that ends with it.
        int kidBefore = kidTicks, plainBefore = plainTicks;
        calls.Clear();

        host.Step(40);

        Assert.Equal("b", host.Scene.Name);
        Assert.Contains(keeper.Object, host.Scene.Objects);
        Assert.Contains(kid.Object, host.Scene.Objects);
        Assert.Same(host.Scene, kid.Object.Scene);
        Assert.False(kid.Object.IsDestroyed);
        Assert.True(plain.Object.IsDestroyed);
        // The sequence yields null and so resumes once a frame: 40 frames give 40 ticks, none lost
        // in the move.
        Assert.Equal(kidBefore + 40, kidTicks);
        Assert.Equal(plainBefore, plainTicks);
        Assert.DoesNotContain("plain:frame", calls);
        Assert.Contains("kid:frame", calls);
        Assert.Equal(0, host.Runtime.Delayed.Count);
    }

    /// <summary>
    /// Never finishes by itself, so a count that stops rising means that the scene ended the
    /// sequence.
    /// </summary>
    private static System.Collections.IEnumerator Ticker(Action tick)
    {
        while (true) { tick(); yield return null; }
    }

    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void A_hook_that_throws_is_logged_with_its_object_and_the_other_scripts_still_run()
    {
        var calls = new List<string>();
        var log = new Log();
        var host = Host(s =>
        {
            Recorder.Add(s, calls, "before");
            s.CreateObject("Broken").AddComponent(new Thrower());
            Recorder.Add(s, calls, "after");
        }, log: log);
        calls.Clear();

        // The host reports the error only after the frame has run to its end, which is why the
        // list below already holds the late calls.
        var ex = Assert.Throws<ScriptErrorException>(() => host.Step());

        // The thrower was created between the two recorders, so after:frame shows that the update
        // loop went on past the exception.
        Assert.Equal(new[] { "before:start", "after:start", "before:frame", "after:frame", "before:late", "after:late" }, calls);
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Contains("Thrower.Update on 'Broken'", ex.Message);
        Assert.Contains(log.Recent, l => l.Contains("InvalidOperationException in Thrower.Update on 'Broken': broken on purpose"));

        host.ThrowOnScriptErrors = false;
        calls.Clear();
        host.Step(2);
        Assert.Equal(2, calls.Count(c => c == "after:late"));
        // One error from the frame that threw and one from each of the two frames after it: errors
        // are counted even when the host does not throw them.
        Assert.Equal(3, host.Runtime.ScriptErrorCount);
    }

    [Fact]
    public void Application_pause_and_resume_are_delivered_in_order_at_the_next_frames_start()
    {
        var calls = new List<string>();
        var host = Host(s => Recorder.Add(s, calls, "p"));
        host.Step();
        host.Runtime.SetApplicationPaused(true);
        // Both changes come before the next frame and must not cancel out: the component is to see
        // the pause and then the resume.
        host.Runtime.SetApplicationPaused(false);
        Assert.DoesNotContain("p:pause True", calls);
        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "p:pause True", "p:pause False", "p:step", "p:frame", "p:late" }, calls);
    }

    [Fact]
    public void LoadNow_from_a_script_waits_for_the_end_of_the_frame()
    {
        var calls = new List<string>();
        Recorder a = null!;
        var host = Host(s => { a = Recorder.Add(s, calls, "a"); Recorder.Add(s, calls, "a2"); }, s => Recorder.Add(s, calls, "b"));
        host.Step(2);
        // Called in the middle of the update loop. a2 comes after a, so its frame and late calls
        // below show that the old scene was not torn down under the running loop.
        a.OnFrame = r => r.Runtime.LoadNow("b");
        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "a:step", "a2:step", "a:frame", "a2:frame", "a:late", "a2:late",
                             "a:disable", "a:destroy", "a2:disable", "a2:destroy", "b:awake", "b:enable" }, calls);
        Assert.Equal("b", host.Scene.Name);
    }

    [Fact]
    public void A_scene_kept_by_someone_does_not_keep_the_later_scenes_its_surviving_object_went_through()
    {
        var host = Host(s => { var keeper = s.CreateObject("keeper"); keeper.SurvivesSceneLoad = true; });
        var first = host.Scene; // held, as a stale reference in a game static would hold it
        // Loads b, a, b, a, b, with the keeper moving along each time. Only weak references come
        // back, so this list does not keep the scenes alive.
        var later = LoadAndForget(host, 5);
        // The fifth scene is still the current one; one more load is needed before it can be
        // collected.
        host.Runtime.LoadNow("a");
        // The second collection frees what became unreachable only once finalizers had run.
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        Assert.All(later, w => Assert.False(w.TryGetTarget(out _), "an unloaded scene is still reachable"));
        // Using first here also keeps it reachable during the collection above, which is the
        // condition under test.
        Assert.True(first.Unloaded);
        Assert.Empty(first.Objects);
    }

    /// <summary>
    /// Must not be inlined: scene references left in the caller's stack frame could keep a scene
    /// alive and make the test fail for no real reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference<Scene>> LoadAndForget(HeadlessHost host, int loads)
    {
        var refs = new List<WeakReference<Scene>>();
        for (int i = 0; i < loads; i++)
        {
            host.Runtime.LoadNow(i % 2 == 0 ? "b" : "a");
            host.Step();
            refs.Add(new WeakReference<Scene>(host.Scene));
        }
        return refs;
    }
}
