namespace Engine.Physics;

/// <summary>How a body moves: never (static), only where code or its velocity puts it (kinematic), or under forces and contacts (dynamic).</summary>
public enum BodyKind
{
    Static,
    Kinematic,
    Dynamic,
}
