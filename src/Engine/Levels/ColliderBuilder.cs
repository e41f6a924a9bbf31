using Engine.Scenes;

namespace Engine.Levels;

/// <summary>Gives a level object the collider its outline draws and, when it names a body kind, a body.</summary>
public static class ColliderBuilder
{
    /// <summary>Adds the body and collider of <paramref name="o"/>; problems go to <paramref name="report"/> as (property, message).</summary>
    public static void Build(SceneObject o, LevelShape shape, ObjectSettings s, Action<string, string> report)
    {
        // the physics components are not in the engine yet: the settings are checked, nothing is added
        if (s.Body == null && (s.GravityScale != null || s.Mass != null || s.FixedRotation != null))
            report(s.GravityScale != null ? "gravityScale" : s.Mass != null ? "mass" : "fixedRotation", "only a body has this; set body to dynamic or kinematic");
    }
}
