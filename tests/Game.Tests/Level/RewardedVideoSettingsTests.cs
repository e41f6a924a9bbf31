using Engine.Services;
using Xunit;

namespace Game.Tests.Level;

public class RewardedVideoSettingsTests
{
    [Fact]
    public void The_shipped_settings_name_both_identifiers_and_load_videos()
    {
        var log = new Log();
        var s = RewardedVideoSettings.Load(null, log);
        Assert.NotEqual("", s.ApplicationId);
        Assert.NotEqual("", s.RewardedUnitId);
        Assert.False(s.FailToLoad);
        Assert.Empty(log.Recent);
    }

    [Theory]
    [InlineData("{ not json", "cannot be read")]
    [InlineData("[]", "no \"rewardedVideo\" section")]
    [InlineData("{\"store\":{}}", "no \"rewardedVideo\" section")]
    public void Broken_settings_give_empty_identifiers_and_a_message(string json, string expected)
    {
        var s = RewardedVideoSettings.Parse(json, out var problem);
        Assert.Contains(expected, problem);
        Assert.Equal("", s.ApplicationId);
    }

    [Fact]
    public void Unusable_durations_fall_back_and_wrong_types_are_ignored()
    {
        var s = RewardedVideoSettings.Parse("{\"rewardedVideo\":{\"applicationId\":7,\"rewardedUnitId\":\"u\",\"failToLoad\":\"yes\",\"loadDelaySeconds\":-1,\"videoSeconds\":2}}", out var problem);
        Assert.Null(problem);
        Assert.Equal("", s.ApplicationId);
        Assert.Equal("u", s.RewardedUnitId);
        Assert.False(s.FailToLoad);
        Assert.Equal(RewardedVideoSettings.DefaultLoadDelaySeconds, s.LoadDelaySeconds);
        Assert.Equal(2f, s.VideoSeconds);
    }

    [Fact]
    public void Without_an_application_id_loads_fail_with_a_clear_message()
    {
        var rig = new LevelRig(new RewardedVideoSettings { RewardedUnitId = "u" }).Play(1);
        rig.Host.Step(40);
        Assert.True(rig.Logged("HandleRewardBasedVideoFailedToLoad event received with message: the advertising service is not initialised"));
    }
}
