/*
 * Checks that a failing destination stays inside the log. The first test joins a Log to a LogFile
 * on a tiny disk that is full from the start or filled after one line, then counts what another
 * receiver saw. The second uses receivers and an echo writer that throw, and needs no disk.
 */
using Desktop;
using Engine.Services;
using Engine.Tests.Preferences;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Reliability;

/// <summary>Logging on a disk that is full, or fills up: the code that logs never sees the failure.</summary>
public sealed class FullDiskLogTests
{
    private readonly ITestOutputHelper _out;
    public FullDiskLogTests(ITestOutputHelper output) { _out = output; }

    [Theory]
    [InlineData("full at start", true)]
    [InlineData("fills up in play", false)]
    public void A_log_file_that_cannot_be_written_stops_and_logging_goes_on(string what, bool fullAtStart)
    {
        using var disk = new TinyDisk(64);
        if (disk.SkipReason != null) { _out.WriteLine("SKIPPED: " + disk.SkipReason); return; }
        if (fullAtStart) disk.Fill();
        var log = new Log();
        var seen = new List<string>();
        log.AddReceiver((t, _, _) => seen.Add(t));
        using var file = new LogFile(log, disk.Path);
        // In this case the file gets one good line before the disk fills, which is why 2001 lines
        // are expected below and not 2000.
        if (!fullAtStart) { log.Write("first line"); disk.Fill(); }

        for (int i = 0; i < 2000; i++) log.Write($"line {i} of a level being played, long enough to fill a block quickly");

        Assert.True(file.Stopped, what);
        Assert.Equal(fullAtStart ? 2000 : 2001, seen.Count);
        disk.Free();
        log.Write("after the disk has room again");   // the file stays stopped; nothing is thrown
        _ = what;
    }

    [Fact]
    public void A_receiver_that_throws_does_not_reach_the_code_that_logged_nor_the_other_receivers()
    {
        var log = new Log();
        var seen = new List<string>();
        // Added first, so the second receiver gets its lines only if the log carries on past the
        // exception.
        log.AddReceiver((_, _, _) => throw new IOException("No space left on device"));
        log.AddReceiver((t, _, _) => seen.Add(t));
        log.Echo = new StringWriter();
        // A disposed StringWriter throws when written to, so the echo fails as well.
        log.Echo.Dispose();

        log.Write("a");
        log.Error("b");

        Assert.Equal(new[] { "a", "b" }, seen);
        Assert.Equal(new[] { "a", "b" }, log.Recent);
    }
}
