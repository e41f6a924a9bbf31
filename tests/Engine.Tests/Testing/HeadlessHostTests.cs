/*
 * Checks that a headless run can be repeated exactly and that waiting for a condition reports how
 * long it took. Each run gets a new host whose scene holds one walking component; the test sets
 * the held key, steps frames, then compares the end state by hash or the walker by position. Input
 * has to be set before stepping, because the walker reads it inside the stepped frames.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Testing;

public class HeadlessHostTests
{
    /// <summary>Walks right while the right arrow is held and drops a marker every 30 frames.</summary>
    private sealed class Walker : Component
    {
        public override void Update()
        {
            if (Runtime.Input.GetKey(Key.Right)) Transform.Position += new Vector3(3f * Runtime.Clock.DeltaTime, 0, 0);
            if (Runtime.Clock.FrameCount % 30 == 0) Scene.CreateObject("marker").Transform.Position = Transform.Position;
        }
    }

    private static HeadlessHost NewHost() => new HeadlessHost(SceneList.Of("a"),
        new CodeSceneSource().Add("a", s => s.CreateObject("walker").AddComponent<Walker>())).Load("a");

    /// <summary>
    /// The run lasts 200 frames whatever the argument, so Run(90) and Run(91) differ by a single
    /// frame of walking: 3 / 60 = 0.05 units.
    /// </summary>
    private static ulong Run(int releaseAt)
    {
        var host = NewHost();
        host.Input.Hold(Key.Right);
        host.Step(releaseAt);
        host.Input.Release(Key.Right);
        host.Step(200 - releaseAt);
        return host.StateHash();
    }

    [Fact]
    public void Two_runs_of_the_same_input_give_the_same_state_hash_and_other_input_another()
    {
        Assert.Equal(Run(90), Run(90));
        Assert.NotEqual(Run(90), Run(91));
    }

    [Fact]
    public void RunUntil_returns_the_frames_it_took_and_fails_with_a_clear_message()
    {
        var host = NewHost();
        host.Input.Hold(Key.Right);
        int frames = host.RunUntil(rt => rt.ActiveScene!.Find("walker")!.Transform.Position.X >= 1f, 100, "walking one unit");
        Assert.Equal(20, frames); // 3 units a second: a third of a second

        // Right is still held, so X only grows and this condition runs out its 10 frames.
        var ex = Assert.Throws<TimeoutException>(() => host.RunUntil(rt => rt.ActiveScene!.Find("walker")!.Transform.Position.X < 0, 10, "walking back"));
        Assert.Contains("walking back did not happen within 10 frames", ex.Message);
        Assert.Contains("scene 'a'", ex.Message);
    }
}
