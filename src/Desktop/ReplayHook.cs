using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;

namespace Desktop;

/// <summary>Opens a replay file as the frame input for --replay, and says in the log when it has played out or stopped early.</summary>
public static class ReplayHook
{
    /// <summary>The replay file read, or null with a one-line reason (missing file, malformed line).</summary>
    public static Replay? Read(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) { error = $"replay file not found: {path}"; return null; }
        try { return Replay.Parse(File.ReadAllText(path), Path.GetFileName(path)); }
        catch (FormatException ex) { error = ex.Message; }
        catch (IOException ex) { error = $"the replay cannot be read: {ex.Message}"; }
        return null;
    }

    /// <summary>The replay as the frame input of this runtime, telling the log when it has played out or stopped early.</summary>
    public static IInputSource Input(Replay replay, GameRuntime runtime)
        => new Reporting(new ReplayInput(replay, runtime, Game.GameReplayTerms.Create()), runtime.Log, replay.Source);

    private sealed class Reporting : IInputSource
    {
        private readonly ReplayInput _input;
        private readonly Log _log;
        private readonly string _name;
        private bool _told;

        public Reporting(ReplayInput input, Log log, string name) { _input = input; _log = log; _name = name; }

        public void Fill(InputSnapshot into, long frame)
        {
            _input.Fill(into, frame);
            if (_told || !_input.Finished) return;
            _told = true;
            _log.Write(_input.Failure == null ? $"replay {_name} played out at frame {frame}" : $"replay {_name} stopped: {_input.Failure}");
        }
    }
}
