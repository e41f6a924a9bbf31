using Engine.Scenes;

namespace Game;

/// <summary>Turns one or two mirrors by how far its own object has slid sideways from its parent: the second mirror turns twice as far.</summary>
public class TiaController : Component
{
    /// <summary>The first mirror's current target angle, in degrees.</summary>
    public float x;
    /// <summary>Degrees of turn per world unit of sideways slide.</summary>
    public float angle;
    public SceneObject guong = null!;
    public SceneObject? guong2;

    public override void Start()
    {
        guong2?.Transform.SetParent(null, true);
    }

    public override void Update()
    {
        float d = Runtime.Clock.DeltaTime;
        x = Transform.LocalPosition.X * angle;
        Turn(guong, x, d);
        if (guong2 != null) Turn(guong2, 2f * x, d);
    }

    private static void Turn(SceneObject mirror, float degrees, float fraction)
        => mirror.Transform.Rotation = MathX.TurnToward(mirror.Transform.Rotation, MathX.FromZDegrees(degrees), fraction);
}
