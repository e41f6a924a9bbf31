/*
 * Checks the level controller: swapping characters, winning, saved progress, moving between
 * scenes, and pausing. Each test builds a LevelRig, sets any stored preferences, calls Play with a
 * scene index, then presses buttons or sets the door flags directly and steps the host. The
 * steering choice and the door flags are static, so they outlive a scene. Waits are counted in
 * frames, 60 to the second, and the tests check just before and just after the limit.
 */
using Engine.Input;
using Xunit;

namespace Game.Tests.Level;

public class InputManagerTests
{
    /// <summary>
    /// Release is only noticed in a later frame, so the caller must step the host afterwards for
    /// the button to pass through Released and reach None.
    /// </summary>
    private static void Press(LevelRig rig, int frames)
    {
        // pressed before the controller's step of the next frame, as a pointer event is
        rig.Swap.PressDown();
        rig.Host.Step(frames);
        rig.Swap.Release();
    }

    /// <summary>
    /// The swap comes in the second frame of a press, when the button becomes Held, so one frame is
    /// too short and 120 frames still swap once. Each swap flips the choice: two presses return to
    /// ice, three end on fire.
    /// </summary>
    [Theory]
    [InlineData("a tap of one frame", new[] { 1 }, false)]
    [InlineData("a long hold", new[] { 120 }, true)]
    [InlineData("a hold of two frames", new[] { 2 }, true)]
    [InlineData("two presses with None between", new[] { 3, 3 }, false)]
    [InlineData("three presses", new[] { 3, 3, 3 }, true)]
    public void Swap_happens_once_per_press_that_reaches_Held(string _, int[] holds, bool fireAfter)
    {
        var rig = new LevelRig().Play(1);
        Assert.False(InputManager.fire);
        foreach (var h in holds)
        {
            Press(rig, h);
            rig.Host.Step(3); // Released, then None re-arms
        }
        Assert.Equal(fireAfter, InputManager.fire);
    }

    [Fact]
    public void A_press_whose_release_reaches_no_None_frame_does_not_rearm()
    {
        var rig = new LevelRig().Play(1);
        Press(rig, 3);   // swaps in its first Held frame
        rig.Host.Step(); // Released; the next press follows with no None frame between
        Press(rig, 3);
        rig.Host.Step(3);
        // Only the first press swapped; had the second one counted too, the choice would be back
        // at false.
        Assert.True(InputManager.fire);
    }

    [Fact]
    public void Ice_is_steered_at_start_and_the_choice_survives_a_replay()
    {
        var rig = new LevelRig().Play(3);
        Assert.True(rig.Shown("ImaBlue"));
        Assert.False(rig.Shown("ImaRed"));
        Press(rig, 5);
        rig.Host.Step(3);
        Assert.True(InputManager.fire);
        Assert.True(rig.Shown("ImaRed"));
        Assert.False(rig.Shown("ImaBlue"));

        rig.IM.btnReplay();
        rig.Host.Step(2);
        // The level was built a second time, so the choice can only have survived in the static
        // field, and the icons had to be set again from it.
        Assert.Equal(2, rig.Builds);
        Assert.True(InputManager.fire);
        Assert.True(rig.Shown("ImaRed"));
        Assert.False(rig.Shown("ImaBlue"));
    }

    [Fact]
    public void Win_needs_both_doors_open_in_the_same_frame_and_then_stays_won()
    {
        var rig = new LevelRig().Play(4);
        OpenDoor.openFire = true;
        rig.Host.Step(5);
        OpenDoor.openFire = false;
        openDoorIce.openIce = true;
        rig.Host.Step(5);
        // Each door has been open for five frames, but never both at once, so an earlier opening
        // must not be remembered.
        Assert.False(rig.IM.win);
        Assert.True(FireController.canMove);

        OpenDoor.openFire = true;
        rig.Host.Step();
        Assert.True(rig.IM.win);
        Assert.True(rig.IM.isCalWin);
        Assert.False(FireController.canMove || FireController.canJump || IceController.canMove || IceController.canJump);

        OpenDoor.openFire = false; // leaving the door no longer matters
        rig.Host.Step(3);
        Assert.True(rig.IM.win);
        // Three more frames have run since the win, so this also shows that the victory steps are
        // not repeated.
        Assert.Equal(1, rig.Host.Audio.Played.Count(c => c == "win"));
    }

