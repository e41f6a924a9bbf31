using Engine.Scenes;

namespace Engine.Services;

/// <summary>A registered service that steps once a frame, in the sequence phase after delayed calls (stand-ins for platform services whose work takes time).</summary>
public interface IFrameService
{
    void Tick(GameRuntime runtime);
}
