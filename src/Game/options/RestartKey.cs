/*
 * Polls the restart action on each tick and forwards it to the active scene's InputManager, so key
 * and button share one path; Install returns the instance already among the services or registers
 * a new one.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.Services;

namespace Game;

/// <summary>The restart action (R unless rebound) does what the level's replay button does.</summary>
public sealed class RestartKey : IFrameService
{
    public static RestartKey Install(GameRuntime runtime)
    {
        var k = runtime.Services.Get<RestartKey>();
        if (k != null) return k;
        k = new RestartKey();
        runtime.Services.Set(k);
        return k;
    }

    public void Tick(GameRuntime runtime)
    {
        // A press during a pending load is dropped, so it cannot act on a scene about to be
        // replaced.
        if (!runtime.Actions.Pressed(PlayerAction.Restart) || runtime.LoadPending) return;
        var im = runtime.ActiveScene?.FindComponent<InputManager>();
        if (im != null && !im.Object.IsDestroyed) im.btnReplay();
    }
}
