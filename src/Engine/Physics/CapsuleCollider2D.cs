using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A capsule (a box between two half circles) reported as one collider; its size may change every frame without new contacts beginning.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    /// <summary>Width and height of the whole capsule, the round ends included.</summary>
    public Vector2 size = new(0.5f, 1f);
    public CapsuleDirection direction = CapsuleDirection.Vertical;

    private Vector2 _builtSize, _builtOffset;
    private CapsuleDirection _builtDirection;

    internal override void CreateShapes(Body body, in ShapeFrame frame, List<Fixture> into)
    {
        Remember();
        Layout(out var box, out var r, out var c0, out var c1);
        into.Add(body.CreateFixture(new PolygonShape(Polygon(frame, box), density)));
        into.Add(body.CreateFixture(new CircleShape(r * frame.RadiusScale, density) { Position = frame.ToBody(c0) }));
        into.Add(body.CreateFixture(new CircleShape(r * frame.RadiusScale, density) { Position = frame.ToBody(c1) }));
    }

    internal override bool ShapeChanged => size != _builtSize || offset != _builtOffset || direction != _builtDirection || ScaleChanged();

    internal override void RewriteShapes(in ShapeFrame frame)
    {
        Remember();
        Layout(out var box, out var r, out var c0, out var c1);
        ((PolygonShape)Fixtures[0].Shape).Vertices = Polygon(frame, box);
        var s0 = (CircleShape)Fixtures[1].Shape;
        s0.Radius = r * frame.RadiusScale; s0.Position = frame.ToBody(c0);
        var s1 = (CircleShape)Fixtures[2].Shape;
        s1.Radius = r * frame.RadiusScale; s1.Position = frame.ToBody(c1);
    }

    private void Remember() { _builtSize = size; _builtOffset = offset; _builtDirection = direction; RememberScale(); }

    /// <summary>The middle box and the two end circles, in the object's local space.</summary>
    private void Layout(out Vector2[] box, out float radius, out Vector2 end0, out Vector2 end1)
    {
        float w = Extent(size.X), h = Extent(size.Y);
        bool vertical = direction == CapsuleDirection.Vertical;
        float across = vertical ? w : h, along = vertical ? h : w;
        radius = across * 0.5f;
        // a capsule shorter than it is wide is a circle: the box keeps a sliver so the three shapes stay valid
        float half = MathF.Max((along - across) * 0.5f, MinExtent);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        end0 = offset - axis * half;
        end1 = offset + axis * half;
        box = BoxCorners(offset, vertical ? new Vector2(across, half * 2f) : new Vector2(half * 2f, across));
    }
}
