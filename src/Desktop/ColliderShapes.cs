/*
 * Turns the colliders of one object into line drawings in the view's screen space. Draw walks the
 * object's components, picks a colour from each collider's state and hands its shape to the
 * matching helper. The helpers describe shapes in the object's local space and pass points through
 * At, which applies the object's transform and then the view. Nothing is kept between calls, so
 * the lines follow the transform as it is now.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Raylib_cs;
using Transform = Engine.Scenes.Transform;

namespace Desktop;

/// <summary>Draws an object's collider outlines for the debug overlay: boxes, circles, polygons, edges and capsules, solid ones green and trigger areas cyan.</summary>
public static class ColliderShapes
{
    private const float LinePixels = 2f;
    private const int CircleSegments = 24;
    private static readonly Color Solid = new(60, 255, 90, 230);
    private static readonly Color Trigger = new(60, 220, 255, 230);
    private static readonly Color Off = new(150, 150, 150, 160);

    public static void Draw(SceneObject o, WorldView view)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider2D col) continue;
            // Disabled is tested first, so a disabled trigger shows grey, not cyan.
            var colour = !col.Enabled ? Off : col.isTrigger ? Trigger : Solid;
            var t = col.Transform;
            // A collider type without a case here draws nothing and raises no error.
            switch (col)
            {
                case BoxCollider2D box:
                    Box(t, view, col.offset, box.size, colour);
                    break;
                case CircleCollider2D circle:
                    Circle(t, view, col.offset, circle.radius, colour);
                    break;
                case PolygonCollider2D poly:
                    Outline(t, view, poly.points, col.offset, closed: true, colour);
                    break;
                case EdgeCollider2D edge:
                    Outline(t, view, edge.points, col.offset, closed: false, colour);
                    break;
                case CapsuleCollider2D cap:
                    Capsule(t, view, col.offset, cap.size, cap.direction, colour);
                    break;
            }
        }
    }

    /// <summary>
    /// The collider's offset must already be in local, so that it turns and scales with the object.
    /// </summary>
    private static Vector2 At(Transform t, WorldView view, Vector2 local) => view.ToScreen(t.TransformPoint(new Vector3(local, 0)));

    private static void Box(Transform t, WorldView view, Vector2 c, Vector2 size, Color colour)
    {
        var h = size / 2f;
        var a = At(t, view, c + new Vector2(-h.X, -h.Y));
        var b = At(t, view, c + new Vector2(h.X, -h.Y));
        var d = At(t, view, c + new Vector2(h.X, h.Y));
        var e = At(t, view, c + new Vector2(-h.X, h.Y));
        Raylib.DrawLineEx(a, b, LinePixels, colour); Raylib.DrawLineEx(b, d, LinePixels, colour);
        Raylib.DrawLineEx(d, e, LinePixels, colour); Raylib.DrawLineEx(e, a, LinePixels, colour);
    }

    private static void Circle(Transform t, WorldView view, Vector2 c, float r, Color colour)
    {
        var s = t.LossyScale;
        // The ring is built in screen space, so the radius is scaled by hand with the larger axis,
        // sign dropped: radius 0.5, scale (2, -3) and 100 pixels per unit give 150.
        float radius = r * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) * view.PixelsPerUnit;
        var centre = At(t, view, c);
        var prev = centre + new Vector2(radius, 0);
        for (int k = 1; k <= CircleSegments; k++)
        {
            // The last step reaches a full turn, which closes the ring at the start point.
            float a = k * MathF.Tau / CircleSegments;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            Raylib.DrawLineEx(prev, p, LinePixels, colour);
            prev = p;
        }
    }

    private static void Outline(Transform t, WorldView view, List<Vector2> points, Vector2 offset, bool closed, Color colour)
    {
        // Zero or one point draws no line.
        for (int k = 0; k + 1 < points.Count; k++)
            Raylib.DrawLineEx(At(t, view, points[k] + offset), At(t, view, points[k + 1] + offset), LinePixels, colour);
        // With two points a closing line would only retrace the first.
        if (closed && points.Count > 2)
            Raylib.DrawLineEx(At(t, view, points[^1] + offset), At(t, view, points[0] + offset), LinePixels, colour);
    }

    private static void Capsule(Transform t, WorldView view, Vector2 c, Vector2 size, CapsuleDirection dir, Color colour)
    {
        bool vertical = dir == CapsuleDirection.Vertical;
        float r = (vertical ? size.X : size.Y) / 2f;
        // Half the straight part without the round ends: a vertical size of (1, 4) gives r 0.5 and
        // half 1.5. A length no greater than the width gives 0, and both circles fall on the
        // centre.
        float half = MathF.Max(0, (vertical ? size.Y : size.X) / 2f - r);
        var axis = vertical ? new Vector2(0, half) : new Vector2(half, 0);
        var side = vertical ? new Vector2(r, 0) : new Vector2(0, r);
        Raylib.DrawLineEx(At(t, view, c - axis + side), At(t, view, c + axis + side), LinePixels, colour);
        Raylib.DrawLineEx(At(t, view, c - axis - side), At(t, view, c + axis - side), LinePixels, colour);
        Circle(t, view, c + axis, r, colour);
        Circle(t, view, c - axis, r, colour);
    }
}
