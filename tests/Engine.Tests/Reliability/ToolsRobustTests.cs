/*
 * Checks that two tools cope with awkward input: the replay command with a level that does not
 * exist, and the recording browser with very many links. Each test gets a new folder, as xUnit
 * builds the class anew per test and then disposes it.
 */
using Engine.Services;
using Xunit;

namespace Engine.Tests.Reliability;

public class ToolsRobustTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "replays-" + Guid.NewGuid().ToString("N"));

    public ToolsRobustTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_replay_naming_an_unknown_level_is_one_line_of_the_report_and_the_others_still_play()
    {
        var content = ContentPaths.FindContent()!;
        File.WriteAllText(Path.Combine(_dir, "1.replay"), File.ReadAllText(Path.Combine(content, "replays", "1.replay")));
        // The broken replay sits beside a shipped one that wins, so the run must give exit code 1
        // and still report 1 of 2.
        File.WriteAllText(Path.Combine(_dir, "2.replay"), "level no-such-level\nwait 30\n");
        var w = new StringWriter();

        int code = GameCli.ReplayCommand.Play(content, _dir, w);

        var report = w.ToString();
        Assert.Equal(1, code);
        Assert.Contains("2.replay: the replay's level 'no-such-level' is not in the scene list", report);
        Assert.Contains("won 1 of 2", report);
        Assert.DoesNotContain("   at ", report);
    }

    [Fact]
    public void The_headless_browser_keeps_a_bounded_record_however_many_links_a_soak_opens()
    {
        var b = new RecordingBrowser();
        for (int i = 0; i < 100_000; i++) b.Open("https://store.example/" + i);
        // The list stops at Capacity but still ends with the newest link; OpenCount includes the
        // dropped ones.
        Assert.Equal(RecordingBrowser.Capacity, b.Opened.Count);
        Assert.Equal(100_000, b.OpenCount);
        Assert.Equal("https://store.example/99999", b.Opened[^1]);
    }
}
