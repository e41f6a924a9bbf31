/*
 * Exercises the physics world through whole scenes: contacts, parenting, teleporting, sleeping,
 * scaling, collider shapes and repeatability. A test builds its objects in the callback given to
 * PhysicsKit.Run, keeps references to those it needs, advances the host, and then reads
 * transforms, ray casts or a ContactLog. Steps counts physics steps of 0.02 seconds, while Step
 * counts frames, so the two are not interchangeable. Changes made by code between steps, such as a
 * new position or collider size, reach the physics shapes when the next step runs, which is why
 * tests step once before querying.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>Moves its object by a fixed displacement every physics step, as platforms are moved by code.</summary>
    private sealed class Mover : Component
    {
        /// <summary>
        /// Distance per physics step, not per second: 0.02 moves the object one unit in 50 steps.
        /// </summary>
        public Vector3 perStep;
        public override void FixedUpdate() => Transform.Position += perStep;
    }

    /// <summary>Grows and shrinks its capsule every frame, feet kept in place, as a stretching character does.</summary>
    private sealed class Breather : Component
    {
        public int Frames;
        public override void Update()
        {
            Frames++;
            var c = Get<CapsuleCollider2D>();
            // The height swings between 0.9 and 1.5. With the offset below, the lower end is (h -
            // 1) / 2 - h / 2 = -0.5 from the object's position for any h.
            float h = 1.2f + 0.3f * MathF.Sin(Frames * 0.2f);
            c.size = new Vector2(0.8f + 0.1f * MathF.Cos(Frames * 0.3f), h);
            c.offset = new Vector2(0, (h - 1f) / 2); // the foot stays where it stands
        }
    }

    [Fact]
    public void A_capsule_resized_every_frame_keeps_its_one_contact()
    {
        // Assigned inside the setup callback, which has run by the time the host is returned; the
        // null is just a placeholder for the compiler.
        ContactLog log = null!;
        var host = PhysicsKit.Run(s =>
        {
            s.Box("ground", Vector2.Zero, new Vector2(10, 1));
            var c = s.CreateObject("player");
            // The foot starts at 1.1 - 0.5 = 0.6, a little above the ground top at 0.5, so the
            // capsule first has to fall before its contact begins.
            c.Transform.Position = new Vector3(0, 1.1f, 0);
            c.AddComponent(new Rigidbody2D { fixedRotation = true });
            c.AddComponent(new CapsuleCollider2D { size = new Vector2(0.8f, 1f) });
            c.AddComponent(new Breather());
            log = c.Log();
        });
        host.Step(120);
        Assert.Equal(120, host.Scene.Find("player")!.Get<Breather>().Frames);
        // Rebuilding the contact on a resize would show up as extra begin and end calls.
        Assert.Equal(1, log.Count("begin"));
        Assert.Equal(0, log.Count("end"));
        // A lower bound, not an exact count, because the steps spent falling have no contact to
        // continue.
        Assert.True(log.Count("continue") > 80);
        // the resized shape is the one that stands: its foot stays on the ground top
        var capsule = host.Scene.Find("player")!.Get<CapsuleCollider2D>();
        // Stops further resizing, so the size read from the capsule is the same one the next step
        // hands to physics.
        host.Scene.Find("player")!.Get<Breather>().Enabled = false;
        host.Steps(1); // the last size reaches the shapes in the next step
        var hit = Physics2D.Raycast(host.Scene, new Vector2(0, 5), -Vector2.UnitY)!.Value;
        Assert.Equal("player", hit.Object.Name);
        // The upper end of the capsule is the object's height plus the offset plus half the size;
        // the ray from above must meet it there.
        float top = host.Scene.Find("player")!.Transform.Position.Y + capsule.offset.Y + capsule.size.Y / 2;
        Assert.Equal(top, hit.point.Y, 3);
    }

    [Fact]
    public void A_character_child_of_a_moving_kinematic_platform_rides_it_and_keeps_its_offset()
    {
        ContactLog log = null!;
        SceneObject platform = null!, rider = null!;
        var host = PhysicsKit.Run(s =>
        {
            platform = s.Box("platform", new Vector2(0, 0), new Vector2(4, 0.5f), BodyKind.Kinematic);
            platform.AddComponent(new Mover { perStep = new Vector3(0.02f, 0.01f, 0) });
            // The rider's lower side is at 0.75 - 0.5 = 0.25, exactly the platform's top.
            rider = s.Box("rider", new Vector2(0.5f, 0.75f), new Vector2(0.8f, 1f), BodyKind.Dynamic);
            log = rider.Log();
        });
        host.Steps(20); // settle
        rider.Transform.SetParent(platform.Transform, true);
        // Read after parenting, so it is relative to the platform and should stay the same while
        // both move.
        var offset = rider.Transform.LocalPosition;
        host.Steps(100);
        Assert.Equal(offset.X, rider.Transform.LocalPosition.X, 3);
        Assert.Equal(offset.Y, rider.Transform.LocalPosition.Y, 2);
        // The platform has moved for 20 + 100 steps of 0.02, which makes 2.4.
        Assert.InRange(platform.Transform.Position.X, 2.3f, 2.5f);
        Assert.Equal(1, log.Count("begin"));
        Assert.Equal(0, log.Count("end"));
        // The body has to travel with the transform; a body left behind would differ by the
        // distance ridden.
        Assert.Equal(rider.Transform.Position.X, rider.Get<Rigidbody2D>().position.X, 4);

        // detached it keeps its world placement and stops riding
        var world = rider.Transform.Position;
        rider.Transform.DetachFromParent();
        Assert.Equal(world, rider.Transform.Position);
        // The platform moves another 0.6 in these 30 steps, so a rider still attached would miss
        // the check below by far.
        host.Steps(30);
        Assert.Equal(world.X, rider.Transform.Position.X, 2);
    }

    [Fact]
    public void Code_written_positions_teleport_bodies_and_physics_writes_back_keeping_z()
    {
        SceneObject box = null!;
        var host = PhysicsKit.Run(s =>
        {
            box = s.Box("box", new Vector2(0, 10), Vector2.One, BodyKind.Dynamic);
            // Physics works in x and y, so a z of 3.5 shows whether writing the body's position
            // back preserves the third coordinate.
            box.Transform.Position = new Vector3(0, 10, 3.5f);
        });
        host.Steps(10);
        Assert.True(box.Transform.Position.Y < 10f);
        Assert.Equal(3.5f, box.Transform.Position.Z);
        box.Transform.Position = new Vector3(7, 20, 3.5f);
        host.Steps(1);
        Assert.Equal(7f, box.Transform.Position.X);
        // One step of gravity lowers the box by about 0.004, so it must be just under the new
        // height and not near its old fall path.
        Assert.InRange(box.Transform.Position.Y, 19f, 20f);
        Assert.Equal(box.Get<Rigidbody2D>().position, new Vector2(box.Transform.Position.X, box.Transform.Position.Y));
    }

    [Fact]
    public void The_kinematic_switch_stops_gravity_and_contacts_and_switching_back_restores_them()
    {
        SceneObject box = null!;
        ContactLog log = null!;
        var host = PhysicsKit.Run(s =>
        {
            s.Box("ground", Vector2.Zero, new Vector2(10, 1));
            box = s.Box("box", new Vector2(0, 1.01f), Vector2.One, BodyKind.Dynamic);
            log = box.Log();
        });
        host.Steps(5);
        var rb = box.Get<Rigidbody2D>();
        // Set before the switch, since a kinematic body still moves by its velocity although
        // gravity no longer acts on it.
        rb.velocity = new Vector2(0, 0.1f);
        rb.isKinematic = true;
        float y0 = box.Transform.Position.Y;
        host.Steps(50); // one second drifting up at 0.1
        Assert.True(rb.isKinematic);
        // 50 steps of 0.02 seconds at 0.1 per second give a rise of 0.1.
        Assert.Equal(y0 + 0.1f, box.Transform.Position.Y, 3);
        Assert.Equal(1, log.Count("end", "ground"));
        rb.isKinematic = false;
        rb.velocity = Vector2.Zero;
        host.Steps(60);
        // The second begin comes from landing again after the switch back; the first was the
        // initial landing.
        Assert.Equal(2, log.Count("begin", "ground"));
        Assert.InRange(box.Transform.Position.Y, 1f, 1.03f);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("moved away")]
    [InlineData("deactivated")]
    public void A_sleeping_box_falls_when_its_support_goes(string how)
    {
        SceneObject shelf = null!, box = null!;
        var host = PhysicsKit.Run(s =>
        {
            s.Box("floor", new Vector2(0, -5), new Vector2(20, 1));
            shelf = s.Box("shelf", Vector2.Zero, new Vector2(3, 0.5f));
            box = s.Box("box", new Vector2(0, 0.76f), new Vector2(1, 1), BodyKind.Dynamic);
        });
        host.Steps(100);
        // The box must really be asleep here, or the test would not show that losing the support
        // wakes it.
        Assert.True(box.Get<Rigidbody2D>().IsSleeping);
        switch (how)
        {
            case "switched off": shelf.Get<BoxCollider2D>().Enabled = false; break;
            case "moved away": shelf.Transform.Position = new Vector3(10, 0, 0); break;
            default: shelf.SetActive(false); break;
        }
        host.Steps(60);
        // The floor's top is at -4.5 and the box is half a unit from centre to side, so it comes
        // to rest near -4. The fall takes about one second, which fits in the 1.2 seconds stepped.
        Assert.InRange(box.Transform.Position.Y, -4f, -3.9f);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(2f, 1f)]
    public void Gravity_scale_sets_how_fast_a_body_falls(float scale, float expectedVelocityAfterHalfSecond)
    {
        SceneObject box = null!;
        var host = PhysicsKit.Run(s =>
        {
            box = s.Box("box", new Vector2(0, 50), Vector2.One, BodyKind.Dynamic);
            box.Get<Rigidbody2D>().gravityScale = scale;
            // A mass other than 1 shows that the falling speed doesn't depend on it.
            box.Get<Rigidbody2D>().mass = 3f;
        });
        host.Steps(25);
        // 25 steps are half a second, so a scale of 1 gives -9.81 * 0.5 = -4.905. The box starts
        // at 50 with nothing below it to stop the fall.
        Assert.InRange(box.Get<Rigidbody2D>().velocity.Y, -9.81f * expectedVelocityAfterHalfSecond - 0.01f, -9.81f * expectedVelocityAfterHalfSecond + 0.01f);
    }

    [Fact]
    public void A_collider_on_a_child_is_a_fixture_of_the_parents_body_and_reports_to_the_child()
    {
        ContactLog feet = null!, body = null!;
        var host = PhysicsKit.Run(s =>
        {
            s.Box("ground", Vector2.Zero, new Vector2(10, 1));
            var o = s.CreateObject("char");
            o.Transform.Position = new Vector3(0, 3, 0);
            o.AddComponent(new Rigidbody2D { fixedRotation = true });
            body = o.Log();
            var child = s.CreateObject("feet", o);
            child.Transform.LocalPosition = new Vector3(0, -1, 0);
            // The child gets a collider but no Rigidbody2D, so its shape attaches to the body of
            // the object above it.
            child.AddComponent(new CircleCollider2D { radius = 0.25f });
            feet = child.Log();
        });
        host.Steps(100);
        var root = host.Scene.Find("char")!;
        Assert.Equal(1, feet.Count("begin", "ground"));
        // Contacts go to the object that owns the collider, so the log on the body's own object
        // stays empty.
        Assert.Empty(body.Calls);
        Assert.Equal(1.75f, root.Transform.Position.Y, 2); // ground top 0.5 + radius + one unit of offset
        Assert.Same(root.Get<Rigidbody2D>(), host.Scene.Find("feet")!.Get<CircleCollider2D>().attachedRigidbody);
    }

    [Fact]
    public void A_child_collider_moved_by_code_moves_against_its_body_and_leaves_it_when_detached()
    {
        SceneObject root = null!, child = null!;
        var host = PhysicsKit.Run(s =>
        {
            root = s.CreateObject("root");
            root.AddComponent(new Rigidbody2D { bodyType = BodyKind.Kinematic });
            root.AddComponent(new BoxCollider2D { size = new Vector2(1, 1) });
            child = s.Box("child", new Vector2(3, 0), new Vector2(1, 1), parent: root);
        });
        host.Steps(1);
        Assert.Same(root.Get<Rigidbody2D>(), child.Get<BoxCollider2D>().attachedRigidbody);
        child.Transform.Position += new Vector3(0, 2, 0); // only the child moves, as a push pad lifts it
        host.Steps(1);
        Assert.Equal(Vector3.Zero, root.Transform.Position);
        Assert.Equal("child", Physics2D.Raycast(host.Scene, new Vector2(3, 10), -Vector2.UnitY)!.Value.Object.Name);
        // The child's centre is now at y = 2 and its half height is 0.5, so its top is at 2.5.
        Assert.Equal(2.5f, Physics2D.Raycast(host.Scene, new Vector2(3, 10), -Vector2.UnitY)!.Value.point.Y, 4);
        // The old place must be empty, which shows the shape was moved and not added a second
        // time.
        Assert.Null(Physics2D.OverlapPoint(host.Scene, new Vector2(3, 0)));

        child.Transform.DetachFromParent();
        // Moving the old parent after detaching shows that the child no longer follows: it stays
        // at 3, 2 while the root goes to -5, 0.
        root.Transform.Position = new Vector3(-5, 0, 0);
        host.Steps(1);
        Assert.Null(child.Get<BoxCollider2D>().attachedRigidbody); // a static body of its own now
        Assert.Equal("child", Physics2D.OverlapPoint(host.Scene, new Vector2(3, 2))!.Object.Name);
        Assert.Equal("root", Physics2D.OverlapPoint(host.Scene, new Vector2(-5, 0))!.Object.Name);
    }

    [Fact]
    public void Shapes_follow_their_objects_scale_in_place()
    {
        SceneObject slab = null!, player = null!;
        ContactLog log = null!;
        var host = PhysicsKit.Run(s =>
        {
            slab = s.Box("slab", new Vector2(0, 0), new Vector2(1, 1));
            player = s.CreateObject("player");
            player.Transform.Position = new Vector3(0, 1.01f, 0);
            player.AddComponent(new Rigidbody2D { fixedRotation = true });
            player.AddComponent(new CapsuleCollider2D { size = new Vector2(0.8f, 1f) });
            log = player.Log();
        });
        host.Steps(20);
        slab.Transform.LocalScale = new Vector3(4, 1, 1); // grows sideways under the player
        for (int i = 0; i < 10; i++)
        {
            // A negative x scale mirrors the shape; flipping it every two steps must not break the
            // contact with the slab.
            player.Transform.LocalScale = new Vector3(i % 2 == 0 ? -1 : 1, 1, 1); // turns to face the other way
            host.Steps(2);
        }
        // The slab is now 4 wide and reaches x = 2, so a ray at 1.8 hits and one at 2.2 misses.
        // Both pass clear of the player, which reaches about 0.4.
        Assert.Equal("slab", Physics2D.Raycast(host.Scene, new Vector2(1.8f, 5), -Vector2.UnitY)!.Value.Object.Name);
        Assert.Null(Physics2D.Raycast(host.Scene, new Vector2(2.2f, 5), -Vector2.UnitY));
        Assert.Equal(1, log.Count("begin"));
        Assert.Equal(0, log.Count("end"));
    }

    [Fact]
    public void Copies_of_a_template_get_bodies_of_their_own()
    {
        SceneObject template = null!;
        var host = PhysicsKit.Run(s =>
        {
            s.Box("ground", Vector2.Zero, new Vector2(20, 1));
            template = s.Box("crate", new Vector2(-3, 1.01f), Vector2.One, BodyKind.Dynamic);
        });
        var copy = host.Scene.Instantiate(template);
        // The copy is moved before the next step, so the two crates are apart when physics first
        // runs with both.
        copy.Transform.Position = new Vector3(3, 1.01f, 0);
        host.Steps(30);
        Assert.Equal(-3f, template.Transform.Position.X, 3);
        Assert.Equal(3f, copy.Transform.Position.X, 3);
        Assert.NotSame(template.Get<Rigidbody2D>(), copy.Get<Rigidbody2D>());
        Assert.Equal("crate", Physics2D.Raycast(host.Scene, new Vector2(3, 5), -Vector2.UnitY)!.Value.Object.Name);
        // Both crates have the same name, so only the reference check proves that the ray hit the
        // copy.
        Assert.Same(copy, Physics2D.Raycast(host.Scene, new Vector2(3, 5), -Vector2.UnitY)!.Value.Object);
    }

    [Fact]
    public void Concave_polygons_and_edge_chains_are_solid()
    {
        var host = PhysicsKit.Run(s =>
        {
            var cup = s.CreateObject("cup");
            // a U shape, counter-clockwise
            cup.AddComponent(new PolygonCollider2D { points = new() { new(-2, 0), new(2, 0), new(2, 2), new(1.5f, 2), new(1.5f, 0.5f), new(-1.5f, 0.5f), new(-1.5f, 2), new(-2, 2) } });
            var hill = s.CreateObject("hill");
            hill.Transform.Position = new Vector3(10, 0, 0);
            hill.AddComponent(new EdgeCollider2D { points = new() { new(-3, 0), new(0, 1), new(3, 0) } });
            s.Box("ball", new Vector2(0, 3), new Vector2(0.5f, 0.5f), BodyKind.Dynamic);
            var pen = s.CreateObject("pen"); // a closed outline things can be inside
            pen.Transform.Position = new Vector3(-10, 0, 0);
            // The last point repeats the first, which closes the chain.
            pen.AddComponent(new EdgeCollider2D { points = new() { new(-2, -2), new(2, -2), new(2, 2), new(-2, 2), new(-2, -2) } });
            s.Box("penned", new Vector2(-10, 0), new Vector2(0.5f, 0.5f), BodyKind.Dynamic);
        });
        host.Steps(100);
        // The hollow's floor is at 0.5 and the ball is a box with a half height of 0.25, so it
        // rests near 0.75. A shape filled across the opening would hold it above 2.
        Assert.InRange(host.Scene.Find("ball")!.Transform.Position.Y, 0.7f, 0.8f); // in the cup's hollow
        Assert.Null(Physics2D.OverlapPoint(host.Scene, new Vector2(0, 1.5f)));
        Assert.Equal("cup", Physics2D.OverlapPoint(host.Scene, new Vector2(1.75f, 1.5f))!.Object.Name);
        var onHill = Physics2D.Raycast(host.Scene, new Vector2(10, 5), -Vector2.UnitY)!.Value;
        Assert.Equal("hill", onHill.Object.Name);
        Assert.Equal(1f, onHill.point.Y, 4);
        // The outline's lower edge is at -2, so the box rests near -2 + 0.25 = -1.75.
        Assert.InRange(host.Scene.Find("penned")!.Transform.Position.Y, -1.76f, -1.7f);
        // Cast from inside the outline, the ray must still hit its left edge at x = -12;
        // subtracting the pen's x of -10 gives -2.
        Assert.Equal(-2f, Physics2D.Raycast(host.Scene, new Vector2(-10.5f, 0), -Vector2.UnitX)!.Value.point.X - -10f, 4);
    }

    [Fact]
    public void The_same_world_run_twice_ends_bit_identical()
    {
        // Static, so it can capture nothing from the test, and each call builds a new host; the
        // runs share no objects through this method.
        static ulong RunOnce()
        {
            var host = PhysicsKit.Run(s =>
            {
                s.Box("ground", Vector2.Zero, new Vector2(30, 1));
                s.Box("slope", new Vector2(-6, 3), new Vector2(6, 0.5f), angleDegrees: -20f);
                // Boxes and circles alternate and start at three heights above a slope, so that
                // bodies meet each other as well as the ground and the order of solving contacts
                // can affect the result.
                for (int i = 0; i < 12; i++)
                {
                    var o = s.CreateObject("b" + i);
                    o.Transform.Position = new Vector3(-8 + i * 0.7f, 4 + (i % 3) * 1.1f, 0);
                    o.AddComponent(new Rigidbody2D());
                    if (i % 2 == 0) o.AddComponent(new BoxCollider2D { size = new Vector2(0.6f, 0.6f) });
                    else o.AddComponent(new CircleCollider2D { radius = 0.3f });
                }
            });
            host.Step(240);
            return host.StateHash();
        }
        // The hashes must match exactly; unlike the other checks, this one leaves no tolerance for
        // rounding differences.
        Assert.Equal(RunOnce(), RunOnce());
    }
}
