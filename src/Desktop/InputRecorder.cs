using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;

namespace Desktop;

/// <summary>Records live input as replay segments (a key held from frame a to frame b, a pointer press at a point), counted from the level's load.</summary>
public sealed class InputRecorder
{
    private readonly GameRuntime _runtime;
    private readonly long[] _heldSince = new long[(int)Key.Count];
    private readonly List<string> _lines = new();
    private string? _scene;
    private long _pointerSince = -1;
    private Vector2 _pointerAt;
    private long _lastFrame;

    public InputRecorder(GameRuntime runtime)
    {
        _runtime = runtime;
        Array.Fill(_heldSince, -1);
    }

    /// <summary>Called with each simulated frame's input before the frame runs.</summary>
    public void Capture(long frame, InputSnapshot input)
    {
        var name = _runtime.ActiveScene?.Name;
        if (name != _scene)
        {
            CloseAll(_lastFrame);
            _scene = name;
            _lines.Add("level " + name);
        }
        _lastFrame = frame;
        for (int i = 1; i < (int)Key.Count; i++)
        {
            bool held = input.GetKey((Key)i);
            if (held && _heldSince[i] < 0) _heldSince[i] = frame;
            else if (!held && _heldSince[i] >= 0) { Segment("key " + (Key)i, _heldSince[i], frame - 1); _heldSince[i] = -1; }
        }
        if (input.PointerHeld && _pointerSince < 0) { _pointerSince = frame; _pointerAt = input.PointerPosition; }
        else if (!input.PointerHeld && _pointerSince >= 0) { PointerSegment(frame - 1); }
    }

    private void CloseAll(long frame)
    {
        for (int i = 1; i < (int)Key.Count; i++)
            if (_heldSince[i] >= 0) { Segment("key " + (Key)i, _heldSince[i], frame); _heldSince[i] = -1; }
        if (_pointerSince >= 0) PointerSegment(frame);
    }

    private void PointerSegment(long end)
    {
        Segment(string.Create(CultureInfo.InvariantCulture, $"pointer {_pointerAt.X:0.#} {_pointerAt.Y:0.#}"), _pointerSince, end);
        _pointerSince = -1;
    }

    private void Segment(string what, long from, long to) =>
        _lines.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {from} {to}"));

    /// <summary>The recording as text: one "level NAME" line per scene, then one segment a line.</summary>
    public string Text()
    {
        CloseAll(_lastFrame);
        var sb = new StringBuilder("# recorded by the desktop game: key NAME FROM TO, pointer X Y FROM TO (frames from the level's load)\n");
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
