/*
 * Checks moveTestObj, a mover that walks at speed 2 and jumps with Space at speed 8, largely
 * through the ways it differs from the fire and ice characters. MakeMover builds one and OnFloor
 * returns it once it has landed; the tests then hold keys and step frames, or hand it contacts
 * directly. It takes its ground as parent and keeps it through a jump, and it ignores the static
 * steering and movement flags that the characters obey.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Xunit;

namespace Game.Tests.Characters;

public class TestMoverTests
{
    /// <summary>
    /// The box is 1 high, so on a floor with its top at y 0 the mover rests at y 0.5, and a start
    /// at 0.6 gives it a short drop onto the ground.
    /// </summary>
    private static moveTestObj MakeMover(Scene s, float x, float y)
    {
        var o = s.CreateObject("mover");
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent(new Rigidbody2D { fixedRotation = true });
        o.AddComponent(new BoxCollider2D { size = new Vector2(0.8f, 1f) });
        return (moveTestObj)o.AddComponent(new moveTestObj());
    }

    private static (CharacterKit kit, moveTestObj mover) OnFloor(string floorTag = "")
    {
        moveTestObj mover = null!;
        var kit = new CharacterKit().Ground("floor", floorTag, 0, -0.5f, 40, 1).With(s => mover = MakeMover(s, 0, 0.6f)).Load();
        kit.Settle(() => mover.isGround, "the mover to land");
        return (kit, mover);
    }

    [Fact]
    public void Left_and_right_together_walk_left_at_speed_two_without_steering_or_flags()
    {
        var (kit, mover) = OnFloor();
        // the mover ignores the steered flag and the characters' class-level flags
        InputManager.fire = false;
        FireController.canMove = IceController.canMove = false;
        float x0 = mover.Transform.Position.X;
        kit.Hold(Key.Left);
        kit.Hold(Key.Right);
        kit.Step(60);
        // At 2/60 units a step, 49 or 50 steps give 1.633 to 1.667 units.
        Assert.InRange(x0 - mover.Transform.Position.X, 49 * 2f / 60f - 0.001f, 50 * 2f / 60f + 0.001f);
        // The scale keeps its sign although the mover walks left: it does not turn to face its
        // direction as the characters do.
        Assert.Equal(1f, mover.Transform.LocalScale.X);
    }

    [Fact]
    public void Space_jumps_once_per_press_at_speed_eight_and_a_press_in_the_air_does_nothing()
    {
        var (kit, mover) = OnFloor();
        kit.Hold(Key.Space);
        kit.Step();
        Assert.False(mover.isGround);
        Assert.True(mover.rb2d!.velocity.Y > 7.5f);
        // The jump leaves the parent in place, whereas the fire character detaches as it takes
        // off.
        Assert.Equal("floor", mover.Transform.Parent?.Object.Name);
        kit.Step(150);
        Assert.True(mover.isGround, "landed again");
        Assert.True(mover.rb2d.velocity.Y > -0.5f && mover.Transform.Position.Y < 1f, "holding Space does not jump again");

        // The release needs a frame of its own to be noticed before the next press counts as new.
        kit.Release(Key.Space);
        kit.Step();
        kit.Hold(Key.Space);
        kit.Step();
        Assert.False(mover.isGround);
        kit.Step(10);
        kit.Release(Key.Space);
        kit.Step();
        kit.Hold(Key.Space);
        kit.Step();
        // A jump accepted here would set the speed back to about 8, while gravity has already
        // taken it below 7.5.
        Assert.True(mover.rb2d.velocity.Y < 8f - 0.5f, "a press while rising does not jump");
    }

    [Theory]
    [InlineData("snow")]
    [InlineData("Finish")]
    [InlineData("black")]
    public void Any_ground_becomes_the_parent_and_leaving_it_keeps_the_parent(string tag)
    {
        var (kit, mover) = OnFloor(tag);
        Assert.Equal("floor", mover.Transform.Parent?.Object.Name);
        mover.OnContactEnd(CharacterKit.Contact(kit.Scene.Find("floor")!, 1, default, default, new(0, 1)));
        Assert.Equal("floor", mover.Transform.Parent?.Object.Name);
    }

    /// <summary>
    /// The same continuing contact fed to the mover and to the fire character (both at y = 5, vertical speed vy):
    /// the outcome for each is "obstacle", "ground" or "nothing".
    /// </summary>
    [Theory]
    [InlineData("two points at different heights", 2, 0.4f, 5.4f, 0.4f, 4.6f, -1f, 0f, 0f, "obstacle", "nothing")]
    [InlineData("two level points while rising", 2, -0.2f, 4.5f, 0.2f, 4.5f, 0f, 1f, 0.5f, "nothing", "obstacle")]
    [InlineData("two level points at rest", 2, -0.2f, 4.5f, 0.2f, 4.5f, 0f, 1f, 0f, "ground", "ground")]
    [InlineData("one wall point while rising", 1, 0.4f, 4.6f, 0f, 0f, -1f, 0f, 0.5f, "nothing", "nothing")]
    [InlineData("one wall point at rest", 1, 0.4f, 4.6f, 0f, 0f, -1f, 0f, 0f, "obstacle", "obstacle")]
    [InlineData("one point above", 1, 0f, 5.5f, 0f, 0f, 0f, -1f, 0f, "nothing", "nothing")]
    public void Continuing_contacts_differ_from_the_characters(string _, int n, float p0x, float p0y, float p1x, float p1y, float nx, float ny, float vy, string mover, string character)
    {
        moveTestObj m = null!;
        // The two start 10 units apart so that they cannot collide during the one frame stepped.
        // They are put together only afterwards, when no further step runs.
        var kit = new CharacterKit().With(s => { m = MakeMover(s, 0, 5); CharacterKit.MakeFire(s, 10, 5); }).Load();
        kit.Step();
        var fire = kit.Fire;
        // the fire character stands at the mover's height for the same contact
        fire.Transform.Position = new Vector3(0, 5, 0);
        var other = kit.Scene.CreateObject("other");
        // Overwrites the falling speed gained in that frame, so vy alone decides whether the
        // contact counts as rising or at rest.
        m.rb2d!.velocity = new Vector2(0, vy);
        fire.rb!.velocity = new Vector2(0, vy);
        var c = CharacterKit.Contact(other, n, new(p0x, p0y), new(p1x, p1y), new(nx, ny));
        m.OnContactContinue(c);
        fire.OnContactContinue(c);
        // The obstacle is looked at first, so "ground" also means that ObjCan was not set. Two
        // level points while rising give "nothing" for the mover but "obstacle" for the character;
        // at rest both report "ground".
        Assert.Equal(mover, m.ObjCan == other ? "obstacle" : m.isGround ? "ground" : "nothing");
        Assert.Equal(character, fire.ObjCan == other ? "obstacle" : fire.ground ? "ground" : "nothing");
    }

    [Fact]
    public void Walking_off_an_edge_keeps_ground_so_one_jump_is_left_in_the_air()
    {
        moveTestObj mover = null!;
        // The ledge spans x -2 to 2 with its top at y 5. With a half width of 0.4 the mover loses
        // its support past x 2.4, so 2.6 is surely in the air.
        var kit = new CharacterKit().Ground("ledge", "", 0, 4.5f, 4, 1).Ground("floor", "", 0, -0.5f, 40, 1)
            .With(s => mover = MakeMover(s, 0, 5.6f)).Load();
        kit.Settle(() => mover.isGround);
        kit.Hold(Key.Right);
        kit.Host.RunUntil(_ => mover.Transform.Position.X > 2.6f, 300, "walking off the ledge");
        Assert.True(mover.isGround);
        kit.Hold(Key.Space);
        kit.Step();
        Assert.True(mover.rb2d!.velocity.Y > 7.5f, "the air jump");
    }
}
