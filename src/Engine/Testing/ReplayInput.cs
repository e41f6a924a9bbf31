using Engine.Input;
using Engine.Scenes;

namespace Engine.Testing;

/// <summary>Plays a <see cref="Replay"/> as the host's input: keys, on-screen buttons held or pressed by name, and pointer taps, frame by frame.</summary>
public sealed class ReplayInput : IInputSource
{
    private readonly Replay _replay;
    private readonly ReplayTerms _terms;
    private readonly GameRuntime _runtime;
    private readonly ScriptedInput _keys = new();
    private readonly List<SceneObject> _pressed = new();
    private readonly List<SceneObject> _wanted = new();
    private int _index;
    private long _stepStart = -1;

    public ReplayInput(Replay replay, GameRuntime runtime, ReplayTerms terms)
    {
        _replay = replay; _runtime = runtime; _terms = terms;
    }

    /// <summary>The index in <see cref="Replay.Steps"/> of the step that drove the frame just filled, in turn (the steps' count once every step has played).</summary>
    public int CurrentStep => _index;
    /// <summary>Every step has been played (or the replay failed).</summary>
    public bool Finished => _index >= _replay.Steps.Count;
    /// <summary>Why the replay stopped early: a condition that never held, an unknown name, a missing button.</summary>
    public string? Failure { get; private set; }

    public void Fill(InputSnapshot into, long frame)
    {
        var current = Current(frame);
        _keys.ReleaseAll();
        _wanted.Clear();
        // steps with frame ranges play at their frames whatever their place in the file (a recording lists a
        // pointer press when it ends, before a longer key hold that began earlier); the others play in turn
        foreach (var s in _replay.Steps)
        {
            if (Failure != null) break;
            if (s.Timing == ReplayTiming.Frames && frame >= s.From && frame <= s.To) Apply(s);
        }
        if (Failure == null && current != null && current.Timing != ReplayTiming.Frames) Apply(current);
        PressControls();
        _keys.Fill(into, frame);
    }

    private void Apply(ReplayStep step)
    {
        if (step.Kind == ReplayStepKind.Press) { _keys.PointerDown(step.Point); return; }
        foreach (var name in step.Held)
        {
            if (name.Control == null) { _keys.Hold(name.Key); continue; }
            var control = _runtime.ActiveScene?.Find(name.Control);
            if (control == null) { Fail(step, $"there is no active on-screen button '{name.Control}'"); return; }
            // a hold button is held as a finger holds it, through the frame's actions; any other control is pressed
            // and released (and so clicked) by name
            if (OnScreenControls.ActionOf(name.Control) is { } action) _keys.HoldOnScreen(action);
            else if (!_wanted.Contains(control)) _wanted.Add(control);
        }
    }

    // the step that drives this frame, or null while waiting for a step's first frame or after the last
    private ReplayStep? Current(long frame)
    {
        while (_index < _replay.Steps.Count)
        {
            var s = _replay.Steps[_index];
            switch (s.Timing)
            {
                case ReplayTiming.Frames:
                    if (frame < s.From) return null;
                    if (frame <= s.To) return s;
                    break;
                case ReplayTiming.For:
                    if (_stepStart < 0) _stepStart = frame;
                    if (frame < _stepStart + s.Count) return s;
                    break;
                case ReplayTiming.Until:
                    if (_stepStart < 0) _stepStart = frame;
                    bool holds = s.Condition!.Holds(_terms, _runtime, out var error);
                    if (error != null) { Fail(s, error); return null; }
                    if (!holds)
                    {
                        if (frame - _stepStart >= s.Count) { Fail(s, $"'{s.Condition}' did not hold within {s.Count} frames"); return null; }
                        return s;
                    }
                    break;
            }
            _index++;
            _stepStart = -1;
        }
        return null;
    }

    private void PressControls()
    {
        var scene = _runtime.ActiveScene;
        for (int i = _pressed.Count - 1; i >= 0; i--)
        {
            var c = _pressed[i];
            // a press that belongs to an unloaded scene is simply forgotten
            if (c.IsDestroyed || c.Scene != scene) { _pressed.RemoveAt(i); continue; }
            if (_wanted.Contains(c)) continue;
            _pressed.RemoveAt(i);
            _runtime.Events.ReleaseControl(c);
        }
        foreach (var c in _wanted)
        {
            if (_pressed.Contains(c)) continue;
            _pressed.Add(c);
            _runtime.Events.PressControl(c);
        }
    }

    private void Fail(ReplayStep s, string why)
    {
        Failure ??= $"{_replay.Source}, line {s.Line}: {why}";
        _index = _replay.Steps.Count;
        _wanted.Clear();
    }
}
