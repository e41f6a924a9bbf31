/*
 * Plays recorded and hand-written replays against the real content and checks the parser and the
 * input feed behind them. Replay.Parse turns text into steps, and ReplayRunner.Play runs them on a
 * fresh host with the game's terms and returns a result with the outcome, frame count, hash and
 * failure text. Game state lives in statics, so GameReplayTerms.ResetStatics has to run before
 * each play. The parsing tests need no host, and the frame-range test fills input snapshots
 * directly.
 */
using Engine.Testing;
using Xunit;

namespace Game.Tests.Objects;

public class ReplayTests
{
    /// <summary>
    /// Climbs five folders from the test binaries, which fits an output folder such as
    /// bin/Debug/framework under tests/Game.Tests; a different output depth would break the path.
    /// </summary>
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    [Fact]
    public void Every_committed_replay_still_wins_its_level()
    {
        var results = ContentHost.PlayFolder(Content, Path.Combine(Content, "replays"), GameReplayTerms.Create, GameReplayTerms.ResetStatics);
        // Without this check an empty replay folder would pass, since the loop below would have
        // nothing to assert.
        Assert.NotEmpty(results);
        foreach (var (file, r) in results) Assert.True(r.Won, $"{file} no longer wins level {r.Level} ({r.Frames} frames): {r.Failure}");
    }

    [Fact]
    public void A_replay_plays_the_same_game_twice()
    {
        var replay = Replay.Parse(File.ReadAllText(Path.Combine(Content, "replays", "1.replay")), "1.replay");
        // Both plays share the parsed replay but get their own reset, host and terms, so a
        // difference in frames or hash points to state that leaks between runs or to a step that
        // is not deterministic.
        GameReplayTerms.ResetStatics();
        var a = ReplayRunner.Play(ContentHost.Create(Content), replay, GameReplayTerms.Create());
        GameReplayTerms.ResetStatics();
        var b = ReplayRunner.Play(ContentHost.Create(Content), replay, GameReplayTerms.Create());
        Assert.Equal((a.Won, a.Frames, a.Hash), (b.Won, b.Frames, b.Hash));
    }

    [Fact]
    public void Walking_the_ice_character_into_the_fire_loses_and_says_why()
    {
        var replay = Replay.Parse("""
            level 1
            wait 30
            hold Right until ice door open within 400
            """, "burn.replay");
        GameReplayTerms.ResetStatics();
        var r = ReplayRunner.Play(ContentHost.Create(Content), replay, GameReplayTerms.Create());
        Assert.False(r.Won);
        Assert.True(IceController.Die);
        Assert.Contains("burn.replay, line 3: 'ice door open' did not hold within 400 frames", r.Failure);
    }