    /// <summary>
    /// Scenes up to 21 record under saveScence and scenes from 22 under saveScenceEasy. A record is
    /// written when none is stored or the stored one is not higher, so an equal value is written
    /// again.
    /// </summary>
    [Theory]
    [InlineData("normal, empty store", 5, null, null, "saveScence", 5)]
    [InlineData("normal, record above", 5, "saveScence", 9, "saveScence", 9)]
    [InlineData("normal, same record rewritten", 9, "saveScence", 9, "saveScence", 9)]
    [InlineData("10 after 15 keeps 15", 10, "saveScence", 15, "saveScence", 15)]
    [InlineData("last normal", 21, null, null, "saveScence", 21)]
    [InlineData("first easy, against the default 21", 22, null, null, "saveScenceEasy", 22)]
    [InlineData("easy after a higher easy", 30, "saveScenceEasy", 40, "saveScenceEasy", 40)]
    public void The_win_record_only_grows(string _, int scene, string? key, int? stored, string checkKey, int expected)
    {
        var rig = new LevelRig();
        if (key != null) rig.Prefs.SetInt(key, stored!.Value);
        rig.Play(scene);
        // Counted after the level has started, so that saves made before this point don't blur the
        // check.
        int saves = rig.Prefs.SaveCount;
        OpenDoor.openFire = openDoorIce.openIce = true;
        rig.Host.Step();
        // The default of -1 tells a missing record from a stored one.
        Assert.Equal(expected, rig.Prefs.GetInt(checkKey, -1));
        bool written = stored == null || stored <= scene;
        Assert.Equal(written ? saves + 1 : saves, rig.Prefs.SaveCount); // persisted at once when written
        Assert.False(rig.Prefs.HasKey(checkKey == "saveScence" ? "saveScenceEasy" : "saveScence"));
    }

    [Fact]
    public void Winning_the_last_level_writes_no_record()
    {
        var rig = new LevelRig().Play(51);
        OpenDoor.openFire = openDoorIce.openIce = true;
        rig.Host.Step();
        Assert.True(rig.IM.isCalWin);
        // The prefix covers both record keys.
        Assert.DoesNotContain(rig.Prefs.Snapshot().Keys, k => k.StartsWith("saveScence"));
    }

    [Fact]
    public void Victory_sequence_puts_characters_on_their_doors_then_waits_a_second_and_a_pause_holds_it()
    {
        var rig = new LevelRig().Play(2);
        OpenDoor.openFire = openDoorIce.openIce = true;
        rig.Host.Step();
        // Both characters are on their doors in the very frame of the win; only the hiding of body
        // parts and the victory animation wait.
        Assert.Equal(LevelRig.FireDoor, rig.Obj("Fire").Transform.Position);
        Assert.Equal(LevelRig.IceDoor, rig.Obj("Ice").Transform.Position);
        Assert.True(rig.IM.audioWin!.IsPlaying);
        Assert.False(rig.IM.audioBG!.IsPlaying);
        var animF = rig.Obj("Fire").Get<Engine.Animation.Animator>();

        rig.Host.Step(30);
        rig.IM.btnPause();
        Assert.True(rig.Shown("popPause"));
        Assert.Equal(0f, rig.TimeScale);
        rig.Host.Step(300); // the wait does not advance while paused
        Assert.True(rig.Shown("BodyF"));
        Assert.False(animF.GetBool("isVic"));

        rig.IM.btnResume();
        Assert.False(rig.Shown("popPause"));
        // 30 frames before the pause and 29 after make 59, one short of the second; the 300 paused
        // frames don't count. Two more frames cross the limit.
        rig.Host.Step(29);
        Assert.True(rig.Shown("BodyF"));
        rig.Host.Step(2);
        foreach (var n in new[] { "BodyF", "HeadF", "sangF", "HeadI", "sangI" }) Assert.False(rig.Shown(n), n);
        Assert.True(animF.GetBool("isVic"));
        Assert.True(rig.Obj("Ice").Get<Engine.Animation.Animator>().GetBool("isVic"));
    }

    /// <summary>
    /// Scene 17 counts as 27 once LevelPassed is above 17. With 18 stored, Next writes 27 and loads
    /// 28; with 30 stored, it keeps 30 and still loads 28. With 17 or 0 stored, it writes 17 and
    /// loads 18. Other scenes simply write their own index if it is higher and load the next.
    /// </summary>
    [Theory]
    [InlineData(17, 18, 27, 28)]
    [InlineData(17, 30, 30, 28)]
    [InlineData(17, 17, 17, 18)]
    [InlineData(17, 0, 17, 18)]
    [InlineData(5, 3, 5, 6)]
    [InlineData(5, 9, 9, 6)]
    public void Next_writes_LevelPassed_when_it_grows_and_loads_the_following_scene(int scene, int passed, int passedAfter, int nextScene)
    {
        var rig = new LevelRig();
        // Stored before Play, because the stored value decides at the start of the scene which
        // level it serves as.
        rig.Prefs.SetInt("LevelPassed", passed);
        rig.Play(scene);
        // The log gives the real scene index, even when the scene serves as 27.
        Assert.True(rig.Logged("sceneindex: " + scene));
        Assert.True(rig.Logged("levelPassed: " + passed));
        rig.Host.Runtime.Clock.TimeScale = 0f; // as the victory panel leaves it
        rig.IM.btnNext();
        Assert.Equal(1f, rig.TimeScale);
        rig.Host.Step();
        Assert.Equal(nextScene, rig.Scene.Index);
        Assert.Equal(passedAfter, rig.Prefs.GetInt("LevelPassed"));
        Assert.Contains("click", rig.Host.Audio.Played);
    }

