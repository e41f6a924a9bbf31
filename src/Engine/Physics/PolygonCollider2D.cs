using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A polygon collider through its points (local space, counter-clockwise, offset added); a concave outline is split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public List<Vector2> points = new();

    /// <summary>Pieces smaller than this (square units) are dropped by the decomposition.</summary>
    private const float DecompositionTolerance = 0.001f;

    internal override void CreateShapes(Body body, in ShapeFrame frame, List<Fixture> into)
    {
        if (points.Count < 3) return;
        var local = new Vector2[points.Count];
        for (int i = 0; i < local.Length; i++) local[i] = points[i] + offset;
        var v = Polygon(frame, local);
        if (Math.Abs(v.GetSignedArea()) < DecompositionTolerance) return;
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            into.Add(body.CreateFixture(new PolygonShape(v, density)));
            return;
        }
        foreach (var piece in Decompose(v))
        {
            if (piece.Count < 3 || Math.Abs(piece.GetSignedArea()) < DecompositionTolerance) continue;
            if (!piece.IsCounterClockWise()) piece.Reverse();
            into.Add(body.CreateFixture(new PolygonShape(piece, density)));
        }
    }

    private static List<Vertices> Decompose(Vertices v)
    {
        try
        {
            return Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, DecompositionTolerance, false);
        }
        catch (Exception)
        {
            // a self-crossing outline from a level file: fall back to plain triangles
            return Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, DecompositionTolerance, true);
        }
    }
}
