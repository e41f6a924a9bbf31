/*
 * Answers ray, point and box queries against the Aether world, mapping fixtures back to colliders
 * through their Tag. Each query first has ResolvePending build the bodies and fixtures still
 * waiting, but a transform moved by code since the last step is not seen until the next one. Ray
 * and point queries pass arguments and results through fields shared with their callbacks, so they
 * must not be nested or run in parallel. Ties go to the lowest collider Id.
 */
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
    private Collider2D? _rayIgnore;
    private Collider2D? _rayBest;
    private float _rayFraction;
    private AVec _rayPoint, _rayNormal;

    /// <summary>The first solid collider along the ray, or null; trigger areas and switched-off colliders are skipped.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity, Collider2D? ignore = null)
    {
        if (_disposed) return null;
        float len = direction.Length();
        // The negated comparison also rejects a NaN length, which a plain len <= 0 test would let
        // through.
        if (!(len > 0f) || !float.IsFinite(len) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return null;
        ResolvePending();
        // An infinite maxDistance becomes RayLength, keeping the end point finite; zero, negative
        // or NaN reach then returns null.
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
        // Returning -1 tells Aether to ignore this fixture and carry on with the ray unshortened.
        if (f.IsSensor || f.Tag is not Collider2D c || c == _rayIgnore || c.isTrigger) return -1f;
        if (_rayBest == null || fraction < _rayFraction || (fraction == _rayFraction && c.Id < _rayBest.Id))
        {
            _rayBest = c; _rayFraction = fraction; _rayPoint = point; _rayNormal = normal;
        }
        // Clips the ray to this hit, since fixtures are not reported in order of distance.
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
        // The tiny box only gathers candidates; TestPoint in the callback decides.
        var box = new AABB(_pointQueryAt - new AVec(nkast.Aether.Physics2D.Settings.Epsilon), _pointQueryAt + new AVec(nkast.Aether.Physics2D.Settings.Epsilon));
        _world.QueryAABB(_pointQuery, ref box);
        var best = _queryBest;
        _queryBest = null;
        return best;
    }

    private bool PointQueryReport(Fixture f)
    {
        if (f.Tag is not Collider2D c || (!_queryTriggers && c.isTrigger)) return true;
        // An older match already stands, so the exact test is skipped; returning true keeps the
        // query going.
        if (_queryBest != null && _queryBest.Id <= c.Id) return true;
        if (f.TestPoint(ref _pointQueryAt)) _queryBest = c;
        return true;
    }

    /// <summary>Every collider (oldest first) that overlaps a box of the given size centred on a point and turned by an angle in degrees.</summary>
    public int OverlapBox(Vector2 centre, Vector2 size, float angleDegrees, List<Collider2D> results, bool includeTriggers = false)
    {
        // Cleared before the early returns, so a failed query never leaves old results behind.
        results.Clear();
        if (_disposed) return 0;
        ResolvePending();
        // A negative size counts as its absolute value: (-2, 4) gives half extents 1 and 2.
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        if (!(hx > 0f) || !(hy > 0f)) return 0;
        var shape = new PolygonShape(PolygonTools.CreateRectangle(hx, hy), 0f);
        var xf = new AetherTransform(centre.ToA(), angleDegrees * MathF.PI / 180f);
        shape.ComputeAABB(out var box, ref xf, 0);
        var found = new List<Fixture>();
        _world.QueryAABB(f => { found.Add(f); return true; }, ref box);
        foreach (var f in found)
        {
            // A collider with several fixtures is listed once.
            if (f.Tag is not Collider2D c || (!includeTriggers && c.isTrigger) || results.Contains(c)) continue;
            f.Body.GetTransform(out var fx);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                // Bounding boxes can meet where the shapes do not, as with a turned box, so each
                // child is tested exactly.
                if (!Collision.TestOverlap(shape, 0, f.Shape, child, ref xf, ref fx)) continue;
                results.Add(c);
                break;
            }
        }
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }
}
