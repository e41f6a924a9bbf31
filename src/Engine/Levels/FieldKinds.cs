/*
 * Decides from the C# type alone which fields a level can fill. ComponentInfo keeps only the
 * fields IsSupported accepts, and FieldValues chooses its reader with IsReference and ElementType,
 * so a type added here also needs a branch there.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;

namespace Engine.Levels;

/// <summary>The field types a level can fill and how Tiled shows them.</summary>
public static class FieldKinds
{
    public static bool IsReference(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    public static bool IsScalar(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t == typeof(string) ||
        t == typeof(long) || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color4);

    /// <summary>The element type of a List&lt;T&gt; or T[], else null.</summary>
    public static Type? ElementType(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    public static bool IsSupported(Type t)
    {
        if (IsScalar(t) || IsReference(t)) return true;
        var e = ElementType(t);
        // Lists of vectors or colours are refused, matching TryReadList, which splits at commas
        // and has no branch for them.
        return e != null && (IsReference(e) || (IsScalar(e) && e != typeof(Vector2) && e != typeof(Vector3) && e != typeof(Color4)));
    }
}
