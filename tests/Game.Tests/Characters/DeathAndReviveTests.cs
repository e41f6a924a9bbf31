/*
 * Checks how the fire and ice characters die in hazards, how the revive and victory panels follow
 * from animations, and where a revive puts a character. CharacterKit builds the scenes: FallInto
 * drops a character into a hazard, and BesidePool stands it left of a pool it can walk into. The
 * tests step the host until the death flag is set, sometimes wait for a panel, and revive through
 * hoisinh or through the stored hand-over value. Die, canMove and canJump are static on the two
 * controllers, so they belong to no single instance and can outlive a level.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Xunit;

namespace Game.Tests.Characters;

public class DeathAndReviveTests
{
    /// <summary>A character of the given kind falling from (0, 3) into a trigger area tagged hazard, above a solid floor.</summary>
    private static (CharacterKit kit, Component who) FallInto(bool fire, string hazard)
    {
        // The floor spans y -2 to -1 and the hazard y -1 to 0, both centred on x 0, so the falling
        // character meets the trigger before it can touch solid ground.
        var kit = new CharacterKit(fire).WithController()
            .Ground("floor", "", 0, -1.5f, 20, 1)
            .Area("hazard", hazard, 0, -0.5f, 4, 1);
        kit.With(s => { if (fire) CharacterKit.MakeFire(s, 0, 3); else CharacterKit.MakeIce(s, 0, 3); });
        kit.Load();
        return (kit, fire ? kit.Fire : kit.Ice);
    }

    /// <summary>
    /// Reads the flag of the class, not of an instance, so it needs no live character to answer.
    /// </summary>
    private static bool Dead(bool fire) => fire ? FireController.Die : IceController.Die;

    /// <summary>
    /// The rows ending in false are the immune pairings: Fire does not harm fire and watter does
    /// not harm ice, while black kills both.
    /// </summary>
    [Theory]
    [InlineData(true, "watter", true)]
    [InlineData(true, "black", true)]
    [InlineData(true, "Fire", false)]
    [InlineData(false, "Fire", true)]
    [InlineData(false, "black", true)]
    [InlineData(false, "watter", false)]
    public void Overlapping_a_hazard_kills_only_its_characters(bool fire, string hazard, bool dies)
    {
        var (kit, who) = FallInto(fire, hazard);
        // A deadly row stops on the frame the flag rises, so the checks below see the state right
        // after the death. An immune row runs the full 90 frames, which gives a wrong death the
        // same time to show.
        if (dies) kit.Host.RunUntil(_ => Dead(fire), 90, "the death");
        else kit.Step(90);
        Assert.Equal(dies, Dead(fire));
        var rb = who.Get<Rigidbody2D>();
        var head = who.Object.Transform.Find(fire ? "fireHead" : "iceHead")!.Object;
        Assert.Equal(!dies, head.ActiveSelf);
        Assert.Equal(!dies, who.Get<Collider2D>().Enabled);
        Assert.Equal(dies, rb.isKinematic);
        // Exactly one playback is expected, so a death handled twice by now fails here just as a
        // silent one does.
        Assert.Equal(dies ? 1 : 0, kit.Scene.Find(fire ? "fireDieSound" : "iceDieSound")!.Get<Engine.Audio.SoundSource>().PlayCount);
        Assert.Equal(!dies, fire ? FireController.canMove : IceController.canMove);
        if (!dies) return;
        // the dead character drifts slowly up, untouched by gravity
        Assert.Equal(new Vector2(0, 0.1f), rb.velocity);
        float y = who.Transform.Position.Y;
        kit.Step(5);
        Assert.True(who.Transform.Position.Y > y);
        Assert.True(who.Get<Animator>().GetBool("isDie"));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void The_end_of_the_death_animation_offers_the_revive_and_only_the_fire_death_stops_time(bool fire, float timeScaleAfter)
    {
        var (kit, who) = FallInto(fire, "black");
        kit.Host.RunUntil(_ => Dead(fire), 120, "the death");
        var popHS = kit.Scene.FindIncludingInactive("popHS")!;
        Assert.False(popHS.ActiveSelf);
        // The clock must still run here: a stop at the moment of death, before the animation has
        // ended, would be caught by this line.
        Assert.Equal(1f, kit.Host.Runtime.Clock.TimeScale);
        kit.Host.RunUntil(_ => popHS.ActiveSelf, 60, "the revive offer");
        Assert.Equal(timeScaleAfter, kit.Host.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Revive_puts_the_character_back_with_input_and_physics(bool fire)
    {
        // The floor runs from x -10 to 4 with its top at y 0. The hazard covers x 4 to 8 and y -3
        // to -2, so the character has to leave the edge and fall to reach it.
        var kit = new CharacterKit(fire).WithController()
            .Ground("floor", "", -3, -0.5f, 14, 1)
            .Area("pit", "black", 6, -2.5f, 4, 1);
        kit.With(s => { if (fire) CharacterKit.MakeFire(s, 0, 1); else CharacterKit.MakeIce(s, 0, 1); });
        kit.Load();
        Component who = fire ? kit.Fire : kit.Ice;
        kit.Step(30);
        kit.Hold(Key.Right);
        kit.Host.RunUntil(_ => Dead(fire), 300, "walking off the edge into the pit");
        kit.Release(Key.Right);
        kit.Step(60);
        var hs = fire ? kit.Fire.hs : kit.Ice.hs;
        Assert.True(hs.X > 3f && hs.X < 4.1f, $"the revive point {hs} follows the last ground");

        if (fire) kit.Fire.hoisinh(); else kit.Ice.hoisinh();
        // the revive point hangs over the lip of the pit; the character comes back on the ground just before it
        var at = who.Transform.Position;
        // The floor ends at x 4 and 0.4 is the character's half width, so an x below 3.6 puts the
        // whole body over the floor. The lower bound keeps the revive close: with hs.X at 3.9 it
        // must lie beyond 2.4.
        Assert.True(at.X < 4f - 0.4f && at.X > hs.X - 1.5f, $"revived at {at}, the edge's revive point was {hs}");
        Assert.False(Dead(fire));
        Assert.True(fire ? FireController.canMove && FireController.canJump : IceController.canMove && IceController.canJump);
        // The end of the fire death sets the time scale to 0, so the revive has to restore it; for
        // ice it must simply stay at 1.
        Assert.Equal(1f, kit.Host.Runtime.Clock.TimeScale);
        Assert.True(who.Get<Collider2D>().Enabled);
        Assert.False(who.Get<Rigidbody2D>().isKinematic);
        Assert.Equal(Vector2.Zero, who.Get<Rigidbody2D>().velocity);
        Assert.False(kit.Scene.FindIncludingInactive(fire ? "fireGo" : "iceGo")!.ActiveSelf);
        Assert.True(who.Object.Transform.Find(fire ? "fireHead" : "iceHead")!.Object.ActiveSelf);
        Assert.Equal(fire ? "FireIdle" : "IceIdle", who.Get<Animator>().CurrentState);
        Assert.False(who.Get<Animator>().GetBool("isDie"));

        // gravity and input work again: it lands and walks away from the pit
        kit.Hold(Key.Left);
        // Sixty frames hold about 49 steps of 3/60 units, roughly 2.45 units of walking, so asking
        // for 1 unit leaves room for the landing.
        kit.Step(60);
        Assert.True(who.Transform.Position.X < at.X - 1f);
        Assert.InRange(who.Transform.Position.Y, 0.3f, 0.8f);
    }

    [Fact]
    public void A_character_that_never_stood_on_anything_is_revived_at_the_origin()
    {
        var (kit, who) = FallInto(true, "watter");
        kit.Host.RunUntil(_ => FireController.Die, 120, "the death");
        // No ground contact came before the death, so there is no recorded place to return to and
        // hoisinh uses (0, 0, 0).
        kit.Fire.hoisinh();
        Assert.Equal(Vector3.Zero, who.Transform.Position);
    }

    [Fact]
    public void The_die_flag_outlives_the_level_until_a_revive()
    {
        var (kit, _) = FallInto(true, "black");
        kit.Host.RunUntil(_ => FireController.Die, 120, "the death");
        // Loading a level does not reset the static Die, while canMove is true again within the
        // two frames stepped here.
        kit.Host.Load("test");
        kit.Step(2);
        Assert.True(FireController.Die);
        Assert.True(FireController.canMove, "the new level's first frame allows movement again");
        kit.Fire.hoisinh();
        Assert.False(FireController.Die);
    }

    [Fact]
    public void The_end_of_the_victory_animation_shows_the_panel_and_stops_time_for_fire_only()
    {
        var kit = new CharacterKit().Ground("floor", "", 0, -0.5f, 20, 1).WithFire(-2, 0.6f).WithIce(2, 0.6f).Load();
        kit.Step(20);
        // Setting the flags directly skips the winning itself, so the test covers just the chain
        // from the animation's end to the panel.
        kit.Fire.anim!.SetBool("isVic", true);
        kit.Ice.anim!.SetBool("isVic", true);
        var popVic = kit.Scene.FindIncludingInactive("popVic")!;
        kit.Host.RunUntil(_ => popVic.ActiveSelf, 60, "the victory panel");
        Assert.Equal(0f, kit.Host.Runtime.Clock.TimeScale);
        Assert.False(kit.Fire.anim.GetBool("isVic"));
        Assert.False(kit.Ice.anim.GetBool("isVic"));
    }

    /// <summary>A floor with a pool let into it (the hazard fills the pool), the character standing left of it.</summary>
    private static (CharacterKit kit, Component who) BesidePool(bool fire, string hazard)
    {
        // The left floor ends at x 4 with its top at y 0, and the hazard fills x 4 to 8 from y -2
        // to -0.5. Its surface lies half a unit below the floor, so a character standing near the
        // edge does not overlap it until it drops.
        var kit = new CharacterKit(fire).WithController()
            .Ground("floor left", "", -3, -0.5f, 14, 1)
            .Ground("pool bottom", "", 6, -2.5f, 4, 1)
            .Area("pool", hazard, 6, -1.25f, 4, 1.5f)
            .Ground("floor right", "", 11, -0.5f, 6, 1);
        kit.With(s => { if (fire) CharacterKit.MakeFire(s, 0, 1); else CharacterKit.MakeIce(s, 0, 1); });
        kit.Load();
        return (kit, fire ? kit.Fire : kit.Ice);
    }

    [Theory]
    [InlineData(true, "watter")]
    [InlineData(true, "black")]
    [InlineData(false, "Fire")]
    [InlineData(false, "black")]
    public void A_revive_after_walking_into_a_pool_brings_the_character_back_beside_it_not_into_it(bool fire, string hazard)
    {
        var (kit, who) = BesidePool(fire, hazard);
        kit.Step(30);
        kit.Hold(Key.Right);
        kit.Host.RunUntil(_ => Dead(fire), 300, "walking into the pool");
        kit.Release(Key.Right);
        var popHS = kit.Scene.FindIncludingInactive("popHS")!;
        kit.Host.RunUntil(_ => popHS.ActiveSelf, 120, "the revive offer");

        // the paid-out video hands over through the store; the frame loop revives
        kit.Host.Runtime.Prefs.SetInt(PrefKeys.HandOver, 1);
        // Three seconds cover the hand-over and also leave time for a badly placed character to
        // slip back into the pool, which the next check would catch.
        kit.Step(180);
        Assert.False(Dead(fire), "the revived character died again without being moved");
        Assert.False(kit.Scene.FindIncludingInactive("popGO")!.ActiveSelf);
        var at = who.Transform.Position;
        Assert.InRange(at.X, 2f, 4f - 0.4f);
        Assert.InRange(at.Y, 0.3f, 0.8f);
    }

    [Fact]
    public void A_revive_point_that_is_safe_is_kept_as_the_rules_place_it()
    {
        var (kit, who) = BesidePool(true, "watter");
        kit.Step(30);
        var hs = kit.Fire.hs;
        Assert.InRange(hs.X, -0.5f, 0.5f);
        // killed where it stands (a hazard reaching it), it comes back right there
        kit.Fire.OnOverlapBegin(new Overlap2D { Other = kit.Scene.Find("pool")! });
        kit.Fire.hoisinh();
        // The overlap was reported by hand while the character stood around x 0, far from the edge
        // at x 4, so the revive must use hs exactly, without shifting it.
        Assert.Equal(hs, who.Transform.Position);
    }
}
