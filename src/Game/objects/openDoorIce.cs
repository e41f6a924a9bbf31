using Engine.Animation;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>The ice character's exit door; opens while the ice character stands in it with its blue and white diamonds done.</summary>
public class openDoorIce : Component
{
    /// <summary>The ice door is open.</summary>
    public static bool openIce;

    internal Animator? anim;

    public override void Awake()
    {
        anim = Object.GetOrNull<Animator>();
        openIce = false;
    }

    public override void OnOverlapContinue(Overlap2D o)
    {
        var kc = KCtext.textKC;
        if (o.OtherTag != "PlayerIce" || kc == null || !kc.blueOK || !kc.whiteOK) return;
        anim?.SetBool("isOpen", true);
        anim?.SetBool("isClose", false);
        openIce = true;
    }

    public override void OnOverlapEnd(Overlap2D o)
    {
        if (o.OtherTag != "PlayerIce") return;
        anim?.SetBool("isClose", true);
        anim?.SetBool("isOpen", false);
        openIce = false;
    }
}
