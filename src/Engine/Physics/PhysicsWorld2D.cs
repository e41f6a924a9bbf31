using Engine.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using Transform = Engine.Scenes.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>
/// A scene's 2D physics on Aether. One step:
///  1. bodies and fixtures asked for since the last step are made (colliders find the nearest rigidbody up their parent chain);
///  2. a body whose transform was moved by code is teleported there; changed rigidbody settings and resized shapes reach Aether;
///  3. the Aether step;
///  4. moving bodies write their placement back to their transforms, parents before children;
///  5. the touching contacts are collected (and overlap queries run for trigger areas Aether gives no contacts);
///  6. begin, continue and end calls go out in a fixed order, the pair made of the oldest colliders first.
/// No script runs inside an Aether callback.
/// </summary>
public sealed partial class PhysicsWorld2D : IPhysicsWorld
{
    /// <summary>World gravity in units per second squared.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);
    /// <summary>An unbounded ray is cast this far, in units.</summary>
    public const float RayLength = 1e6f;

    private readonly World _world;
    private readonly List<BodyLink> _links = new();
    private readonly List<BodyLink> _writeOrder = new();
    private readonly List<Rigidbody2D> _pendingBodies = new();
    private readonly List<Collider2D> _pendingColliders = new();
    private readonly List<Collider2D> _resizable = new();
    private readonly List<Collider2D> _childColliders = new();
    private readonly List<Collider2D> _rehome = new();

    /// <summary>A child collider moved by less than this (units, radians) against its body keeps its shapes.</summary>
    private const float PlacementTolerance = 1e-5f;
    private readonly Dictionary<long, ContactPair> _pairIndex = new();
    private readonly List<ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pool = new();
    private readonly QueryReportFixtureDelegate _overlapQuery;
    private readonly RayCastReportFixtureDelegate _rayReport;
    private readonly QueryReportFixtureDelegate _pointQuery;
    private int _stamp;
    private int _nextColliderId = 1;
    private long _nextLinkOrder;
    private bool _disposed;

    private PhysicsWorld2D(Scene scene)
    {
        Scene = scene;
        _world = new World(DefaultGravity.ToA());
        _overlapQuery = OverlapQueryReport;
        _rayReport = RayReport;
        _pointQuery = PointQueryReport;
    }

    public Scene Scene { get; }

    /// <summary>The Aether world, for tests and benchmarks that compare against raw stepping.</summary>
    internal World Aether => _world;

