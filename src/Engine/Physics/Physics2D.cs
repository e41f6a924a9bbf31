using Engine.Scenes;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Physics queries for scripts: ray casts and overlap tests against a scene's colliders.</summary>
public static class Physics2D
{
    /// <summary>The first solid collider hit by an unbounded ray from the origin in the direction (its length does not matter), or null.</summary>
    public static RaycastHit2D? Raycast(Scene scene, Vector2 origin, Vector2 direction)
        => World(scene)?.Raycast(origin, direction);

    /// <summary>As <see cref="Raycast(Scene, Vector2, Vector2)"/>, passing through one collider (usually the caster's own).</summary>
    public static RaycastHit2D? Raycast(Scene scene, Vector2 origin, Vector2 direction, Collider2D? ignore)
        => World(scene)?.Raycast(origin, direction, float.PositiveInfinity, ignore);

    public static RaycastHit2D? Raycast(Scene scene, Vector2 origin, Vector2 direction, float maxDistance, Collider2D? ignore = null)
        => World(scene)?.Raycast(origin, direction, maxDistance, ignore);

    /// <summary>The oldest collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Scene scene, Vector2 point, bool includeTriggers = false)
        => World(scene)?.OverlapPoint(point, includeTriggers);

    /// <summary>The oldest collider overlapping the box, or null.</summary>
    public static Collider2D? OverlapBox(Scene scene, Vector2 centre, Vector2 size, float angleDegrees = 0f, bool includeTriggers = false)
    {
        var w = World(scene);
        if (w == null) return null;
        var list = new List<Collider2D>();
        return w.OverlapBox(centre, size, angleDegrees, list, includeTriggers) > 0 ? list[0] : null;
    }

    /// <summary>Fills <paramref name="results"/> with every collider overlapping the box, oldest first.</summary>
    public static int OverlapBoxAll(Scene scene, Vector2 centre, Vector2 size, float angleDegrees, List<Collider2D> results, bool includeTriggers = false)
    {
        var w = World(scene);
        if (w == null) { results.Clear(); return 0; }
        return w.OverlapBox(centre, size, angleDegrees, results, includeTriggers);
    }

    private static PhysicsWorld2D? World(Scene scene) => scene.Physics as PhysicsWorld2D;
}
