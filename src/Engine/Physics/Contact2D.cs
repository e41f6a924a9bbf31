using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>What a contact call tells a script: the other object, the contact points and the normal toward the receiver.</summary>
public sealed class Contact2D
{
    public SceneObject Other = null!;
    public string OtherTag => Other.Tag;
    public Transform OtherTransform => Other.Transform;
    /// <summary>The receiver's own collider component (may be null for a hand-built contact).</summary>
    public object? Collider;
    /// <summary>The other object's collider component.</summary>
    public object? OtherCollider;
    /// <summary>Number of contact points (0 for trigger areas, 1 or 2 for solid contacts).</summary>
    public int PointCount;
    public Vector2 Point0;
    public Vector2 Point1;
    /// <summary>Points from the other object toward the receiver.</summary>
    public Vector2 Normal;
    /// <summary>The contact is enabled (solved) in the physics engine.</summary>
    public bool Enabled = true;

    public Vector2 GetPoint(int i) => i == 0 ? Point0 : Point1;
}

/// <summary>What an overlap call tells a script: the object that carries the other collider.</summary>
public sealed class Overlap2D
{
    public SceneObject Other = null!;
    public string OtherTag => Other.Tag;
    public object? Collider;
    public object? OtherCollider;
}

/// <summary>The physics world a scene steps; the engine calls it in the physics phase of a frame.</summary>
public interface IPhysicsWorld
{
    /// <summary>Steps the simulation by dt and then dispatches contact and overlap calls.</summary>
    void Step(float dt);
    /// <summary>Releases every body; called when the scene unloads.</summary>
    void Dispose();
}