    [Theory]
    [InlineData("hold Right 1-90", "Hold Frames 1 90")]
    [InlineData("hold Right+btnJump for 12  # a comment", "Hold For 12")]
    [InlineData("hold Left until x < 2.5 within 300", "Hold Until x < 2.5 300")]
    [InlineData("wait 30", "Hold For 30")]
    [InlineData("wait until not ground", "Hold Until not ground 1800")]
    [InlineData("until fire door open", "Hold Until fire door open 1800")]
    [InlineData("press 400,900 at 130", "Press Frames 130 130")]
    [InlineData("press 400.5,900 for 3", "Press For 3")]
    public void Steps_read_from_text(string line, string expected)
    {
        // Single also checks that the level line adds no step of its own and that one line gives
        // exactly one step.
        var s = Replay.Parse("level 2\n" + line).Steps.Single();
        // Flattens a step to its kind, timing and numbers. Keys, buttons and screen points are
        // left out, so these cases do not check them: "hold Right+btnJump for 12" gives just "Hold
        // For 12". An until step without "within" shows the default limit of 1800 frames.
        string got = s.Timing switch
        {
            ReplayTiming.Frames => $"{s.Kind} Frames {s.From} {s.To}",
            ReplayTiming.For => $"{s.Kind} For {s.Count}",
            _ => $"{s.Kind} Until {s.Condition} {s.Count}",
        };
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData("hold Right 1-90", "line 1: the first line must be 'level NAME'")]
    [InlineData("level 1\nhold Rihgt 1-9", "line 2: 'Rihgt' is neither a key")]
    [InlineData("level 1\nhold Right 9-1", "line 2: the range 9-1 ends before it starts")]
    [InlineData("level 1\nhold Right for 0", "line 2: '0' is not a number of frames")]
    [InlineData("level 1\nhold Right until x >", "line 2: write a comparison as 'NAME > NUMBER'")]
    [InlineData("level 1\nhold Right until x > five", "line 2: 'five' is not a number")]
    [InlineData("level 1\npress 400 at 3", "line 2: '400' is not a screen point X,Y")]
    [InlineData("level 1\njump", "line 2: unknown step 'jump'")]
    [InlineData("level 1\nlevel 2", "line 2: the level is named twice")]
    [InlineData("# nothing\n", "no 'level NAME' line")]
    [InlineData("level 1\nhold Right until won within", "line 2: write 'within N' at the end of the line")]
    public void Malformed_replays_name_the_line_and_the_fault(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Replay.Parse(text, "bad.replay"));
        // The file name and the fault are checked apart because a text with no level line at all
        // has no line number to report.
        Assert.StartsWith("bad.replay", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void An_unknown_condition_or_button_fails_the_replay_with_its_line()
    {
        foreach (var (text, why) in new[] { ("level 1\nuntil x > 3\nuntil flying", "line 3: unknown flag 'flying'"), ("level 1\nhold btnNothing for 5", "line 2: there is no active on-screen button 'btnNothing'") })
        {
            GameReplayTerms.ResetStatics();
            // These texts parse without an exception; the unknown names come to light only when
            // played, and are reported in the result's Failure instead of being thrown.
            var r = ReplayRunner.Play(ContentHost.Create(Content), Replay.Parse(text, "t.replay"), GameReplayTerms.Create());
            Assert.False(r.Won);
            Assert.Contains(why, r.Failure);
        }
    }

    [Fact]
    public void Frame_ranges_play_at_their_frames_whatever_their_order_and_other_steps_follow_in_turn()
    {
        var host = new HeadlessHost(Engine.Scenes.SceneList.Of("empty"), new Engine.Scenes.CodeSceneSource().Add("empty", _ => { })).Load("empty");
        // as a recording writes them: the tap is listed first because it ended first
        var replay = Replay.Parse("level empty\npress 10,20 50-52\nhold Right 10-100\nhold Left for 5\nhold Up 3-4", "r");
        var input = new ReplayInput(replay, host.Runtime, new ReplayTerms());
        var snap = new Engine.Input.InputSnapshot();
        var right = new List<long>();
        var left = new List<long>();
        var up = new List<long>();
        var pointer = new List<long>();
        for (long f = 1; f <= 110; f++)
        {
            // The same snapshot is refilled for each frame, so Fill must also clear what the frame
            // before held; a key left down would add extra frames to these lists.
            input.Fill(snap, f);
            if (snap.GetKey(Engine.Input.Key.Right)) right.Add(f);
            if (snap.GetKey(Engine.Input.Key.Left)) left.Add(f);
            if (snap.GetKey(Engine.Input.Key.Up)) up.Add(f);
            if (snap.PointerHeld) pointer.Add(f);
        }
        // The second argument is a count: 91 frames from 10 are 10 to 100, both ends included.
        Assert.Equal(Enumerable.Range(10, 91).Select(i => (long)i), right);
        Assert.Equal(new long[] { 50, 51, 52 }, pointer);
        // The "for" step waits until the ranges listed before it are over, so its five frames
        // start at 101, after the range that ends at 100. The loop goes on to 110 to catch a key
        // held too long.
        Assert.Equal(new long[] { 101, 102, 103, 104, 105 }, left);
        Assert.Equal(new long[] { 3, 4 }, up);
        Assert.True(input.Finished);
    }
}
