using Engine.Scenes;

namespace Game;

/// <summary>A platform that travels back and forth between two markers at one world unit per second of scaled time, for ever; whoever stands on it rides along as its child.</summary>
public class moveGround : Component
{
    /// <summary>Positions closer than this squared distance (square units) count as equal, as the engine's vector equality has it.</summary>
    public const float SamePlaceSquared = 1e-10f;

    public SceneObject pos1 = null!;
    public SceneObject pos2 = null!;
    /// <summary>The end the platform is heading for.</summary>
    internal SceneObject? pos;

    public override void Start()
    {
        // the markers must stay put while the platform they may be placed under moves
        pos1?.Transform.SetParent(null, true);
        pos2?.Transform.SetParent(null, true);
        pos = pos1;
    }

    public override void Update()
    {
        if (pos == null || pos1 == null || pos2 == null) return; // a scene fault: the platform stands still
        Transform.Position = MathX.StepToward(Transform.Position, pos.Transform.Position, Runtime.Clock.DeltaTime);
        if (Same(Transform.Position, pos1.Transform.Position)) pos = pos2;
        if (Same(Transform.Position, pos2.Transform.Position)) pos = pos1;
    }

    private static bool Same(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.DistanceSquared(a, b) < SamePlaceSquared;
}
