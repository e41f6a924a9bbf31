using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>A pressure button pressed by either character; every button of this kind in a level acts as one switch that opens every rope of this kind.</summary>
public class controllerRope : Component
{
    public SceneObject Rope = null!;
    public SceneObject pos1 = null!;
    public SceneObject pos2 = null!;
    public SceneObject pos1nut = null!;
    public SceneObject pos2nut = null!;
    public SceneObject nutbam = null!;

    /// <summary>Some button of this kind is pressed; recomputed each frame from the two below.</summary>
    public static bool down;
    /// <summary>The fire character stands in a button of this kind.</summary>
    public static bool down1;
    /// <summary>The ice character stands in a button of this kind.</summary>
    public static bool down2;

    public override void Start()
    {
        RopeMotion.Detach(pos1, pos2, pos1nut, pos2nut);
        down = false;
        down1 = false;
        down2 = false;
    }

    public override void OnOverlapContinue(Overlap2D o)
    {
        // the flags are shared, so a character still standing in another button sets its flag again next step
        if (o.OtherTag == "Player") down1 = true;
        if (o.OtherTag == "PlayerIce") down2 = true;
    }

    public override void OnOverlapEnd(Overlap2D o)
    {
        if (o.OtherTag == "Player") down1 = false;
        if (o.OtherTag == "PlayerIce") down2 = false;
    }

    public override void Update()
    {
        float d = Runtime.Clock.DeltaTime;
        down = down1 || down2;
        if (down)
        {
            RopeMotion.Step(Rope, pos2, d);
            RopeMotion.Step(nutbam, pos2nut, d);
        }
        else
        {
            RopeMotion.Step(Rope, pos1, d);
            RopeMotion.Step(nutbam, pos1nut, d);
        }
    }
}
