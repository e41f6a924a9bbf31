using System.Numerics;
using Engine.Input;

namespace Engine.Testing;

/// <summary>Input set by a test or a replay: keys, pads, on-screen controls and the pointer held until released; edges are derived frame to frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _screen = new bool[(int)PlayerAction.Count];
    private readonly PadState[] _pads = { new(), new(), new(), new() };
    private Vector2[] _touches = Array.Empty<Vector2>();
    private readonly InputSnapshot _previous = new();
    private Vector2 _pointer;
    private bool _pointerHeld;
    private Vector2 _wheel;

    public void Hold(Key k) => _held[(int)k] = true;
    public void Release(Key k) => _held[(int)k] = false;
    public void Set(Key k, bool held) => _held[(int)k] = held;
    public bool IsHeld(Key k) => _held[(int)k];
    public void ReleaseAll()
    {
        Array.Clear(_held); Array.Clear(_screen); _pointerHeld = false; _touches = Array.Empty<Vector2>();
        foreach (var p in _pads) { bool on = p.Connected; p.Clear(); p.Connected = on; }
    }

    /// <summary>Holds the on-screen control of an action as a finger would, by its name rather than a point (how a replay holds "btnRight").</summary>
    public void HoldOnScreen(PlayerAction a) => _screen[(int)a] = true;
    public void ReleaseOnScreen(PlayerAction a) => _screen[(int)a] = false;

    /// <summary>Fingers on the screen at these points until lifted; the first is the primary pointer, as a touch screen gives it.</summary>
    public void Touch(params Vector2[] points)
    {
        _touches = points;
        if (points.Length > 0) PointerDown(points[0]); else PointerUp();
    }

    public void LiftTouches() => Touch();

    /// <summary>Pad <paramref name="i"/>, plugged in by setting its <see cref="PadState.Connected"/>; its buttons and stick stay as set until changed.</summary>
    public PadState Pad(int i) => _pads[i];

    public void PointerDown(Vector2 screenPoint) { _pointer = screenPoint; _pointerHeld = true; }
    public void PointerMove(Vector2 screenPoint) => _pointer = screenPoint;
    public void PointerUp() => _pointerHeld = false;
    /// <summary>Turns the mouse wheel by this many notches in the next frame only.</summary>
    public void Scroll(Vector2 notches) => _wheel += notches;

    public void Fill(InputSnapshot into, long frame)
    {
        into.SetHeldFrom(_held, _previous);
        into.SetPointer(_pointer, _pointerHeld, _previous);
        for (int a = 0; a < _screen.Length; a++) into.SetScreenHeld((PlayerAction)a, _screen[a]);
        for (int i = 0; i < _pads.Length; i++) into.Pad(i).CopyFrom(_pads[i]);
        into.SetTouches(_touches);
        into.Wheel = _wheel;
        _wheel = Vector2.Zero;
        _previous.CopyFrom(into);
    }
}
