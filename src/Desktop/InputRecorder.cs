using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;

namespace Desktop;

/// <summary>
/// Records live play of one level as a replay: "level NAME", then "hold KEYS FROM-TO" for every run of frames with the
/// same keys (and key-pressed on-screen buttons) held and "press X,Y FROM-TO" for every pointer press, frames counted from the level's load. Recording
/// stops when another scene loads (a replay is one level).
/// </summary>
public sealed class InputRecorder
{
    private readonly GameRuntime _runtime;
    private readonly List<string> _lines = new();
    private readonly StringBuilder _keys = new();
    private string? _scene;
    private bool _stopped;
    private string _held = "";
    private long _heldSince;
    private long _pointerSince = -1;
    private Vector2 _pointerAt;
    private long _lastFrame;

    public InputRecorder(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>Called with each simulated frame's input (and the on-screen buttons the keys hold) before the frame runs.</summary>
    public void Capture(long frame, InputSnapshot input, ControlKeys? controls = null)
    {
        if (_stopped) return;
        var name = _runtime.ActiveScene?.Name;
        if (_scene == null) _scene = name;
        else if (name != _scene) { Close(_lastFrame); _stopped = true; _runtime.Log.Write("recording ended: another scene loaded"); return; }
        _lastFrame = frame;

        _keys.Clear();
        for (int i = 1; i < (int)Key.Count; i++)
            if (input.GetKey((Key)i)) { if (_keys.Length > 0) _keys.Append('+'); _keys.Append((Key)i); }
        // the buttons the keys pressed go in by name, so the replay presses them without the keyboard bridge
        if (controls != null && controls.SwapHeld) { if (_keys.Length > 0) _keys.Append('+'); _keys.Append(ControlKeys.SwapButton); }
        if (controls != null && controls.JumpHeld) { if (_keys.Length > 0) _keys.Append('+'); _keys.Append(ControlKeys.JumpButton); }
        if (!_keys.Equals(_held.AsSpan()))
        {
            if (_held.Length > 0) Emit($"hold {_held} {_heldSince}-{frame - 1}");
            _held = _keys.ToString();
            _heldSince = frame;
        }

        if (input.PointerHeld && _pointerSince < 0) { _pointerSince = frame; _pointerAt = input.PointerPosition; }
        else if (!input.PointerHeld && _pointerSince >= 0) { EmitPointer(frame - 1); }
    }

    private void Close(long frame)
    {
        if (_held.Length > 0) Emit($"hold {_held} {_heldSince}-{frame}");
        _held = "";
        if (_pointerSince >= 0) EmitPointer(frame);
    }

    private void EmitPointer(long end)
    {
        Emit(string.Create(CultureInfo.InvariantCulture, $"press {_pointerAt.X:0.#},{_pointerAt.Y:0.#} {_pointerSince}-{end}"));
        _pointerSince = -1;
    }

    private void Emit(FormattableString line) => _lines.Add(FormattableString.Invariant(line));
    private void Emit(string line) => _lines.Add(line);

    /// <summary>The recording as replay text.</summary>
    public string Text()
    {
        if (!_stopped) Close(_lastFrame);
        var sb = new StringBuilder();
        sb.Append("# recorded by the desktop game\n");
        sb.Append("level ").Append(_scene ?? "?").Append('\n');
        foreach (var l in _lines) sb.Append(l).Append('\n');
        return sb.ToString();
    }

    public void Save(string path, Log log)
    {
        try
        {
            File.WriteAllText(path, Text());
            log.Write($"input recorded to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"the recording could not be written to {path}: {ex.Message}");
        }
    }
}
