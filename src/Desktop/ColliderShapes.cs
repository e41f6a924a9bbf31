using Engine.Scenes;

namespace Desktop;

/// <summary>Draws an object's collider shapes for the debug overlay (box, circle, polygon, capsule) once the physics types are in the engine.</summary>
public static class ColliderShapes
{
    public static void Draw(SceneObject o, WorldView view) { _ = o; _ = view; }
}
