using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A chain of line segments through its points (local space, offset added), closed when the last point returns to the first; solid from both sides.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public List<Vector2> points = new();

    /// <summary>The points of the outline just before the first point and after the last (local space): an open piece of a
    /// longer outline (terrain of one tag between others) then meets its neighbours without a corner to catch on.</summary>
    internal Vector2? ghostBefore, ghostAfter;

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
        Shape shape;
        if (v.Count == 2)
        {
            var edge = new EdgeShape(v[0], v[1]);
            if (ghostBefore is { } gb) { edge.Vertex0 = frame.ToBody(gb + offset); edge.HasVertex0 = true; }
            if (ghostAfter is { } ga) { edge.Vertex3 = frame.ToBody(ga + offset); edge.HasVertex3 = true; }
            shape = edge;
        }
        else
        {
            var chain = new ChainShape(v, loop);
            if (!loop && ghostBefore is { } gb) chain.PrevVertex = frame.ToBody(gb + offset);
            if (!loop && ghostAfter is { } ga) chain.NextVertex = frame.ToBody(ga + offset);
            shape = chain;
        }
        into.Add(body.CreateFixture(shape));
    }
}
