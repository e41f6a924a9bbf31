using Engine.Input;
using Engine.Scenes;
using Engine.Services;

namespace Game;

/// <summary>The restart key (R unless rebound, the desktop maps the bound keys onto it) does what the level's replay button does.</summary>
public sealed class RestartKey : IFrameService
{
    /// <summary>The key the restart action arrives as.</summary>
    public const Key Key = Engine.Input.Key.R;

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
        if (!runtime.Input.GetKeyDown(Key) || runtime.LoadPending) return;
        var im = runtime.ActiveScene?.FindComponent<InputManager>();
        if (im != null && !im.Object.IsDestroyed) im.btnReplay();
    }
}
