using Engine.Testing;
using Xunit;

namespace Game.Tests.Perf;

/// <summary>A level standing idle must allocate nothing per frame, or the collector will stutter the game; counts bytes, never time.</summary>
public class SteadyFrameAllocationTests
{
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    /// <summary>Frames before counting: every object has had its first-frame call and the props have settled.</summary>
    private const int WarmupFrames = 300;
    private const int CountedFrames = 600;

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")] // trigger areas against kinematic bodies: the overlap query runs every step
    [InlineData("10")]
    [InlineData("15")] // timed rope buttons, released: one countdown step a frame
    [InlineData("51")]
    public void A_steady_frame_of_an_idle_level_allocates_nothing(string level)
    {
        GameReplayTerms.ResetStatics();
        var host = ContentHost.Create(Content).Load(level);
        Assert.Equal(level, host.Scene.Name);
        host.Step(WarmupFrames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(CountedFrames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"level {level} allocated {bytes} bytes in {CountedFrames} steady frames ({bytes / (double)CountedFrames:0.#} per frame)");
    }
}
