using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>The first collider a ray met: where, with which surface normal and how far from the origin.</summary>
public readonly record struct RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
{
    /// <summary>The scene object that carries the collider hit.</summary>
    public SceneObject Object => collider.Object;
    public Transform transform => collider.Object.Transform;
}
