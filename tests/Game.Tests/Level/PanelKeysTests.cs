/*
 * Drives the panels of the shipped level 1 through keys and checks where menu focus lands. Each
 * test starts from Level1, which resets the static flags, loads the real content and runs 30
 * frames. It then acts on the scene's controller or taps keys, and reads focus back from the
 * runtime's navigation service.
 */
using Engine.Input;
using Engine.Testing;
using Game.Tests.Menus;
using Xunit;

namespace Game.Tests.Level;

/// <summary>The panels of a shipped level by keys: no focus while playing, so the arrows stay the characters'; the
/// pause key resumes from the pause panel; the game-over and revive panels take the arrows and Enter.</summary>
public class PanelKeysTests
{
    /// <summary>
    /// Climbs from the build output folder (project, bin, configuration, framework) past the
    /// project and tests folders to the root that holds content.
    /// </summary>
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    private static HeadlessHost Level1()
    {
        GameReplayTerms.ResetStatics();
        var host = ContentHost.Create(Content);
        host.Load(1);
        host.Step(30);
        return host;
    }

    private static MenuNavigation Nav(HeadlessHost h) => h.Runtime.Services.Get<MenuNavigation>()!;
    /// <summary>
    /// Counts a missing object as hidden, and an active one under an inactive parent too.
    /// </summary>
    private static bool Shown(Engine.Scenes.SceneObject? o) => o != null && o.ActiveInHierarchy;

    [Fact]
    public void The_pause_key_pauses_and_a_second_press_resumes()
    {
        var host = Level1();
        var im = host.Scene.FindComponent<InputManager>()!;
        Assert.Null(Nav(host).Focused);
        host.Tap(Key.Escape);
        Assert.True(Shown(im.popPause));
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
        Assert.True(Nav(host).Focused!.Object.Transform.IsChildOf(im.popPause!.Transform));
        host.Tap(Key.Escape);
        Assert.False(Shown(im.popPause));
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
        // Ten idle frames would expose a resume press that is read twice and opens the panel
        // again.
        host.Step(10);
        Assert.False(Shown(im.popPause));
        Assert.Null(Nav(host).Focused);
    }

    [Fact]
    public void The_revive_offer_and_the_game_over_panel_take_the_arrows_and_Enter()
    {
        var host = Level1();
        var im = host.Scene.FindComponent<InputManager>()!;
        im.die();
        // The controller is called directly, so a frame has to run for the navigation to move
        // focus into the opened panel.
        host.Step();
        var first = Nav(host).Focused;
        Assert.NotNull(first);
        Assert.True(first!.Object.Transform.IsChildOf(im.popHS!.Transform));
        Assert.Equal("hsYes", first.Object.Name); // the answer a player who just died wants
        im.noHoiSinh();
        host.Step();
        Assert.True(Shown(im.popGO));
        var focus = Nav(host).Focused!;
        Assert.True(focus.Object.Transform.IsChildOf(im.popGO!.Transform));
        Assert.Equal("goReplay", focus.Object.Name);
        host.Tap(Key.Right);
        host.Tap(Key.Left);
        // Taken just before Enter, so the load of level 1 itself cannot satisfy the final check.
        long loads = host.Runtime.SceneLoads;
        host.Tap(Key.Enter);
        host.Step(2);
        Assert.True(host.Runtime.SceneLoads > loads, "Enter on the game-over panel's focused button leaves the level");
    }
}
