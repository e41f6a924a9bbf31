using System.Diagnostics;
using Engine.Input;
using Engine.Physics;
using Engine.Testing;
using nkast.Aether.Physics2D.Dynamics;

namespace Bench;

/// <summary>
/// Times a level's frames while its replay plays it (characters running, boxes pushed, platforms moving) beside a bare
/// Aether world stepping the same bodies: before each frame the bare world's bodies are set to the game's (placement,
/// velocities, awake or asleep; bodies made or removed since are copied or dropped), untimed, so both step from the
/// same state the same number of times.
/// </summary>
public static class PlayedFrames
{
    /// <summary>Plays before measuring, so the code the frames run is fully compiled (the runtime recompiles hot code after a while).</summary>
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(2);

    public static FrameCost Measure(Func<HeadlessHost> make, Replay replay, Func<ReplayTerms> terms)
    {
        var clock = Stopwatch.StartNew();
        do Play(make(), replay, terms(), null); while (clock.Elapsed < Warmup);
        var frame = new List<double>();
        var raw = new List<double>();
        var twins = new Twins();
        long bytes = 0, aetherBytes = 0;
        var host = make();
        Play(host, replay, terms(), (h, timed, stepFrame) =>
        {
            var adapter = (PhysicsWorld2D)h.Scene.Physics!;
            twins.Mirror(adapter);
            int before = adapter.StepCount;
            long a0 = GC.GetAllocatedBytesForCurrentThread(), aether0 = adapter.AetherStepBytes, read0 = timed.Bytes;
            long t0 = Stopwatch.GetTimestamp();
            long reading = timed.Ticks;
            stepFrame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0 - (timed.Bytes - read0);
            aetherBytes += adapter.AetherStepBytes - aether0;
            // the replay's own reading of its steps is the test driver's work, not the game's
            frame.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds - (timed.Ticks - reading) * 1000.0 / Stopwatch.Frequency);
            int steps = adapter.StepCount - before;
            long t1 = Stopwatch.GetTimestamp();
            for (int s = 0; s < steps; s++) twins.World.Step(Engine.Timing.GameClock.FixedDeltaTime);
            raw.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
        });
        Console.WriteLine($"  {replay.Level} played: {frame.Count} frames, {twins.MostAwake} bodies awake at most");
        // the bare world's copies are set by hand each frame, so its own bytes say nothing: the game's step is split instead
        return new FrameCost(replay.Level, twins.Count, Samples.Of(frame), Samples.Of(raw), bytes / (double)frame.Count, aetherBytes / (double)frame.Count, 0);
    }

    /// <summary>The mean cost of the replay's frames in milliseconds, the level's load left out.</summary>
    public static double MeanFrameMs(HeadlessHost host, Replay replay, ReplayTerms terms)
    {
        long ticks = 0, frames = 0;
        Play(host, replay, terms, (h, timed, stepFrame) =>
        {
            long reading = timed.Ticks, t0 = Stopwatch.GetTimestamp();
            stepFrame();
            ticks += Stopwatch.GetTimestamp() - t0 - (timed.Ticks - reading);
            frames++;
        });
        return ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
    }

    /// <summary>Plays the replay to its win (or its end); <paramref name="around"/> runs each frame, given the call that steps it.</summary>
    private static void Play(HeadlessHost host, Replay replay, ReplayTerms terms, Action<HeadlessHost, TimedInput, Action>? around)
    {
        GameReplayTermsReset();
        host.Load(replay.Level);
        var input = new ReplayInput(replay, host.Runtime, terms);
        var timed = new TimedInput(input);
        host.InputSource = timed;
        void StepOnce() => host.Step();
        while (!terms.Won(host.Runtime) && !input.Finished)
        {
            if (around == null || host.Runtime.ActiveScene?.Physics is not PhysicsWorld2D) host.Step();
            else around(host, timed, StepOnce);
        }
        if (!terms.Won(host.Runtime)) throw new InvalidOperationException($"the replay of level {replay.Level} did not win: {input.Failure}");
    }

    /// <summary>An input source that keeps the time and bytes its inner source took to fill the frames.</summary>
    private sealed class TimedInput(IInputSource inner) : IInputSource
    {
        public long Ticks, Bytes;

        public void Fill(InputSnapshot into, long frame)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            inner.Fill(into, frame);
            Ticks += Stopwatch.GetTimestamp() - t0;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
    }

    private static void GameReplayTermsReset() => Game.GameReplayTerms.ResetStatics();

    /// <summary>The bare world and, for each of the game's bodies, its copy there.</summary>
    private sealed class Twins
    {
        public readonly World World = new(PhysicsWorld2D.DefaultGravity.ToA());
        private readonly Dictionary<Body, Body> _copies = new();
        private readonly List<Body> _gone = new();
        public int MostAwake;
        public int Count => _copies.Count;

        public void Mirror(PhysicsWorld2D adapter)
        {
            var source = adapter.Aether;
            int awake = 0;
            foreach (var body in source.BodyList)
            {
                // a body whose shapes changed in number is copied afresh
                if (_copies.TryGetValue(body, out var copy) && copy.FixtureList.Count != body.FixtureList.Count)
                {
                    World.Remove(copy);
                    copy = null;
                }
                if (copy == null) { copy = body.DeepClone(World); _copies[body] = copy; }
                if (copy.BodyType != body.BodyType) copy.BodyType = body.BodyType;
                if (copy.Position != body.Position || copy.Rotation != body.Rotation) copy.SetTransform(body.Position, body.Rotation);
                copy.LinearVelocity = body.LinearVelocity;
                copy.AngularVelocity = body.AngularVelocity;
                if (copy.Awake != body.Awake) copy.Awake = body.Awake;
                if (body.Awake && body.BodyType != BodyType.Static) awake++;
            }
            _gone.Clear();
            foreach (var (body, copy) in _copies)
                if (body.World != source) { World.Remove(copy); _gone.Add(body); }
            foreach (var b in _gone) _copies.Remove(b);
            MostAwake = Math.Max(MostAwake, awake);
        }
    }
}
