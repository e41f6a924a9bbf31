using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>Conversions between the engine's vectors and rotations and Aether's.</summary>
internal static class AetherConvert
{
    public static AVec ToA(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToN(this AVec v) => new(v.X, v.Y);

    /// <summary>Angle about z in radians of a unit quaternion; identity gives exactly 0.</summary>
    public static float ZRadians(Quaternion q) => q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W);

    public static Quaternion FromZRadians(float a) => a == 0f ? Quaternion.Identity : new Quaternion(0f, 0f, MathF.Sin(a * 0.5f), MathF.Cos(a * 0.5f));
}
