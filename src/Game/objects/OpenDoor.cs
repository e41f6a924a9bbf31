using Engine.Animation;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>The fire character's exit door; opens while the fire character stands in it with its red and white diamonds done.</summary>
public class OpenDoor : Component
{
    /// <summary>The fire door is open.</summary>
    public static bool openFire;

    internal Animator? anim;

    public override void Awake()
    {
        anim = Object.GetOrNull<Animator>();
        openFire = false;
    }

    public override void OnOverlapContinue(Overlap2D o)
    {
        var kc = KCtext.textKC;
        if (o.OtherTag != "Player" || kc == null || !kc.redOK || !kc.whiteOK) return;
        anim?.SetBool("isOpen", true);
        anim?.SetBool("isClose", false);
        openFire = true;
    }

    public override void OnOverlapEnd(Overlap2D o)
    {
        if (o.OtherTag != "Player") return;
        anim?.SetBool("isClose", true);
        anim?.SetBool("isOpen", false);
        openFire = false;
    }
}
