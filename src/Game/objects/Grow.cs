using Engine.Scenes;

namespace Game;

/// <summary>The widening that freezing and melting share: one frame's growth of the object that replaces the one hit.</summary>
internal static class Grow
{
    /// <summary>Shows the target and widens it by one frame's step; true once it has reached its final width, which it is then set to exactly.</summary>
    public static bool Step(SceneObject target, float max)
    {
        target.SetActive(true);
        var s = target.Transform.LocalScale;
        // 32-bit steps, frame after frame: the last frame is the first whose sum is not below the maximum
        float x = s.X + dongBang.GrowthPerFrame;
        bool done = x >= max;
        target.Transform.LocalScale = new System.Numerics.Vector3(done ? max : x, s.Y, s.Z);
        return done;
    }
}
