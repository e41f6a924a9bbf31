/*
 * Drives the shipped menu scenes without a window. A test gets its host from Host, which loads one
 * scene from the content folder and runs its first frame; it then acts through Click or key taps
 * and reads the result back with Named, Shown and Focus. Levels 1 to 51 are registered with empty
 * builders, so starting a level only shows which scene became active. Host goes through
 * MenuKit.Host, which resets the class-level game values, so it has to run before a test reads or
 * sets them. Saved progress goes into the preference store before that, so the scene finds it when
 * it loads.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Input;
using Engine.Levels;
using Engine.Preferences;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Game.Tests.Menus;

/// <summary>The menu scenes as shipped in content/scenes, driven by pointer clicks; levels load as empty scenes.</summary>
public class MenuSceneTests
{
    /// <summary>
    /// Used by the scan of the scene files at the end of the menu tests. The load theory repeats
    /// these six names because attribute arguments must be constants, so a new menu scene has to be
    /// added in both places.
    /// </summary>
    private static readonly string[] MenuScenes = { "Splash", "lv0", "MainMenu", "SelectLevel", "EasyLevel", "Demo" };

    private static HeadlessHost Host(string scene, MemoryPreferenceStore? prefs = null)
    {
        // A scene without a builder comes from the content folder through the fallback. The level
        // names get an empty builder next, so a started level does not bring in its real content.
        var source = new CodeSceneSource { Fallback = new LevelSceneSource(MenuKit.ContentFolder) };
        for (int level = 1; level <= 51; level++) source.Add(level.ToString(), _ => { });
        var host = MenuKit.Host(source, prefs);
        host.Load(scene);
        // Checked before the first frame, so that a scene file that fails to load is reported here
        // and not later as a missing object.
        Assert.Null(host.Runtime.LastLoadError);
        Assert.Equal(scene, host.Scene.Name);
        host.Step();
        return host;
    }

    /// <summary>
    /// Searches hidden objects too, because popups start hidden. The exception names object and
    /// scene, so a renamed object is easier to trace than a null reference would be.
    /// </summary>
    private static SceneObject Named(HeadlessHost h, string name) => h.Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}' in {h.Scene.Name}");
    /// <summary>
    /// Goes by the hierarchy, so an object whose own flag is on still counts as not shown while a
    /// parent is hidden.
    /// </summary>
    private static bool Shown(HeadlessHost h, string name) => Named(h, name).ActiveInHierarchy;

    /// <summary>Presses and releases the pointer on the middle of a control, as a player's click.</summary>
    private static void Click(HeadlessHost h, string name)
    {
        // The visibility check matters because a hidden control still has a rectangle: without it
        // the click would go to whatever lies at that spot, and the test would fail somewhere less
        // clear.
        var o = Named(h, name);
        Assert.True(o.ActiveInHierarchy, $"'{name}' is not shown");
        var r = o.Get<RectTransform>().ScreenRect;
        h.Input.PointerDown(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        // Press and release get a frame each, so a click costs two frames. If it loads a scene,
        // h.Scene is already the new one for the lines after the call.
        h.Step();
        h.Input.PointerUp();
        h.Step();
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("lv0")]
    [InlineData("MainMenu")]
    [InlineData("SelectLevel")]
    [InlineData("EasyLevel")]
    [InlineData("Demo")]
    public void Each_menu_scene_loads_from_its_file_and_runs_its_first_second(string scene)
    {
        var host = Host(scene);
        // One second at 60 frames a second, on top of the frame Host has run. Errors written to
        // the log do not stop the host, so the log is searched for them afterwards.
        host.Step(60);
        Assert.DoesNotContain(host.Runtime.Log.Recent, l => l.Contains("Exception") || l.Contains("could not be loaded"));
    }

    [Fact]
    public void The_splash_leads_through_its_popup_to_the_first_level()
    {
        var host = Host("Splash");
        Assert.False(Shown(host, "popupNetwork"));
        // Seven seconds at 60 frames a second. The test only needs the popup to be up by then and
        // does not pin the moment it appears.
        host.Step(7 * 60);
        Assert.True(Shown(host, "popupNetwork"));
        Click(host, "btnStartGame");
        // Index 1 is the scene named "1"; SceneListTests holds levels 1 to 51 to their own index.
        Assert.Equal(1, host.Scene.Index);
    }

    [Fact]
    public void Home_plays_through_the_loading_screen_toggles_sound_and_quits_from_its_quit_panel()
    {
        var host = Host("lv0");
        var toggle = Named(host, "SoundToggle");
        Click(host, "SoundToggle");
        Assert.False(AudioControl.enbaleSound);
        Assert.Equal("ui_sound_off", toggle.Get<Image>().sprite);

        // Press steps once while the key is down and releases it without another step, so the
        // release is first seen in the Step below.
        host.Press(Key.Escape);
        Assert.True(Shown(host, "MoreGameQuit"));
        Assert.False(host.Runtime.QuitRequested);
        host.Step();
        // The component search covers the whole scene, so the items are narrowed to those under
        // the panel before they are counted.
        var quitPanel = host.Scene.Objects.First(o => o.Name == "MoreGameQuit").Transform;
        Assert.Single(host.Scene.FindComponents<itemMoreGame>(), i => i.Transform.IsChildOf(quitPanel)); // the panel shows one other game
        Click(host, "more game spot");
        Assert.Single(host.Browser.Opened, u => u.StartsWith("https://"));
        Click(host, "Quit");
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Home_Play_waits_five_seconds_on_the_loading_screen_and_the_sound_gate_goes_along()
    {
        var host = Host("lv0");
        Click(host, "Play");
        Assert.True(Shown(host, "Loading"));
        // Game time stands still at scale 0, so the wait below can only end if the loading screen
        // counts real time.
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
        // The limit of 360 frames leaves a second of slack over the five-second wait, which is 300
        // frames.
        host.RunUntil(rt => rt.ActiveScene!.Name == "MainMenu", 6 * 60, "the main menu");
        Assert.NotNull(AudioControl.Instance);
        // The gate was created in the home scene. Finding its object in the current scene shows
        // that it was moved along and did not stay behind.
        Assert.Same(host.Scene, AudioControl.Instance!.Object.Scene);
        // The time scale is read one frame after the load, which gives the new scene's objects a
        // frame to set it back from 0.
        host.Step();
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_main_menu_opens_the_won_levels_and_its_Escape_closes_the_popups_before_quitting()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.SaveScence, 5);
        prefs.SetInt(PrefKeys.SaveScenceEasy, 23);
        var host = Host("MainMenu", prefs);
        // The default of -1 tells a stored 0 from a missing key, so this proves that loading the
        // main menu wrote the value.
        Assert.Equal(0, prefs.GetInt(PrefKeys.OpenEasyModeRB, -1));

        Click(host, "slm normal");
        Assert.True(Shown(host, "popNormal"));
        Assert.False(Shown(host, "popSLM"));
        // an easy level won (23) was reached through every normal level, so the whole normal grid is open
        for (int j = 0; j < 20; j++) Assert.True(Named(host, "buttonLV" + j).ActiveSelf);
        // Turns the grid from its first page of levels to the second; the two pages must not show
        // together.
        Click(host, "buttonN");
        Assert.True(Shown(host, "selectlv11to20"));
        Assert.False(Shown(host, "selectlv1to10"));
        Click(host, "normal ok");
        Assert.False(Shown(host, "popNormal"));

        Click(host, "Play");
        Assert.True(Shown(host, "popEasy"));
        // Button j stands for level 22 + j. With 23 won, the next level, 24, is open as well, so
        // buttons 0, 1 and 2 are on and the other 27 are off.
        for (int j = 0; j < 30; j++) Assert.Equal(j < 3, Named(host, "buttonLVE" + j).ActiveSelf); // levels 22 to 24
        // Tap runs a frame after the release, so the next Escape counts as a new press. The first
        // one may only close the popup, the second one quits.
        host.Tap(Key.Escape);
        Assert.False(Shown(host, "popEasy"));
        Assert.False(host.Runtime.QuitRequested);
        host.Press(Key.Escape);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_main_menu_more_games_icons_open_their_store_pages()
    {
        var host = Host("MainMenu");
        Click(host, "more game 2");
        // Comparing the whole list also fails the test if one click opens a page twice or opens a
        // neighbour's page.
        Assert.Equal(new[] { "https://store.example.com/store/apps/details?id=com.example.moregame2" }, host.Browser.Opened);
    }

    [Fact]
    public void A_main_menu_level_button_starts_its_level()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.SaveScence, 5);
        var host = Host("MainMenu", prefs);
        Click(host, "slm normal");
        Click(host, "buttonLV3");
        // The button numbers start at 0 and the grid at level 2, so buttonLV3 starts level 3 + 2 =
        // 5.
        Assert.Equal(5, host.Scene.Index);
    }

    [Fact]
    public void The_level_select_opens_the_passed_levels_only_and_starts_them_by_index()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.LevelPassed, 3);
        var host = Host("SelectLevel", prefs);
        // Range(2, 50) gives 2 to 51. The number is padded to two digits to match the object
        // names, as in level05Button.
        var open = Enumerable.Range(2, 50).Where(n => Named(host, $"level{n:00}Button").Get<Button>().interactable).ToArray();
        // Passing level 3 opens one level beyond it, so 2, 3 and 4 are open and 5 is the first
        // locked one.
        Assert.Equal(new[] { 2, 3, 4 }, open);
        Click(host, "level05Button");
        Assert.Equal("SelectLevel", host.Scene.Name);
        Click(host, "level04Button");
        Assert.Equal(4, host.Scene.Index);
    }

    [Fact]
    public void The_level_select_reset_asks_first_and_erases_only_on_yes()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.LevelPassed, 20);
        var host = Host("SelectLevel", prefs);
        // Both helpers look the button up again on each call, so the same question can be asked
        // before and after the reset.
        bool Open(int level) => Named(host, $"level{level:00}Button").Get<Button>().interactable;
        bool Padlock(int level) => Named(host, $"level{level:00}Button").Transform.Find(GridLocks.LockName)!.Object.ActiveInHierarchy;
        Assert.True(Open(21) && !Padlock(21));
        // With 20 passed, 21 is the last open level and 22 the first locked one. The button state
        // and the padlock picture are checked as a pair, since a player sees one and the click
        // obeys the other.
        Assert.True(!Open(22) && Padlock(22));

        // one click only asks; No, and Escape, keep everything
        Click(host, "Reset");
        Assert.True(Shown(host, "popReset"));
        Assert.Equal(20, prefs.GetInt(PrefKeys.LevelPassed));
        Click(host, "reset no");
        Assert.False(Shown(host, "popReset"));
        Click(host, "Reset");
        host.Tap(Key.Escape);
        Assert.False(Shown(host, "popReset"));
        Assert.Equal(20, prefs.GetInt(PrefKeys.LevelPassed));
        Assert.True(Open(21));

        Click(host, "Reset");
        Click(host, "reset yes");
        // An empty snapshot means the whole store was erased, not just the LevelPassed value.
        Assert.Empty(prefs.Snapshot());
        Assert.False(Shown(host, "popReset"));
        // The open grid has to lock again at once, in the scene already on screen and without a
        // reload.
        Assert.All(Enumerable.Range(2, 50), l => Assert.True(!Open(l) && Padlock(l), $"level {l} still open"));
        Click(host, "Home");
        Assert.Equal("lv0", host.Scene.Name);
    }

    [Fact]
    public void A_click_on_a_locked_level_says_which_level_opens_it_and_loads_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        // Progress is given under SaveScence here and not under LevelPassed; the grid opens levels
        // from it too. With 3 stored, level 4 is open and level 6 is locked.
        prefs.SetInt(PrefKeys.SaveScence, 3);
        var host = Host("SelectLevel", prefs);
        Assert.False(Shown(host, "locked hint"));
        Click(host, "level06Button");
        Assert.Equal("SelectLevel", host.Scene.Name);
        Assert.True(Shown(host, "locked hint"));
        Assert.Equal("Win level 5 to open this one", Named(host, "locked hint").Get<Label>().text);
        // Runs the hint's full time at 60 frames a second plus two frames, so rounding to whole
        // frames cannot leave it showing.
        host.Step((int)(GridLocks.HintSeconds * 60) + 2);
        Assert.False(Shown(host, "locked hint"));
        Click(host, "level04Button");
        Assert.Equal("4", host.Scene.Name);
    }

    [Fact]
    public void The_easy_grid_starts_level_1_and_keeps_the_others_locked()
    {
        var host = Host("EasyLevel");
        // The store is empty here, so level 1 must be open without saved progress.
        Assert.False(Named(host, "easy level 2").Get<Button>().interactable);
        Assert.True(Named(host, "easy level 2").Transform.Find(GridLocks.LockName)!.Object.ActiveInHierarchy);
        // The lock object exists on the open level as well and is only hidden, so Find must return
        // it for both buttons.
        Assert.False(Named(host, "easy level 1").Transform.Find(GridLocks.LockName)!.Object.ActiveInHierarchy);
        Click(host, "easy level 2");
        Assert.Equal("EasyLevel", host.Scene.Name);
        Assert.Equal("Win level 1 to open this one", Named(host, "locked hint").Get<Label>().text);
        Click(host, "easy level 1");
        Assert.Equal("1", host.Scene.Name);
    }

    [Fact]
    public void The_panel_demo_runs_win_revive_lose_pause_and_home()
    {
        var host = Host("Demo");
        // The number is the scene's index in the scene list; PanelManagerTests checks the same
        // rule for other scenes.
        Assert.Equal("Level 56", Named(host, "LevelNumber").Get<Label>().text);
        host.Press(Key.L);
        Assert.True(Shown(host, "HsPanel"));
        Click(host, "hs no");
        Assert.True(Shown(host, "LosePanel"));
        Assert.False(Shown(host, "HsPanel"));
        Click(host, "lose replay");
        Assert.True(Shown(host, "Loading"));
        // Host made the first load, so the replay is the second. The scene name stays Demo, so
        // only the load count can show that the replay took place.
        host.RunUntil(rt => rt.SceneLoads == 2, 6 * 60, "the replay");
        host.Step();

        host.Tap(Key.Escape);
        Assert.True(Shown(host, "PausePanel"));
        Click(host, "pause resume");
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
        host.Press(Key.W);
        Assert.True(Shown(host, "WinPanel"));
        Click(host, "win home");
        host.RunUntil(rt => rt.ActiveScene!.Name == "lv0", 6 * 60, "home");
    }

    [Fact]
    public void Every_scene_a_menu_file_names_is_in_the_scene_list()
    {
        // Names are collected from the raw text of the scene files and checked together at the
        // end, while numeric indices are checked as they are found.
        var names = new List<string>();
        foreach (var scene in MenuScenes)
        {
            var text = File.ReadAllText(Path.Combine(MenuKit.ContentFolder, MenuKit.Scenes.ByName(scene)!.File!));
            names.AddRange(Regex.Matches(text, @"select\('([^']*)'\)").Select(m => m.Groups[1].Value));
            names.AddRange(Regex.Matches(text, @"""(?:NextScenes|nameMenu)"":\s*""([^""]*)""").Select(m => m.Groups[1].Value));
            // A match fills just one of the two groups: levelToLoad(7) puts 7 in the first,
            // "level": 7 puts it in the second.
            foreach (Match m in Regex.Matches(text, @"levelToLoad\((\d+)\)|""level"":\s*(\d+)"))
                Assert.NotNull(MenuKit.Scenes.ByIndex(int.Parse(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value)));
        }
        // The check below passes on an empty list, so this catches patterns that no longer match
        // the files.
        Assert.NotEmpty(names);
        Assert.All(names, n => Assert.NotNull(MenuKit.Scenes.ByName(n)));
    }

    /// <summary>
    /// Gives null when there is no navigation service or nothing has the focus, so a comparison
    /// with a name fails cleanly.
    /// </summary>
    private static string? Focus(HeadlessHost h) => h.Runtime.Services.Get<MenuNavigation>()?.Focused?.Object.Name;

    [Fact]
    public void The_main_menu_works_by_keys_from_the_mode_popup_to_a_level()
    {
        var host = Host("MainMenu");
        // One more frame lets the focus settle on the popup that is open. The same extra step
        // follows other taps that open or close a popup.
        host.Step();
        Assert.Equal("slm normal", Focus(host)); // the popup's own first choice
        host.Tap(Key.Down);
        Assert.Equal("slm easy", Focus(host));
        host.Tap(Key.Enter);
        host.Step();
        Assert.True(Shown(host, "popEasy"));
        Assert.Equal("easy lv1", Focus(host));
        host.Tap(Key.Right);
        Assert.Equal("easy ok", Focus(host));
        host.Tap(Key.Escape);
        host.Step();
        Assert.False(Shown(host, "popEasy"));
        Assert.False(host.Runtime.QuitRequested);
        // the base screen starts on its first button, PLAY
        Assert.Equal("Play", Focus(host));
        host.Tap(Key.Up);
        Assert.Equal("Home", Focus(host));
        host.Tap(Key.Down);
        Assert.Equal("Play", Focus(host));
        host.Tap(Key.Enter);
        host.Step();
        Assert.True(Shown(host, "popEasy"));
    }

    [Fact]
    public void The_pointer_moving_over_a_button_takes_the_focus_and_the_reset_question_defaults_to_No()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.LevelPassed, 5);
        var host = Host("SelectLevel", prefs);
        var reset = Named(host, "Reset").Get<RectTransform>().ScreenRect;
        // The pointer is first placed in a corner, so that reaching the button is a real movement
        // and not merely its first known position.
        host.Input.PointerMove(new Vector2(10, 10));
        host.Step();
        host.Input.PointerMove(reset.Center);
        host.Step();
        Assert.Equal("Reset", Focus(host));
        host.Tap(Key.Enter);
        host.Step();
        Assert.True(Shown(host, "popReset"));
        Assert.Equal("reset no", Focus(host));
        // Confirming without choosing must take the harmless answer, so the saved 5 is still there
        // afterwards.
        host.Tap(Key.Enter);
        host.Step();
        Assert.False(Shown(host, "popReset"));
        Assert.Equal(5, prefs.GetInt(PrefKeys.LevelPassed));

        Click(host, "Reset");
        // The question opens on No again, so reaching Yes takes a deliberate key press.
        host.Tap(Key.Right);
        Assert.Equal("reset yes", Focus(host));
        host.Tap(Key.Enter);
        Assert.Empty(prefs.Snapshot());
        // a locked level confirmed by key says which level opens it, as a click does
        host.Step();
        Assert.Equal("level02Button", SelectByKeys(host, "level02Button"));
        host.Tap(Key.Enter);
        host.Step();
        Assert.Equal("Win level 1 to open this one", Named(host, "locked hint").Get<Label>().text);
        Assert.Equal("SelectLevel", host.Scene.Name);
        // No popup is open now, so Escape leaves the grid for the home scene.
        host.Tap(Key.Escape);
        host.Step();
        Assert.Equal("lv0", host.Scene.Name);
    }

    /// <summary>Moves the focus with the arrow keys until it reaches the named button.</summary>
    private static string SelectByKeys(HeadlessHost h, string name)
    {
        var target = Named(h, name).Get<RectTransform>().ScreenRect.Center;
        // The limit of 40 moves ends the search if the focus gets stuck. The name returned is then
        // the button it stuck on, which the caller's assertion reports.
        for (int i = 0; i < 40 && Focus(h) != name; i++)
        {
            // Needs a focused button to start from; the position is read again after each move
            // because the focus has changed.
            var at = Named(h, Focus(h)!).Get<RectTransform>().ScreenRect.Center;
            var d = target - at;
            // Rows are matched first, with one unit of tolerance, then columns. Y grows downwards:
            // a target at (300, 100) seen from (100, 300) gives (200, -200), so Up is pressed
            // until the rows agree and then Right.
            h.Tap(MathF.Abs(d.Y) > 1 ? (d.Y < 0 ? Key.Up : Key.Down) : (d.X < 0 ? Key.Left : Key.Right));
        }
        return Focus(h)!;
    }

    [Fact]
    public void The_home_quit_panel_has_a_way_back_by_button_and_by_Escape()
    {
        var host = Host("lv0");
        host.Tap(Key.Escape);
        Assert.True(Shown(host, "MoreGameQuit"));
        host.Step();
        // The panel opens on the button that stays in the game, so Enter straight after Escape
        // does not quit.
        Assert.Equal("Stay", Focus(host));
        host.Tap(Key.Enter);
        Assert.False(Shown(host, "MoreGameQuit"));
        host.Tap(Key.Escape);
        Assert.True(Shown(host, "MoreGameQuit"));
        host.Tap(Key.Escape);
        Assert.False(Shown(host, "MoreGameQuit"));
        Assert.False(host.Runtime.QuitRequested);
        // Opens the panel a third time to show that closing it twice has not broken the way to
        // Quit.
        host.Tap(Key.Escape);
        Click(host, "Quit");
        Assert.True(host.Runtime.QuitRequested);
    }
}
