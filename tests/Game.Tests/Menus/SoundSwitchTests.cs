/*
 * Tests the sound switch: the static flag AudioControl.enbaleSound, the AudioControl gate that
 * plays and stops sound groups, and the buttons that flip the flag and show its state. Host builds
 * a home scene and a main menu in code, defines two sound groups and runs one frame. The flag and
 * the gate outlive a scene, so MenuKit.Host resets them for each new host, and the toggle is
 * looked up again after a load.
 */
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Game.Tests.Menus;

public class SoundSwitchTests
{
    /// <summary>
    /// Arbitrary picture names; they only have to differ so that the tests can tell the two states
    /// apart.
    /// </summary>
    private const string On = "sound_on", Off = "sound_off";

    /// <summary>Home holds the long-lived sound gate and a toggle; the main menu holds only a toggle.</summary>
    private static HeadlessHost Host(bool withGate = true)
    {
        void Toggle(Scene s)
        {
            var o = s.Obj("toggle");
            o.AddComponent<Image>();
            var t = o.AddComponent<buttongSoundControl>();
            t.sprOn = On; t.sprOff = Off;
        }
        // The main menu gets a toggle but no gate, so a gate found there can only have come along
        // from home.
        var source = new CodeSceneSource()
            .Add(SceneNames.Home, s => { if (withGate) s.Obj("AudioControl").AddComponent<AudioControl>(); Toggle(s); })
            .Add(SceneNames.MainMenu, Toggle);
        var host = MenuKit.Host(source).Load(SceneNames.Home);
        // Both groups are defined before a test runs, so that OpenSound has something to play when
        // it is called with their names.
        host.Runtime.Audio.DefineGroup("bg", "music");
        host.Runtime.Audio.DefineGroup("sfx", "click");
        host.Step();
        return host;
    }

    private static string Picture(HeadlessHost h) => h.Scene.Find("toggle")!.Get<Image>().sprite;
    private static buttongSoundControl Toggle(HeadlessHost h) => h.Scene.FindComponent<buttongSoundControl>()!;

    [Fact]
    public void Switching_off_stops_every_group_and_blocks_new_ones_and_switching_on_plays_nothing_by_itself()
    {
        var host = Host();
        var audio = host.Runtime.Audio;
        Assert.Equal(On, Picture(host));
        // A group has to be playing first, otherwise the check that switching off stops it would
        // pass without proving anything.
        AudioControl.Instance!.OpenSound("bg");
        Assert.True(audio.IsGroupPlaying("bg"));

        Toggle(host).ClickSound();
        Assert.False(AudioControl.enbaleSound);
        Assert.Equal(Off, Picture(host));
        Assert.False(audio.IsGroupPlaying("bg"));
        Assert.Contains("stopall", audio.GroupCalls);

        AudioControl.Instance.OpenSound("sfx");
        Assert.False(audio.IsGroupPlaying("sfx"));
        // The play call itself must be missing, which rules out a sound that was started and then
        // stopped.
        Assert.DoesNotContain("play:sfx", audio.GroupCalls);

        // The count is compared before and after switching on, so the stopped music may not resume
        // and no other sound may start by itself.
        int played = host.Audio.Played.Count;
        Toggle(host).ClickSound();
        Assert.Equal(On, Picture(host));
        Assert.Equal(played, host.Audio.Played.Count);
        Assert.Contains("theem dong mo am thanh bg vao", host.Runtime.Log.Recent);
        AudioControl.Instance.OpenSound("sfx");
        Assert.True(audio.IsGroupPlaying("sfx"));
    }

    [Fact]
    public void The_switch_and_the_gate_carry_over_to_the_next_scene()
    {
        var host = Host();
        var gate = AudioControl.Instance!;
        Toggle(host).ClickSound();
        // The load is requested through the runtime and given two frames, so the new toggle has
        // picked its picture from the flag before it is read.
        host.Runtime.LoadScene(SceneNames.MainMenu);
        host.Step(2);
        Assert.Equal(SceneNames.MainMenu, host.Scene.Name);
        Assert.Equal(Off, Picture(host));
        Assert.Same(gate, AudioControl.Instance);
        Assert.Same(host.Scene, gate.Object.Scene);
        Assert.False(gate.Object.IsDestroyed);
    }

