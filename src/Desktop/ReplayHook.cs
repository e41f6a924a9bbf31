using Engine.Input;
using Engine.Scenes;
using Engine.Testing;

namespace Desktop;

/// <summary>Opens a replay file as the frame input for --replay (the engine's replay player reads the format).</summary>
public static class ReplayHook
{
    /// <summary>The level the last opened replay plays, for the caller to load.</summary>
    public static string? Level { get; private set; }

    public static IInputSource? Open(string path, GameRuntime runtime, out string? error)
    {
        if (!File.Exists(path)) { error = $"replay file not found: {path}"; return null; }
        try
        {
            var replay = Replay.Parse(File.ReadAllText(path), Path.GetFileName(path));
            Level = replay.Level;
            error = null;
            return new ReplayInput(replay, runtime, Game.GameReplayTerms.Create());
        }
        catch (FormatException e) { error = e.Message; return null; }
        catch (IOException e) { error = $"{path}: {e.Message}"; return null; }
    }
}
