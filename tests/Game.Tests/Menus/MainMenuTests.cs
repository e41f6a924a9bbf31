/*
 * Checks the main menu: its two level grids, popups, paging, sound switch, play buttons and
 * outside links. MenuScene builds the objects the menu script expects, and Open loads that scene
 * over a preference store and steps one frame, so tests begin after the menu has applied the
 * stored records. Tests then call button handlers or press Escape and read which objects are
 * shown. Some results show at once and others only after another step, so the steps between a call
 * and its checks matter.
 */
using Engine.Audio;
using Engine.Input;
using Engine.Preferences;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Menus;

public class MainMenuTests
{
    private const string Menu = SceneNames.MainMenu;
    /// <summary>
    /// Checked as a group, so closing popups is tested for all five even where a test opened only
    /// some.
    /// </summary>
    private static readonly string[] Popups = { "popSLM", "popEasy", "popNormal", "popOpenNor", "popComingSoon" };

    /// <summary>The main menu as its scene lays it out: locks shown, level buttons hidden, popups hidden, page 1 of both grids.</summary>
    internal static CodeSceneSource MenuScene() => new CodeSceneSource().Add(Menu, s =>
    {
        var m = s.Obj("menu").AddComponent<buttonStartGame>();
        m.btnOnS = s.Obj("btnOnS");
        m.btnOffS = s.Obj("btnOffS", active: false);
        // Entry j of the normal grid is level j + 2, so its 20 entries are levels 2 to 21. Each
        // has a lock and a button, named by index so that Unlocked can find them.
        m.clock = Enumerable.Range(0, 20).Select(j => (SceneObject?)s.Obj($"clock{j}")).ToArray();
        m.buttonLV = Enumerable.Range(0, 20).Select(j => (SceneObject?)s.Obj($"buttonLV{j}", active: false)).ToArray();
        // Entry j of the easy grid is level j + 22, so its 30 entries are levels 22 to 51.
        m.clockE = Enumerable.Range(0, 30).Select(j => (SceneObject?)s.Obj($"clockE{j}")).ToArray();
        m.buttonLVE = Enumerable.Range(0, 30).Select(j => (SceneObject?)s.Obj($"buttonLVE{j}", active: false)).ToArray();
        m.audioClick = s.Obj("click").AddComponent<SoundSource>();
        m.audioClick.clip = "click";
        m.audioClickLv = s.Obj("clickLv").AddComponent<SoundSource>();
        m.audioClickLv.clip = "clicklv";
        m.selectlv1to10 = s.Obj("selectlv1to10"); m.selectlv11to20 = s.Obj("selectlv11to20");
        // The five easy pages are named by number so that a test can build the name from the page
        // it expects.
        m.selectEasylv1to10 = s.Obj("easy1"); m.selectEasylv11to20 = s.Obj("easy2"); m.selectEasylv21to30 = s.Obj("easy3");
        m.selectEasylv31to40 = s.Obj("easy4"); m.selectEasylv41to50 = s.Obj("easy5");
        m.buttonN = s.Obj("buttonN"); m.buttonP = s.Obj("buttonP");
        m.buttonNEasy = s.Obj("buttonNEasy"); m.buttonPEasy = s.Obj("buttonPEasy");
        m.popSLM = s.Obj("popSLM", false); m.popEasy = s.Obj("popEasy", false); m.popNormal = s.Obj("popNormal", false);
        m.popOpenNor = s.Obj("popOpenNor", false); m.popComingSoon = s.Obj("popComingSoon", false);
        m.escHint = s.Obj("escHint");
    });

    internal static (HeadlessHost host, buttonStartGame menu) Open(MemoryPreferenceStore? prefs = null)
    {
        var host = MenuKit.Host(MenuScene(), prefs).Load(Menu);
        // The menu reads the records as the scene starts running; without this frame the grids
        // would still look as MenuScene built them.
        host.Step();
        return (host, host.Scene.FindComponent<buttonStartGame>()!);
    }

    /// <summary>
    /// A plain search might miss a hidden object, so the lookup includes inactive ones and the
    /// object's own flag is read.
    /// </summary>
    private static bool Shown(HeadlessHost h, string name) => h.Scene.FindIncludingInactive(name)!.ActiveSelf;

