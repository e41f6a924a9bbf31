/*
 * Checks how the fire and ice characters judge what they touch: an obstacle, ground to stand on, a
 * new parent to ride, a revive point, or nothing. Many cases hang a weightless character in the
 * air and pass hand-built contacts straight to its handlers, which fixes points, normal and speed
 * exactly. The others let physics drop a character onto real boxes and step until it lands. Small
 * helpers read the same field from either controller, so one test body serves both kinds.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Xunit;

namespace Game.Tests.Characters;

public class ContactRuleTests
{
    /// <summary>A weightless character of the given kind hanging at (0, 5), ready for hand-built contacts.</summary>
    private static (CharacterKit kit, Component who, SceneObject other) Hanging(bool fire, string otherTag = "")
    {
        // The kind under test is also the steered one, since the kit takes the flag as its
        // steering choice.
        var kit = new CharacterKit(fire);
        kit.With(s => { if (fire) CharacterKit.MakeFire(s, 0, 5); else CharacterKit.MakeIce(s, 0, 5); });
        kit.Load();
        // One frame lets the components start; gravity and speed are cleared only afterwards, as
        // the body has to exist first. From here on the handlers see a vertical speed of 0 unless
        // a test sets another.
        kit.Step();
        var who = fire ? (Component)kit.Fire : kit.Ice;
        who.Get<Rigidbody2D>().gravityScale = 0;
        who.Get<Rigidbody2D>().velocity = Vector2.Zero;
        // Has no collider, so physics never reports a contact with it; what the character learns
        // of it comes from the test's own calls.
        var other = kit.Scene.CreateObject("other");
        other.Tag = otherTag;
        return (kit, who, other);
    }

    /// <summary>
    /// The two controllers are read by type because these fields are reached through each class
    /// separately. A component that is neither fails on the cast.
    /// </summary>
    private static SceneObject? Obstacle(Component c) => c is FireController f ? f.ObjCan : ((IceController)c).ObjCan;
    private static bool Ground(Component c) => c is FireController f ? f.ground : ((IceController)c).ground;
    private static Vector3 Revive(Component c) => c is FireController f ? f.hs : ((IceController)c).hs;
    private static Vector2 Direction(Component c) => c is FireController f ? f.MoveDirection : ((IceController)c).MoveDirection;

    /// <summary>Character at y = 5. Columns: points, p0, p1, normal, enabled; then the outcome "obstacle", "ground" or "nothing".</summary>
    [Theory]
    [InlineData(1, 0.4f, 4.6f, 0f, 0f, -1f, 0f, true, "obstacle")]
    [InlineData(1, -0.4f, 4.6f, 0f, 0f, 1f, 0f, true, "obstacle")]
    [InlineData(1, 0.4f, 4.6f, 0f, 0f, -0.99f, 0.141f, true, "ground")]
    [InlineData(1, 0f, 4.5f, 0f, 0f, 0f, 1f, true, "ground")]
    [InlineData(1, 0.4f, 5f, 0f, 0f, -1f, 0f, true, "nothing")]
    [InlineData(1, 0f, 5.5f, 0f, 0f, 0f, -1f, true, "nothing")]
    [InlineData(2, 0.4f, 5.4f, 0.4f, 4.6f, -1f, 0f, true, "obstacle")]
    [InlineData(2, -0.2f, 4.5f, 0.2f, 4.5f, 0f, 1f, true, "ground")]
    [InlineData(2, -0.2f, 5f, 0.2f, 5f, 0f, 1f, true, "nothing")]
    [InlineData(0, 0f, 0f, 0f, 0f, 0f, 1f, true, "nothing")]
    [InlineData(3, 0f, 4.5f, 0f, 4.5f, 0f, 1f, true, "nothing")]
    [InlineData(1, 0f, 4.5f, 0f, 0f, 0f, 1f, false, "nothing")]
    [InlineData(2, 0.4f, 5.4f, 0.4f, 4.6f, -1f, 0f, false, "nothing")]
    public void A_contact_that_begins(int n, float p0x, float p0y, float p1x, float p1y, float nx, float ny, bool enabled, string outcome)
    {
        // A new scene for each kind and row, so ground or an obstacle left by an earlier contact
        // can't make a later one pass.
        foreach (bool fire in new[] { true, false })
        {
            var (_, who, other) = Hanging(fire);
            var c = CharacterKit.Contact(other, n, new(p0x, p0y), new(p1x, p1y), new(nx, ny), enabled);
            who.OnContactBegin(c);
            // For a single point, height and normal decide. At (0.4, 4.6), below the centre at y =
            // 5, a normal of (-1, 0) gives an obstacle, while (-0.99, 0.141) already counts as
            // ground. The same sideways normal at y = 5 gives nothing.
            Assert.Equal(outcome == "obstacle", Obstacle(who) == other);
            Assert.Equal(outcome == "ground", Ground(who));
            // Ground and parent go together here because the other object has an empty tag;
            // without a parent the comparison is simply false.
            Assert.Equal(outcome == "ground", who.Transform.Parent?.Object == other);
            if (outcome == "ground") Assert.Equal(new Vector2(nx, ny), Direction(who));
            // A beginning contact leaves the revive point alone, even when it gives ground; only
            // continuing ones move it.
            Assert.Equal(Vector3.Zero, Revive(who));
        }
    }

    /// <summary>Character at y = 5 with vertical speed vy. Outcome "obstacle", "ground" or "nothing", and whether the revive point moves.</summary>
    [Theory]
    [InlineData(1, 0.4f, 4.6f, 0f, 0f, -1f, 0f, 0f, "obstacle", true)]
    [InlineData(1, 0f, 4.5f, 0f, 0f, 0f, 1f, 0.1f, "ground", true)]
    [InlineData(1, 0f, 4.5f, 0f, 0f, 0f, 1f, 0.2f, "nothing", true)]
    [InlineData(1, 0.4f, 4.6f, 0f, 0f, -1f, 0f, 0.2f, "nothing", true)]
    [InlineData(1, 0f, 5f, 0f, 0f, 0f, 1f, 0f, "nothing", false)]
    [InlineData(2, -0.2f, 4.5f, 0.2f, 4.5f, 0f, 1f, 0f, "ground", true)]
    [InlineData(2, -0.2f, 4.5f, 0.2f, 4.5f, 0f, 1f, 0.5f, "obstacle", false)]
    [InlineData(2, -0.2f, 5.5f, 0.2f, 5.5f, 0f, -1f, 0.5f, "obstacle", false)]
    [InlineData(2, -0.2f, 5.5f, 0.2f, 5.5f, 0f, -1f, 0f, "nothing", false)]
    [InlineData(2, 0.4f, 5.4f, 0.4f, 4.6f, -1f, 0f, 0f, "nothing", false)]
    public void A_contact_that_continues(int n, float p0x, float p0y, float p1x, float p1y, float nx, float ny, float vy, string outcome, bool revivePoint)
    {
        foreach (bool fire in new[] { true, false })
        {
            var (_, who, other) = Hanging(fire);
            // Set after the character was stilled and with no step before the handler call, so the
            // handler reads exactly this speed.
            who.Get<Rigidbody2D>().velocity = new Vector2(0, vy);
            who.OnContactContinue(CharacterKit.Contact(other, n, new(p0x, p0y), new(p1x, p1y), new(nx, ny)));
            // Speed separates the outcomes: with one point under the feet, 0.1 still gives ground
            // and 0.2 gives nothing. With two points there, 0 gives ground but 0.5 makes the other
            // object an obstacle.
            Assert.Equal(outcome == "obstacle", Obstacle(who) == other);
            Assert.Equal(outcome == "ground", Ground(who));
            // The revive point is the first contact point raised by one: (0.4, 4.6) becomes (0.4,
            // 5.6, 0). For a single low point it moves even at a speed of 0.2, where neither
            // ground nor obstacle is set.
            Assert.Equal(revivePoint ? new Vector3(p0x, p0y + 1, 0) : Vector3.Zero, Revive(who));
        }
    }

    [Theory]
    [InlineData(true, "box", false)]
    [InlineData(true, "watter", false)]
    [InlineData(true, "black", false)]
    [InlineData(true, "Fire", true)]
    [InlineData(false, "box", false)]
    [InlineData(false, "Fire", false)]
    [InlineData(false, "black", false)]
    [InlineData(false, "watter", true)]
    public void Continuing_contacts_with_excluded_tags_are_not_stood_on(bool fire, string tag, bool stands)
    {
        var (_, who, other) = Hanging(fire, tag);
        // A contact that plainly counts as standing, so only the tag can change the outcome. If
        // the rule runs, the revive point becomes (0, 5.5, 0) and no longer equals zero.
        who.OnContactContinue(CharacterKit.Contact(other, 1, new(0, 4.5f), default, new(0, 1)));
        // the revive point is set only by the geometric rule the excluded tags skip
        Assert.Equal(stands, Revive(who) != Vector3.Zero);
    }

    /// <summary>The fire character stands on a box from a continuing contact, the ice character only from one that begins.</summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void The_box_rules(bool fire, bool standsOnBegin, bool standsOnContinue)
    {
        // One contact under the feet serves both halves of the test; Other is filled in before
        // each call because each half has its own box.
        var below = CharacterKit.Contact(null!, 2, new(-0.2f, 4.5f), new(0.2f, 4.5f), new(0, 1));
        var (_, who, box) = Hanging(fire, "box");
        below.Other = box;
        who.OnContactBegin(below);
        Assert.Equal(standsOnBegin, Ground(who));
        Assert.Null(Obstacle(who));

        (_, who, box) = Hanging(fire, "box");
        below.Other = box;
        // Sent to a new character that never got the begin call, so ground can come only from the
        // continuing contact.
        who.OnContactContinue(below);
        Assert.Equal(standsOnContinue, Ground(who));
        // Standing on a box does not make it the parent, unlike ordinary ground.
        Assert.Null(who.Transform.Parent);

        // a box beside or above is never ground
        (_, who, box) = Hanging(fire, "box");
        // The point at y = 5.2 is above the centre and the normal is sideways, so neither handler
        // may take it for ground.
        var beside = CharacterKit.Contact(box, 1, new(0.4f, 5.2f), default, new(-1, 0));
        who.OnContactBegin(beside);
        who.OnContactContinue(beside);
        Assert.False(Ground(who));
    }

    [Theory]
    [InlineData(true, "", true)]
    [InlineData(true, "freeze", true)]
    [InlineData(true, "snow", false)]
    [InlineData(true, "Finish", false)]
    [InlineData(false, "", true)]
    [InlineData(false, "freeze", true)]
    [InlineData(false, "snow", false)]
    [InlineData(false, "Finish", false)]
    [InlineData(false, "watter", false)]
    public void Landing_on_ground_makes_it_the_parent_unless_its_tag_forbids(bool fire, string tag, bool becomesParent)
    {
        // The floor's top is at y = 0 and the feet start at 0.5, so the character really falls and
        // lands through physics.
        var kit = new CharacterKit(fire).Ground("floor", tag, 0, -0.5f, 10, 1);
        kit.With(s => { if (fire) CharacterKit.MakeFire(s, 0, 1); else CharacterKit.MakeIce(s, 0, 1); });
        kit.Load();
        Component who = fire ? kit.Fire : kit.Ice;
        kit.Settle(() => Ground(who));
        // Ten more frames give continuing contacts the chance to change the parent too, not just
        // the first touch.
        kit.Step(10);
        Assert.Equal(becomesParent, who.Transform.Parent?.Object.Name == "floor");
        Assert.Equal(new Vector2(0, 1), Direction(who));
    }

    [Theory]
    [InlineData(true, "snow")]
    [InlineData(true, "Finish")]
    [InlineData(false, "watter")]
    public void Standing_on_a_no_parent_tag_keeps_the_current_parent(bool fire, string tag)
    {
        // Starting with a parent shows that such a surface leaves the old one in place. The
        // landing test starts without one and can't tell "kept" from "cleared".
        var (kit, who, _) = Hanging(fire);
        var lift = kit.Scene.CreateObject("lift");
        who.Transform.SetParent(lift.Transform, true);
        var surface = kit.Scene.CreateObject("surface");
        surface.Tag = tag;
        who.OnContactBegin(CharacterKit.Contact(surface, 1, new(0, 4.5f), default, new(0, 1)));
        Assert.True(Ground(who));
        Assert.Same(lift.Transform, who.Transform.Parent);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 1f)]
    public void Snow_changes_speed_and_forbids_jumping_while_touched(bool fire, float speed)
    {
        // The plain floor spans x = -10 to 0 and the snow 0 to 10, with their tops level, so the
        // character walks from one to the other without a step.
        var kit = new CharacterKit(fire).Ground("floor", "", -5, -0.5f, 10, 1).Ground("snow", "snow", 5, -0.5f, 10, 1);
        kit.With(s => { if (fire) CharacterKit.MakeFire(s, 5, 1); else CharacterKit.MakeIce(s, 5, 1); });
        kit.Load();
        Component who = fire ? kit.Fire : kit.Ice;
        float Speed() => who is FireController f ? f.playerSpeed : ((IceController)who).playerSpeed;
        bool CanJump() => fire ? FireController.canJump : IceController.canJump;
        kit.Settle(() => Ground(who));
        kit.Step(5);
        Assert.Equal(speed, Speed());
        Assert.False(CanJump());
        kit.Hold(Key.Up);
        kit.Step(5);
        // Ground is cleared by a jump, so finding it still set after five frames of holding Up
        // shows that none took place.
        Assert.True(Ground(who), "no jump on snow");
        kit.Release(Key.Up);

        kit.Hold(Key.Left);
        // The capsule reaches 0.4 to each side, so at x = -1.5 it is well clear of the snow edge
        // at 0. The limit of 600 frames leaves room for the ice character, whose speed on snow is
        // only 1.
        kit.Host.RunUntil(_ => who.Transform.Position.X < -1.5f, 600, "walking off the snow");
        Assert.Equal(3f, Speed());
        Assert.True(CanJump());
    }

    [Fact]
    public void Ending_one_of_two_snow_contacts_restores_speed_until_the_other_continues()
    {
        var (_, who, a) = Hanging(true, "snow");
        var fire = (FireController)who;
        var b = fire.Scene.CreateObject("snow2");
        b.Tag = "snow";
        var ca = CharacterKit.Contact(a, 1, new(-0.3f, 4.5f), default, new(0, 1));
        var cb = CharacterKit.Contact(b, 1, new(0.3f, 4.5f), default, new(0, 1));
        fire.OnContactBegin(ca);
        fire.OnContactBegin(cb);
        fire.OnContactEnd(ca);
        // The handlers keep no count of snow contacts: ending one restores speed 3 and jumping
        // even though the other has not ended, and the next continuing contact sets 5 again.
        Assert.Equal(3f, fire.playerSpeed);
        Assert.True(FireController.canJump);
        fire.OnContactContinue(cb);
        Assert.Equal(5f, fire.playerSpeed);
        Assert.False(FireController.canJump);
    }

    [Fact]
    public void A_contact_end_detaches_from_the_parent_and_clears_the_obstacle()
    {
        var (kit, who, ground) = Hanging(true);
        var fire = (FireController)who;
        var wall = kit.Scene.CreateObject("wall");
        fire.OnContactBegin(CharacterKit.Contact(ground, 1, new(0, 4.5f), default, new(0, 1)));
        fire.OnContactBegin(CharacterKit.Contact(wall, 1, new(0.4f, 4.8f), default, new(-1, 0)));
        // Set by hand so that the later check can show the contact end cleared it.
        fire.animBody.SetBool("isRun", true);
        Assert.Same(ground.Transform, fire.Transform.Parent);

        // a disabled end leaves the parent (the object is no box)
        fire.OnContactEnd(CharacterKit.Contact(ground, 1, new(0, 4.5f), default, new(0, 1), enabled: false));
        Assert.Same(ground.Transform, fire.Transform.Parent);
        fire.OnContactEnd(CharacterKit.Contact(ground, 1, new(0, 4.5f), default, new(0, 1)));
        Assert.Null(fire.Transform.Parent);
        // An enabled end drops both the parent and the running flag, but ground stays true.
        Assert.False(fire.animBody.GetBool("isRun"));
        Assert.True(fire.ground, "ground stays until a jump");

        // The end of the ground contact left the obstacle alone; it is cleared by the wall's own
        // end, even though that one is disabled and has no points.
        Assert.Same(wall, fire.ObjCan);
        fire.OnContactEnd(CharacterKit.Contact(wall, 0, default, default, default, enabled: false));
        Assert.Null(fire.ObjCan);
    }

    [Fact]
    public void The_revive_point_lies_one_unit_above_where_the_character_stands()
    {
        var kit = new CharacterKit().Ground("floor", "", 2, -0.5f, 10, 1).WithFire(2, 1).Load();
        kit.Settle(() => kit.Fire.ground);
        kit.Step(5);
        var hs = kit.Fire.hs;
        // The floor's top is y = 0, so the revive height is 0 + 1. X is compared only to the
        // nearest whole number, because the contact point may lie anywhere under the capsule, up
        // to 0.4 from the centre.
        Assert.Equal(1f, hs.Y, 1);
        Assert.Equal(2f, hs.X, 0);
        Assert.Equal(0f, hs.Z);
    }

    [Fact]
    public void A_character_landing_on_the_other_rides_it_and_the_one_below_never_parents_to_its_rider()
    {
        // The ice character starts just above the floor and the fire character above it, so ice
        // lands first and is there to be landed on.
        var kit = new CharacterKit().Ground("floor", "", 0, -0.5f, 20, 1).WithIce(0, 0.6f).WithFire(0, 2.5f).Load();
        kit.Settle(() => kit.Fire.ground && kit.Ice.ground, "the fire character to land on the ice character");
        kit.Step(5);
        Assert.Same(kit.Ice.Transform, kit.Fire.Transform.Parent);

        // a contact that would make the ice character stand on its own rider changes no parent and throws nothing
        kit.Ice.OnContactBegin(CharacterKit.Contact(kit.Fire.Object, 1, new(0, 0.1f), default, new(0, 1)));
        // Fire is already a child of ice, so taking fire as parent would close a loop. The contact
        // still counts as ground, but the floor stays the parent.
        Assert.Equal("floor", kit.Ice.Transform.Parent?.Object.Name);
        Assert.True(kit.Ice.ground);

        // Steering passes to the ice character, so any movement of the fire character comes from
        // riding. Half a second at speed 3 covers at most about 1.5 units, and the check asks for
        // 0.8.
        InputManager.fire = false;
        kit.Hold(Key.Right);
        kit.Step(30);
        Assert.True(kit.Fire.Transform.Position.X > 0.8f, "the rider is carried along");
    }
}
