/*
 * Gives a level object its physics components. Build adds a body when one is named, then takes the
 * collider kind from the settings or, failing that, from the outline through DefaultCollider, and
 * adds the collider last. A setting with nothing to act on, or a kind the outline cannot carry,
 * goes to the report callback while building carries on, so one bad property does not lose the
 * rest of the object. No state is kept between calls.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Levels;

/// <summary>Gives a level object the collider its outline draws and, when it names a body kind, a body.</summary>
public static class ColliderBuilder
{
    /// <summary>Below this size (world units) a rectangle and ellipse count as round.</summary>
    private const float RoundTolerance = 1e-4f;

    /// <summary>Adds the body and collider of <paramref name="o"/>; problems go to <paramref name="report"/> as (property, message).</summary>
    public static void Build(SceneObject o, LevelShape shape, ObjectSettings s, Action<string, string> report)
    {
        if (s.Body != null)
        {
            // Any body text other than "dynamic" or "kinematic" gives a static body here, with no
            // report.
            o.AddComponent(new Rigidbody2D
            {
                bodyType = s.Body switch { "dynamic" => BodyKind.Dynamic, "kinematic" => BodyKind.Kinematic, _ => BodyKind.Static },
                gravityScale = s.GravityScale ?? 1f,
                mass = s.Mass ?? 1f,
                fixedRotation = s.FixedRotation ?? false,
            });
        }
        else if (s.GravityScale != null || s.Mass != null || s.FixedRotation != null)
        {
            // One report covers all three settings and names the first one set: with mass and
            // fixedRotation both given, it names mass.
            report(s.GravityScale != null ? "gravityScale" : s.Mass != null ? "mass" : "fixedRotation", "only a body has this; set body to static, kinematic or dynamic");
        }

        var kind = s.Collider ?? DefaultCollider(shape);
        // The guards send a known kind on an unfitting outline to the last arm, just like an
        // unknown kind. A circle takes the shorter side, so a 4 by 2 outline gets radius 1.
        Collider2D? c = kind switch
        {
            "none" => null,
            "box" when HasArea(shape) => new BoxCollider2D { size = shape.Size },
            "circle" when HasArea(shape) => new CircleCollider2D { radius = MathF.Min(shape.Size.X, shape.Size.Y) / 2f },
            "capsule" when HasArea(shape) => new CapsuleCollider2D
            {
                size = shape.Size,
                direction = shape.Size.Y >= shape.Size.X ? CapsuleDirection.Vertical : CapsuleDirection.Horizontal,
            },
            "polygon" when shape.Kind == ShapeKind.Polygon => new PolygonCollider2D { points = shape.Points.ToList() },
            "edge" when shape.Kind == ShapeKind.Polyline => new EdgeCollider2D { points = shape.Points.ToList() },
            // an edge round a polygon's outline: a hollow shape things can be inside
            "edge" when shape.Kind == ShapeKind.Polygon => new EdgeCollider2D { points = shape.Points.Append(shape.Points[0]).ToList() },
            _ => Unfit(kind, shape, report),
        };
        // Null means either "none" or a kind that Unfit has already reported; a body added above
        // stays on the object.
        if (c == null)
        {
            if (s.Trigger != null || s.Friction != null || s.Density != null)
                report(s.Trigger != null ? "trigger" : s.Friction != null ? "friction" : "density", "the object has no collider for this");
            return;
        }
        // Values are set before AddComponent, so the object receives a finished collider. Without
        // friction or density, the collider keeps its own defaults.
        c.isTrigger = s.Trigger ?? false;
        if (s.Friction is float f) c.friction = f;
        if (s.Density is float d) c.density = d;
        o.AddComponent(c);
    }

    /// <summary>The collider an outline makes when the object names none.</summary>
    public static string DefaultCollider(LevelShape shape) => shape.Kind switch
    {
        ShapeKind.Rectangle or ShapeKind.Tile => "box",
        ShapeKind.Ellipse => MathF.Abs(shape.Size.X - shape.Size.Y) <= RoundTolerance ? "circle" : "capsule",
        ShapeKind.Polygon => "polygon",
        ShapeKind.Polyline => "edge",
        _ => "none",
    };

    private static bool HasArea(LevelShape s) =>
        s.Kind is ShapeKind.Rectangle or ShapeKind.Ellipse or ShapeKind.Tile && s.Size.X > 0 && s.Size.Y > 0;

    private static Collider2D? Unfit(string kind, LevelShape shape, Action<string, string> report)
    {
        // A 0 by 5 rectangle asked for a box is reported as "a shape without width or height".
        var what = shape.Kind switch
        {
            ShapeKind.Point => "a point", ShapeKind.Text => "a text", ShapeKind.Polygon => "a polygon", ShapeKind.Polyline => "a polyline",
            _ => shape.Size.X > 0 && shape.Size.Y > 0 ? "this shape" : "a shape without width or height",
        };
        report("collider", $"{what} cannot have a {kind} collider");
        return null;
    }
}