    [Fact]
    public void StopSound_stops_its_group_even_while_switched_off()
    {
        var host = Host();
        var audio = host.Runtime.Audio;
        AudioControl.Instance!.OpenSound("bg");
        AudioControl.Instance.OpenSound("sfx");
        // The flag is set directly because ClickSound would stop both groups and leave no
        // difference to check. With sfx still playing, StopSound is seen to end only the group it
        // was given.
        AudioControl.enbaleSound = false;
        AudioControl.Instance.StopSound("bg");
        Assert.False(audio.IsGroupPlaying("bg"));
        Assert.True(audio.IsGroupPlaying("sfx"));
    }

    [Fact]
    public void Without_a_gate_switching_off_still_flips_the_flag_and_the_picture()
    {
        // Instance is null here, so the toggle has to work without a gate and no stop call reaches
        // the audio.
        var host = Host(withGate: false);
        Toggle(host).ClickSound();
        Assert.False(AudioControl.enbaleSound);
        Assert.Equal(Off, Picture(host));
        Assert.DoesNotContain("stopall", host.Runtime.Audio.GroupCalls);
    }

    /// <summary>
    /// Neither scene here has a gate, so the two kinds of button can agree only through the shared
    /// setting. Follow the checks and not the method names: OffSound brings the sound back and
    /// Onsound mutes it.
    /// </summary>
    [Fact]
    public void The_home_toggle_and_the_main_menu_buttons_show_and_switch_one_sound_setting()
    {
        var source = new CodeSceneSource()
            .Add(SceneNames.Home, s =>
            {
                var o = s.Obj("toggle");
                o.AddComponent<Image>();
                var t = o.AddComponent<buttongSoundControl>();
                t.sprOn = On; t.sprOff = Off;
            })
            .Add(SceneNames.MainMenu, s =>
            {
                var m = s.Obj("menu").AddComponent<buttonStartGame>();
                m.btnOnS = s.Obj("btnOnS");
                m.btnOffS = s.Obj("btnOffS", active: false);
            });
        var host = MenuKit.Host(source).Load(SceneNames.Home);
        host.Step();
        string Toggle() => host.Scene.Find("toggle")!.Get<Image>().sprite;
        // Asks for the off button shown and the on button hidden, so a menu showing both, or
        // neither, does not count as muted.
        bool MenuShowsOff() => host.Scene.FindIncludingInactive("btnOffS")!.ActiveSelf && !host.Scene.FindIncludingInactive("btnOnS")!.ActiveSelf;

        host.Scene.FindComponent<buttongSoundControl>()!.ClickSound(); // muted at home
        Assert.Equal(Off, Toggle());
        Assert.True(host.Runtime.Audio.Paused, "muting at home silences everything, the level music included");
        // The main menu is built anew by this load, with its on button showing, so the step is
        // needed for it to take over the setting made at home.
        host.Load(SceneNames.MainMenu);
        host.Step();
        Assert.True(MenuShowsOff());

        host.Scene.FindComponent<buttonStartGame>()!.OffSound(); // sound back on in the main menu
        Assert.False(host.Runtime.Audio.Paused);
        host.Load(SceneNames.Home);
        host.Step();
        Assert.Equal(On, Toggle());

        host.Load(SceneNames.MainMenu);
        host.Step();
        host.Scene.FindComponent<buttonStartGame>()!.Onsound(); // muted in the main menu
        host.Load(SceneNames.Home);
        host.Step();
        Assert.Equal(Off, Toggle());
        // Closes the circle: a mute made in the main menu can be undone at home, which also ends
        // the pause of the audio.
        host.Scene.FindComponent<buttongSoundControl>()!.ClickSound();
        Assert.Equal(On, Toggle());
        Assert.False(host.Runtime.Audio.Paused);
    }
}
