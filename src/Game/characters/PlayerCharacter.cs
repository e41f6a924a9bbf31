using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>
/// What the fire and the ice character share: walking and jumping from the buttons and keys, the contact rules that
/// decide standing, obstacles, riding and surfaces, death, victory and revive. The two are near twins; each way in
/// which they differ is one abstract or virtual member below, answered by <see cref="FireController"/> and
/// <see cref="IceController"/>.
/// </summary>
public abstract class PlayerCharacter : Component
{
    /// <summary>The four per-frame states of an on-screen hold button, as the touch buttons report them.</summary>
    public enum ButtonState { None = 0, PressedDown = 1, Released = 2, Held = 3 }

    internal float playerSpeed = CharacterRules.WalkSpeed;
    public SoundSource audioJump;
    public SoundSource audioDie;
    public Animator animHead;
    internal Rigidbody2D? rb;
    internal bool faceRight;
    public SceneObject head;
    public SceneObject sang;
    internal Animator? anim;
    public SceneObject Go;
    internal Vector2 MoveDirection;
    public touchButton btnA;
    public touchButton btnD;
    public touchButton btnW;
    internal bool jumped;
    internal SceneObject? ObjCan;
    internal Vector2 move;
    internal Vector3 hs;
    internal Collider2D? col;
    private readonly RevivePoints revivePoints;

    // the keys and pads are read here directly; a finger reaches the character through its button's state
    private const ActionSource KeyOrPad = ActionSource.Keys | ActionSource.Pad;

    /// <param name="jumpedAtStart">the jump latch at construction: armed for the fire character, so a jump button
    /// already held on its first steered frame jumps; not for the ice character, whose button must be released once</param>
    /// <param name="hazard">the pool that kills it, besides "black"</param>
    protected PlayerCharacter(bool jumpedAtStart, string hazard)
    {
        jumped = jumpedAtStart;
        Hazard = hazard;
        revivePoints = new RevivePoints(hazard, "black");
    }

    // ---- how the two characters differ ----

    /// <summary>The pool that kills it ("watter" the fire character, "Fire" the ice character); "black" kills both.</summary>
    protected string Hazard { get; }
    /// <summary>Its class's shared flags: horizontal input is accepted, jump input is accepted, dead and awaiting a revive.</summary>
    protected abstract bool CanMove { get; set; }
    protected abstract bool CanJump { get; set; }
    protected abstract bool Dead { get; set; }
    /// <summary>The standing flag: the ice character's is set in the scene (normally false), the fire character's only by code.</summary>
    protected abstract ref bool Ground { get; }
    /// <summary>This character is the one the player steers now.</summary>
    protected abstract bool Steered { get; }
    /// <summary>Walking speed on snow and frozen ground, in units per second of smoothed frame time.</summary>
    protected abstract float SurfaceWalkSpeed { get; }
    /// <summary>True: it stands on a box from any step it keeps touching it from above (fire); false: only from a
    /// contact that begins with the box below it (ice).</summary>
    protected abstract bool StandsOnBoxWhileTouching { get; }
    /// <summary>Ground that never becomes its parent: snow and "Finish" for both, water for the ice character too.</summary>
    protected abstract bool NeverParent(string tag);
    /// <summary>True for the fire character: its death stops the whole level behind the panel.</summary>
    protected abstract bool DeathStopsTheLevel { get; }
    /// <summary>The idle state its whole-body animation plays on a revive.</summary>
    protected abstract string IdleState { get; }
    /// <summary>Hides its parts and stops their animations when it dies, in its own order.</summary>
    protected abstract void HideParts();
    /// <summary>Shows its parts and starts their animations again on a revive, in its own order.</summary>
    protected abstract void ShowParts();
    /// <summary>The end of its victory animation, after "isVic" is cleared.</summary>
    protected virtual void VictoryEnded() { }

    private float VerticalSpeed => rb?.velocity.Y ?? 0f;

    public override void Start()
    {
        faceRight = true;
        // a character missing its body, collider or animation still runs; the level validator reports the fault
        anim = Object.GetOrNull<Animator>();
        rb = Object.GetOrNull<Rigidbody2D>();
        col = Object.GetOrNull<Collider2D>();
        CanMove = true;
        CanJump = true;
        revivePoints.StartAt(Transform.Position);
    }

