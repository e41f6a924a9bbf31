using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>The walking and contact geometry both characters and the test mover share.</summary>
internal static class CharacterRules
{
    /// <summary>Walking speed factor off snow and ice, in units per second of smoothed frame time.</summary>
    public const float WalkSpeed = 3f;
    /// <summary>Upward speed a character jumps with, in units per second.</summary>
    public const float JumpSpeed = 6.5f;
    /// <summary>A body rising faster than this (units per second) is not landing on what it touches.</summary>
    public const float LandingSpeedLimit = 0.1f;
    /// <summary>A character falling faster than this (units per second) shows its falling pose.</summary>
    public const float FallingSpeed = -0.1f;
    /// <summary>The revive point lies this many units above the contact point.</summary>
    public const float ReviveHeight = 1f;
    /// <summary>Slow upward drift of a dead character, in units per second.</summary>
    public const float DeathDrift = 0.1f;
    /// <summary>A revive moves the character at most this far toward its revive point, in units.</summary>
    public const float ReviveReach = 5000f;

    /// <summary>+1 for zero or positive values, -1 for negative ones.</summary>
    public static int Sign(float v) => v >= 0f ? 1 : -1;

    /// <summary>The move heads toward the obstacle (an obstacle straight above or below counts as on the right).</summary>
    public static bool TowardObstacle(SceneObject obstacle, float moveX, Vector3 position) =>
        Sign(moveX) == Sign(obstacle.Transform.Position.X - position.X);

    /// <summary>One step's displacement per second: along the ground surface when standing, straight sideways otherwise.</summary>
    public static Vector3 Displacement(float speed, Vector2 move, bool standing, Vector2 groundNormal) =>
        standing
            ? new Vector3(speed * move.X * groundNormal.Y, -(speed * move.X * groundNormal.X), 0f)
            : new Vector3(speed * move.X, 0f, 0f);

    /// <summary>One physics step of walking: no step toward the obstacle; otherwise the position is written
    /// directly (the body's velocity is left alone) and a step away from the obstacle clears it.</summary>
    public static void Walk(Transform t, ref SceneObject? obstacle, float speed, Vector2 move, bool standing, Vector2 groundNormal, float smoothDeltaTime)
    {
        if (move.X == 0f) return;
        bool leavingObstacle = false;
        if (obstacle != null)
        {
            if (TowardObstacle(obstacle, move.X, t.Position)) return;
            leavingObstacle = true;
        }
        t.Position = t.Position + Displacement(speed, move, standing, groundNormal) * smoothDeltaTime;
        if (leavingObstacle) obstacle = null;
    }

    /// <summary>A wall normal: exactly sideways, anything else however steep is ground.</summary>
    public static bool IsWallNormal(Vector2 normal) => MathF.Abs(normal.X) == 1f;

    /// <summary>The first contact point lies below the position; a contact without points has none.</summary>
    public static bool FirstPointBelow(Contact2D c, Vector3 position) => c.PointCount > 0 && c.Point0.Y < position.Y;

    /// <summary>The revive point one unit above the first contact point, at z 0.</summary>
    public static Vector3 RevivePointAbove(Vector2 point) => new(point.X, point.Y + ReviveHeight, 0f);

    /// <summary>The object the transform currently rides on, or null.</summary>
    public static bool IsParent(Transform t, SceneObject other) => t.Parent != null && t.Parent.Object == other;
}