    /// <summary>
    /// Returns the indexes of the entries whose level button is shown, after checking that exactly
    /// those entries have their lock hidden.
    /// </summary>
    internal static int[] Unlocked(HeadlessHost h, string clock, string button, int count)
    {
        var open = Enumerable.Range(0, count).Where(j => Shown(h, button + j)).ToArray();
        // a shown level button always comes with its lock hidden, and a locked entry keeps both as the scene set them
        Assert.Equal(open, Enumerable.Range(0, count).Where(j => !Shown(h, clock + j)).ToArray());
        return open;
    }

    /// <summary>
    /// A record n opens the first n entries, up to the grid's 20, so 21 gives the same as 20. A
    /// missing record opens nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]   // level 1 won: entry 0, level 2, opens
    [InlineData(2, 2)]
    [InlineData(10, 10)]
    [InlineData(20, 20)]
    [InlineData(21, 20)]
    [InlineData(30, 20)] // not a record a win writes, but the old rule opened the whole grid for it and still does
    public void The_normal_grid_opens_entry_j_level_j_plus_2_once_saveScence_reaches_j_plus_1(int? record, int unlocked)
    {
        var prefs = new MemoryPreferenceStore();
        if (record is int r) prefs.SetInt(PrefKeys.SaveScence, r);
        var (host, _) = Open(prefs);
        Assert.Equal(Enumerable.Range(0, unlocked).ToArray(), Unlocked(host, "clock", "buttonLV", 20));
    }

    /// <summary>
    /// From 22 to 50 a record n opens n - 20 entries: 39 gives 19 and 50 gives all 30. Record 21
    /// opens none, so entry 0 comes open together with entry 1 at 22. Higher records stop at 30.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(21, 0)]
    [InlineData(22, 2)]  // level 22 won: entry 1, level 23, opens
    [InlineData(39, 19)]
    [InlineData(50, 30)] // level 50 won: the last level, 51, opens
    [InlineData(51, 30)]
    [InlineData(60, 30)]
    public void The_easy_grid_opens_entry_j_level_j_plus_22_once_saveScenceEasy_reaches_j_plus_21(int? record, int unlocked)
    {
        var prefs = new MemoryPreferenceStore();
        if (record is int r) prefs.SetInt(PrefKeys.SaveScenceEasy, r);
        var (host, _) = Open(prefs);
        Assert.Equal(Enumerable.Range(0, unlocked).ToArray(), Unlocked(host, "clockE", "buttonLVE", 30));
    }

    [Theory]
    [InlineData(null, null, 0)]
    [InlineData(39, null, 0)]
    [InlineData(40, null, 1)]
    [InlineData(50, null, 1)]
    [InlineData(39, 0, 0)]
    [InlineData(40, 0, 1)]
    [InlineData(22, 1, 1)] // once raised it is never lowered again
    public void The_easy_mode_flag_is_created_as_0_and_raised_from_an_easy_record_of_40(int? easyRecord, int? flagBefore, int flagAfter)
    {
        var prefs = new MemoryPreferenceStore();
        if (easyRecord is int e) prefs.SetInt(PrefKeys.SaveScenceEasy, e);
        if (flagBefore is int f) prefs.SetInt(PrefKeys.OpenEasyModeRB, f);
        Open(prefs);
        // The default of -1 tells a flag that was never written from one written as 0.
        Assert.Equal(flagAfter, prefs.GetInt(PrefKeys.OpenEasyModeRB, -1));
        // One save is expected for creating a missing flag and one for an easy record of 40 or
        // more, so record 40 without a flag gives 2. A missing record compares as false and adds
        // nothing.
        int expectedSaves = (flagBefore == null ? 1 : 0) + (easyRecord >= 40 ? 1 : 0);
        Assert.Equal(expectedSaves, prefs.SaveCount);
    }

