/*
 * Checks how rewarded-video settings are read from the game's settings, both the shipped ones and
 * small JSON samples, and how a missing application id surfaces in a level. Readings share one
 * rule: an unusable value leaves the default in place and writes to the log.
 */
using Engine.Services;
using Xunit;

namespace Game.Tests.Level;

public class RewardedVideoSettingsTests
{
    [Fact]
    public void The_shipped_settings_name_both_identifiers_and_load_videos()
    {
        var content = ContentPaths.FindContent();
        Assert.NotNull(content);
        var log = new Log();
        var s = RewardedVideoSettings.From(GameSettings.Load(Path.Combine(content!, GameSettings.FileName), log), log);
        Assert.NotEqual("", s.ApplicationId);
        Assert.NotEqual("", s.RewardedUnitId);
        Assert.False(s.FailToLoad);
        // An empty log means that no shipped value was rejected.
        Assert.Empty(log.Recent);
    }

    /// <summary>
    /// Defaults are no failure, 0.5 s and 5 s. "TRUE" passes, as case is ignored, while "yes" is
    /// refused. In the fourth row both "-1" and "soon" are refused, giving 0.5 and 5 with a
    /// warning; a delay of "0" is valid and stays 0 without one.
    /// </summary>
    [Theory]
    [InlineData("{\"rewardedVideoFailToLoad\":\"true\"}", true, 0.5f, 5f, false)]
    [InlineData("{\"rewardedVideoFailToLoad\":\"TRUE\",\"rewardedVideoSeconds\":\"2\"}", true, 0.5f, 2f, false)]
    [InlineData("{\"rewardedVideoFailToLoad\":\"yes\"}", false, 0.5f, 5f, true)]
    [InlineData("{\"rewardedVideoLoadDelaySeconds\":\"-1\",\"rewardedVideoSeconds\":\"soon\"}", false, 0.5f, 5f, true)]
    [InlineData("{\"rewardedVideoLoadDelaySeconds\":\"0\"}", false, 0f, 5f, false)]
    public void Unusable_values_keep_their_defaults_with_a_message(string json, bool fail, float load, float video, bool warned)
    {
        var log = new Log();
        var s = RewardedVideoSettings.From(GameSettings.Parse(json), log);
        Assert.Equal(fail, s.FailToLoad);
        Assert.Equal(load, s.LoadDelaySeconds);
        Assert.Equal(video, s.VideoSeconds);
        Assert.Equal(warned, log.Recent.Count > 0);
        // No row supplies an id, so the default applies; rows that expect no warning show that an
        // absent key is not reported.
        Assert.Equal(RewardedVideoSettings.DefaultApplicationId, s.ApplicationId);
    }

    [Fact]
    public void Without_an_application_id_loads_fail_with_a_clear_message()
    {
        var rig = new LevelRig(new RewardedVideoSettings { ApplicationId = "" }).Play(1);
        // 40 frames go past the 30 that a half-second load delay takes, so the outcome has been
        // logged by then.
        rig.Host.Step(40);
        Assert.True(rig.Logged("HandleRewardBasedVideoFailedToLoad event received with message: the advertising service is not initialised"));
    }
}
