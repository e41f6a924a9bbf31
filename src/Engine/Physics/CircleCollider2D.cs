/*
 * Puts one circle fixture on a body and later edits that circle in place, comparing the remembered
 * radius, offset and scale to tell when an edit is due.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>A circle collider of a given radius, centred on the offset.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    private float _builtRadius;
    private System.Numerics.Vector2 _builtOffset;

    internal override void CreateShapes(Body body, in ShapeFrame frame, List<Fixture> into)
    {
        _builtRadius = radius; _builtOffset = offset; RememberScale();
        // Extent takes the absolute value and floors it at 0.001, so radius -0.5 builds as 0.5 and
        // 0 as 0.001, before scaling.
        var shape = new CircleShape(Extent(radius) * frame.RadiusScale, density) { Position = frame.ToBody(offset) };
        into.Add(body.CreateFixture(shape));
    }

    /// <summary>
    /// ScaleChanged reports a given scale change only once, so a true result must be followed by
    /// RewriteShapes.
    /// </summary>
    internal override bool ShapeChanged => radius != _builtRadius || offset != _builtOffset || ScaleChanged();

    internal override void RewriteShapes(in ShapeFrame frame)
    {
        _builtRadius = radius; _builtOffset = offset; RememberScale();
        // Needs the fixture CreateShapes added; index 0 is its only one.
        var shape = (CircleShape)Fixtures[0].Shape;
        shape.Radius = Extent(radius) * frame.RadiusScale;
        shape.Position = frame.ToBody(offset);
    }
}
