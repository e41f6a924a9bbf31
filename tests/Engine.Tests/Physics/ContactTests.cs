/*
 * Tests which contact and overlap calls the 2D physics sends, when it sends them and with what
 * geometry. A test builds a small scene through PhysicsKit.Run, advances it by whole physics steps
 * with host.Steps, then reads the ContactLog components on the objects. The build callbacks assign
 * captured locals, so logs and objects are usable once Run has returned. Calls are told apart by
 * kind and by the other object's name, so names must stay distinct within a scene. Expected counts
 * depend on the start positions, sizes and step numbers used together, so changing one can mean
 * recalculating the others.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The shapes start close to touching, so 30 steps are enough to meet. A box at y = 0.99 on a
    /// box at 0 overlaps by 0.01, since the half heights add up to 1. At x = -1.2 the gap to the
    /// wall is 0.2, which a speed of 2 closes in a tenth of a second. On the 30 degree slope the
    /// normal is (-sin 30, cos 30) = (-0.5, 0.8660254), and the circle's centre lies 1.2 * cos 30 =
    /// 1.04 from the slope's centre line, just over the 1.0 at which they touch.
    /// </summary>
    public static TheoryData<string, string, Vector2, Vector2, float, Vector2, float, int, Vector2, bool> Geometry => new()
    {
        // case, receiver shape, receiver at, its velocity, gravity scale, other (10x1 box or 1x10 wall) at, its angle, points, normal toward receiver, points below receiver
        { "box on a box", "box", new(0, 0.99f), Vector2.Zero, 1f, Vector2.Zero, 0f, 2, new(0, 1), true },
        { "box under a ceiling", "box", new(0, -0.99f), Vector2.Zero, -1f, Vector2.Zero, 0f, 2, new(0, -1), false },
        { "box against a wall on its right", "box", new(-1.2f, 0), new(2, 0), 0f, Vector2.Zero, 90f, 2, new(-1, 0), false },
        { "box against a wall on its left", "box", new(1.2f, 0), new(-2, 0), 0f, Vector2.Zero, 90f, 2, new(1, 0), false },
        { "circle against a wall", "circle", new(-1.2f, 0), new(2, 0), 0f, Vector2.Zero, 90f, 1, new(-1, 0), false },
        { "circle on a slope", "circle", new(0, 1.2f), Vector2.Zero, 1f, Vector2.Zero, 30f, 1, new(-0.5f, 0.8660254f), true },
        { "capsule on a box", "capsule", new(0, 1.05f), Vector2.Zero, 1f, Vector2.Zero, 0f, 1, new(0, 1), true },
    };

    [Theory]
    [MemberData(nameof(Geometry))]
    public void Contacts_report_points_and_the_normal_toward_the_receiver(string name, string shape, Vector2 at, Vector2 velocity, float gravityScale,
        Vector2 otherAt, float otherAngle, int points, Vector2 normal, bool below)
    {
        ContactLog me = null!, other = null!;
        SceneObject meObject = null!;
        var host = PhysicsKit.Run(s =>
        {
            // a wall is an upright box: one turned by 90 degrees would carry cos(90) rounding into its normals
            other = (otherAngle == 90f ? s.Box("other", otherAt, new Vector2(1, 10)) : s.Box("other", otherAt, new Vector2(10, 1), angleDegrees: otherAngle)).Log();
            meObject = s.CreateObject("me");
            meObject.Transform.Position = new Vector3(at, 0);
            // Rotation is fixed so that the body cannot tip and change the number of points or the
            // direction of the normal during the run.
            var rb = meObject.AddComponent(new Rigidbody2D { gravityScale = gravityScale, fixedRotation = true });
            ((Rigidbody2D)rb).velocity = velocity;
            meObject.AddComponent(shape switch
            {
                "circle" => new CircleCollider2D { radius = 0.5f },
                "capsule" => new CapsuleCollider2D { size = new Vector2(0.8f, 1f) },
                _ => (Component)new BoxCollider2D { size = Vector2.One },
            });
            // The log's Step starts at zero when it is attached. Attaching it while the scene is
            // being built lets it hear the very first contact.
            me = meObject.Log();
        });
        host.Steps(30);

        // One begin in 30 steps also proves that the contact does not flicker: a touch that broke
        // and formed again would leave a second begin.
        var begin = Assert.Single(me.Of("begin"));
        Assert.Equal("other", begin.other);
        Assert.True(begin.enabled, name);
        // The geometry must hold for all the calls recorded, not just for the begin, so a continue
        // with a missing point or a flipped normal fails too.
        foreach (var c in me.Calls)
        {
            Assert.Equal(points, c.points);
            if (otherAngle == 30f)
            {
                Assert.Equal(normal.X, c.normal.X, 4);
                Assert.Equal(normal.Y, c.normal.Y, 4);
            }
            else Assert.Equal(normal, c.normal); // exactly: the character rules compare with ==
            // This is the height after the last step, while the points come from earlier steps.
            // The comparison tolerates that because the two are far apart: a box resting at about
            // y = 1 has its points near 0.5, and one under a ceiling at about -1 has them near
            // -0.5.
            float y = meObject.Transform.Position.Y;
            if (otherAngle == 0f) Assert.Equal(below, c.p0.Y < y);
            // On a level face both points must have exactly the same height. Against an upright
            // wall they are the two ends of the touching edge, so their heights must differ.
            if (points == 2 && otherAngle == 0f) Assert.Equal(c.p0.Y, c.p1.Y);
            if (points == 2 && otherAngle == 90f) Assert.NotEqual(c.p0.Y, c.p1.Y);
        }
        // the other side hears the same contact with the normal turned round
        var mirror = other.Of("continue").Last();
        // Last throws if the other side heard no continue at all, so reaching this line already
        // shows that both objects are told of the contact.
        Assert.Equal(points, mirror.points);
        Assert.Equal(-normal.X, mirror.normal.X, 4);
        Assert.Equal(-normal.Y, mirror.normal.Y, 4);
        Assert.Equal("me", mirror.other);
    }

    [Fact]
    public void A_resting_contact_continues_on_every_step_while_the_body_sleeps()
    {
        ContactLog top = null!;
        var host = PhysicsKit.Run(s =>
        {
            s.Box("ground", Vector2.Zero, new Vector2(10, 1));
            top = s.Box("top", new Vector2(0, 1.01f), Vector2.One, BodyKind.Dynamic).Log();
        });
        host.Steps(200);
        var rb = host.Scene.Find("top")!.Get<Rigidbody2D>();
        // Checked first, because the counts below would say nothing about sleeping bodies if this
        // one had stayed awake.
        Assert.True(rb.IsSleeping);
        Assert.Equal(1, top.Count("begin"));
        Assert.Equal(0, top.Count("end"));
        int beganAt = top.Of("begin").Single().step;
        var steps = top.Of("continue").Select(c => c.step).ToList();
        // The begin takes the place of a continue on its own step, so the continues start one step
        // later and run to step 200 with no gap or repeat. If the contact began at step 3, the
        // list must be 4 to 200, which is 197 entries.
        Assert.Equal(Enumerable.Range(beganAt + 1, 200 - beganAt), steps);
    }

    [Fact]
    public void A_static_shape_shrinking_away_from_a_sleeping_body_ends_their_contact()
    {
        // a chain that shortens away from a character pressed against it must let the character walk on
        ContactLog top = null!;
        var host = PhysicsKit.Run(s =>
        {
            s.Box("ground", Vector2.Zero, new Vector2(10, 1));
            s.Box("wall", new Vector2(1f, 1.01f), Vector2.One);
            top = s.Box("top", new Vector2(0, 1.01f), Vector2.One, BodyKind.Dynamic).Log();
        });
        host.Steps(200);
        // The body has to be asleep here, otherwise its own movement could be what makes the
        // physics look at the contact again.
        Assert.True(host.Scene.Find("top")!.Get<Rigidbody2D>().IsSleeping);
        Assert.Equal(1, top.Count("begin", "wall"));
        // The wall's centre is at x = 1, so its left face moves from 0.5 to 0.9 while the sleeping
        // box's right face stays near 0.5. The gap of about 0.4 must end the wall contact and
        // leave the ground contact alone.
        host.Scene.Find("wall")!.Get<BoxCollider2D>().size = new Vector2(0.2f, 1f);
        host.Steps(5);
        Assert.Equal(1, top.Count("end", "wall"));
        Assert.Equal(0, top.Count("end", "ground"));
    }

    [Fact]
    public void A_contact_ends_on_separation_and_when_a_collider_is_switched_off_and_begins_again_when_switched_on()
    {
        ContactLog top = null!, ground = null!;
        var host = PhysicsKit.Run(s =>
        {
            ground = s.Box("ground", Vector2.Zero, new Vector2(10, 1)).Log();
            top = s.Box("top", new Vector2(0, 1.01f), Vector2.One, BodyKind.Dynamic).Log();
        });
        host.Steps(10);
        var topObject = host.Scene.Find("top")!;
        // An upward speed of 8 lifts the box clear of the ground within the next 10 steps, and
        // gravity brings it back during the 150 after that.
        topObject.Get<Rigidbody2D>().velocity = new Vector2(0, 8);
        host.Steps(10);
        Assert.Equal(1, top.Count("end", "ground"));
        Assert.Equal(1, ground.Count("end", "top"));
        host.Steps(150); // back down and resting
        Assert.Equal(2, top.Count("begin"));

        // Calls is only appended to, so its count now is the index of the next call the ground
        // will hear.
        int before = ground.Calls.Count;
        topObject.Get<BoxCollider2D>().Enabled = false;
        host.Steps(1);
        Assert.Equal("end", ground.Calls[before].kind);
        Assert.Equal(2, top.Count("end")); // the switched-off side hears its end too
        // The ray starts above the box and points down through it, so a collider that was still in
        // the world would be hit before the ground. A hit on the ground also turns into null here,
        // because only the name "top" counts.
        Assert.Null(Physics2D.Raycast(host.Scene, new Vector2(0, 5), new Vector2(0, -1))?.Object is { Name: "top" } ? "hit" : null);
        host.Steps(5);
        // Just one call more than before: the end is sent once, and no continue follows it while
        // the collider is off.
        Assert.Equal(before + 1, ground.Calls.Count);

        topObject.Get<BoxCollider2D>().Enabled = true;
        host.Steps(5);
        // The three begins are the first touch, the landing after the jump and the collider being
        // switched on again.
        Assert.Equal(3, top.Count("begin"));
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void An_object_that_leaves_sends_its_ends(string how)
    {
        ContactLog ground = null!, top = null!;
        var host = PhysicsKit.Run(s =>
        {
            ground = s.Box("ground", Vector2.Zero, new Vector2(10, 1)).Log();
            top = s.Box("top", new Vector2(0, 1.01f), Vector2.One, BodyKind.Dynamic).Log();
        });
        host.Steps(5);
        var topObject = host.Scene.Find("top")!;
        // Both ways of leaving must look the same to the ground. The local variable keeps the
        // top's log readable even after its object has been destroyed.
        if (how == "deactivated") topObject.SetActive(false); else host.Scene.Destroy(topObject);
        host.Steps(3);
        Assert.Equal(1, ground.Count("end", "top"));
        Assert.Equal(0, top.Count("end")); // gone, it hears nothing itself
        if (how == "deactivated")
        {
            // Coming back counts as a new contact, so the ground hears a second begin instead of a
            // continue of the old one.
            topObject.SetActive(true);
            host.Steps(3);
            Assert.Equal(2, ground.Count("begin", "top"));
        }
    }

    [Fact]
    public void A_trigger_area_reports_overlaps_and_no_contacts()
    {
        ContactLog area = null!, faller = null!;
        var host = PhysicsKit.Run(s =>
        {
            area = s.Box("area", new Vector2(0, 0), new Vector2(4, 2), trigger: true).Log();
            faller = s.Box("faller", new Vector2(0, 3), new Vector2(0.5f, 0.5f), BodyKind.Dynamic).Log();
        });
        // The faller starts with its lower edge at 2.75 and the area reaches from -1 to 1, so 100
        // steps must take it in at the top and out at the bottom. Without the full passage there
        // would be no overlap-end to count.
        host.Steps(100);
        Assert.Equal(1, area.Count("overlap-begin", "faller"));
        Assert.Equal(1, area.Count("overlap-end", "faller"));
        Assert.Equal(1, faller.Count("overlap-begin", "area"));
        Assert.Equal(1, faller.Count("overlap-end", "area"));
        Assert.True(area.Count("overlap-continue") > 3);
        Assert.DoesNotContain(area.Calls, c => c.kind is "begin" or "continue" or "end");
        Assert.True(host.Scene.Find("faller")!.Transform.Position.Y < -2f); // fell straight through
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_is_seen_by_a_static_trigger_area()
    {
        ContactLog area = null!;
        SceneObject mover = null!;
        var host = PhysicsKit.Run(s =>
        {
            area = s.Box("area", new Vector2(0, 0), new Vector2(2, 2), trigger: true).Log();
            mover = s.Box("mover", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), BodyKind.Kinematic);
            s.Box("floor", new Vector2(0, -0.9f), new Vector2(10, 0.2f)); // kinematic and static: no solid contact either
        });
        // Sixty moves of 0.1 carry the mover from x = -3 to about 3. The half widths are 1 and
        // 0.25, so the two overlap while x is between about -1.25 and 1.25, and the run covers
        // both the entry and the exit. One physics step follows each move, so the body is seen at
        // the places in between and does not jump across.
        for (int i = 0; i < 60; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Steps(1);
        }
        Assert.Equal(1, area.Count("overlap-begin", "mover"));
        Assert.Equal(1, area.Count("overlap-end", "mover"));
        Assert.DoesNotContain(mover.Log().Calls, c => c.other == "floor");
    }

    /// <summary>
    /// The trigger may be the mover or the block, and the block may have a body or none. One
    /// trigger in the pair is enough for an overlap. The last row is the counter-check: with no
    /// trigger on either side the same passage must be silent.
    /// </summary>
    public static TheoryData<string, bool, BodyKind?, bool, bool, int> KinematicOverlaps => new()
    {
        // case, the mover is a trigger, the standing block's body (null: a lone static collider), the block is a trigger, the mover listens (else the block), overlaps heard
        { "solid mover through a static trigger area", false, null, true, false, 1 },
        { "trigger mover over a static block", true, null, false, true, 1 },
        { "trigger mover through a static trigger area, the area listening", true, null, true, false, 1 },
        { "solid mover through a standing kinematic trigger", false, BodyKind.Kinematic, true, false, 1 },
        { "trigger mover over a standing kinematic block", true, BodyKind.Kinematic, false, true, 1 },
        { "solid mover through a solid static block: no trigger, no overlap", false, null, false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(KinematicOverlaps))]
    public void A_kinematic_body_moved_by_code_overlaps_trigger_areas_whichever_side_is_the_trigger(string name, bool moverTrigger, BodyKind? blockBody, bool blockTrigger, bool moverListens, int heard)
    {
        SceneObject mover = null!, block = null!;
        var host = PhysicsKit.Run(s =>
        {
            block = s.Box("block", new Vector2(0, 0), new Vector2(2, 2), blockBody, trigger: blockTrigger);
            mover = s.Box("mover", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), BodyKind.Kinematic, trigger: moverTrigger);
        });
        // Attached before the first step, because a log holds only what it has heard since it was
        // added. Just one side listens, so each row tests delivery to that side.
        var log = (moverListens ? mover : block).Log();
        string other = moverListens ? "block" : "mover";
        for (int i = 0; i < 60; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Steps(1);
        }
        // Assert.True is used for its message argument, which puts the row's name into a failure.
        Assert.True(heard == log.Count("overlap-begin", other), name);
        Assert.True(heard == log.Count("overlap-end", other), name);
        // A kinematic mover must cause no solid contact for the listener in any row, including the
        // one where both shapes are solid.
        Assert.Equal(0, log.Count("begin"));
    }
}
