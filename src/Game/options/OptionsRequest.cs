using Engine.Scenes;

namespace Game;

/// <summary>A request for the options screen, made by an options button in a scene and taken by the desktop host that draws the screen.</summary>
public sealed class OptionsRequest
{
    private bool _pending;

    /// <summary>Asks for the options screen; without a host that shows it (headless runs) nothing happens.</summary>
    public static void Ask(GameRuntime runtime)
    {
        if (runtime.Services.Get<OptionsRequest>() is { } r) r._pending = true;
    }

    /// <summary>True once for each request.</summary>
    public bool Take()
    {
        bool p = _pending;
        _pending = false;
        return p;
    }
}
