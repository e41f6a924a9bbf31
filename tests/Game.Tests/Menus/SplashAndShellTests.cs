/*
 * Runs the splash and the menu shell headless, frame by frame, and checks when each of them leads
 * on to the next scene. The Splash and Shell helpers build a small scene in code, leave out
 * optional parts on request and load it into a host. The tests then step frames, click or press
 * keys, and read the scene, clock, log or quit flag. A click or Play() only takes effect on the
 * scene once frames are stepped, so a step comes between the action and the check.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Game.Tests.Menus;

public class SplashAndShellTests
{
    /// <summary>Frames in the splash's seven seconds.</summary>
    private const int SplashFrames = 420;

    /// <summary>
    /// With withPopup false, both popupNetwork and btnStartGame stay unset. The host is returned
    /// loaded but not stepped, so the tests count their frames from zero.
    /// </summary>
    private static HeadlessHost Splash(bool withPopup)
    {
        var source = new CodeSceneSource().Add(SceneNames.Splash, s =>
        {
            var spl = s.Obj("splash").AddComponent<splControl>();
            if (!withPopup) return;
            spl.popupNetwork = s.Obj("popupNetwork");
            spl.btnStartGame = s.Obj("start", parent: spl.popupNetwork).AddComponent<Button>();
        });
        return MenuKit.Host(source).Load(SceneNames.Splash);
    }

    [Fact]
    public void The_splash_shows_its_popup_after_seven_seconds_and_its_start_button_loads_scene_1()
    {
        var host = Splash(withPopup: true);
        var popup = host.Scene.FindIncludingInactive("popupNetwork")!;
        var start = host.Scene.FindIncludingInactive("start")!.Get<Button>();
        Assert.False(popup.ActiveSelf);
        Assert.Equal("", ConstantSdk.IDRewarded);

        // After 419 frames the popup is still hidden. The single Step further down is frame 420,
        // which is 7 s at 60 frames a second.
        host.Step(SplashFrames - 1);
        Assert.False(popup.ActiveSelf);
        start.Click(); // not live before the popup
        // This frame serves two checks: a load asked for by the early click would show here, as it
        // does one Step after the later click, and the popup is due in it.
        host.Step();
        Assert.Equal(SceneNames.Splash, host.Scene.Name);
        Assert.True(popup.ActiveSelf);

        host.Step(100);
        Assert.Equal(SceneNames.Splash, host.Scene.Name); // nothing else leads on
        start.Click();
        host.Step();
        Assert.Equal(SceneNames.AfterSplashIndex, host.Scene.Index);
    }

    [Fact]
    public void A_splash_without_its_popup_goes_on_to_scene_1_at_once()
    {
        var host = Splash(withPopup: false);
        host.Step();
        Assert.Equal(SceneNames.AfterSplashIndex, host.Scene.Index);
        Assert.Contains("splash: no popup is set; going on to the first scene", host.Runtime.Log.Recent);
    }

    [Fact]
    public void A_popup_without_its_start_button_goes_on_to_scene_1_when_it_would_show()
    {
        // The popup is set but btnStartGame is not, so the splash still waits its full time and
        // loads scene 1 at frame 420, where the popup would have appeared.
        var source = new CodeSceneSource().Add(SceneNames.Splash, s => s.Obj("splash").AddComponent<splControl>().popupNetwork = s.Obj("popupNetwork"));
        var host = MenuKit.Host(source).Load(SceneNames.Splash);
        host.Step(SplashFrames - 1);
        Assert.Equal(SceneNames.Splash, host.Scene.Name);
        host.Step();
        Assert.Equal(SceneNames.AfterSplashIndex, host.Scene.Index);
        Assert.Contains("splash: the popup has no start button; going on to the first scene", host.Runtime.Log.Recent);
    }

    private static HeadlessHost Shell(bool withQuitPanel, bool withLoading)
    {
        var source = new CodeSceneSource().Add(SceneNames.Home, s =>
        {
            var shell = s.Obj("shell").AddComponent<MenuDemoControl>();
            shell.NextScenes = SceneNames.MainMenu;
            if (withQuitPanel) shell.MoreGameQuit = s.Obj("MoreGameQuit", false);
            if (withLoading) shell._loading = s.Obj("Loading", false).AddComponent<LoadingScenesControll>();
        });
        var host = MenuKit.Host(source).Load(SceneNames.Home);
        // Set after Load and before the first Step, so the scale of 1 read by the Escape test must
        // come from the shell's work in that frame.
        host.Runtime.Clock.TimeScale = 0f; // left paused by the level it came from
        host.Step();
        return host;
    }

    [Fact]
    public void The_shell_restarts_time_and_without_a_quit_panel_quits_on_Escape()
    {
        var host = Shell(withQuitPanel: false, withLoading: false);
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
        host.Press(Key.Escape);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void With_a_quit_panel_every_Escape_only_shows_the_panel()
    {
        var host = Shell(withQuitPanel: true, withLoading: false);
        var panel = host.Scene.FindIncludingInactive("MoreGameQuit")!;
        host.Tap(Key.Escape);
        Assert.True(panel.ActiveSelf);
        // Hidden by hand so the second Escape has to show it again; a shell that took a second
        // press as a quit would fail here.
        panel.SetActive(false);
        host.Tap(Key.Escape);
        Assert.True(panel.ActiveSelf);
        Assert.False(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Play_without_a_loading_screen_loads_the_next_scene_at_once()
    {
        var host = Shell(withQuitPanel: true, withLoading: false);
        host.Scene.FindComponent<MenuDemoControl>()!.Play();
        host.Step();
        Assert.Equal(SceneNames.MainMenu, host.Scene.Name);
    }

    [Fact]
    public void Play_through_the_loading_screen_stays_paused_until_the_next_scene_loads()
    {
        var host = Shell(withQuitPanel: true, withLoading: true);
        host.Scene.FindComponent<MenuDemoControl>()!.Play();
        var loading = host.Scene.FindIncludingInactive("Loading")!;
        Assert.True(loading.ActiveSelf);
        // The scene sets NextScenes on the shell alone, so this value shows that Play() passes it
        // on to the loading screen.
        Assert.Equal(SceneNames.MainMenu, loading.Get<LoadingScenesControll>().NextScenes);
        // The condition also checks the pause for as long as Home is the active scene. The
        // expected 300 frames are 5 s at 60 a second, and they pass at time scale 0, so the wait
        // does not run on scaled time; 400 is just the limit.
        int frames = host.RunUntil(rt =>
        {
            if (rt.ActiveScene!.Name == SceneNames.Home) Assert.Equal(0f, rt.Clock.TimeScale);
            return rt.ActiveScene.Name == SceneNames.MainMenu;
        }, 400, "the main menu");
        Assert.Equal(300, frames);
    }
}
