using Engine.Scenes;

namespace Game;

/// <summary>The movement law the buttons and the lever share: ropes and knobs slide toward markers at one world unit per second of scaled time.</summary>
internal static class RopeMotion
{
    /// <summary>Moves the object's world position straight toward the marker by at most the given distance, landing on it when nearer.</summary>
    public static void Step(SceneObject what, SceneObject toward, float distance)
        => what.Transform.Position = MathX.StepToward(what.Transform.Position, toward.Transform.Position, distance);

    /// <summary>Frees the markers from their parents, keeping their world positions, so they stay put when a rope they were placed under moves.</summary>
    public static void Detach(params SceneObject[] markers)
    {
        foreach (var m in markers) m.Transform.SetParent(null, true);
    }
}
