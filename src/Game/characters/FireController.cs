using Engine.Animation;
using Engine.Scenes;

namespace Game;

/// <summary>The fire character (tag "Player"): walking, jumping, contact rules, death, victory and revive, as
/// <see cref="PlayerCharacter"/> says, with a body part of its own and the victory panel.</summary>
public class FireController : PlayerCharacter
{
    /// <summary>Walking speed on snow and frozen ground, in units per second of smoothed frame time.</summary>
    public const float SurfaceSpeed = 5f;

    /// <summary>Horizontal input is accepted.</summary>
    public static bool canMove;
    /// <summary>Jump input is accepted.</summary>
    public static bool canJump;
    /// <summary>Dead and awaiting a revive; survives scene loads until a revive clears it.</summary>
    public static bool Die;

    public Animator animBody;
    internal bool ground;
    public SceneObject body;
    public SceneObject popVic;

    // water kills the fire character; a jump button already held on its first steered frame jumps
    public FireController() : base(jumpedAtStart: true, hazard: "watter") { }

    protected override bool CanMove { get => canMove; set => canMove = value; }
    protected override bool CanJump { get => canJump; set => canJump = value; }
    protected override bool Dead { get => Die; set => Die = value; }
    protected override ref bool Ground => ref ground;
    protected override bool Steered => InputManager.fire;
    protected override float SurfaceWalkSpeed => SurfaceSpeed;
    // the fire character stands on a box from the first step it keeps touching it from above
    protected override bool StandsOnBoxWhileTouching => true;
    protected override bool NeverParent(string tag) => tag is "snow" or "Finish";
    // the fire character's death stops the whole level behind the panel
    protected override bool DeathStopsTheLevel => true;
    protected override string IdleState => "FireIdle";

    protected override void HideParts()
    {
        if (animBody != null) animBody.Enabled = false;
        if (animHead != null) animHead.Enabled = false;
        sang?.SetActive(false);
        head?.SetActive(false);
        body?.SetActive(false);
    }

    protected override void ShowParts()
    {
        sang?.SetActive(true);
        head?.SetActive(true);
        body?.SetActive(true);
        if (animBody != null) animBody.Enabled = true;
        if (animHead != null) animHead.Enabled = true;
    }

    // the end of the fire character's victory shows the panel and stops the level
    protected override void VictoryEnded()
    {
        popVic?.SetActive(true);
        Runtime.Clock.TimeScale = 0f;
    }

    protected override void SetRun(bool running)
    {
        animBody?.SetBool("isRun", running);
        base.SetRun(running);
    }
}
