/*
 * Checks the ways a player reaches a level: the 50-button grid driven by LevelPassed, the
 * eight-button easy grid driven by levelReached, and the single level button. Scenes are built in
 * code and run in a headless host over an in-memory preference store. A test fills the store
 * first, then loads the scene and steps a frame so the grid can apply its locks, and then reads
 * the buttons or calls a handler. One test wins a level for real and follows the stored progress
 * into all the grids.
 */
using Engine.Audio;
using Engine.Preferences;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Game.Tests.Menus;

public class LevelSelectTests
{
    private const string GridScene = "SelectLevel";

    /// <summary>A grid scene with all 50 level buttons, interactable as the scene leaves them.</summary>
    private static (HeadlessHost host, Func<MainManuControlScript> grid) GridHost(MemoryPreferenceStore prefs)
    {
        var source = new CodeSceneSource().Add(GridScene, s =>
        {
            var grid = s.Obj("grid").AddComponent<MainManuControlScript>();
            // Level 1 has no button here, so 50 buttons make levels 2 to 51. Each goes into the
            // grid's field of the same number, such as level07Button; a renamed field fails at
            // once on the null lookup.
            for (int level = 2; level <= 51; level++)
            {
                var b = s.Obj($"level{level:00}").AddComponent<Button>();
                typeof(MainManuControlScript).GetField($"level{level:00}Button")!.SetValue(grid, b);
            }
        });
        var host = MenuKit.Host(source, prefs).Load(GridScene);
        // The grid sets its locks while the scene runs, so a frame must pass before the buttons
        // are read.
        host.Step();
        // The grid is returned as a lookup, not a reference, because loading a scene again builds
        // a new component.
        return (host, () => host.Scene.FindComponent<MainManuControlScript>()!);
    }

    /// <summary>
    /// Gives level numbers, not button indexes, in ascending order.
    /// </summary>
    private static int[] UnlockedLevels(HeadlessHost host)
        => Enumerable.Range(2, 50).Where(l => host.Scene.Find($"level{l:00}")!.Get<Button>().interactable).ToArray();

    /// <summary>
    /// A value n from 1 to 50 opens levels 2 to n + 1, and 51 opens the same as 50 because no
    /// button follows. A missing, zero or negative value, or one above 51, opens nothing, written
    /// here as highest level 1.
    /// </summary>
    public static TheoryData<int?, int> LevelPassedRows => new()
    {
        { null, 1 }, { 0, 1 }, { -3, 1 }, { 1, 2 }, { 2, 3 }, { 49, 50 }, { 50, 51 }, { 51, 51 }, { 52, 1 },
    };

    [Theory]
    [MemberData(nameof(LevelPassedRows))]
    public void LevelPassed_unlocks_the_buttons_of_levels_2_up_to_the_one_after_it(int? levelPassed, int highestUnlocked)
    {
        var prefs = new MemoryPreferenceStore();
        if (levelPassed is int v) prefs.SetInt("LevelPassed", v);
        var (host, _) = GridHost(prefs);
        // For 49 the highest is 50, so the range starts at 2 and holds 49 levels; for a highest of
        // 1 it is empty.
        Assert.Equal(Enumerable.Range(2, highestUnlocked - 1).ToArray(), UnlockedLevels(host));
    }

    [Fact]
    public void Reset_erases_the_store_and_locks_the_whole_grid_at_once_and_after_a_reload()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("LevelPassed", 30);
        prefs.SetInt("saveScence", 12);
        prefs.SetInt("OpenEasyModeRB", 1);
        var (host, grid) = GridHost(prefs);
        // LevelPassed 30 opens levels 2 to 31, which are 30 buttons. This proves there is
        // something to lock before the reset.
        Assert.Equal(30, UnlockedLevels(host).Length);

        grid().resetPlayerPrefs();
        Assert.Empty(UnlockedLevels(host)); // the erased store opens nothing at once, not only levels 2 and 3
        Assert.Empty(prefs.Snapshot());