    [Fact]
    public void Scene_17_serving_as_27_records_its_win_under_17()
    {
        var rig = new LevelRig();
        rig.Prefs.SetInt("LevelPassed", 18);
        rig.Play(17);
        OpenDoor.openFire = openDoorIce.openIce = true;
        rig.Host.Step();
        // The win record uses the real scene index, while sceneIndex holds the level it serves as.
        // Recording 27 here would put the win under the easy key.
        Assert.Equal(17, rig.Prefs.GetInt("saveScence"));
        Assert.Equal(27, rig.IM.sceneIndex);
    }

    [Fact]
    public void Next_on_the_last_level_shows_the_main_menu_after_a_second_and_writes_nothing()
    {
        var rig = new LevelRig().Play(51);
        rig.IM.btnNext();
        // 59 frames stay just inside the one-second wait, and the two after them pass it.
        rig.Host.Step(59);
        Assert.Equal(51, rig.Scene.Index);
        rig.Host.Step(2);
        Assert.Equal("MainMenu", rig.Scene.Name);
        Assert.False(rig.Prefs.HasKey("LevelPassed"));
    }

    [Fact]
    public void youWin_writes_LevelPassed_and_moves_on_a_second_later_youLose_goes_to_the_menu()
    {
        var rig = new LevelRig().Play(6);
        rig.IM.youWin();
        Assert.Equal(6, rig.Prefs.GetInt("LevelPassed"));
        Assert.False(rig.Shown("LevelNumber"));
        // 62 frames leave a small margin over the one-second wait and the scene load.
        rig.Host.Step(62);
        Assert.Equal(7, rig.Scene.Index);

        rig.IM.youLose();
        Assert.True(rig.Shown("gameOverText"));
        Assert.False(rig.Shown("LevelNumber"));
        rig.Host.Step(62);
        Assert.Equal("MainMenu", rig.Scene.Name);
    }

    [Fact]
    public void Home_and_replay_set_the_time_scale_back_to_1()
    {
        var rig = new LevelRig().Play(8);
        rig.IM.btnPause();
        rig.IM.btnHome();
        // The scale is restored at once, before the next frame loads the menu scene; left at 0, it
        // would keep that scene's time standing still.
        Assert.Equal(1f, rig.TimeScale);
        rig.Host.Step();
        Assert.Equal("lv0", rig.Scene.Name);
    }

    [Fact]
    public void Escape_shows_the_pause_panel_unless_game_over_or_victory_is_shown()
    {
        var rig = new LevelRig().Play(1);
        rig.Obj("popGO").SetActive(true);
        // Escape stays held to the end of the test, so the pause appears in the first frame that
        // allows it, without a new press.
        rig.Host.Input.Hold(Key.Escape);
        rig.Host.Step(3);
        Assert.False(rig.Shown("popPause"));
        rig.Obj("popGO").SetActive(false);
        rig.Obj("popVic").SetActive(true);
        rig.Host.Step(3);
        Assert.False(rig.Shown("popPause"));
        Assert.Equal(1f, rig.TimeScale);
        rig.IM.btnPause(); // the button obeys the same rule
        Assert.False(rig.Shown("popPause"));

        rig.Obj("popVic").SetActive(false);
        rig.IM.die(); // the revive offer does not stop the pause
        Assert.True(rig.Shown("popHS"));
        rig.Host.Step();
        Assert.True(rig.Shown("popPause"));
        Assert.True(rig.Shown("popHS"));
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object()
    {
        // The extra object puts another controller in the same scene. Only the one on the rig's
        // own InputManager object may remain, and instance must still point to it.
        var rig = new LevelRig(extra: s => s.CreateObject("second").AddComponent<InputManager>());
        rig.Play(1);
        Assert.NotNull(InputManager.instance);
        Assert.Single(rig.Scene.FindComponents<InputManager>());
        Assert.Equal("InputManager", InputManager.instance!.Object.Name);
    }
}