    public Vector2 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToA();
    }

    /// <summary>Bytes Aether's own step has allocated so far (its continuous-collision pass builds a little per touching pair while bodies move).</summary>
    public long AetherStepBytes { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _stamp;

    /// <summary>Number of collider pairs touching after the last step.</summary>
    public int TouchingPairs => _pairs.Count;

    /// <summary>The scene's physics world, made on first use (it becomes <see cref="Scene.Physics"/>).</summary>
    public static PhysicsWorld2D Of(Scene scene)
    {
        if (scene.Physics is PhysicsWorld2D w) return w;
        if (scene.Physics != null) throw new InvalidOperationException($"scene '{scene.Name}' already has a different physics world");
        w = new PhysicsWorld2D(scene);
        scene.Physics = w;
        return w;
    }

    internal int NextColliderId() => _nextColliderId++;

    // ---------------------------------------------------------------- structure

    internal void RequestBody(Rigidbody2D rb)
    {
        if (_disposed || rb.Link != null || _pendingBodies.Contains(rb)) return;
        _pendingBodies.Add(rb);
    }

    internal void RequestCollider(Collider2D c)
    {
        if (_disposed || c.Link != null || c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    /// <summary>Makes the bodies and fixtures asked for; called before each step and each query.</summary>
    internal void ResolvePending()
    {
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0) return;
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            if (rb.Link == null && rb.IsActiveAndEnabled) CreateBody(rb);
        }
        _pendingBodies.Clear();
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            c.Pending = false;
            if (c.Link == null && c.IsActiveAndEnabled) Attach(c);
        }
        _pendingColliders.Clear();
    }

    private void CreateBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var p3 = t.Position;
        var p = new Vector2(p3.X, p3.Y);
        float a = AetherConvert.ZRadians(t.Rotation);
        var body = _world.CreateBody(p.ToA(), a, BodyLink.ToAether(rb.bodyType));
        var link = new BodyLink(body, t, rb, _nextLinkOrder++)
        {
            SyncedChain = t.ChainVersion, SyncedPosition = p, SyncedAngle = a,
        };
        body.Tag = link;
        rb.Link = link;
        link.Apply(rb);
        body.LinearVelocity = rb.PendingVelocity.ToA();
        _links.Add(link);
        // colliders already on a static body of their own, or waiting, now belong to this body
        AdoptSubtree(rb.Object, rb);
    }

    private void AdoptSubtree(SceneObject o, Rigidbody2D rb)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Rigidbody2D other && other != rb) return; // that subtree has a body of its own
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider2D c) continue;
            if (c.Link != null && c.Link.Rigidbody != rb) DetachCollider(c);
            if (c.Link == null && c.IsActiveAndEnabled) RequestCollider(c);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) AdoptSubtree(t.GetChild(i).Object, rb);
    }

    private void Attach(Collider2D c)
    {
        var rb = c.Object.GetInParents<Rigidbody2D>();
        BodyLink link;
        if (rb != null)
        {
            if (rb.Link == null)
            {
                if (!rb.IsActiveAndEnabled) return; // a switched-off body takes its colliders with it
                CreateBody(rb);
            }
            link = rb.Link!;
        }
        else
        {
            var t = c.Transform;
            var p3 = t.Position;
            var p = new Vector2(p3.X, p3.Y);
            float a = AetherConvert.ZRadians(t.Rotation);
            var body = _world.CreateBody(p.ToA(), a, BodyType.Static);
            link = new BodyLink(body, t, null, _nextLinkOrder++) { SyncedChain = t.ChainVersion, SyncedPosition = p, SyncedAngle = a };
            body.Tag = link;
            _links.Add(link);
        }
        c.Link = link;
        link.Colliders.Add(c);
        var frame = new ShapeFrame(c.Transform, link.Follows);
        c.Fixtures.Clear();
        c.CreateShapes(link.Body, frame, c.Fixtures);
        foreach (var f in c.Fixtures)
        {
            f.Tag = c;
            f.IsSensor = c.isTrigger;
            f.Friction = c.friction;
            f.Restitution = c.bounciness;
        }
        if (c is CapsuleCollider2D or BoxCollider2D or CircleCollider2D) _resizable.Add(c);
        if (c.Transform != link.Follows)
        {
            RecordPlacement(c, frame);
            _childColliders.Add(c);
        }
        link.ApplyMass();
        link.Body.Awake = true;
    }

    /// <summary>Takes a collider's fixtures out of the world; its touching pairs end after the next step.</summary>
    internal void DetachCollider(Collider2D c)
    {
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }
        var link = c.Link;
        if (link == null) return;
        c.Link = null;
        if (link.Live)
        {
            WakeTouching(link.Body);
            foreach (var f in c.Fixtures) link.Body.Remove(f);
        }
        c.Fixtures.Clear();
        link.Colliders.Remove(c);
        _resizable.Remove(c);
        _childColliders.Remove(c);
        if (link.Rigidbody == null) RemoveLink(link);
        else if (link.Live) link.ApplyMass();
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        _pendingBodies.Remove(rb);
        var link = rb.Link;
        if (link == null) return;
        rb.Link = null;
        foreach (var c in link.Colliders)
        {
            c.Link = null;
            c.Fixtures.Clear();
            _resizable.Remove(c);
            _childColliders.Remove(c);
        }
        link.Colliders.Clear();
        RemoveLink(link);
    }

    private void RemoveLink(BodyLink link)
    {
        if (!link.Live) return;
        link.Live = false;
        if (_disposed) return;
        WakeTouching(link.Body);
        _world.Remove(link.Body);
        _links.Remove(link);
    }

    // ---------------------------------------------------------------- stepping

    public void Step(float dt)
    {
        if (_disposed) return;
        ResolvePending();
        PreStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt);
        AetherStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        WriteBack();
        Collect();
        Dispatch();
    }

    private void PreStep()
    {
        var g = _world.Gravity;
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var body = link.Body;
            var rb = link.Rigidbody;
            if (rb != null) link.Apply(rb);
            var t = link.Follows;
            long chain = t.ChainVersion;
            if (chain != link.SyncedChain)
            {
                link.SyncedChain = chain;
                var p3 = t.Position;
                var p = new Vector2(p3.X, p3.Y);
                float a = AetherConvert.ZRadians(t.Rotation);
                if (p != link.SyncedPosition || a != link.SyncedAngle)
                {
                    body.SetTransform(p.ToA(), a);
                    // a teleported body and what rests on it must not stay asleep in mid-air; a sleeping body moved by
                    // its transform must wake, or its contacts stop updating (no end, no begin)
                    if (body.BodyType != BodyType.Static) body.Awake = true;
                    WakeTouching(body);
                    link.SyncedPosition = p;
                    link.SyncedAngle = a;
                }
            }
            if (rb != null && rb.gravityScale != 1f && rb.gravityScale != 0f && body.BodyType == BodyType.Dynamic && body.Awake)
            {
                body.ApplyForce(g * (rb.gravityScale * body.Mass));
            }
        }
        for (int i = 0; i < _childColliders.Count; i++) CheckChildPlacement(_childColliders[i]);
        if (_rehome.Count > 0)
        {
            foreach (var c in _rehome)
            {
                DetachCollider(c);
                if (c.IsActiveAndEnabled) RequestCollider(c);
            }
            _rehome.Clear();
            ResolvePending();
        }
        for (int i = 0; i < _resizable.Count; i++)
        {
            var c = _resizable[i];
            if (!c.ShapeChanged || c.Link == null) continue;
            Rewrite(c);
        }
    }

    private static void Rewrite(Collider2D c)
    {
        var link = c.Link!;
        var frame = new ShapeFrame(c.Transform, link.Follows);
        c.RewriteShapes(frame);
        if (c.Transform != link.Follows) RecordPlacement(c, frame);
        // the new outline only counts once the body is awake and its proxies moved
        link.Body.ResetMassData();
        link.ApplyMass();
        link.Body.Awake = true;
        if (link.Body.BodyType == BodyType.Static) link.Body.SetTransform(link.Body.Position, link.Body.Rotation);
        // a shape that shrinks away from a resting body must let it know the contact ended
        WakeTouching(link.Body);
    }

    private static void RecordPlacement(Collider2D c, in ShapeFrame frame)
    {
        c.PlacedChain = c.Transform.ChainVersion;
        c.PlacedCentre = frame.ToBody(c.offset);
        c.PlacedAngle = frame.RelativeAngle;
        var s = c.Transform.LossyScale;
        c.PlacedScale = new Vector2(s.X, s.Y);
    }

    /// <summary>A collider on a child object that code moved against its body, or moved under another body, follows.</summary>
    private void CheckChildPlacement(Collider2D c)
    {
        long chain = c.Transform.ChainVersion;
        if (chain == c.PlacedChain || c.Link == null) return;
        c.PlacedChain = chain;
        var link = c.Link;
        if (c.Object.GetInParents<Rigidbody2D>() != link.Rigidbody) { _rehome.Add(c); return; }
        var frame = new ShapeFrame(c.Transform, link.Follows);
        var centre = frame.ToBody(c.offset);
        var s = c.Transform.LossyScale;
        if ((centre - c.PlacedCentre).Length() <= PlacementTolerance && MathF.Abs(frame.RelativeAngle - c.PlacedAngle) <= PlacementTolerance
            && new Vector2(s.X, s.Y) == c.PlacedScale) return;
        if (c is CapsuleCollider2D or BoxCollider2D or CircleCollider2D) Rewrite(c);
        else _rehome.Add(c); // other shapes are built again
    }

    /// <summary>Wakes the bodies touching this one, so that what rested on a moved or vanished body falls.</summary>
    private static void WakeTouching(Body body)
    {
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            var other = e.Other;
            if (other.BodyType == BodyType.Dynamic && !other.Awake) other.Awake = true;
        }
    }

    private void WriteBack()
    {
        // only bodies the step moved are written; they go parents first (a parent's move carries its children's
        // transforms), creation order among equals
        _writeOrder.Clear();
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var body = link.Body;
            if (body.BodyType == BodyType.Static) continue;
            if (body.Position.ToN() == link.SyncedPosition && body.Rotation == link.SyncedAngle) continue;
            link.ComputeDepth();
            int j = _writeOrder.Count;
            _writeOrder.Add(link);
            while (j > 0 && _writeOrder[j - 1].Depth > link.Depth)
            {
                _writeOrder[j] = _writeOrder[j - 1];
                j--;
            }
            _writeOrder[j] = link;
        }
        for (int i = 0; i < _writeOrder.Count; i++)
        {
            var link = _writeOrder[i];
            var p = link.Body.Position.ToN();
            float a = link.Body.Rotation;
            var t = link.Follows;
            if (p != link.SyncedPosition) t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            if (a != link.SyncedAngle) t.Rotation = AetherConvert.FromZRadians(a);
            link.SyncedPosition = p;
            link.SyncedAngle = a;
        }
        // what the step moved is in step with its transforms now, riders carried along by a parent included
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Body.BodyType != BodyType.Static) link.SyncedChain = link.Follows.ChainVersion;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var l in _links) l.Live = false;
        _links.Clear();
        _pairs.Clear();
        _pairIndex.Clear();
        _pendingBodies.Clear();
        _pendingColliders.Clear();
        _resizable.Clear();
        _childColliders.Clear();
        _world.Clear();
    }
}
