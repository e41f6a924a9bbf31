using Engine.Scenes;

namespace Game;

/// <summary>The ice character (tag "PlayerIce"): walking, jumping, contact rules, death, victory and revive, as
/// <see cref="PlayerCharacter"/> says, with only a head and a glow.</summary>
public class IceController : PlayerCharacter
{
    /// <summary>Walking speed on snow and frozen ground, in units per second of smoothed frame time.</summary>
    public const float SurfaceSpeed = 1f;

    /// <summary>Horizontal input is accepted.</summary>
    public static bool canMove;
    /// <summary>Jump input is accepted.</summary>
    public static bool canJump;
    /// <summary>Dead and awaiting a revive; survives scene loads until a revive clears it.</summary>
    public static bool Die;

    public bool ground;

    // fire kills the ice character; unlike the fire character, a jump button already held on its first steered frame
    // must be released once
    public IceController() : base(jumpedAtStart: false, hazard: "Fire") { }

    protected override bool CanMove { get => canMove; set => canMove = value; }
    protected override bool CanJump { get => canJump; set => canJump = value; }
    protected override bool Dead { get => Die; set => Die = value; }
    protected override ref bool Ground => ref ground;
    protected override bool Steered => !InputManager.fire;
    protected override float SurfaceWalkSpeed => SurfaceSpeed;
    // the ice character stands on a box only from a contact that begins with the box below it
    protected override bool StandsOnBoxWhileTouching => false;
    // the ice character walks on water without riding it
    protected override bool NeverParent(string tag) => tag is "snow" or "watter" or "Finish";
    // the level keeps running behind the panel after the ice character's death
    protected override bool DeathStopsTheLevel => false;
    protected override string IdleState => "IceIdle";

    protected override void HideParts()
    {
        if (animHead != null) animHead.Enabled = false;
        head?.SetActive(false);
        sang?.SetActive(false);
    }

    protected override void ShowParts()
    {
        sang?.SetActive(true);
        head?.SetActive(true);
        if (animHead != null) animHead.Enabled = true;
    }
}
