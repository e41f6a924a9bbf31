/*
 * Checks the offer to revive after a death: when it opens, what accepting or declining does, and
 * how a watched video pays out. Tests call the controller's methods directly and step the host by
 * frame counts matching the rig's video times. A video must have loaded before yesHoiSinh can show
 * one, hence the LoadFrames wait before most acceptances. The payout travels through a preference
 * key as well as the event handler, so tests look at the key, the log and the panels together.
 */
using System.Numerics;
using Engine.Services;
using Xunit;

namespace Game.Tests.Level;

public class ReviveOfferTests
{
    /// <summary>
    /// At 60 frames a second the delay is 30 frames; one more makes sure the load has ended.
    /// </summary>
    private const int LoadFrames = 31;   // the test settings load a video in 0.5 s
    private const int VideoFrames = 300; // and play it for 5 s

    /// <summary>
    /// Counts exact, whole-line matches, where the rig's Logged only tells whether a line is there.
    /// The count is what reveals a handler that ran twice.
    /// </summary>
    private static int Count(LevelRig rig, string line) => rig.Host.Runtime.Log.Recent.Count(l => l == line);

    [Fact]
    public void The_first_death_offers_a_revive_a_second_while_it_is_open_changes_nothing()
    {
        var rig = new LevelRig().Play(1);
        rig.IM.die();
        Assert.True(rig.Shown("popHS"));
        rig.IM.die();
        Assert.True(rig.Shown("popHS"));
        Assert.False(rig.Shown("popGO"));
        // Two deaths but a count of one: a death while the offer is open does not use up another.
        Assert.Equal(1, rig.IM.counths);
    }

    [Fact]
    public void Declining_is_game_over_and_a_later_death_changes_nothing()
    {
        var rig = new LevelRig().Play(1);
        rig.IM.die();
        rig.IM.noHoiSinh();
        Assert.False(rig.Shown("popHS"));
        Assert.True(rig.Shown("popGO"));
        rig.IM.die();
        Assert.False(rig.Shown("popHS"));
        Assert.True(rig.Shown("popGO"));
    }

    [Fact]
    public void After_a_revive_the_next_death_is_game_over_and_a_replay_brings_the_offer_back()
    {
        var rig = new LevelRig().Play(1);
        rig.Host.Step(LoadFrames);
        rig.IM.die();
        rig.IM.yesHoiSinh();
        // The video's 300 frames plus two, enough for the payout and for the following frame's
        // poll of the key.
        rig.Host.Step(VideoFrames + 2);
        Assert.False(rig.Shown("popHS"));

        rig.IM.die();
        Assert.False(rig.Shown("popHS"));
        Assert.True(rig.Shown("popGO"));

        rig.IM.btnReplay();
        // The replay's scene load needs frames to take effect; after them rig.IM finds the new
        // controller, whose offer has not been used.
        rig.Host.Step(2);
        rig.IM.die();
        Assert.True(rig.Shown("popHS"));
        Assert.False(rig.Shown("popGO"));
    }

    [Fact]
    public void A_paid_out_video_revives_both_dead_characters_and_clears_the_hand_over()
    {
        var rig = new LevelRig().Play(1);
        rig.Host.Step(LoadFrames);
        Assert.True(rig.Logged("HandleRewardBasedVideoLoaded event received"));
        FireController.Die = IceController.Die = true;
        rig.IM.die();
        rig.IM.yesHoiSinh();
        Assert.True(rig.Logged("HandleRewardBasedVideoOpened event received"));
        Assert.True(rig.Logged("HandleRewardBasedVideoStarted event received"));
        // 295 of the 300 frames, so the video is still playing; the five frames below bring it
        // exactly to its end.
        rig.Host.Step(VideoFrames - 5);
        Assert.True(rig.Shown("popHS")); // not yet paid out
        Assert.Equal(0, Count(rig, " da xem het"));

        rig.Host.Step(5); // paid out in the sequence phase; the handler wrote the hand-over and revived
        Assert.False(rig.Shown("popHS"));
        Assert.Equal(1, Count(rig, " da xem het"));
        Assert.Equal(1, rig.Prefs.GetInt("?d?l"));
        rig.Host.Step(); // the next frame's poll repeats the steps and clears the key
        Assert.Equal(2, Count(rig, " da xem het"));
        Assert.Equal(0, rig.Prefs.GetInt("?d?l"));
        // The key is 0 by now, so further polls find nothing and the line count has to stay at
        // two.
        rig.Host.Step(5);
        Assert.Equal(2, Count(rig, " da xem het"));
        Assert.Equal(2, rig.Ads.RewardedVideo.LoadRequests); // the closed video asked for a fresh one
    }

    [Fact]
    public void Both_characters_dead_at_the_payout_are_both_revived()
    {
        var rig = new LevelRig().Play(1);
        rig.Host.Step(LoadFrames);
        FireController.Die = IceController.Die = true;
        // Movement is blocked as well, to show that the revive gives back control and not just
        // life.
        FireController.canMove = IceController.canMove = false;
        rig.IM.die();
        rig.IM.die(); // the second death of the pair is absorbed by the open offer
        rig.IM.yesHoiSinh();
        rig.Host.Step(VideoFrames + 2);
        Assert.False(FireController.Die);
        Assert.False(IceController.Die);
        Assert.True(FireController.canMove && IceController.canMove);
        Assert.False(rig.Shown("popHS"));
        Assert.False(rig.Shown("popGO"));
    }

