using System.Numerics;
using Engine.Input;

namespace Engine.Testing;

/// <summary>Input set by a test or a replay: keys and the pointer held until released; edges are derived frame to frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly InputSnapshot _previous = new();
    private Vector2 _pointer;
    private bool _pointerHeld;
    private Vector2 _wheel;

    public void Hold(Key k) => _held[(int)k] = true;
    public void Release(Key k) => _held[(int)k] = false;
    public void Set(Key k, bool held) => _held[(int)k] = held;
    public bool IsHeld(Key k) => _held[(int)k];
    public void ReleaseAll() { Array.Clear(_held); _pointerHeld = false; }

    public void PointerDown(Vector2 screenPoint) { _pointer = screenPoint; _pointerHeld = true; }
    public void PointerMove(Vector2 screenPoint) => _pointer = screenPoint;
    public void PointerUp() => _pointerHeld = false;
    /// <summary>Turns the mouse wheel by this many notches in the next frame only.</summary>
    public void Scroll(Vector2 notches) => _wheel += notches;

    public void Fill(InputSnapshot into, long frame)
    {
        into.SetHeldFrom(_held, _previous);
        into.SetPointer(_pointer, _pointerHeld, _previous);
        into.Wheel = _wheel;
        _wheel = Vector2.Zero;
        _previous.CopyFrom(into);
    }
}