        // The reload shows that the locks come from the erased store and not only from the reset
        // having switched the buttons off.
        host.Runtime.LoadScene(GridScene);
        host.Step(2);
        Assert.Empty(UnlockedLevels(host));
    }

    [Fact]
    public void levelToLoad_loads_the_scene_at_that_index()
    {
        var (host, grid) = GridHost(new MemoryPreferenceStore());
        grid().levelToLoad(33);
        host.Step();
        Assert.Equal(33, host.Scene.Index);
    }

    /// <summary>
    /// Only 27 is redirected. Its neighbours 26 and 28 and the target 17 are included to show that
    /// they load themselves.
    /// </summary>
    [Theory]
    [InlineData(27, 17)]
    [InlineData(17, 17)]
    [InlineData(1, 1)]
    [InlineData(26, 26)]
    [InlineData(28, 28)]
    [InlineData(51, 51)]
    public void selectLV_plays_its_click_and_loads_its_level_with_27_played_in_scene_17(int level, int expectedScene)
    {
        var source = new CodeSceneSource().Add(SceneNames.MainMenu, s =>
        {
            var o = s.Obj("level button");
            o.AddComponent<Button>();
            var sel = o.AddComponent<selectLevel>();
            sel.level = level;
            sel.audioClick = o.AddComponent<SoundSource>();
            sel.audioClick.clip = "click";
        });
        var host = MenuKit.Host(source).Load(SceneNames.MainMenu);
        host.Step();
        var select = host.Scene.FindComponent<selectLevel>()!;
        select.selectLV();
        // The count is read before the step, because the step replaces this scene with the level.
        Assert.Equal(1, select.audioClick!.PlayCount);
        host.Step();
        Assert.Equal(expectedScene, host.Scene.Index);
    }

    /// <summary>
    /// An index past the end of the list must not throw or leave the player without a scene; the
    /// request is dropped with a log line.
    /// </summary>
    [Fact]
    public void A_level_number_outside_the_scene_list_is_logged_and_the_menu_stays()
    {
        var source = new CodeSceneSource().Add(SceneNames.MainMenu, s => s.Obj("b").AddComponent<selectLevel>().level = 999);
        var host = MenuKit.Host(source).Load(SceneNames.MainMenu);
        host.Step();
        host.Scene.FindComponent<selectLevel>()!.selectLV();
        host.Step();
        Assert.Equal(SceneNames.MainMenu, host.Scene.Name);
        Assert.Contains("no scene at index 999 in the scene list; staying here", host.Runtime.Log.Recent);
    }

    /// <summary>
    /// A value n opens the first n of eight buttons. A missing value counts as 1, and 40 opens all
    /// eight without running past the end of the array.
    /// </summary>
    public static TheoryData<int?, bool[]> LevelReachedRows => new()
    {
        { null, new[] { true, false, false, false, false, false, false, false } },
        { 1, new[] { true, false, false, false, false, false, false, false } },
        { 3, new[] { true, true, true, false, false, false, false, false } },
        { 8, new[] { true, true, true, true, true, true, true, true } },
        { 40, new[] { true, true, true, true, true, true, true, true } },
        { 0, new[] { true, false, false, false, false, false, false, false } }, // the first level is always open
    };

    [Theory]
    [MemberData(nameof(LevelReachedRows))]
    public void The_easy_grid_locks_the_buttons_beyond_levelReached(int? levelReached, bool[] interactable)
    {
        var prefs = new MemoryPreferenceStore();
        if (levelReached is int v) prefs.SetInt("levelReached", v);
        // No index equals -1, so every button starts interactable and any lock seen afterwards is
        // the grid's own.
        var host = MenuKit.Host(EasyGrid(locked: -1), prefs).Load("EasyLevel");
        host.Step();
        Assert.Equal(interactable, host.Scene.FindComponent<easylevel>()!.levelbuttons.Select(b => b!.interactable).ToArray());
    }

    /// <summary>
    /// The grid only takes buttons away: with levelReached 8 it would lock none, yet the third
    /// button, switched off by the scene, stays off.
    /// </summary>
    [Fact]
    public void The_easy_grid_leaves_a_button_the_scene_locked_locked_even_when_reached()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("levelReached", 8);
        var host = MenuKit.Host(EasyGrid(locked: 2), prefs).Load("EasyLevel");
        host.Step();
        Assert.False(host.Scene.FindComponent<easylevel>()!.levelbuttons[2]!.interactable);
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(3, "4")]
    [InlineData(7, "8")]
    public void The_easy_grid_level_handlers_load_the_scenes_named_1_to_8(int handler, string scene)
    {
        var host = MenuKit.Host(EasyGrid(locked: -1)).Load("EasyLevel");
        host.Step();
        var grid = host.Scene.FindComponent<easylevel>()!;
        // Handlers are numbered from 1 and the row from 0, so row 3 calls level4, which loads
        // scene "4".
        typeof(easylevel).GetMethod($"level{handler + 1}")!.Invoke(grid, null);
        host.Step();
        Assert.Equal(scene, host.Scene.Name);

        // Goes back to the grid to try select, which takes a scene name. The component is looked
        // up again because the old one belonged to the scene that was left.
        host.Runtime.LoadNow("EasyLevel");
        host.Step();
        host.Scene.FindComponent<easylevel>()!.select("lv0");
        host.Step();
        Assert.Equal("lv0", host.Scene.Name);
    }

    /// <summary>
    /// Builds the eight-button scene; locked is the zero-based index of a button the scene itself
    /// switches off.
    /// </summary>
    private static CodeSceneSource EasyGrid(int locked) => new CodeSceneSource().Add("EasyLevel", s =>
    {
        var grid = s.Obj("grid").AddComponent<easylevel>();
        grid.levelbuttons = Enumerable.Range(0, 8).Select(i =>
        {
            var b = s.Obj($"easy {i + 1}").AddComponent<Button>();
            b.interactable = i != locked;
            return (Button?)b;
        }).ToArray();
    });

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(50)]
    public void A_won_level_opens_the_next_one_in_every_grid_after_going_home(int won)
    {
        // the win as the level controller stores it, then Home instead of Next
        var rig = new Game.Tests.Level.LevelRig().Play(won);
        // Both door flags are static and both are set before the step, in which the level
        // controller sees the win and stores it.
        OpenDoor.openFire = openDoorIce.openIce = true;
        rig.Host.Step();
        rig.IM.btnHome();
        rig.Host.Step();
        var prefs = rig.Prefs;
        Assert.Equal(won + 1, LevelProgress.HighestOpen(prefs));

        var (grid, _) = GridHost(prefs);
        // Winning level n opens levels 2 to n + 1, so 50 opens the whole grid up to 51.
        Assert.Equal(Enumerable.Range(2, won).ToArray(), UnlockedLevels(grid));

        var (menu, _) = MainMenuTests.Open(prefs);
        // The first 20 wins each open a normal entry and later ones an easy entry. Winning 22
        // gives 20 normal and 2 easy entries, the latter being levels 22 and 23.
        int normalOpen = Math.Min(won, 20), easyOpen = Math.Max(0, won - 20);
        Assert.Equal(Enumerable.Range(0, normalOpen).ToArray(), MainMenuTests.Unlocked(menu, "clock", "buttonLV", 20));
        Assert.Equal(Enumerable.Range(0, easyOpen).ToArray(), MainMenuTests.Unlocked(menu, "clockE", "buttonLVE", 30));

        var first = MenuKit.Host(EasyGrid(locked: -1), prefs).Load("EasyLevel");
        first.Step();
        var open = first.Scene.FindComponent<easylevel>()!.levelbuttons.Select(b => b!.interactable).ToArray();
        // This grid begins at level 1, so winning 1 opens buttons 1 and 2, and winning 7 or more
        // opens all eight.
        Assert.Equal(Enumerable.Range(1, 8).Select(level => level <= won + 1).ToArray(), open);
    }

    [Fact]
    public void The_stored_keys_are_only_read_opening_the_grids()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.SaveScence, 4);
        prefs.SetInt(PrefKeys.LevelPassed, 3);
        var before = prefs.Snapshot();
        // Called only for its effect on the store; the returned host is not needed.
        GridHost(prefs);
        MenuKit.Host(EasyGrid(locked: -1), prefs).Load("EasyLevel").Step();
        Assert.Equal(before, prefs.Snapshot());
    }
}
