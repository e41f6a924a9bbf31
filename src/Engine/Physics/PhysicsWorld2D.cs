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
public sealed class PhysicsWorld2D : IPhysicsWorld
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
            foreach (var f in c.Fixtures) link.Body.Remove(f);
        }
        c.Fixtures.Clear();
        link.Colliders.Remove(c);
        _resizable.Remove(c);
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
        }
        link.Colliders.Clear();
        RemoveLink(link);
    }

    private void RemoveLink(BodyLink link)
    {
        if (!link.Live) return;
        link.Live = false;
        if (!_disposed) _world.Remove(link.Body);
        _links.Remove(link);
    }

    // ---------------------------------------------------------------- stepping

    public void Step(float dt)
    {
        if (_disposed) return;
        ResolvePending();
        PreStep();
        _world.Step(dt);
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
                    // a sleeping body moved by its transform must wake, or its contacts stop updating (no end, no begin)
                    if (body.BodyType != BodyType.Static) body.Awake = true;
                    link.SyncedPosition = p;
                    link.SyncedAngle = a;
                }
            }
            if (rb != null && rb.gravityScale != 1f && rb.gravityScale != 0f && body.BodyType == BodyType.Dynamic && body.Awake)
            {
                body.ApplyForce(g * (rb.gravityScale * body.Mass));
            }
        }
        for (int i = 0; i < _resizable.Count; i++)
        {
            var c = _resizable[i];
            if (!c.ShapeChanged || c.Link == null) continue;
            var link = c.Link;
            c.RewriteShapes(new ShapeFrame(c.Transform, link.Follows));
            // the new outline only counts once the body is awake and its proxies moved
            link.Body.ResetMassData();
            link.ApplyMass();
            link.Body.Awake = true;
            if (link.Body.BodyType == BodyType.Static) link.Body.SetTransform(link.Body.Position, link.Body.Rotation);
        }
    }

    private void WriteBack()
    {
        _writeOrder.Clear();
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Body.BodyType == BodyType.Static) continue;
            link.ComputeDepth();
            // insertion keeps parents before children and creation order among equals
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
            if (p == link.SyncedPosition && a == link.SyncedAngle) continue;
            var t = link.Follows;
            if (p != link.SyncedPosition) t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            if (a != link.SyncedAngle) t.Rotation = AetherConvert.FromZRadians(a);
            link.SyncedPosition = p;
            link.SyncedAngle = a;
        }
        for (int i = 0; i < _writeOrder.Count; i++) _writeOrder[i].SyncedChain = _writeOrder[i].Follows.ChainVersion;
    }

    private void Collect()
    {
        _stamp++;
        var head = _world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb || ca == cb) continue;
            bool aFirst = ca.Id < cb.Id;
            var pair = GetPair(aFirst ? ca : cb, aFirst ? cb : ca);
            int n = pair.Trigger ? 0 : c.Manifold.PointCount;
            // a capsule or chain touches with several fixtures: report the contact with the most points, the first one seen on a tie
            if (pair.Stamp == _stamp && n <= pair.PointCount) continue;
            pair.Stamp = _stamp;
            pair.PointCount = n;
            pair.Enabled = c.Enabled;
            if (n > 0)
            {
                c.GetWorldManifold(out var normal, out var points);
                var nn = normal.ToN();
                pair.Normal = aFirst ? nn : -nn;
                pair.P0 = points[0].ToN();
                pair.P1 = n > 1 ? points[1].ToN() : default;
            }
            else
            {
                pair.Normal = default; pair.P0 = pair.P1 = default;
            }
        }
        CollectKinematicOverlaps();
    }

    // Aether makes no contacts between kinematic and static (or kinematic) bodies, so trigger areas on such bodies are queried.
    private Collider2D _queryCollider = null!;
    private Fixture _queryFixture = null!;
    private int _queryChild;
    private AetherTransform _queryTransform;

    private void CollectKinematicOverlaps()
    {
        bool anyKinematic = false;
        for (int i = 0; i < _links.Count; i++)
            if (_links[i].Body.BodyType == BodyType.Kinematic) { anyKinematic = true; break; }
        if (!anyKinematic) return;
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Body.BodyType == BodyType.Dynamic) continue;
            for (int k = 0; k < link.Colliders.Count; k++)
            {
                var c = link.Colliders[k];
                if (!c.isTrigger) continue;
                _queryCollider = c;
                link.Body.GetTransform(out _queryTransform);
                foreach (var f in c.Fixtures)
                {
                    _queryFixture = f;
                    for (int child = 0; child < f.Shape.ChildCount; child++)
                    {
                        _queryChild = child;
                        f.GetAABB(out var box, child);
                        _world.QueryAABB(_overlapQuery, ref box);
                    }
                }
            }
        }
        _queryCollider = null!; _queryFixture = null!;
    }

    private bool OverlapQueryReport(Fixture other)
    {
        if (other.Tag is not Collider2D oc || oc == _queryCollider) return true;
        var ob = other.Body;
        var qb = _queryFixture.Body;
        if (ob == qb || ob.BodyType == BodyType.Dynamic) return true;
        if (ob.BodyType == BodyType.Static && qb.BodyType == BodyType.Static) return true;
        ob.GetTransform(out var xf);
        for (int child = 0; child < other.Shape.ChildCount; child++)
        {
            if (!Collision.TestOverlap(_queryFixture.Shape, _queryChild, other.Shape, child, ref _queryTransform, ref xf)) continue;
            bool first = _queryCollider.Id < oc.Id;
            var pair = GetPair(first ? _queryCollider : oc, first ? oc : _queryCollider);
            pair.Stamp = _stamp;
            pair.PointCount = 0;
            pair.Enabled = true;
            pair.Normal = default; pair.P0 = pair.P1 = default;
            break;
        }
        return true;
    }

    private ContactPair GetPair(Collider2D a, Collider2D b)
    {
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (_pairIndex.TryGetValue(key, out var pair)) return pair;
        pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        pair.Reset(key, a, b);
        _pairIndex.Add(key, pair);
        int lo = 0, hi = _pairs.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_pairs[mid].Key < key) lo = mid + 1; else hi = mid;
        }
        _pairs.Insert(lo, pair);
        return pair;
    }

    private enum Phase { Begin, Continue, End }

    private void Dispatch()
    {
        int stamp = _stamp;
        int count = _pairs.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _pairs[i];
            if (p.Stamp != stamp)
            {
                if (p.Begun) Send(p, Phase.End);
                p.Begun = false;
                continue;
            }
            // switched off by an earlier call of this dispatch: its end follows the next step
            if (p.A.Link == null || p.B.Link == null) continue;
            if (!p.Begun)
            {
                p.Begun = true;
                Send(p, Phase.Begin);
            }
            else Send(p, Phase.Continue);
        }
        int w = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Stamp != stamp && !p.Begun)
            {
                _pairIndex.Remove(p.Key);
                p.Clear();
                _pool.Push(p);
                continue;
            }
            _pairs[w++] = p;
        }
        _pairs.RemoveRange(w, _pairs.Count - w);
    }

    private static void Send(ContactPair p, Phase phase)
    {
        var oa = p.A.Object;
        var ob = p.B.Object;
        if (p.Trigger)
        {
            var forA = p.OverlapForA; forA.Other = ob; forA.Collider = p.A; forA.OtherCollider = p.B;
            var forB = p.OverlapForB; forB.Other = oa; forB.Collider = p.B; forB.OtherCollider = p.A;
            Deliver(oa, phase, null, forA);
            Deliver(ob, phase, null, forB);
            return;
        }
        var ca = p.ForA;
        ca.Other = ob; ca.Collider = p.A; ca.OtherCollider = p.B;
        ca.PointCount = p.PointCount; ca.Point0 = p.P0; ca.Point1 = p.P1; ca.Enabled = p.Enabled;
        // adding 0 turns a negated zero into a plain one
        ca.Normal = new Vector2(-p.Normal.X + 0f, -p.Normal.Y + 0f);
        var cb = p.ForB;
        cb.Other = oa; cb.Collider = p.B; cb.OtherCollider = p.A;
        cb.PointCount = p.PointCount; cb.Point0 = p.P0; cb.Point1 = p.P1; cb.Enabled = p.Enabled;
        cb.Normal = new Vector2(p.Normal.X + 0f, p.Normal.Y + 0f);
        Deliver(oa, phase, ca, null);
        Deliver(ob, phase, cb, null);
    }

    private static void Deliver(SceneObject o, Phase phase, Contact2D? contact, Overlap2D? overlap)
    {
        // a destroyed or hidden object still sends its ends to the other, but hears nothing itself
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Awoken) continue;
            if (contact != null)
            {
                switch (phase)
                {
                    case Phase.Begin: c.OnContactBegin(contact); break;
                    case Phase.Continue: c.OnContactContinue(contact); break;
                    default: c.OnContactEnd(contact); break;
                }
            }
            else
            {
                switch (phase)
                {
                    case Phase.Begin: c.OnOverlapBegin(overlap!); break;
                    case Phase.Continue: c.OnOverlapContinue(overlap!); break;
                    default: c.OnOverlapEnd(overlap!); break;
                }
            }
        }
    }

    // ---------------------------------------------------------------- queries

    private Collider2D? _rayIgnore;
    private Collider2D? _rayBest;
    private float _rayFraction;
    private AVec _rayPoint, _rayNormal;

    /// <summary>The first solid collider along the ray, or null; trigger areas and switched-off colliders are skipped.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity, Collider2D? ignore = null)
    {
        if (_disposed) return null;
        float len = direction.Length();
        if (!(len > 0f) || !float.IsFinite(len) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return null;
        ResolvePending();
        float reach = MathF.Min(maxDistance, RayLength);
        if (!(reach > 0f)) return null;
        var d = direction / len;
        var to = origin + d * reach;
        _rayIgnore = ignore; _rayBest = null; _rayFraction = float.MaxValue;
        _world.RayCast(_rayReport, origin.ToA(), to.ToA());
        var best = _rayBest;
        _rayIgnore = null; _rayBest = null;
        if (best == null) return null;
        var point = _rayPoint.ToN();
        return new RaycastHit2D(best, point, _rayNormal.ToN(), Vector2.Distance(origin, point));
    }

    private float RayReport(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.IsSensor || f.Tag is not Collider2D c || c == _rayIgnore || c.isTrigger) return -1f;
        if (_rayBest == null || fraction < _rayFraction || (fraction == _rayFraction && c.Id < _rayBest.Id))
        {
            _rayBest = c; _rayFraction = fraction; _rayPoint = point; _rayNormal = normal;
        }
        return fraction;
    }

    private AVec _pointQueryAt;
    private bool _queryTriggers;
    private Collider2D? _queryBest;

    /// <summary>The oldest collider that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, bool includeTriggers = false)
    {
        if (_disposed) return null;
        ResolvePending();
        _pointQueryAt = point.ToA(); _queryTriggers = includeTriggers; _queryBest = null;
        var box = new AABB(_pointQueryAt - new AVec(nkast.Aether.Physics2D.Settings.Epsilon), _pointQueryAt + new AVec(nkast.Aether.Physics2D.Settings.Epsilon));
        _world.QueryAABB(_pointQuery, ref box);
        var best = _queryBest;
        _queryBest = null;
        return best;
    }

    private bool PointQueryReport(Fixture f)
    {
        if (f.Tag is not Collider2D c || (!_queryTriggers && c.isTrigger)) return true;
        if (_queryBest != null && _queryBest.Id <= c.Id) return true;
        if (f.TestPoint(ref _pointQueryAt)) _queryBest = c;
        return true;
    }

    /// <summary>Every collider (oldest first) that overlaps a box of the given size centred on a point and turned by an angle in degrees.</summary>
    public int OverlapBox(Vector2 centre, Vector2 size, float angleDegrees, List<Collider2D> results, bool includeTriggers = false)
    {
        results.Clear();
        if (_disposed) return 0;
        ResolvePending();
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        if (!(hx > 0f) || !(hy > 0f)) return 0;
        var shape = new PolygonShape(PolygonTools.CreateRectangle(hx, hy), 0f);
        var xf = new AetherTransform(centre.ToA(), angleDegrees * MathF.PI / 180f);
        shape.ComputeAABB(out var box, ref xf, 0);
        var found = new List<Fixture>();
        _world.QueryAABB(f => { found.Add(f); return true; }, ref box);
        foreach (var f in found)
        {
            if (f.Tag is not Collider2D c || (!includeTriggers && c.isTrigger) || results.Contains(c)) continue;
            f.Body.GetTransform(out var fx);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                if (!Collision.TestOverlap(shape, 0, f.Shape, child, ref xf, ref fx)) continue;
                results.Add(c);
                break;
            }
        }
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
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
        _world.Clear();
    }
}
