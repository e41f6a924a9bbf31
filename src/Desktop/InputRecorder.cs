using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.Settings;

namespace Desktop;

/// <summary>
/// Records live play of one level as a replay: "level NAME", then "hold KEYS FROM-TO" for every run of frames with the
/// same actions held by keys or pads, each written as its key in the default bindings (so the replay plays alike
/// whatever the player had bound), and "press X,Y FROM-TO" for every pointer press, frames counted from the level's
/// load. Recording stops when another scene loads (a replay is one level).
/// </summary>
public sealed class InputRecorder
{
    private readonly GameRuntime _runtime;
    private readonly List<string> _lines = new();
    private readonly StringBuilder _keys = new();
    private readonly PlayerActions _actions = new();
    private readonly bool[] _write = new bool[(int)Key.Count];
    private string? _scene;
    private bool _stopped;
    private string _held = "";
    private long _heldSince;
    private long _pointerSince = -1;
    private Vector2 _pointerAt;
    private long _lastFrame;

    public InputRecorder(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>Called with each simulated frame's input and the player's key bindings before the frame runs.</summary>
    public void Capture(long frame, InputSnapshot input, KeyBindings? bindings = null)
    {
        if (_stopped) return;
        var name = _runtime.ActiveScene?.Name;
        if (_scene == null) _scene = name;
        else if (name != _scene) { Close(_lastFrame); _stopped = true; _runtime.Log.Write("recording ended: another scene loaded"); return; }
        _lastFrame = frame;

        KeysToWrite(input, bindings ?? ReplayBindings);
        _keys.Clear();
        for (int i = 1; i < (int)Key.Count; i++)
            if (_write[i]) { if (_keys.Length > 0) _keys.Append('+'); _keys.Append((Key)i); }
        if (!_keys.Equals(_held.AsSpan()))
        {
            if (_held.Length > 0) Emit($"hold {_held} {_heldSince}-{frame - 1}");
            _held = _keys.ToString();
            _heldSince = frame;
        }

        if (input.PointerHeld && _pointerSince < 0) { _pointerSince = frame; _pointerAt = input.PointerPosition; }
        else if (!input.PointerHeld && _pointerSince >= 0) { EmitPointer(frame - 1); }
    }

    // the pointer is written as its presses, so only the keys' and pads' actions are taken here
    private void KeysToWrite(InputSnapshot input, KeyBindings bindings)
    {
        _actions.Fill(input, bindings, null);
        Array.Clear(_write);
        foreach (var g in KeyBindings.Actions)
            if (_actions.Held(PlayerActions.Of(g))) _write[(int)KeyBindings.DefaultKey(g)] = true;
        // a pad's menu moves, written as the keys that make them
        foreach (var (a, k) in PadMenuKeys)
            if (_actions.HeldBy(a, ActionSource.Pad)) _write[(int)k] = true;
        // any other key goes in as itself, unless it would replay as an action the player did not take
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var k = (Key)i;
            if (input.GetKey(k) && bindings.ActionOf(k) == null && ReplayBindings.ActionOf(k) == null) _write[i] = true;
        }
    }

    private static readonly KeyBindings ReplayBindings = new();
    private static readonly (PlayerAction action, Key key)[] PadMenuKeys =
    {
        (PlayerAction.MenuUp, Key.Up), (PlayerAction.MenuDown, Key.Down), (PlayerAction.MenuLeft, Key.Left),
        (PlayerAction.MenuRight, Key.Right), (PlayerAction.Confirm, Key.Enter), (PlayerAction.Back, Key.Backspace),
    };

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
