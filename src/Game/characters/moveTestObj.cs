/*
 * Turns key presses into walking and jumping through state that the contact callbacks keep. Update
 * stores the wanted direction, and FixedUpdate hands it to CharacterRules.Walk with the current
 * obstacle, the standing flag and the ground normal. Contacts fill in those three values, so a
 * jump is refused until one of them has counted as ground.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>A keyboard-only mover that walks and jumps with the characters' ground scheme, for trying the walking on its own.</summary>
public class moveTestObj : Component
{
    /// <summary>Walking speed factor, in units per second of smoothed frame time.</summary>
    public const float Speed = 2f;
    /// <summary>Upward speed of a jump, in units per second.</summary>
    public const float JumpSpeed = 8f;

    internal Rigidbody2D? rb2d;
    internal SceneObject? ObjCan;
    internal bool isGround;
    internal Vector2 move;
    internal Vector2 directionMove;

    public override void Awake() => rb2d = Object.GetOrNull<Rigidbody2D>();

    public override void Update()
    {
        var keys = Runtime.Input;
        if (keys.GetKey(Key.Left)) move = new Vector2(-1f, 0f);
        else if (keys.GetKey(Key.Right)) move = new Vector2(1f, 0f);
        else move = Vector2.Zero;
        if (keys.GetKeyDown(Key.Space)) Jump();
    }

    public override void FixedUpdate() => Movement(move);

    private void Movement(Vector2 move) =>
        CharacterRules.Walk(Transform, ref ObjCan, Speed, move, isGround, directionMove, Runtime.Clock.SmoothDeltaTime);

    private void Jump()
    {
        // Clearing the flag on take-off makes a second press do nothing until a contact sets it
        // again.
        if (!isGround) return;
        isGround = false;
        // Replaces the whole velocity, so sideways or falling speed does not carry into the jump.
        if (rb2d != null) rb2d.velocity = new Vector2(0f, JumpSpeed);
    }

    public override void OnContactBegin(Contact2D c)
    {
        if (!c.Enabled) return;
        var pos = Transform.Position;
        if (c.PointCount == 1)
        {
            if (c.Point0.Y < pos.Y)
            {
                if (CharacterRules.IsWallNormal(c.Normal)) ObjCan = c.Other;
                else GroundStep(c);
            }
        }
        else if (c.PointCount == 2)
        {
            // Points at heights 0 and 0.5 mark an obstacle; both at 0 with the mover at 0.5 count
            // as ground.
            if (c.Point0.Y != c.Point1.Y) ObjCan = c.Other;
            else if (c.Point0.Y < pos.Y) GroundStep(c);
        }
    }

    public override void OnContactContinue(Contact2D c)
    {
        if (!c.Enabled) return;
        var pos = Transform.Position;
        // While rising faster than the limit, a lingering contact cannot set isGround again; a
        // missing body counts as speed 0.
        bool landing = (rb2d?.velocity.Y ?? 0f) <= CharacterRules.LandingSpeedLimit;
        if (c.PointCount == 1)
        {
            if (landing && c.Point0.Y < pos.Y)
            {
                if (CharacterRules.IsWallNormal(c.Normal)) ObjCan = c.Other;
                else GroundStep(c);
            }
        }
        else if (c.PointCount == 2)
        {
            if (c.Point0.Y != c.Point1.Y) ObjCan = c.Other;
            else if (landing && c.Point0.Y < pos.Y) GroundStep(c);
        }
    }

    public override void OnContactEnd(Contact2D c)
    {
        // Losing contact with anything else leaves the remembered obstacle in place.
        if (c.Other == ObjCan) ObjCan = null;
    }

    /// <summary>
    /// The child test avoids a parenting loop when the touched object already hangs under this
    /// mover.
    /// </summary>
    private void GroundStep(Contact2D c)
    {
        isGround = true;
        // the mover rides whatever it last stood on, whatever its tag, and never lets go
        if (!c.OtherTransform.IsChildOf(Transform)) Transform.SetParent(c.OtherTransform, true);
        directionMove = c.Normal;
    }
}
