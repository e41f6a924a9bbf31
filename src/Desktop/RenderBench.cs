/*
 * Measures what a scene frame costs against a bare raylib frame and prints the result to the
 * console. Run lifts the frame cap, times an empty clear-and-present loop, then times the host's
 * letterbox, simulate and draw steps. Both loops discard the same number of warm-up frames before
 * storing times, and Line turns each array of milliseconds into one row of statistics.
 */
using System.Diagnostics;
using Engine.Scenes;
using Raylib_cs;

namespace Desktop;

/// <summary>The frame-cost harness: an empty raylib loop and the scene's frames timed in the same run, with the bytes a steady frame allocates.</summary>
public static class RenderBench
{
    private const int WarmupFrames = 120;

    /// <summary>
    /// Needs at least one frame: with zero, the arrays are empty and the average in Line throws.
    /// </summary>
    public static int Run(DesktopHost host, GameRuntime runtime, int frames)
    {
        Raylib.SetTargetFPS(0);
        var empty = new double[frames];
        for (int i = 0; i < WarmupFrames + frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (i >= WarmupFrames) empty[i - WarmupFrames] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        var scene = new double[frames];
        long simBytes = 0, drawBytes = 0;
        double simMs = 0;
        int gcBefore = 0;
        for (int i = 0; i < WarmupFrames + frames; i++)
        {
            if (i == WarmupFrames)
            {
                // the level start's preference changes reach the disk at the next periodic flush, a one-off
                // write (5 KB of file buffers) that would land inside the counted frames; write them now
                runtime.Prefs.Flush();
                gcBefore = GC.CollectionCount(0);
            }
            long t0 = Stopwatch.GetTimestamp();
            host.UpdateLetterbox();
            // Read after UpdateLetterbox, so the game-frame bytes leave that call out, while the
            // simulation time, counted from t0, includes it. The counter sees this thread's
            // allocations only.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.Simulate();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            double sim = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            host.Draw(null);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            if (i < WarmupFrames) continue;
            scene[i - WarmupFrames] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            simBytes += a1 - a0;
            simMs += sim;
            drawBytes += a2 - a1;
        }
        // Unlike the byte counts, this covers the whole process, so other threads' allocations can
        // raise it.
        int gcs = GC.CollectionCount(0) - gcBefore;

        Console.WriteLine($"render bench: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, scene '{runtime.ActiveScene?.Name}', {host.Renderer.LastWorldItems} sprites and lines, {frames} frames after {WarmupFrames} warm-up");
        Console.WriteLine(Line("empty raylib loop", empty));
        Console.WriteLine(Line("scene (frame + draw)", scene));
        Console.WriteLine($"  of which the game frame (scripts, physics) {simMs / frames:0.00} ms on average");
        Console.WriteLine($"  bytes allocated per frame: drawing {drawBytes / (double)frames:0.#}, game frame {simBytes / (double)frames:0.#}; gen-0 collections {gcs}");
        return Program.ExitOk;
    }

    private static string Line(string what, double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double mean = sorted.Average();
        // Nearest-rank percentile: 150 samples give ceil(148.5) - 1 = 148, the second slowest
        // frame. The p50 below takes index 75, the upper of the two middle values.
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return $"  {what,-22} {1000.0 / mean,8:0.0} fps   mean {mean,6:0.00} ms   p50 {sorted[sorted.Length / 2],6:0.00} ms   p99 {p99,6:0.00} ms";
    }
}
