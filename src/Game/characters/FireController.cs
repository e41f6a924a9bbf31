using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>The fire character (tag "Player"): walking, jumping, contact rules, death, victory and revive.</summary>
public class FireController : Component
{
    /// <summary>The four per-frame states of an on-screen hold button, as the touch buttons report them.</summary>
    public enum ButtonState { None = 0, PressedDown = 1, Released = 2, Held = 3 }

    /// <summary>Walking speed on snow and frozen ground, in units per second of smoothed frame time.</summary>
    public const float SurfaceSpeed = 5f;

    /// <summary>Horizontal input is accepted.</summary>
    public static bool canMove;
    /// <summary>Jump input is accepted.</summary>
    public static bool canJump;
    /// <summary>Dead and awaiting a revive; survives scene loads until a revive clears it.</summary>
    public static bool Die;

    public SoundSource audioJump;
    public SoundSource audioDie;
    internal float playerSpeed = CharacterRules.WalkSpeed;
    public Animator animBody;
    public Animator animHead;
    internal bool ground;
    internal Rigidbody2D? rb;
    internal bool faceRight;
    public SceneObject body;
    public SceneObject head;
    public SceneObject sang;
    internal Animator? anim;
    public SceneObject Go;
    public touchButton btnA;
    public touchButton btnD;
    public touchButton btnW;
    internal Vector2 MoveDirection;
    internal bool jumped = true;
    internal SceneObject? ObjCan;
    internal Vector2 move;
    internal Collider2D? col;
    internal Vector3 hs;
    private readonly RevivePoints revivePoints = new("watter", "black");
    public SceneObject popVic;

    // the keys and pads are read here directly; a finger reaches the character through its button's state
    private const ActionSource KeyOrPad = ActionSource.Keys | ActionSource.Pad;

    private float VerticalSpeed => rb?.velocity.Y ?? 0f;

    private static bool Steered => InputManager.fire;

    public override void Start()
    {
        faceRight = true;
        // a character missing its body, collider or animation still runs; the level validator reports the fault
        anim = Object.GetOrNull<Animator>();
        rb = Object.GetOrNull<Rigidbody2D>();
        col = Object.GetOrNull<Collider2D>();
        canMove = true;
        canJump = true;
        revivePoints.StartAt(Transform.Position);
    }

    public override void Update()
    {
        var actions = Runtime.Actions;
        if (canMove && Steered)
        {
            if (Walks(btnA) || actions.HeldBy(PlayerAction.Left, KeyOrPad))
            {
                move = new Vector2(-1f, 0f);
                SetRun(true);
                if (faceRight) flip();
            }
            else if (Walks(btnD) || actions.HeldBy(PlayerAction.Right, KeyOrPad))
            {
                move = new Vector2(1f, 0f);
                SetRun(true);
                if (!faceRight) flip();
            }
            else
            {
                move = Vector2.Zero;
                SetRun(false);
            }
        }
        else
        {
            move = Vector2.Zero;
            SetRun(false);
        }

        if (!canJump || !Steered) return;
        var jumpState = State(btnW);
        if ((jumpState == ButtonState.Held || actions.HeldBy(PlayerAction.Jump, KeyOrPad)) && jumped) Jump();
        if (jumpState is ButtonState.None or ButtonState.Released) jumped = true;
        if (VerticalSpeed < CharacterRules.FallingSpeed) animHead?.SetBool("isJumpDown", true);
    }

    public override void FixedUpdate() => Movement(move);

    private void Movement(Vector2 move) =>
        CharacterRules.Walk(Transform, ref ObjCan, playerSpeed, move, ground, MoveDirection, Runtime.Clock.SmoothDeltaTime);

    private void Jump()
    {
        if (!ground) return;
        audioJump?.Play();
        ground = false;
        jumped = false;
        // leave a moving platform before the jump speed is set, so the jump starts from where the character stands
        Transform.SetParent(null, true);
        if (rb != null) rb.velocity = new Vector2(0f, CharacterRules.JumpSpeed);
        SetRun(false);
        animHead?.SetBool("isJumpUp", true);
    }

