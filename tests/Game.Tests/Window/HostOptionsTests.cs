/*
 * Feeds whole command lines to HostOptions.Parse and checks both results together: options with a
 * null error, or null options with an error text.
 */
using Desktop;
using Xunit;

namespace Game.Tests.Window;

/// <summary>The desktop game's command line: good forms parse, bad ones give one clear reason.</summary>
public sealed class HostOptionsTests
{
    [Fact]
    public void A_full_command_line_parses()
    {
        var o = HostOptions.Parse(new[] { "--scene", "lv0", "--screenshot", "a.png", "--frames", "30", "--fullscreen" }, out var err);
        Assert.Null(err);
        Assert.NotNull(o);
        Assert.Equal("lv0", o!.Scene);
        Assert.Equal("a.png", o.ScreenshotFile);
        Assert.Equal(30, o.Frames);
        Assert.True(o.Fullscreen);
    }

    /// <summary>
    /// The cases cover missing values, bad numbers, and options that clash or need a partner. In
    /// the last one, the option after --screenshot must not be taken as its file name.
    /// </summary>
    [Theory]
    [InlineData("--scene", "needs a scene")]
    [InlineData("--frames 0 --screenshot a.png", "at least 1")]
    [InlineData("--frames x --screenshot a.png", "whole number")]
    [InlineData("--frames 5", "goes with --screenshot")]
    [InlineData("--replay a.txt --record b.txt", "cannot be used together")]
    [InlineData("--bogus", "unknown option")]
    [InlineData("--screenshot --frames 3", "needs a file")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string reason)
    {
        var o = HostOptions.Parse(line.Split(' '), out var err);
        Assert.Null(o);
        // Matches only a fragment, so the wording around it may change.
        Assert.Contains(reason, err);
    }
}
