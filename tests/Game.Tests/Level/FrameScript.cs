using Engine.Scenes;

namespace Game.Tests.Level;

/// <summary>A test script that runs an action in its per-frame step, with the frame number counted from the scene's load.</summary>
internal sealed class FrameScript : Component
{
    public Action<long>? OnUpdate;
    public override void Update() => OnUpdate?.Invoke(Runtime.SceneFrame);
}