    public override void Update()
    {
        var actions = Runtime.Actions;
        if (CanMove && Steered)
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

        if (!CanJump || !Steered) return;
        var jumpState = State(btnW);
        if ((jumpState == ButtonState.Held || actions.HeldBy(PlayerAction.Jump, KeyOrPad)) && jumped) Jump();
        if (jumpState is ButtonState.None or ButtonState.Released) jumped = true;
        if (VerticalSpeed < CharacterRules.FallingSpeed) animHead?.SetBool("isJumpDown", true);
    }

    public override void FixedUpdate() => Movement(move);

    private void Movement(Vector2 move) =>
        CharacterRules.Walk(Transform, ref ObjCan, playerSpeed, move, Ground, MoveDirection, Runtime.Clock.SmoothDeltaTime);

    private void Jump()
    {
        if (!Ground) return;
        audioJump?.Play();
        Ground = false;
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
        if (!StandsOnBoxWhileTouching) StandOnBox(c, pos);
    }

    public override void OnContactContinue(Contact2D c)
    {
        var pos = Transform.Position;
        if (c.Enabled && c.OtherTag != "box" && c.OtherTag != Hazard && c.OtherTag != "black")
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
        if (StandsOnBoxWhileTouching) StandOnBox(c, pos);
    }

    public override void OnContactEnd(Contact2D c)
    {
        if (c.Enabled && CharacterRules.IsParent(Transform, c.Other)) Detach();
        if (c.Other == ObjCan) ObjCan = null;
        if (c.OtherTag == "box" && CharacterRules.IsParent(Transform, c.Other)) Detach();
        if (c.OtherTag is "snow" or "freeze")
        {
            playerSpeed = CharacterRules.WalkSpeed;
            CanJump = true;
        }
    }

    public override void OnOverlapBegin(Overlap2D o)
    {
        if (o.OtherTag != Hazard && o.OtherTag != "black") return;
        HideParts();
        if (anim != null)
        {
            anim.Enabled = true;
            anim.SetBool("isDie", true);
        }
        Dead = true;
        CanJump = false;
        CanMove = false;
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
        if (DeathStopsTheLevel) Runtime.Clock.TimeScale = 0f;
    }

    /// <summary>Called by the end of the victory animation.</summary>
    public void pVic()
    {
        anim?.SetBool("isVic", false);
        VictoryEnded();
    }

    /// <summary>Revives the character at its revive point.</summary>
    public void hoisinh()
    {
        Runtime.Clock.TimeScale = 1f;
        Go?.SetActive(false);
        // the collider is still off here, so the safety test does not see the character itself
        hs = revivePoints.Choose(Scene, hs, col);
        Transform.Position = MathX.StepToward(Transform.Position, hs, CharacterRules.ReviveReach);
        ShowParts();
        anim?.SetBool("isDie", false);
        anim?.Play(IdleState, -1, 0f);
        CanJump = true;
        CanMove = true;
        Dead = false;
        if (col != null) col.Enabled = true;
        if (rb != null)
        {
            rb.velocity = Vector2.Zero;
            rb.isKinematic = false;
        }
    }

    private void Stand(Contact2D c)
    {
        Ground = true;
        ClearJumpPose();
        MoveDirection = c.Normal;
        // something riding on this character (the other character on its head) cannot become its parent in turn
        if (!NeverParent(c.OtherTag) && !c.OtherTransform.IsChildOf(Transform)) Transform.SetParent(c.OtherTransform, true);
    }

    private void StandOnBox(Contact2D c, Vector3 pos)
    {
        if (c.OtherTag != "box" || !CharacterRules.FirstPointBelow(c, pos)) return;
        Ground = true;
        ClearJumpPose();
    }

    private void SurfaceStep(string tag)
    {
        if (tag is not ("snow" or "freeze")) return;
        playerSpeed = SurfaceWalkSpeed;
        CanJump = false;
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

    /// <summary>Sets "isRun" on the part animations.</summary>
    protected virtual void SetRun(bool running) => animHead?.SetBool("isRun", running);

    private static bool Walks(touchButton? b) => State(b) is ButtonState.PressedDown or ButtonState.Held;

    // a button left unset in the scene reads as never pressed
    private static ButtonState State(touchButton? b) => b == null ? ButtonState.None : (ButtonState)(int)b.CurrentState;
}
