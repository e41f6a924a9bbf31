/*
 * Runs the real controller files from the content folder through the loader and then through a
 * live Animator. The first tests compare names, flags, states and sprite files with what the game
 * code expects. The rest build a one-object scene with Rig, set flags or call Play as the game
 * does, step frames and read back the state, the frame and the count of end events. Frame counts
 * matter: each Step advances the clock, and the expected results depend on clip lengths in the
 * content. A changed controller can therefore fail here without any code change.
 */
using Engine.Animation;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Assets;

/// <summary>The shipped controllers: they load, name only existing sprites, and behave as the characters, doors and items need.</summary>
public class ContentAnimationTests
{
    private static string Content => ContentPaths.FindContent() ?? throw new InvalidOperationException("content folder not found");

    internal static HashSet<string> SpriteNames() =>
        AnimationLoader.SpriteNamesFromIndex(File.ReadAllText(Path.Combine(Content, "sprites", "index.json")));

    /// <summary>
    /// No errors list is passed, so one bad controller throws and fails each test that loads the
    /// library.
    /// </summary>
    private static AnimationLibrary Library() => AnimationLoader.LoadFolder(Path.Combine(Content, "animations"), SpriteNames());

    [Fact]
    public void Every_controller_loads_and_every_frame_is_a_sprite_file()
    {
        var lib = Library();
        // The full list in ordinal order, independent of folder order and culture; adding or
        // removing a controller means editing it.
        Assert.Equal(new[] { "diamond_blue", "diamond_red", "diamond_white", "door_fire", "door_ice", "fire", "fire_body", "fire_head",
            "hazard_black", "hazard_black_top", "hazard_fire", "hazard_fire_top", "hazard_water", "hazard_water_top",
            "ice", "ice_head", "moregame_item" }, lib.All.Select(c => c.Name).Order(StringComparer.Ordinal));
        // The loader checks frames against the index only; this catches a sprite that is indexed
        // but has no png on disk.
        foreach (var c in lib.All)
            foreach (var clip in c.States.Values)
                foreach (var f in clip.Frames)
                    Assert.True(File.Exists(Path.Combine(Content, "sprites", f + ".png")), $"{c.Name}/{clip.Name}: {f}.png is missing");
    }

    [Theory]
    [InlineData("fire_head", "isRun,isJumpUp,isJumpDown", "idle,run,jumpUp,jumpDown")]
    [InlineData("fire_body", "isRun,isJumpUp,isJumpDown", "idle,run,jumpUp,jumpDown")]
    [InlineData("ice_head", "isRun,isJumpUp,isJumpDown", "idle,run,jumpUp,jumpDown")]
    [InlineData("fire", "isDie,isVic", "FireIdle,FireDie,FireVic,FireWon")]
    [InlineData("ice", "isDie,isVic", "IceIdle,IceDie,IceVic,IceWon")]
    [InlineData("door_fire", "isOpen,isClose", "closed,opening,closing")]
    [InlineData("door_ice", "isOpen,isClose", "closed,opening,closing")]
    [InlineData("moregame_item", "", "idle,rung")]
    public void Controllers_carry_the_flags_and_states_the_game_sets_and_plays(string name, string flags, string states)
    {
        var c = Library().Find(name)!;
        // Splitting an empty string gives one empty entry, not none, so a controller without flags
        // needs its own case. Order is compared too, for flags and states alike.
        Assert.Equal(flags == "" ? Array.Empty<string>() : flags.Split(','), c.Flags);
        Assert.Equal(states.Split(','), c.States.Keys);
    }

    /// <summary>
    /// Stands in for the character scripts: the clips' end events name pDie and pVic, and the
    /// Animator calls them on the object it shares with this component.
    /// </summary>
    private sealed class EventCounter : Component
    {
        public int pDieCalls, pVicCalls;
        public void pDie() => pDieCalls++;
        public void pVic() => pVicCalls++;
    }

    private static (HeadlessHost host, Animator anim, EventCounter ev) Rig(string controller)
    {
        var lib = Library();
        // Both are assigned inside the scene-building callback, so they hold objects only once the
        // host has loaded the scene.
        Animator anim = null!; EventCounter ev = null!;
        var source = new CodeSceneSource().Add("a", s =>
        {
            var o = s.CreateObject("x");
            ev = new EventCounter();
            o.AddComponent(ev);
            anim = new Animator { Controller = lib.Find(controller) };
            o.AddComponent(anim);
        });
        var host = new HeadlessHost(SceneList.Of("a"), source).Load("a");
        // One frame lets the Animator enter its default state before a test reads it or sets
        // flags.
        host.Step();
        return (host, anim, ev);
    }

