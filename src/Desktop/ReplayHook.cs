using Engine.Input;
using Engine.Scenes;

namespace Desktop;

/// <summary>Opens a replay file as the frame input for --replay (the engine's replay player reads the format).</summary>
public static class ReplayHook
{
    public static IInputSource? Open(string path, GameRuntime runtime, out string? error)
    {
        _ = runtime;
        if (!File.Exists(path)) { error = $"replay file not found: {path}"; return null; }
        // the engine's replay player plugs in here: return new Engine.Testing.ReplayInput(...)
        error = "this build cannot play replays yet (the replay reader is not in the engine)";
        return null;
    }
}
