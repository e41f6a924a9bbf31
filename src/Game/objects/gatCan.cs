using Engine.Scenes;

namespace Game;

/// <summary>A lever switched by its own tilt: leaning to one side or the other it slides a rope between two markers, or, without a rope, turns two mirrors between two angle settings.</summary>
public class gatCan : Component
{
    /// <summary>Mirror angles, in degrees counter-clockwise, while the lever leans to its first side (upright included).</summary>
    public const float FirstSideMirrorDegrees = 90f, FirstSideMirror2Degrees = 90f;
    /// <summary>Mirror angles, in degrees counter-clockwise, while the lever leans to its second side.</summary>
    public const float SecondSideMirrorDegrees = 0f, SecondSideMirror2Degrees = -90f;

    /// <summary>The rope moved in rope mode; empty selects mirror mode.</summary>
    public SceneObject? Rope;
    public SceneObject pos1 = null!;
    public SceneObject pos2 = null!;
    public SceneObject guong = null!;
    public SceneObject guong2 = null!;

    public override void Start()
    {
        if (Rope != null) RopeMotion.Detach(pos1, pos2);
    }

    public override void Update()
    {
        float d = Runtime.Clock.DeltaTime;
        // a rotation about z with w >= 0 has z = sin(angle / 2): positive only for a counter-clockwise tilt
        if (Transform.Rotation.Z <= 0f)
        {
            if (Rope != null) RopeMotion.Step(Rope, pos1, d);
            else
            {
                Turn(guong, FirstSideMirrorDegrees, d);
                Turn(guong2, FirstSideMirror2Degrees, d);
            }
        }
        if (Transform.Rotation.Z > 0f)
        {
            if (Rope != null) RopeMotion.Step(Rope, pos2, d);
            else
            {
                Turn(guong, SecondSideMirrorDegrees, d);
                Turn(guong2, SecondSideMirror2Degrees, d);
            }
        }
    }

    private static void Turn(SceneObject mirror, float degrees, float fraction)
    {
        var now = mirror.Transform.Rotation;
        var next = MathX.TurnToward(now, MathX.FromZDegrees(degrees), fraction);
        // a mirror that does not turn is not touched, so whatever follows its transform sees no change
        if (next != now) mirror.Transform.Rotation = next;
    }
}
