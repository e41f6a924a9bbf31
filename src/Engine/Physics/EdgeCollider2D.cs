using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A chain of line segments through its points (local space, offset added), closed when the last point returns to the first; solid from both sides.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public List<Vector2> points = new();

    /// <summary>Points closer than this (units) are merged, since a chain with a zero-length segment is invalid.</summary>
    private const float MinSegment = 0.01f;

    internal override void CreateShapes(Body body, in ShapeFrame frame, List<Fixture> into)
    {
        var v = new Vertices(points.Count);
        foreach (var p in points)
        {
            var b = frame.ToBody(p + offset);
            if (v.Count > 0 && (b - v[^1]).Length() < MinSegment) continue;
            v.Add(b);
        }
        // an outline that returns to its start is a closed loop, with no seam where it meets
        bool loop = v.Count >= 4 && (v[0] - v[^1]).Length() < MinSegment;
        if (loop) v.RemoveAt(v.Count - 1);
        if (v.Count < 2) return;
        Shape shape = v.Count == 2 ? new EdgeShape(v[0], v[1]) : new ChainShape(v, loop);
        into.Add(body.CreateFixture(shape));
    }
}
