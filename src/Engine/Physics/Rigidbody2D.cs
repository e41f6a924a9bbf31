using System.Numerics;
using Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>A physics body for its object: the object's colliders (and those of children without a body of their own) become its fixtures.</summary>
public sealed class Rigidbody2D : Component
{
    public BodyKind bodyType = BodyKind.Dynamic;
    public float gravityScale = 1f;
    /// <summary>Mass in kilograms; 0 or less takes the mass from the colliders' densities.</summary>
    public float mass = 1f;
    public bool fixedRotation;
    public float linearDamping;
    /// <summary>A body at rest may sleep (it still reports its contacts every step).</summary>
    public bool canSleep = true;

    internal BodyLink? Link;
    private Vector2 _pendingVelocity;
    private PhysicsWorld2D? _world;

    /// <summary>Linear velocity in units per second; set before the body exists, it is applied when it is made.</summary>
    public Vector2 velocity
    {
        get => Link != null ? Link.Body.LinearVelocity.ToN() : _pendingVelocity;
        set
        {
            _pendingVelocity = value;
            if (Link != null) Link.Body.LinearVelocity = value.ToA();
        }
    }

    /// <summary>The kinematic switch: true makes the body kinematic (moved only by code and its velocity), false dynamic again.</summary>
    public bool isKinematic
    {
        get => bodyType == BodyKind.Kinematic;
        set
        {
            bodyType = value ? BodyKind.Kinematic : BodyKind.Dynamic;
            Link?.Apply(this);
        }
    }

    /// <summary>The body's world position as the physics engine has it (the transform's before the body exists).</summary>
    public Vector2 position
    {
        get
        {
            if (Link != null) return Link.Body.Position.ToN();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public float angularVelocity
    {
        get => Link?.Body.AngularVelocity ?? 0f;
        set { if (Link != null) Link.Body.AngularVelocity = value; }
    }

    /// <summary>True while the physics engine lets the body sleep.</summary>
    public bool IsSleeping => Link != null && !Link.Body.Awake;

    public void WakeUp() { if (Link != null) Link.Body.Awake = true; }

    /// <summary>Adds an instant change of momentum through the centre of mass.</summary>
    public void AddImpulse(Vector2 impulse) { if (Link != null) Link.Body.ApplyLinearImpulse(impulse.ToA()); }

    public void AddForce(Vector2 force) { if (Link != null) Link.Body.ApplyForce(force.ToA()); }

    internal Vector2 PendingVelocity => _pendingVelocity;

    public override void Awake()
    {
        // a template copy shares none of its original's physics state
        Link = null;
        _world = PhysicsWorld2D.Of(Scene);
    }

    public override void OnEnable() => (_world ??= PhysicsWorld2D.Of(Scene)).RequestBody(this);

    public override void OnDisable() => _world?.RemoveBody(this);

    public override void OnDestroy() => _world?.RemoveBody(this);
}
