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

public sealed partial class PhysicsWorld2D
{
    /// <summary>Whether two colliders touched (or overlapped) after the last step.</summary>
    public bool AreTouching(Collider2D a, Collider2D b)
    {
        if (a == b) return false;
        var (lo, hi) = a.Id < b.Id ? (a, b) : (b, a);
        long key = ((long)lo.Id << 32) | (uint)hi.Id;
        if (_pairIndex.TryGetValue(key, out var p)) return p.Stamp == _stamp;
        // pairs nobody listens to are not tracked: ask Aether
        if (a.Link == null || b.Link == null) return false;
        for (var e = a.Link.Body.ContactList; e != null; e = e.Next)
        {
            var c = e.Contact;
            if (!c.IsTouching) continue;
            if ((c.FixtureA.Tag == a && c.FixtureB.Tag == b) || (c.FixtureA.Tag == b && c.FixtureB.Tag == a)) return true;
        }
        return false;
    }

    private void Collect()
    {
        _stamp++;
        // only bodies with a listening collider are walked: the rest of the world's contacts cost nothing here
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var cols = link.Colliders;
            bool listens = false;
            for (int k = 0; k < cols.Count && !listens; k++) listens = cols[k].HasListeners();
            if (listens) CollectBody(link.Body);
        }
        CollectKinematicOverlaps();
    }

    private void CollectBody(Body body)
    {
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            var c = e.Contact;
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb || ca == cb) continue;
            // nobody on either object would hear it
            if (!ca.HasListeners() && !cb.HasListeners()) continue;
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
    }

    // Aether makes no contacts between kinematic and static (or kinematic) bodies, so trigger areas touching a kinematic
    // body are found by querying around each kinematic body's shapes: a level has few of those, and many static triggers.
    private Collider2D _queryCollider = null!;
    private Fixture _queryFixture = null!;
    private int _queryChild;
    private readonly OverlapTest _overlapTest = new();
    private AetherTransform _queryTransform;

    private void CollectKinematicOverlaps()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Body.BodyType != BodyType.Kinematic) continue;
            link.Body.GetTransform(out _queryTransform);
            for (int k = 0; k < link.Colliders.Count; k++)
            {
                var c = link.Colliders[k];
                _queryCollider = c;
                foreach (var f in c.Fixtures)
                {
                    _queryFixture = f;
                    for (int child = 0; child < f.Shape.ChildCount; child++)
                    {
                        _queryChild = child;
                        // from the shape where the body is now: the proxy's box of a body moved by code while asleep is stale
                        f.Shape.ComputeAABB(out var box, ref _queryTransform, child);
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
        // only a trigger area overlaps without touching
        if (!oc.isTrigger && !_queryCollider.isTrigger) return true;
        if (!oc.HasListeners() && !_queryCollider.HasListeners()) return true;
        var ob = other.Body;
        if (ob == _queryFixture.Body || ob.BodyType == BodyType.Dynamic) return true;
        ob.GetTransform(out var xf);
        for (int child = 0; child < other.Shape.ChildCount; child++)
        {
            if (!Overlapping(other, child, ref xf)) continue;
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

    /// <summary>The overlap test made from the trigger's side (from both sides when both are triggers, either one counting).</summary>
    private bool Overlapping(Fixture other, int child, ref AetherTransform xf)
    {
        var q = _queryFixture;
        bool queryIsTrigger = _queryCollider.isTrigger, otherIsTrigger = ((Collider2D)other.Tag).isTrigger;
        if (queryIsTrigger && _overlapTest.Overlaps(q.Shape, _queryChild, other.Shape, child, ref _queryTransform, ref xf)) return true;
        return otherIsTrigger && _overlapTest.Overlaps(other.Shape, child, q.Shape, _queryChild, ref xf, ref _queryTransform);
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
            Deliver(p.A, phase, null, forA);
            Deliver(p.B, phase, null, forB);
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
        Deliver(p.A, phase, ca, null);
        Deliver(p.B, phase, cb, null);
    }

    private static string HookName(Phase phase, bool contact) => phase switch
    {
        Phase.Begin => contact ? nameof(Component.OnContactBegin) : nameof(Component.OnOverlapBegin),
        Phase.Continue => contact ? nameof(Component.OnContactContinue) : nameof(Component.OnOverlapContinue),
        _ => contact ? nameof(Component.OnContactEnd) : nameof(Component.OnOverlapEnd),
    };

    private static void Deliver(Collider2D receiver, Phase phase, Contact2D? contact, Overlap2D? overlap)
    {
        var o = receiver.Object;
        // a destroyed or hidden object still sends its ends to the other, but hears nothing itself
        if (!receiver.HasListeners() || o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = receiver.Listeners;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Awoken) continue;
            // a contact hook that throws is logged with its object; the other listeners still hear the contact
            try
            {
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
            catch (Exception ex) { o.Scene.Runtime.ReportScriptError(c, HookName(phase, contact != null), ex); }
        }
    }
}
