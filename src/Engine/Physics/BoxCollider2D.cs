using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A rectangle collider of a given size, centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    private Vector2 _builtSize, _builtOffset;

    internal override void CreateShapes(Body body, in ShapeFrame frame, List<Fixture> into)
    {
        _builtSize = size; _builtOffset = offset; RememberScale();
        into.Add(body.CreateFixture(new PolygonShape(Polygon(frame, BoxCorners(offset, size)), density)));
    }

    // a box widened by its scale (snow growing over frozen water) must be stood on at its new width
    internal override bool ShapeChanged => size != _builtSize || offset != _builtOffset || ScaleChanged();

    internal override void RewriteShapes(in ShapeFrame frame)
    {
        _builtSize = size; _builtOffset = offset; RememberScale();
        ((PolygonShape)Fixtures[0].Shape).Vertices = Polygon(frame, BoxCorners(offset, size));
    }
}
