using System.Numerics;

namespace Engine.Scenes;

/// <summary>The movement laws and small vector helpers the scripts share.</summary>
public static class MathX
{
    /// <summary>Moves straight toward a target by at most maxDistance; lands exactly on the target when nearer.</summary>
    public static Vector3 StepToward(Vector3 current, Vector3 target, float maxDistance)
    {
        float dx = target.X - current.X, dy = target.Y - current.Y, dz = target.Z - current.Z;
        float sq = dx * dx + dy * dy + dz * dz;
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance)) return target;
        float dist = MathF.Sqrt(sq);
        return new Vector3(current.X + dx / dist * maxDistance, current.Y + dy / dist * maxDistance, current.Z + dz / dist * maxDistance);
    }

    public static Vector2 StepToward(Vector2 current, Vector2 target, float maxDistance)
    {
        var r = StepToward(new Vector3(current, 0), new Vector3(target, 0), maxDistance);
        return new Vector2(r.X, r.Y);
    }

    /// <summary>Turns a rotation toward a target by spherical interpolation with the fraction clamped to [0, 1].</summary>
    public static Quaternion TurnToward(Quaternion from, Quaternion to, float fraction)
    {
        // at 1 the target itself, not its negation (the same turn, but the lever reads the z component's sign);
        // already there stays exactly there (the interpolation and normalising would shift it by a rounding step)
        if (fraction >= 1f || from == to) return to;
        if (!(fraction > 0f)) return from;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, fraction));
    }

    /// <summary>Linear interpolation with the fraction clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Quaternion FromZDegrees(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    public static float ZDegrees(Quaternion q)
    {
        float rad = 2f * MathF.Atan2(q.Z, q.W);
        float deg = rad * 180f / MathF.PI;
        while (deg > 180f) deg -= 360f;
        while (deg <= -180f) deg += 360f;
        return deg;
    }

    /// <summary>The engine's vector equality: true when the two points are closer than 1e-5.</summary>
    public static bool ApproximatelyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Sign with +1 for zero or positive values.</summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
}