    private void flip()
    {
        faceRight = !faceRight;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    public override void OnContactBegin(Contact2D c)
    {
        var pos = Transform.Position;
        if (c.Enabled && c.OtherTag != "box")
        {
            if (c.PointCount == 1 && c.Point0.Y < pos.Y)
            {
                if (CharacterRules.IsWallNormal(c.Normal)) ObjCan = c.Other;
                else Stand(c);
            }
            else if (c.PointCount == 2)
            {
                if (c.Point0.Y != c.Point1.Y) ObjCan = c.Other;
                else if (c.Point0.Y < pos.Y) Stand(c);
            }
        }
        SurfaceStep(c.OtherTag);
    }

    public override void OnContactContinue(Contact2D c)
    {
        var pos = Transform.Position;
        if (c.Enabled && c.OtherTag is not ("box" or "watter" or "black"))
        {
            float vy = VerticalSpeed;
            if (c.PointCount == 1 && c.Point0.Y < pos.Y)
            {
                hs = CharacterRules.RevivePointAbove(c.Point0);
                revivePoints.Stood(hs);
                if (vy <= CharacterRules.LandingSpeedLimit)
                {
                    if (CharacterRules.IsWallNormal(c.Normal)) ObjCan = c.Other;
                    else Stand(c);
                }
            }
            else if (c.PointCount == 2 && c.Point0.Y == c.Point1.Y)
            {
                if (vy <= CharacterRules.LandingSpeedLimit)
                {
                    if (c.Point0.Y < pos.Y)
                    {
                        hs = CharacterRules.RevivePointAbove(c.Point0);
                        revivePoints.Stood(hs);
                        Stand(c);
                    }
                }
                else ObjCan = c.Other;
            }
        }
        SurfaceStep(c.OtherTag);
        // the fire character stands on a box from the first step it keeps touching it from above
        if (c.OtherTag == "box" && CharacterRules.FirstPointBelow(c, pos))
        {
            ground = true;
            ClearJumpPose();
        }
    }

    public override void OnContactEnd(Contact2D c)
    {
        if (c.Enabled && CharacterRules.IsParent(Transform, c.Other)) Detach();
        if (c.Other == ObjCan) ObjCan = null;
        if (c.OtherTag == "box" && CharacterRules.IsParent(Transform, c.Other)) Detach();
        if (c.OtherTag is "snow" or "freeze")
        {
            playerSpeed = CharacterRules.WalkSpeed;
            canJump = true;
        }
    }

    public override void OnOverlapBegin(Overlap2D o)
    {
        if (o.OtherTag is not ("watter" or "black")) return;
        if (animBody != null) animBody.Enabled = false;
        if (animHead != null) animHead.Enabled = false;
        sang?.SetActive(false);
        head?.SetActive(false);
        body?.SetActive(false);
        if (anim != null)
        {
            anim.Enabled = true;
            anim.SetBool("isDie", true);
        }
        Die = true;
        canJump = false;
        canMove = false;
        if (col != null) col.Enabled = false;
        audioDie?.Play();
        if (rb != null)
        {
            rb.velocity = new Vector2(0f, CharacterRules.DeathDrift);
            rb.isKinematic = true;
        }
    }

    /// <summary>Called by the end of the death animation.</summary>
    public void pDie()
    {
        InputManager.IM?.die();
        // the fire character's death stops the whole level behind the panel
        Runtime.Clock.TimeScale = 0f;
    }

    /// <summary>Called by the end of the victory animation.</summary>
    public void pVic()
    {
        anim?.SetBool("isVic", false);
        popVic?.SetActive(true);
        Runtime.Clock.TimeScale = 0f;
    }

    /// <summary>Revives the character at its revive point.</summary>
    public void hoisinh()
    {
        Runtime.Clock.TimeScale = 1f;
        Go?.SetActive(false);
        // the collider is still off here, so the safety test does not see the character itself
        hs = revivePoints.Choose(Scene, hs, col);
        Transform.Position = MathX.StepToward(Transform.Position, hs, CharacterRules.ReviveReach);
        sang?.SetActive(true);
        head?.SetActive(true);
        body?.SetActive(true);
        if (animBody != null) animBody.Enabled = true;
        if (animHead != null) animHead.Enabled = true;
        anim?.SetBool("isDie", false);
        anim?.Play("FireIdle", -1, 0f);
        canJump = true;
        canMove = true;
        Die = false;
        if (col != null) col.Enabled = true;
        if (rb != null)
        {
            rb.velocity = Vector2.Zero;
            rb.isKinematic = false;
        }
    }

    private void Stand(Contact2D c)
    {
        ground = true;
        ClearJumpPose();
        MoveDirection = c.Normal;
        // something riding on this character (the other character on its head) cannot become its parent in turn
        if (c.OtherTag is not ("snow" or "Finish") && !c.OtherTransform.IsChildOf(Transform)) Transform.SetParent(c.OtherTransform, true);
    }

    private void SurfaceStep(string tag)
    {
        if (tag is not ("snow" or "freeze")) return;
        playerSpeed = SurfaceSpeed;
        canJump = false;
        ClearJumpPose();
    }

    private void Detach()
    {
        Transform.SetParent(null, true);
        SetRun(false);
    }

    private void ClearJumpPose()
    {
        animHead?.SetBool("isJumpUp", false);
        animHead?.SetBool("isJumpDown", false);
    }

    private void SetRun(bool running)
    {
        animBody?.SetBool("isRun", running);
        animHead?.SetBool("isRun", running);
    }

    private static bool Walks(touchButton? b) => State(b) is ButtonState.PressedDown or ButtonState.Held;

    // a button left unset in the scene reads as never pressed
    private static ButtonState State(touchButton? b) => b == null ? ButtonState.None : (ButtonState)(int)b.CurrentState;
}
