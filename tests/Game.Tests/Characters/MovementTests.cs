/*
 * Checks walking, jumping, obstacles, slopes and moving ground for the fire and ice characters. A
 * typical test builds a floor and characters with CharacterKit, waits with Settle until they are
 * grounded, then holds keys or presses a touchButton, steps frames and reads position, velocity or
 * the jump sound's play count. Where one physics step is to be isolated, the test sets the
 * character's fields and calls FixedUpdate itself. Frames and physics steps are not the same: 60
 * frames hold 49 or 50 steps, and each step walks 3/60 units. The static InputManager.fire decides
 * which character is steered.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Xunit;

namespace Game.Tests.Characters;

public class MovementTests
{
    /// <summary>Both characters standing on a wide floor whose top is at y = 0.</summary>
    private static CharacterKit Floor(bool fireSteered = true, Action<Scene>? extra = null)
    {
        var kit = new CharacterKit(fireSteered).Ground("floor", "", 0, -0.5f, 40, 1).WithFire(-3, 0.6f).WithIce(3, 0.6f);
        if (extra != null) kit.With(extra);
        kit.Load();
        // Waiting for both to land keeps the short fall from y 0.6 out of the distances measured
        // later and gives jump tests the ground contact they start from.
        kit.Settle(() => kit.Fire.ground && kit.Ice.ground, "both characters to land");
        return kit;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Left_and_right_held_together_walk_left(bool fire)
    {
        var kit = Floor(fireSteered: fire);
        Transform t = fire ? kit.Fire.Transform : kit.Ice.Transform;
        float x0 = t.Position.X;
        kit.Hold(Key.Left);
        kit.Hold(Key.Right);
        kit.Step(60);
        // 49 or 50 steps a second (by the step accumulator's phase) of speed 3 at 1/60 s each
        Assert.InRange(x0 - t.Position.X, 49 * 3f / 60f - 0.001f, 50 * 3f / 60f + 0.001f);
        Assert.True(t.LocalScale.X < 0, "the character turned to face left");
    }

    [Fact]
    public void The_character_that_is_not_steered_gets_no_input_and_no_falling_pose()
    {
        // Fire starts at y 4 so that it is really falling during the checked frames; standing on
        // the floor, it would have no falling pose to suppress.
        var kit = new CharacterKit(fireSteered: false).Ground("floor", "", 0, -0.5f, 40, 1).WithFire(-3, 4f).WithIce(3, 0.6f).Load();
        kit.Hold(Key.Right);
        float fx = kit.Fire.Transform.Position.X;
        for (int i = 0; i < 60; i++)
        {
            kit.Step();
            Assert.Equal(Vector2.Zero, kit.Fire.move);
            Assert.False(kit.Fire.animHead.GetBool("isRun"));
            Assert.False(kit.Fire.animHead.GetBool("isJumpDown"));
        }
        Assert.Equal(fx, kit.Fire.Transform.Position.X, 3);
        Assert.True(kit.Fire.Transform.Position.Y < 1f, "the unsteered character still fell");
        // Ice starts at x 3, and 60 full frames of walking would bring it to about 5.45, so 4.5
        // leaves room for its landing.
        Assert.True(kit.Ice.Transform.Position.X > 4.5f, "the steered ice character walked right");
        Assert.True(kit.Ice.animHead.GetBool("isRun"));
    }

    [Fact]
    public void The_steered_character_shows_its_falling_pose()
    {
        var kit = new CharacterKit().Ground("floor", "", 0, -0.5f, 40, 1).WithFire(-3, 4f).Load();
        kit.Host.RunUntil(_ => kit.Fire.animHead.GetBool("isJumpDown"), 60, "the falling pose");
        Assert.True(kit.Fire.rb.velocity.Y < -0.1f);
        kit.Settle(() => kit.Fire.ground);
        Assert.False(kit.Fire.animHead.GetBool("isJumpDown"), "landing clears the falling pose");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_on_screen_jump_button_jumps_on_the_first_held_frame_not_on_pressed_down(bool fire)
    {
        touchButton jump = null!;
        // the button runs before the characters so they read the state of the same frame
        var kit = new CharacterKit(fire).With(s => jump = s.CreateObject("btnW").AddComponent<touchButton>())
            .Ground("floor", "", 0, -0.5f, 40, 1).WithFire(-3, 0.6f).WithIce(3, 0.6f);
        // Both controllers share one button, so either can be the steered one. This callback must
        // be registered after the characters, because it looks them up in the scene.
        kit.With(s => { s.FindComponent<FireController>()!.btnW = jump; s.FindComponent<IceController>()!.btnW = jump; });
        kit.Load();
        kit.Settle(() => kit.Fire.ground && kit.Ice.ground);
        kit.Step(5);
        // A delegate is used so that each assertion reads the flag afresh instead of a value
        // captured before the jump.
        Func<bool> grounded = fire ? () => kit.Fire.ground : () => kit.Ice.ground;

        // The press shows as PressedDown for one frame and as Held from the next. The jump is tied
        // to Held, so the character leaves the ground on the second step.
        jump.PressDown();
        kit.Step();
        Assert.Equal(InputManager.ButtonState.PressedDown, jump.CurrentState);
        Assert.True(grounded(), "PressedDown alone does not jump");
        kit.Step();
        Assert.Equal(InputManager.ButtonState.Held, jump.CurrentState);
        Assert.False(grounded(), "the first Held frame jumps");
    }

    /// <summary>A held button on the first steered frame: the fire character jumps, the ice character waits for a release.</summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_jump_button_already_held_when_control_arrives(bool fire, bool jumpsAtOnce)
    {
        touchButton jump = null!;
        // The character under test starts unsteered, so the button is already down when control
        // reaches it.
        var kit = new CharacterKit(fireSteered: !fire).With(s => jump = s.CreateObject("btnW").AddComponent<touchButton>())
            .Ground("floor", "", 0, -0.5f, 40, 1).WithFire(-3, 0.6f).WithIce(3, 0.6f);
        kit.With(s => { s.FindComponent<FireController>()!.btnW = jump; s.FindComponent<IceController>()!.btnW = jump; });
        kit.Load();
        jump.PressDown();
        kit.Settle(() => kit.Fire.ground && kit.Ice.ground);
        kit.Step(3);
        Func<bool> grounded = fire ? () => kit.Fire.ground : () => kit.Ice.ground;
        Assert.True(grounded());

        // Switching the static flag hands control over in the middle of the level. Two frames
        // later fire has jumped on the held button, while ice still stands because it must first
        // see the button up.
        InputManager.fire = fire;
        kit.Step(2);
        Assert.Equal(!jumpsAtOnce, grounded());
        if (jumpsAtOnce) return;

        jump.Release();
        // The release needs frames of its own to be noticed. The new press then gets two, since
        // the first is only PressedDown.
        kit.Step(2);
        jump.PressDown();
        kit.Step(2);
        Assert.False(grounded(), "after one release the ice character jumps");
    }

    [Fact]
    public void A_jump_press_made_in_the_air_and_held_jumps_at_once_on_landing()
    {
        touchButton jump = null!;
        var kit = new CharacterKit().With(s => jump = s.CreateObject("btnW").AddComponent<touchButton>())
            .Ground("floor", "", 0, -0.5f, 40, 1).WithFire(-3, 0.6f);
        kit.With(s => s.FindComponent<FireController>()!.btnW = jump);
        kit.Load();
        kit.Settle(() => kit.Fire.ground);
        // This first jump comes from the key and counts as one playback, so a count of 2 further
        // down means the press made in the air was honoured on landing.
        kit.Hold(Key.Up);
        kit.Step(2);
        kit.Release(Key.Up);
        Assert.False(kit.Fire.ground);
        kit.Step(10);
        // pressed on the way up and held: the latch was not used, so the landing jumps again
        jump.PressDown();
        kit.Host.RunUntil(_ => kit.Fire.audioJump.PlayCount == 2, 120, "the jump on landing");
        Assert.True(kit.Fire.rb!.velocity.Y > 6f);
        // The button stays held for another 150 frames, long enough to land again. A count still
        // at 2 shows that the held press has been used up.
        kit.Step(150);
        Assert.Equal(2, kit.Fire.audioJump.PlayCount);
    }

    /// <summary>Held for three seconds: the Up key re-arms every frame and jumps again on landing; the button jumps once.</summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Holding_jump_for_three_seconds(bool withKey, int atLeast)
    {
        touchButton jump = null!;
        var kit = new CharacterKit().With(s => jump = s.CreateObject("btnW").AddComponent<touchButton>())
            .Ground("floor", "", 0, -0.5f, 40, 1).WithFire(-3, 0.6f);
        kit.With(s => s.FindComponent<FireController>()!.btnW = jump);
        kit.Load();
        kit.Settle(() => kit.Fire.ground);
        if (withKey) kit.Hold(Key.Up); else jump.PressDown();
        kit.Step(180);
        // Jumps are counted by their sound, because the ground flag at the end would not tell how
        // many jumps and landings came before.
        int jumps = kit.Fire.audioJump.PlayCount;
        if (withKey) Assert.True(jumps >= atLeast, $"the held Up key jumped {jumps} times");
        else Assert.Equal(1, jumps);
    }

    /// <summary>Obstacle at dx from the character; the move direction; whether the step displaces and whether it clears the obstacle.</summary>
    [Theory]
    [InlineData(0f, 1f, false, false)]
    [InlineData(0f, -1f, true, true)]
    [InlineData(2f, 1f, false, false)]
    [InlineData(2f, -1f, true, true)]
    [InlineData(-2f, -1f, false, false)]
    [InlineData(-2f, 1f, true, true)]
    [InlineData(2f, 0f, false, false)]
    public void The_obstacle_blocks_walking_toward_it_and_a_move_away_clears_it(float dx, float moveX, bool displaced, bool cleared)
    {
        var kit = new CharacterKit().Ground("floor", "", 0, -0.5f, 40, 1).WithFire(0, 0.6f).Load();
        kit.Settle(() => kit.Fire.ground);
        var fire = kit.Fire;
        var wall = kit.Scene.CreateObject("wall");
        // The wall has no collider and hangs 3 units higher, so it can block only through ObjCan
        // and its x offset. An offset of 0 counts as an obstacle on the right: moving right is
        // blocked and moving left is free.
        wall.Transform.Position = fire.Transform.Position + new Vector3(dx, 3, 0);
        fire.ObjCan = wall;
        fire.move = new Vector2(moveX, 0);
        var before = fire.Transform.Position;
        // Calling this directly runs exactly one step with the move set above, with no input in
        // between. A moveX of -1 shifts x by -0.05, and a move of 0 neither displaces the
        // character nor forgets the obstacle.
        fire.FixedUpdate();
        Assert.Equal(displaced, fire.Transform.Position.X != before.X);
        Assert.Equal(cleared, fire.ObjCan == null);
        if (displaced) Assert.Equal(before.X + 3f * moveX / 60f, fire.Transform.Position.X, 5);
    }

    [Fact]
    public void Walking_into_a_wall_stops_there_and_walking_away_frees_the_character()
    {
        var kit = new CharacterKit().Ground("floor", "", 0, -0.5f, 40, 1).Ground("wall", "", 2, 1, 1, 2).WithFire(0, 0.6f).Load();
        kit.Settle(() => kit.Fire.ground);
        kit.Hold(Key.Right);
        kit.Step(120);
        var wall = kit.Scene.Find("wall")!;
        Assert.Same(wall, kit.Fire.ObjCan);
        float stopped = kit.Fire.Transform.Position.X;
        // The wall's left face is at x 1.5 and the character's half width is 0.4, so it should
        // stop near 1.1.
        Assert.True(stopped < 1.5f && stopped > 1f, $"stopped at {stopped}");
        // Right is still held here, so the position must stay put under continued pushing, not
        // just at first contact.
        kit.Step(30);
        Assert.Equal(stopped, kit.Fire.Transform.Position.X, 2);
        kit.Release(Key.Right);
        kit.Hold(Key.Left);
        kit.Step(30);
        Assert.Null(kit.Fire.ObjCan);
        // Thirty frames hold about 24 steps of 0.05, some 1.2 units. Asking for 1 leaves little
        // slack, so a delay in clearing the obstacle would show.
        Assert.True(kit.Fire.Transform.Position.X < stopped - 1f);
    }

    [Fact]
    public void Walking_follows_the_slope_of_the_last_ground_normal()
    {
        var kit = new CharacterKit().Ground("floor", "", 0, -0.5f, 40, 1).WithFire(0, 0.6f).Load();
        kit.Settle(() => kit.Fire.ground);
        var fire = kit.Fire;
        var n = Vector2.Normalize(new Vector2(-0.6f, 0.8f));
        // MoveDirection holds the ground normal, not the walking direction. Walking right follows
        // that normal turned a quarter clockwise: (-0.6, 0.8) gives (0.8, 0.6).
        fire.MoveDirection = n;
        fire.move = new Vector2(1, 0);
        var before = fire.Transform.Position;
        fire.FixedUpdate();
        // Multiplying one step's shift by 60 turns it into units per second, here (2.4, 1.8):
        // uphill to the right at an overall speed of 3.
        var d = (fire.Transform.Position - before) * 60f;
        Assert.Equal(3f * n.Y, d.X, 3);
        Assert.Equal(-3f * n.X, d.Y, 3);
    }

    [Fact]
    public void A_jump_from_moving_ground_detaches_before_it_rises()
    {
        var kit = new CharacterKit()
            .With(s => CharacterKit.MakeMovingPlatform(s, "lift", 0, -0.5f, 6, 1, new Vector2(1, 0)))
            .WithFire(0, 0.6f).Load();
        // Riding means being a child of the lift, so the wait covers the parent as well as the
        // ground flag.
        kit.Settle(() => kit.Fire.ground && kit.Fire.Transform.Parent != null, "the fire character to ride the lift");
        Assert.Equal("lift", kit.Fire.Transform.Parent!.Object.Name);
        kit.Hold(Key.Up);
        // One frame has to do both: the parent is gone by the time the upward speed shows. The
        // zero x speed below means the lift's sideways motion is not passed on to the jump.
        kit.Step();
        Assert.Null(kit.Fire.Transform.Parent);
        Assert.True(kit.Fire.rb.velocity.Y > 6f);
        Assert.Equal(0f, kit.Fire.rb.velocity.X, 3);
    }

    [Fact]
    public void Riding_moving_ground_carries_the_character_along()
    {
        var kit = new CharacterKit()
            .With(s => CharacterKit.MakeMovingPlatform(s, "lift", 0, -0.5f, 6, 1, new Vector2(1, 0)))
            .WithFire(0, 0.6f).Load();
        kit.Settle(() => kit.Fire.Transform.Parent != null, "the fire character to ride the lift");
        float lift0 = kit.Scene.Find("lift")!.Transform.Position.X;
        float x0 = kit.Fire.Transform.Position.X;
        kit.Step(120);
        float carried = kit.Scene.Find("lift")!.Transform.Position.X - lift0;
        // The lift itself must have moved first; otherwise a still character on a still lift would
        // pass the comparison below.
        Assert.True(carried > 1.5f, $"the lift moved {carried}");
        Assert.Equal(carried, kit.Fire.Transform.Position.X - x0, 1);
        Assert.True(kit.Fire.ground);
    }
}