    [Fact]
    public void A_hand_over_written_without_the_rest_of_the_handler_is_completed_by_the_frame_loop()
    {
        // No wait for a load is needed: the key is written by hand and no video is shown.
        var rig = new LevelRig().Play(1);
        rig.IM.die();
        rig.Prefs.SetInt("?d?l", 1); // the handler stopped right after its first write
        rig.Host.Step();
        Assert.False(rig.Shown("popHS"));
        Assert.Equal(0, rig.Prefs.GetInt("?d?l"));
        Assert.True(rig.Logged(" da xem het"));
    }

    [Fact]
    public void A_hand_over_left_from_an_earlier_run_is_cleared_in_the_first_frame()
    {
        var rig = new LevelRig();
        // Written before Play, so the key is already there when the level's controller first
        // polls.
        rig.Prefs.SetInt("?d?l", 1);
        rig.Play(3);
        Assert.Equal(0, rig.Prefs.GetInt("?d?l"));
        // One line, against two after a real payout: here only the poll ran, not the event
        // handler.
        Assert.Equal(1, Count(rig, " da xem het"));
        Assert.False(rig.Shown("popHS"));
        rig.IM.die(); // the offer is still there to be made
        Assert.True(rig.Shown("popHS"));
    }

    [Fact]
    public void Closing_the_video_early_pays_nothing_requests_a_new_video_and_keeps_the_offer_open()
    {
        var rig = new LevelRig().Play(1);
        rig.Host.Step(LoadFrames);
        FireController.Die = true;
        rig.IM.die();
        rig.IM.yesHoiSinh();
        // One second into a five-second video, well short of the payout.
        rig.Host.Step(60);
        // Kept in a local so that its destruction can still be checked once the video has closed.
        var overlay = rig.Ads.RewardedVideo.Overlay;
        Assert.NotNull(overlay);

        // the player presses the close button in the top-right corner
        rig.Host.Input.PointerDown(new Vector2(1920 - 60, 100));
        // Press and release get a frame each, so the overlay sees a complete click.
        rig.Host.Step();
        rig.Host.Input.PointerUp();
        rig.Host.Step();
        Assert.Equal(RewardedVideoPhase.Loading, rig.Ads.RewardedVideo.Phase);
        Assert.Equal(2, rig.Ads.RewardedVideo.LoadRequests);
        Assert.True(overlay!.IsDestroyed);
        // 300 frames outlast both the new load (30) and the rest of the closed video, so a late
        // payout would show up below.
        rig.Host.Step(VideoFrames);
        Assert.True(rig.Shown("popHS"));
        Assert.True(FireController.Die);
        Assert.Equal(0, Count(rig, " da xem het"));
        Assert.Equal(0, rig.Prefs.GetInt("?d?l"));
        Assert.Equal(RewardedVideoPhase.Loaded, rig.Ads.RewardedVideo.Phase); // ready for a second try
    }

    [Fact]
    public void A_failed_load_is_logged_and_accepting_then_shows_nothing_and_keeps_the_offer()
    {
        var rig = new LevelRig(LevelRig.Settings(fail: true)).Play(1);
        rig.Host.Step(LoadFrames);
        Assert.True(rig.Logged("HandleRewardBasedVideoFailedToLoad event received with message: no video available (failure chosen in the settings)"));
        rig.IM.die();
        rig.IM.yesHoiSinh();
        // Waits as long as a whole video would run, so a delayed overlay or payout would be
        // noticed.
        rig.Host.Step(VideoFrames);
        Assert.True(rig.Shown("popHS"));
        Assert.Null(rig.Ads.RewardedVideo.Overlay);
        Assert.Equal(1, rig.Ads.RewardedVideo.LoadRequests); // no new load until a video closes or a level starts
        // The unanswered offer can still be declined, so a failed load does not trap the player in
        // the panel.
        rig.IM.noHoiSinh();
        Assert.True(rig.Shown("popGO"));
    }

    [Fact]
    public void A_later_level_alone_receives_the_video_events()
    {
        var rig = new LevelRig().Play(1);
        rig.IM.btnNext();
        // Two frames for the change of level, then the new level's own load time. Level 1 has run
        // a single frame when btnNext is called, so its load is still pending and has logged
        // nothing.
        rig.Host.Step(2 + LoadFrames);
        Assert.Equal(2, rig.Scene.Index);
        // one load from each level start, but only the live controller logs the second one
        Assert.Equal(1, Count(rig, "HandleRewardBasedVideoLoaded event received"));
        rig.IM.die();
        rig.IM.yesHoiSinh();
        // If the first level's controller were still subscribed, the line would appear twice.
        Assert.Equal(1, Count(rig, "HandleRewardBasedVideoOpened event received"));
    }

    [Fact]
    public void Leaving_the_application_from_the_video_is_logged()
    {
        var rig = new LevelRig().Play(1);
        rig.Host.Step(LoadFrames);
        // No death comes first: the video opens without an offer on screen, which is enough for
        // this event.
        rig.IM.yesHoiSinh();
        rig.Ads.RewardedVideo.LeaveApplication();
        Assert.True(rig.Logged("HandleRewardBasedVideoLeftApplication event received"));
    }

    [Fact]
    public void The_test_label_shows_its_text_and_logs_on_its_first_frame()
    {
        // The extra step adds the script to the level after the rig's own objects. The label is
        // created first because the script needs a reference to it, and Play's single frame is the
        // one in which the text and the log line must appear.
        var rig = new LevelRig(extra: s =>
        {
            var o = s.CreateObject("check");
            var label = o.AddComponent<Engine.UI.Label>();
            o.AddComponent(new RewardedScript { txtCheckCompleted = label });
        }).Play(1);
        Assert.Equal("AAAAAAAAA", rig.Obj("check").Get<Engine.UI.Label>().text);
        Assert.True(rig.Logged("Khoi tao va set event rewared"));
    }
}
