using System.Diagnostics;
using Engine.Physics;
using Engine.Testing;

namespace Bench;

/// <summary>What one headless measurement of a loaded scene gave.</summary>
public sealed record FrameCost(string Scene, int Bodies, Samples Frame, Samples Raw, double BytesPerFrame, double RawBytesPerFrame, int Gen0Collections)
{
    public double Ratio => Frame.Median / Raw.Median;
}

/// <summary>Times a loaded scene's frames (scripts and physics) beside a bare Aether copy of its bodies stepped alike.</summary>
public static class HeadlessFrames
{
    /// <summary>Frames run before measuring: every object has had its first-frame call and piles have settled.</summary>
    public const int WarmupFrames = 900;
    /// <summary>The warm-up lasts at least this long, so the code the frames run is fully compiled (the runtime recompiles hot code after a while).</summary>
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(2);
    public const int MeasuredFrames = 600;
    /// <summary>Physics steps the game clock runs in the measured frames (50 a second at 60 frames a second).</summary>
    private const int StepsInMeasuredFrames = (int)(MeasuredFrames / (float)Engine.Timing.GameClock.FramesPerSecond / Engine.Timing.GameClock.FixedDeltaTime + 0.5f);
    /// <summary>Frames after which every body a level starts with has been made (the first frames may hold no physics step).</summary>
    private const int BodyFrames = 5;

    public static FrameCost Measure(HeadlessHost host)
    {
        // the raw copy is made as soon as the scene's bodies exist, so both worlds start alike and warm up alike
        var adapter = PhysicsWorld2D.Of(host.Scene);
        while (adapter.StepCount == 0 && host.Frame < BodyFrames) host.Step();
        var raw = RawWorld.CopyOf(adapter);
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < WarmupFrames || warm.Elapsed < WarmupTime; i++)
        {
            int before = adapter.StepCount;
            host.Step();
            for (int s = adapter.StepCount - before; s > 0; s--) raw.Step(Engine.Timing.GameClock.FixedDeltaTime);
        }

        var frame = new double[MeasuredFrames];
        var rawMs = new double[MeasuredFrames];
        // frames and raw steps alternate, so a burst of load on the machine hits both alike
        for (int i = 0; i < MeasuredFrames; i++)
        {
            int before = adapter.StepCount;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            frame[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            int steps = adapter.StepCount - before;
            long t1 = Stopwatch.GetTimestamp();
            for (int s = 0; s < steps; s++) raw.Step(Engine.Timing.GameClock.FixedDeltaTime);
            rawMs[i] = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        }

        // allocations alone, without the timing around them
        int gc0 = GC.CollectionCount(0);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(MeasuredFrames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        long r0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < StepsInMeasuredFrames; i++) raw.Step(Engine.Timing.GameClock.FixedDeltaTime);
        long rawBytes = GC.GetAllocatedBytesForCurrentThread() - r0;
        Console.WriteLine($"  {host.Scene.Name}: awake bodies {Awake(adapter.Aether)} in the scene, {Awake(raw)} in the raw copy");
        return new FrameCost(host.Scene.Name, adapter.Aether.BodyList.Count, Samples.Of(frame), Samples.Of(rawMs),
            bytes / (double)MeasuredFrames, rawBytes / (double)MeasuredFrames, GC.CollectionCount(0) - gc0);
    }

    private static int Awake(nkast.Aether.Physics2D.Dynamics.World w)
    {
        int n = 0;
        foreach (var b in w.BodyList) if (b.Awake && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) n++;
        return n;
    }

    /// <summary>Bodies the scene has once its first frame has made them.</summary>
    public static int BodyCount(HeadlessHost host)
    {
        host.Step(BodyFrames);
        return host.Runtime.ActiveScene?.Physics is PhysicsWorld2D w ? w.Aether.BodyList.Count : 0;
    }
}
