/*
 * Tests GameManagerDemo and its win, pause, lose and revive panels in a small scene built in code,
 * together with the loading screen and the level number label. Play builds and loads that scene
 * and runs one frame; the tests then use keys or call the manager, and read the panels and the
 * clock's time scale. The builder runs again on a replay, so Manager and Shown look things up in
 * the current scene on every call. Exact waits are counted in frames, at 60 to the second.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Game.Tests.Menus;

public class PanelManagerTests
{
    /// <summary>
    /// MenuKit.Host uses the real scene list, so the name has to be in it, although the content of
    /// the scene comes from the builder in Play.
    /// </summary>
    private const string Level = "Demo";
    /// <summary>Frames in the loading screen's five real seconds at 60 frames a second.</summary>
    private const int LoadingFrames = 300;

    /// <summary>
    /// The two flags decide which optional parts the manager gets. Without them HsPanel or _loading
    /// is left unset, and tests rely on what the manager does then.
    /// </summary>
    private static HeadlessHost Play(bool withRevive = true, bool withLoading = false)
    {
        var source = new CodeSceneSource().Add(Level, s =>
        {
            var m = s.Obj("manager").AddComponent<GameManagerDemo>();
            m.WinPanel = s.Obj("WinPanel", false);
            m.PausePanel = s.Obj("PausePanel", false);
            m.LosePanel = s.Obj("LosePanel", false);
            if (withRevive) m.HsPanel = s.Obj("HsPanel", false);
            m.nameMenu = SceneNames.Home;
            if (withLoading)
            {
                // The screen starts hidden and the bar is its child, which is how the tests find
                // the bar again through GetInChildren.
                var screen = s.Obj("Loading", false);
                m._loading = screen.AddComponent<LoadingScenesControll>();
                s.Obj("bar", parent: screen).AddComponent<Slider>();
            }
        });
        var host = MenuKit.Host(source).Load(Level);
        host.Step();
        return host;
    }

    private static GameManagerDemo Manager(HeadlessHost h) => h.Scene.FindComponent<GameManagerDemo>()!;
    /// <summary>
    /// The object's own flag is enough here, because the objects asked about have no parent.
    /// </summary>
    private static bool Shown(HeadlessHost h, string name) => h.Scene.FindIncludingInactive(name)!.ActiveSelf;

    [Fact]
    public void The_manager_registers_itself_and_starts_the_level_running()
    {
        var host = Play();
        // An odd value is set before the reload, so the 1 read at the end must come from the new
        // scene's start and not from the clock's earlier state.
        host.Runtime.Clock.TimeScale = 0.5f;
        host.Runtime.LoadScene(Level);
        host.Step(2);
        // Manager finds the one in the reloaded scene, so Instance must have moved on from the
        // manager of the first load.
        Assert.Same(Manager(host), GameManagerDemo.Instance);
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Escape_pauses_and_a_second_Escape_on_the_pause_panel_goes_home()
    {
        var host = Play();
        host.Tap(Key.Escape);
        Assert.True(Shown(host, "PausePanel"));
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);

        // With no loading screen the home scene loads within the single frame that Press runs.
        host.Press(Key.Escape);
        Assert.Equal(SceneNames.Home, host.Scene.Name);
    }

    [Fact]
    public void Resume_hides_the_pause_panel_and_restarts_time()
    {
        var host = Play();
        host.Tap(Key.Escape);
        Manager(host).Resume();
        Assert.False(Shown(host, "PausePanel"));
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData("WinPanel")]
    [InlineData("LosePanel")]
    [InlineData("HsPanel")]
    [InlineData("Loading")]
    public void Escape_does_nothing_while_another_panel_or_the_loading_screen_shows(string shown)
    {
        // The loading screen is built for all four cases, because one of them shows it by name.
        var host = Play(withLoading: true);
        host.Scene.FindIncludingInactive(shown)!.SetActive(true);
        // Showing an object may itself change the time scale. Setting it to 1 here means the check
        // below sees only what Escape did.
        host.Runtime.Clock.TimeScale = 1f;
        host.Press(Key.Escape);
        Assert.False(Shown(host, "PausePanel"));
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
        Assert.Equal(Level, host.Scene.Name);
    }

    [Fact]
    public void W_and_L_in_one_frame_act_as_W_alone()
    {
        var host = Play();
        // Press holds both keys before its one step, so the manager sees them in the same frame.
        // RevivesShown at 0 then proves that the loss was not handled at all.
        host.Press(Key.W, Key.L);
        Assert.True(Shown(host, "WinPanel"));
        Assert.False(Shown(host, "HsPanel"));
        Assert.False(Shown(host, "LosePanel"));
        Assert.Equal(0, Manager(host).RevivesShown);
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_first_loss_offers_the_revive_and_the_second_shows_the_lose_panel()
    {
        var host = Play();
        host.Press(Key.L);
        // Press releases the key without stepping; this frame takes in the release so that the
        // next L counts as a new press.
        host.Step();
        Assert.True(Shown(host, "HsPanel"));
        Assert.False(Shown(host, "LosePanel"));
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);

        host.Press(Key.L); // the keys act on a shown panel too
        Assert.False(Shown(host, "HsPanel"));
        Assert.True(Shown(host, "LosePanel"));
    }

    [Fact]
    public void Without_a_revive_panel_the_first_loss_shows_the_lose_panel()
    {
        var host = Play(withRevive: false);
        Manager(host).LoseCall();
        Assert.True(Shown(host, "LosePanel"));
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_revive_count_starts_over_with_every_load()
    {
        var host = Play();
        Manager(host).LoseCall();
        // Replay loads the scene again and so builds a new manager. A count kept across loads
        // would make the next loss the second one and show LosePanel.
        Manager(host).Replay();
        host.Step(2);
        Manager(host).LoseCall();
        Assert.True(Shown(host, "HsPanel"));
        Assert.False(Shown(host, "LosePanel"));
    }

    [Theory]
    [InlineData(true, "lv0")]
    [InlineData(false, Level)]
    public void Without_a_loading_screen_home_and_replay_load_at_once_and_leave_the_time_scale(bool home, string expected)
    {
        var host = Play();
        // Winning stops time, which gives a scale of 0 for the load to leave alone.
        Manager(host).WinCall();
        if (home) Manager(host).Home(); else Manager(host).Replay();
        // Only one step: it completes the load, while a reloaded manager has set the scale to 1 by
        // the second frame, as the first test shows.
        host.Step();
        Assert.Equal(expected, host.Scene.Name);
        // One load by Play and one by the call under test.
        Assert.Equal(2, host.Runtime.SceneLoads);
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData(true, "lv0")]
    [InlineData(false, Level)]
    public void With_a_loading_screen_home_and_replay_load_five_real_seconds_later_while_paused(bool home, string expected)
    {
        var host = Play(withLoading: true);
        if (home) Manager(host).Home(); else Manager(host).Replay();
        var screen = host.Scene.FindIncludingInactive("Loading")!;
        var loading = screen.Get<LoadingScenesControll>();
        Assert.True(screen.ActiveSelf);
        Assert.Equal(expected, loading.NextScenes);
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);

        var bar = screen.GetInChildren<Slider>()!;
        Assert.Equal(0f, bar.value);
        // The count is taken before the wait because a replay ends in a scene of the same name, so
        // only a further load shows that it happened.
        int loads = host.Runtime.SceneLoads;
        // RunUntil returns the frames it needed. The limit is twice the expected 300, so a late
        // load still reaches the exact comparison below and shows its number.
        int frames = host.RunUntil(rt => rt.SceneLoads > loads, 2 * LoadingFrames, "the load after the loading screen");
        Assert.Equal(LoadingFrames, frames); // five seconds after the frame it was shown in
        Assert.Equal(expected, host.Scene.Name);
    }

    [Fact]
    public void The_loading_bar_fills_with_real_time_and_restarts_when_shown_again()
    {
        var host = Play(withLoading: true);
        Manager(host).Home();
        var screen = host.Scene.FindIncludingInactive("Loading")!;
        var bar = screen.GetInChildren<Slider>()!;
        // Runs 151 frames of 300, about 0.503 of the wait. The range accepts this and also 0.5, in
        // case the first frame adds nothing.
        host.Step(LoadingFrames / 2 + 1);
        Assert.InRange(bar.value, 0.49f, 0.51f);

        // Hidden and shown again with no frame between, so the restart has to happen on being
        // shown and not in a later update.
        screen.SetActive(false);
        screen.SetActive(true);
        Assert.Equal(LoadingScenesControll.WaitSeconds, screen.Get<LoadingScenesControll>().SecondsLeft);
        Assert.Equal(0f, bar.value);
    }

    [Fact]
    public void A_loading_screen_naming_no_scene_logs_it_and_stays()
    {
        var host = Play(withLoading: true);
        var m = Manager(host);
        // Changed before Home is called, because Home hands this name to the loading screen as its
        // NextScenes.
        m.nameMenu = "no such scene";
        m.Home();
        // Five frames past the full wait, so the failed load has been tried by the time the scene
        // is checked.
        host.Step(LoadingFrames + 5);
        Assert.Equal(Level, host.Scene.Name);
        Assert.Contains("no scene named 'no such scene' in the scene list; staying here", host.Runtime.Log.Recent);
    }

    [Fact]
    public void Next_only_writes_next_to_the_log()
    {
        var host = Play();
        Manager(host).Next();
        Manager(host).hs();
        host.Step();
        Assert.Equal(Level, host.Scene.Name);
        Assert.Contains("next", host.Runtime.Log.Recent);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(0)]
    [InlineData(51)]
    public void The_level_number_label_reads_Level_and_the_scene_index(int index)
    {
        // The host is asked for an index but the builder is registered by name, so the name is
        // taken from the list: 12 gives "12" and 0 gives the splash scene. The cases 0 and 51 lie
        // at the ends of the range.
        var name = MenuKit.Scenes.ByIndex(index)!.Name;
        var source = new CodeSceneSource().Add(name, s =>
        {
            var o = s.Obj("LevelNumber");
            o.AddComponent<Label>();
            o.AddComponent<LevelNumberScript>();
        });
        var host = MenuKit.Host(source).Load(index);
        host.Step();
        Assert.Equal($"Level {index}", host.Scene.Find("LevelNumber")!.Get<Label>().text);
    }
}