    [Fact]
    public void After_a_reset_the_next_menu_visit_writes_the_flag_as_0_again()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.SaveScenceEasy, 45);
        var (host, _) = Open(prefs);
        Assert.Equal(1, prefs.GetInt(PrefKeys.OpenEasyModeRB));
        // This erases the easy record of 45 as well as the flag, so the next visit finds nothing
        // that would raise the flag again.
        prefs.DeleteAll();
        host.Runtime.LoadScene(Menu);
        host.Step(2);
        // The key itself is checked because a 0 read back does not prove that anything was
        // written.
        Assert.True(prefs.HasKey(PrefKeys.OpenEasyModeRB));
        Assert.Equal(0, prefs.GetInt(PrefKeys.OpenEasyModeRB));
    }

    [Fact]
    public void Escape_on_the_base_screen_writes_1_and_quits()
    {
        var (host, _) = Open();
        host.Press(Key.Escape);
        Assert.True(host.Runtime.QuitRequested);
        // Looks for a log line that is exactly "1", not one that merely contains it.
        Assert.Contains("1", host.Runtime.Log.Recent);
    }

    [Fact]
    public void After_btnPlay_the_first_Escape_closes_all_five_popups_and_the_second_quits()
    {
        var (host, menu) = Open();
        menu.btnPlay();
        menu.NormalMode();
        menu.comingSoon();
        host.Step();
        // Three popups are open at the same time, so the single Escape below has to close them
        // together and not one by one.
        Assert.True(Shown(host, "popEasy") && Shown(host, "popNormal") && Shown(host, "popComingSoon"));
        Assert.False(menu.BaseScreen);

        host.Tap(Key.Escape);
        Assert.False(host.Runtime.QuitRequested);
        Assert.All(Popups, p => Assert.False(Shown(host, p)));
        Assert.True(menu.BaseScreen);
        // The "1" is logged only on the way to quitting, so its absence shows that this Escape did
        // nothing but close popups.
        Assert.DoesNotContain("1", host.Runtime.Log.Recent);

        host.Press(Key.Escape);
        Assert.True(host.Runtime.QuitRequested);
    }

    /// <summary>
    /// Each handler is called alone, without btnPlay first, so opening a popup by itself must be
    /// enough to leave the base screen. The hint is shown only while Escape would quit.
    /// </summary>
    [Theory]
    [InlineData(nameof(buttonStartGame.EasyMode), "popEasy")]
    [InlineData(nameof(buttonStartGame.NormalMode), "popNormal")]
    [InlineData(nameof(buttonStartGame.comingSoon), "popComingSoon")]
    public void Escape_closes_a_popup_whichever_button_opened_it_and_only_then_quits(string handler, string popup)
    {
        var (host, menu) = Open();
        Assert.True(Shown(host, "escHint"));
        typeof(buttonStartGame).GetMethod(handler)!.Invoke(menu, null);
        host.Step();
        Assert.True(Shown(host, popup));
        Assert.False(Shown(host, "escHint"));
        host.Tap(Key.Escape);
        Assert.False(host.Runtime.QuitRequested);
        Assert.All(Popups, p => Assert.False(Shown(host, p)));
        Assert.True(Shown(host, "escHint"));
        host.Press(Key.Escape);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void buttonOK_closes_the_popups_and_returns_to_the_base_screen_without_a_click()
    {
        var (host, menu) = Open();
        menu.btnPlay();
        Assert.Equal(1, menu.audioClick!.PlayCount);
        menu.buttonOK();
        // The count is still 1 from btnPlay, so closing is silent. No frame is stepped in between,
        // which means buttonOK closes the popups itself.
        Assert.Equal(1, menu.audioClick.PlayCount);
        Assert.True(menu.BaseScreen);
        Assert.All(Popups, p => Assert.False(Shown(host, p)));
    }

    [Fact]
    public void The_normal_pages_follow_the_page_number_on_the_next_frame()
    {
        var (host, menu) = Open();
        // Page 1 offers only the next button and page 2 only the previous one, so neither end
        // leads to a page that does not exist.
        Assert.True(Shown(host, "selectlv1to10") && !Shown(host, "selectlv11to20") && !Shown(host, "buttonP") && Shown(host, "buttonN"));
        menu.btnNext();
        Assert.True(Shown(host, "selectlv1to10")); // the page follows next frame
        host.Step();
        Assert.True(!Shown(host, "selectlv1to10") && Shown(host, "selectlv11to20") && Shown(host, "buttonP") && !Shown(host, "buttonN"));
        menu.btnPreview();
        host.Step();
        Assert.True(Shown(host, "selectlv1to10") && !Shown(host, "selectlv11to20"));
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, true)]
    [InlineData(4, true, true)]
    [InlineData(5, true, false)]
    public void The_easy_pages_show_one_page_and_the_buttons_that_lead_on(int page, bool previous, bool next)
    {
        var (host, menu) = Open();
        // Page n takes n - 1 presses, so page 5 takes four. They come without a frame between
        // them, and each still has to count.
        for (int i = 1; i < page; i++) menu.btnNextEasy();
        host.Step();
        Assert.Equal(page, menu.EasyPage);
        Assert.Equal(previous, Shown(host, "buttonPEasy"));
        Assert.Equal(next, Shown(host, "buttonNEasy"));
        // Goes through all five pages, so a page left showing behind the current one is caught as
        // well.
        for (int p = 1; p <= 5; p++) Assert.Equal(p == page, Shown(host, "easy" + p));
    }

    [Fact]
    public void The_global_audio_pause_lasts_across_scene_loads_and_the_menu_shows_it_on_return()
    {
        var (host, menu) = Open();
        // Onsound is the handler that pauses the audio, and it swaps the two sound buttons at
        // once, without waiting for a frame.
        menu.Onsound();
        Assert.True(host.Runtime.Audio.Paused);
        Assert.True(!Shown(host, "btnOnS") && Shown(host, "btnOffS"));
        Assert.Equal(1, menu.audioClick!.PlayCount); // the click comes before the silence

        menu.anasayfa();
        host.Step();
        Assert.Equal(SceneNames.Home, host.Scene.Name);
        Assert.True(host.Runtime.Audio.Paused);

        // The rebuilt scene starts with btnOnS shown, so the swapped buttons below must come from
        // the runtime's pause state.
        host.Runtime.LoadScene(Menu);
        host.Step(2);
        Assert.True(!Shown(host, "btnOnS") && Shown(host, "btnOffS"));

        // The menu is looked up again because the earlier reference belongs to the scene that was
        // left.
        host.Scene.FindComponent<buttonStartGame>()!.OffSound();
        Assert.False(host.Runtime.Audio.Paused);
        Assert.True(Shown(host, "btnOnS") && !Shown(host, "btnOffS"));
    }

    [Fact]
    public void Both_play_buttons_load_the_scene_named_1_with_the_level_click()
    {
        // Each button gets a host of its own, since the first press leaves the menu scene.
        foreach (var start in new Action<buttonStartGame>[] { m => m.lv1(), m => m.EasyLv1() })
        {
            var (host, menu) = Open();
            start(menu);
            // Counted before the step that loads the level, while the menu's sound source is still
            // in the current scene.
            Assert.Equal(1, menu.audioClickLv!.PlayCount);
            host.Step();
            Assert.Equal("1", host.Scene.Name);
        }
    }

    [Fact]
    public void Rate_opens_the_store_page_of_the_package_and_MoreGames_the_developer_page()
    {
        var (host, menu) = Open();
        menu.Rate();
        menu.MoreGames();
        // With no settings of its own the menu uses the defaults. The order of the list follows
        // the order of the two calls.
        Assert.Equal(new[] { GameSettings.DefaultStorePageAddress + GameSettings.DefaultPackageId, GameSettings.DefaultDeveloperPageAddress }, host.Browser.Opened);

        // The settings are replaced while the menu is open, so the handlers must read them at each
        // press and not keep an earlier address.
        host.Runtime.Services.Set(GameSettings.Parse("""{ "storePageAddress": "https://shop.example.org/app?id=", "packageId": "org.example.game", "developerPageAddress": "http://dev.example.org/" }"""));
        host.Browser.Opened.Clear();
        menu.Rate();
        menu.MoreGames();
        Assert.Equal(new[] { "https://shop.example.org/app?id=org.example.game", "http://dev.example.org/" }, host.Browser.Opened);
    }

    [Fact]
    public void A_settings_address_that_is_not_a_web_address_is_refused_with_a_log_line()
    {
        var (host, menu) = Open();
        // The package id is appended to the store address too, but the scheme in front stays
        // javascript, so the result is still refused.
        host.Runtime.Services.Set(GameSettings.Parse("""{ "developerPageAddress": "file:///etc/passwd", "storePageAddress": "javascript:alert(1)//" }"""));
        menu.MoreGames();
        menu.Rate();
        Assert.Empty(host.Browser.Opened);
        // One line for each press: both links are refused separately, and the player's log shows
        // each.
        Assert.Equal(2, host.Runtime.Log.Recent.Count(l => l.StartsWith("browser: address refused: only http and https addresses are opened")));
    }
}
