using Engine.Services;
using Xunit;

namespace Engine.Tests.Reliability;

public class SoakTests
{
    /// <summary>Frames of the short soak the suite runs: every scene loads about three times (57 scenes, 116 frames a visit).</summary>
    private const int ShortSoakFrames = 20000;

    [Fact]
    public void A_short_seeded_soak_over_every_scene_finds_nothing()
    {
        var content = ContentPaths.FindContent();
        Assert.NotNull(content);
        using var p = GameCliProcess.Start("soak", "--frames", ShortSoakFrames.ToString(), "--seed", "7", "--content", content!);
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"the soak failed (exit {p.ExitCode}):\n{output}\n{stderr.Result}");
        Assert.Contains($"frames {ShortSoakFrames}, scene loads", output);
        Assert.Contains("soak passed", output);
        // the random player leaves levels, comes back and replays through the game's own buttons, not only through the soak's loads
        var trips = System.Text.RegularExpressions.Regex.Match(output, @"replays (\d+), level to menu (\d+), menu to level (\d+)");
        Assert.True(trips.Success, output);
        Assert.All(trips.Groups.Values.Skip(1), g => Assert.True(int.Parse(g.Value) > 0, output));
    }

    [Theory]
    [InlineData("--frames 0")]
    [InlineData("--frames lots")]
    [InlineData("--seed")]
    [InlineData("--content /nonexistent/content")]
    public void Bad_arguments_give_a_usage_message_and_exit_2(string args)
    {
        using var p = GameCliProcess.Start(new[] { "soak" }.Concat(args.Split(' ')).ToArray());
        var stdout = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(2, p.ExitCode);
        Assert.StartsWith("soak: ", error);
        Assert.DoesNotContain("   at ", error + stdout.Result); // a message, not a stack trace
    }
}
