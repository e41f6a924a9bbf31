using System.Numerics;
using Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using Transform = Engine.Scenes.Transform;

namespace Engine.Physics;

/// <summary>One Aether body and the transform it follows: a rigidbody's, or the own static body of a collider that has none.</summary>
internal sealed class BodyLink
{
    public BodyLink(Body body, Transform follows, Rigidbody2D? rigidbody, long order)
    {
        Body = body; Follows = follows; Rigidbody = rigidbody; Order = order;
    }

    public readonly Body Body;
    public readonly Transform Follows;
    /// <summary>Null for the static body a lone collider gets.</summary>
    public readonly Rigidbody2D? Rigidbody;
    /// <summary>Creation order, for a stable write-back order.</summary>
    public readonly long Order;
    public readonly List<Collider2D> Colliders = new();

    // The placement last exchanged with the transform; a transform that differs was moved by code.
    public long SyncedChain = long.MinValue;
    public Vector2 SyncedPosition;
    public float SyncedAngle;
    public int Depth;

    /// <summary>False once the body has left the world.</summary>
    public bool Live = true;

    // The settings last given to the body, so public fields changed by code reach it.
    private int _appliedKind = -1;
    private float _appliedGravityScale = float.NaN;
    private float _appliedMass = float.NaN;
    private int _appliedFixedRotation = -1;
    private float _appliedDamping = float.NaN;

    public static BodyType ToAether(BodyKind k) => k switch
    {
        BodyKind.Static => BodyType.Static,
        BodyKind.Kinematic => BodyType.Kinematic,
        _ => BodyType.Dynamic,
    };

    /// <summary>Pushes the rigidbody's public settings to the body where they changed.</summary>
    public void Apply(Rigidbody2D rb)
    {
        if ((int)rb.bodyType != _appliedKind)
        {
            _appliedKind = (int)rb.bodyType;
            var t = ToAether(rb.bodyType);
            if (Body.BodyType != t) Body.BodyType = t;
            ApplyMass();
            Body.Awake = true;
        }
        if (rb.gravityScale != _appliedGravityScale)
        {
            _appliedGravityScale = rb.gravityScale;
            Body.IgnoreGravity = rb.gravityScale != 1f;
        }
        if ((rb.fixedRotation ? 1 : 0) != _appliedFixedRotation)
        {
            _appliedFixedRotation = rb.fixedRotation ? 1 : 0;
            Body.FixedRotation = rb.fixedRotation;
            ApplyMass();
        }
        if (rb.linearDamping != _appliedDamping)
        {
            _appliedDamping = rb.linearDamping;
            Body.LinearDamping = rb.linearDamping;
        }
        if (rb.mass != _appliedMass) ApplyMass();
        if (rb.canSleep != Body.SleepingAllowed) Body.SleepingAllowed = rb.canSleep;
    }

    public void ApplyMass()
    {
        if (Rigidbody == null) return;
        _appliedMass = Rigidbody.mass;
        if (Body.BodyType != BodyType.Dynamic) return;
        if (Rigidbody.mass > 0f && Body.FixtureList.Count > 0) Body.Mass = Rigidbody.mass;
    }

    public int ComputeDepth()
    {
        int d = 0;
        for (var t = Follows.Parent; t != null; t = t.Parent) d++;
        Depth = d;
        return d;
    }
}