    /// <summary>
    /// The rows with two flags fix the priority: jumpDown wins over jumpUp, and either jump wins
    /// over run.
    /// </summary>
    [Theory]
    [InlineData("fire_head", "", "idle")]
    [InlineData("fire_head", "isRun", "run")]
    [InlineData("fire_head", "isJumpUp", "jumpUp")]
    [InlineData("fire_head", "isRun,isJumpUp", "jumpUp")]
    [InlineData("fire_head", "isJumpUp,isJumpDown", "jumpDown")]
    [InlineData("ice_head", "isRun,isJumpDown", "jumpDown")]
    public void Part_animations_settle_in_one_state_for_any_flags(string controller, string set, string expected)
    {
        var (host, anim, _) = Rig(controller);
        // The empty set in the first row must yield no names, or SetBool would be called with an
        // empty flag.
        foreach (var f in set.Split(',', StringSplitOptions.RemoveEmptyEntries)) anim.SetBool(f, true);
        host.Step(3);
        Assert.Equal(expected, anim.CurrentState);
        float t = anim.StateTime;
        // The flags stay set for 30 more frames, so a transition from any state that re-entered
        // its own target would reset StateTime and fail below.
        host.Step(30);
        Assert.Equal(expected, anim.CurrentState);
        Assert.True(anim.StateTime > t, "the state must not restart every frame");
        foreach (var f in set.Split(',', StringSplitOptions.RemoveEmptyEntries)) anim.SetBool(f, false);
        host.Step();
        Assert.Equal("idle", anim.CurrentState);
    }

    [Theory]
    [InlineData("fire", "Fire")]
    [InlineData("ice", "Ice")]
    public void Death_ends_once_in_pDie_and_the_revive_returns_to_idle(string controller, string who)
    {
        var (host, anim, ev) = Rig(controller);
        Assert.Equal(who + "Idle", anim.CurrentState);
        Assert.Equal("none", anim.CurrentFrame); // clear: the parts show the living character
        anim.SetBool("isDie", true);
        host.Step();
        Assert.Equal(who + "Die", anim.CurrentState);
        // With the step above this makes 60 frames, and the event must still be outstanding; three
        // more make 63, so it has to fire on frame 61, 62 or 63.
        host.Step(59);
        Assert.Equal(0, ev.pDieCalls); // one second long: not yet over
        host.Step(3);
        Assert.Equal(1, ev.pDieCalls);
        // isDie is still true, so these frames show that the finished clip neither restarts nor
        // repeats its event.
        host.Step(120);
        Assert.Equal(1, ev.pDieCalls);
        Assert.Equal(controller + "_die_5", anim.CurrentFrame); // held while the revive offer shows
        // the revive clears the flag and plays the idle state itself
        anim.SetBool("isDie", false);
        anim.Play(who + "Idle");
        // Extra frames after Play show that, with isDie cleared, nothing pulls the character back
        // into the death state.
        host.Step(5);
        Assert.Equal(who + "Idle", anim.CurrentState);
    }

    [Theory]
    [InlineData("fire", "Fire")]
    [InlineData("ice", "Ice")]
    public void Victory_ends_in_pVic_and_then_holds_the_victory_pose(string controller, string who)
    {
        var (host, anim, ev) = Rig(controller);
        anim.SetBool("isVic", true);
        host.Step();
        Assert.Equal(who + "Vic", anim.CurrentState);
        // Waits for the event instead of counting frames, so the clip may change length within the
        // 120-frame limit.
        host.RunUntil(_ => ev.pVicCalls > 0, 120, "pVic");
        anim.SetBool("isVic", false); // what pVic does
        host.Runtime.Clock.TimeScale = 0; // the fire character's pVic also stops time
        // The victory pose must be reached even though the time scale is now 0.
        host.Step(3);
        Assert.Equal(who + "Won", anim.CurrentState);
        Assert.Equal(controller + "_vic_5", anim.CurrentFrame);
        Assert.Equal(1, ev.pVicCalls);
    }

    [Theory]
    [InlineData("door_fire")]
    [InlineData("door_ice")]
    public void A_door_opens_stays_open_and_closes(string controller)
    {
        var (host, anim, _) = Rig(controller);
        Assert.Equal(controller + "_closed", anim.CurrentFrame);
        // The two flags are set as a pair, as openDoorIce does when its character stands in the
        // door or leaves it.
        anim.SetBool("isOpen", true); anim.SetBool("isClose", false);
        host.Step(60);
        // There is no separate open state: the door stays in opening and holds that clip's last
        // frame. Closing works the same way and ends on the closed picture.
        Assert.Equal("opening", anim.CurrentState);
        Assert.Equal(controller + "_open", anim.CurrentFrame);
        anim.SetBool("isClose", true); anim.SetBool("isOpen", false);
        host.Step(60);
        Assert.Equal("closing", anim.CurrentState);
        Assert.Equal(controller + "_closed", anim.CurrentFrame);
        // Reopening starts from closing, not from closed, so this covers a second route into
        // opening.
        anim.SetBool("isOpen", true); anim.SetBool("isClose", false);
        host.Step();
        Assert.Equal("opening", anim.CurrentState);
    }

    [Fact]
    public void The_more_games_item_shakes_once_and_comes_to_rest_upright()
    {
        var (host, anim, _) = Rig("moregame_item");
        Assert.Equal("idle", anim.CurrentState);
        // This controller has no flags, so Play is the way into the shake.
        anim.Play("rung");
        host.Step(2);
        Assert.StartsWith("ui_moregame_rung_", anim.CurrentFrame);
        host.Step(60);
        // The state stays rung after the shake; only the frame shows that the item has come to
        // rest.
        Assert.Equal("rung", anim.CurrentState);
        Assert.Equal("ui_moregame_frame", anim.CurrentFrame);
    }
}
