using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>A push pad: an updraft area that lifts whatever collider is inside it, character, box or anything else.</summary>
public class phanLuc : Component
{
    /// <summary>Upward displacement per second of smoothed frame time, in world units, applied every physics step.</summary>
    public static readonly Vector3 Lift = new(0f, 10f, 0f);

    public override void OnOverlapBegin(Overlap2D o) => Raise(o);

    public override void OnOverlapContinue(Overlap2D o) => Raise(o);

    // the object that carries the collider moves, not its parent; the body's velocity is left alone
    private void Raise(Overlap2D o)
        => o.Other.Transform.Position = o.Other.Transform.Position + Lift * Runtime.Clock.SmoothDeltaTime;
}
