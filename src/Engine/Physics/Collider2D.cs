using System.Numerics;
using Engine.Scenes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A shape on a scene object that takes part in contacts, overlaps and ray casts; switched off (Enabled = false) it leaves the physics world.</summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger area reports overlaps and is passed through; ray casts skip it.</summary>
    public bool isTrigger;
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset;
    public float friction = 0.4f;
    /// <summary>Kilograms per square unit; a rigidbody with a set mass overrides the total.</summary>
    public float density = 1f;
    /// <summary>Restitution: 0 does not bounce, 1 bounces back at full speed.</summary>
    public float bounciness;

    /// <summary>Smallest extent a shape is given, in units, so that a zero size in a level file cannot break the solver.</summary>
    private protected const float MinExtent = 0.001f;

    internal int Id;
    internal BodyLink? Link;
    internal bool Pending;
    internal List<Fixture> Fixtures = new();
    internal List<Component> Listeners = new();
    // where a collider on a child of its body's object sat in body space when its shapes were built
    internal long PlacedChain;
    internal nkast.Aether.Physics2D.Common.Vector2 PlacedCentre;
    internal float PlacedAngle;
    internal Vector2 PlacedScale;
    private int _listenerSnapshot = -1;
    private PhysicsWorld2D? _world;

    /// <summary>The rigidbody whose body carries this collider, or null (switched off, or on its own static body).</summary>
    public Rigidbody2D? attachedRigidbody => Link?.Rigidbody;

    /// <summary>True while the collider has fixtures in the physics world.</summary>
    public bool IsInWorld => Link != null;

    /// <summary>Whether this collider touched or overlapped the other after the last physics step.</summary>
    public bool IsTouching(Collider2D other) => _world != null && _world.AreTouching(this, other);

    public override void Awake()
    {
        // a template copy shares none of its original's physics state
        Link = null;
        Pending = false;
        Fixtures = new List<Fixture>();
        Listeners = new List<Component>();
        _listenerSnapshot = -1;
        _world = PhysicsWorld2D.Of(Scene);
        Id = _world.NextColliderId();
    }

    public override void OnEnable() => (_world ??= PhysicsWorld2D.Of(Scene)).RequestCollider(this);

    public override void OnDisable() => _world?.DetachCollider(this);

    public override void OnDestroy() => _world?.DetachCollider(this);

    /// <summary>Whether a component of this collider's object hears contacts or overlaps (refreshed when components are added).</summary>
    internal bool HasListeners() => ContactListeners.Refresh(Object, Listeners, ref _listenerSnapshot);

    /// <summary>Adds this collider's shapes to the body, in body space.</summary>
    internal abstract void CreateShapes(Body body, in ShapeFrame frame, List<Fixture> into);

    private long _scaleChain = long.MinValue;
    private System.Numerics.Vector3 _builtScale;

    /// <summary>Notes the scale the shapes are being built at.</summary>
    private protected void RememberScale()
    {
        _builtScale = Transform.LossyScale;
        _scaleChain = Transform.ChainVersion;
    }

    /// <summary>Whether the object's world scale changed since the shapes were built (a box widened by its scale must be stood on at its new width).</summary>
    private protected bool ScaleChanged()
    {
        long chain = Transform.ChainVersion;
        if (chain == _scaleChain) return false;
        _scaleChain = chain;
        return Transform.LossyScale != _builtScale;
    }

    /// <summary>Whether the shape's public fields changed since it was built, so it must be rewritten in place.</summary>
    internal virtual bool ShapeChanged => false;

    internal virtual void RewriteShapes(in ShapeFrame frame) { }

    private protected static float Extent(float v) => MathF.Max(MathF.Abs(v), MinExtent);

    /// <summary>A convex polygon from body-space points, counter-clockwise whatever the scale did to the winding.</summary>
    private protected static Vertices Polygon(in ShapeFrame frame, ReadOnlySpan<Vector2> local)
    {
        var v = new Vertices(local.Length);
        foreach (var p in local) v.Add(frame.ToBody(p));
        if (!v.IsCounterClockWise()) v.Reverse();
        return v;
    }

    private protected static Vector2[] BoxCorners(Vector2 centre, Vector2 size)
    {
        float hx = Extent(size.X) * 0.5f, hy = Extent(size.Y) * 0.5f;
        return new[]
        {
            new Vector2(centre.X - hx, centre.Y - hy), new Vector2(centre.X + hx, centre.Y - hy),
            new Vector2(centre.X + hx, centre.Y + hy), new Vector2(centre.X - hx, centre.Y + hy),
        };
    }
}
