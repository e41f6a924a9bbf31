using System.Numerics;

namespace Engine.Input;

/// <summary>The input of one frame as the devices gave it: keys held, pressed and released (the keys themselves, before the
/// player's bindings), every pad, the primary pointer, and the on-screen controls a replay holds by name. Scripts read
/// the player's actions from <see cref="PlayerActions"/>, which the runtime fills from this once a frame.</summary>
public sealed class InputSnapshot
{
    /// <summary>Pads read at once; a fifth pad plugged in is left out.</summary>
    public const int MaxPads = 4;
    /// <summary>Fingers read at once.</summary>
    public const int MaxTouches = 10;

    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly bool[] _screenHeld = new bool[(int)PlayerAction.Count];
    private readonly PadState[] _pads = { new(), new(), new(), new() };
    private readonly Vector2[] _touches = new Vector2[MaxTouches];

    /// <summary>Pointer position in screen units (virtual resolution, origin top-left, y down).</summary>
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerWentDown;
    public bool PointerWentUp;
    /// <summary>Fingers on the screen this frame; the first is also the primary pointer, each further one on a hold control holds it.</summary>
    public int TouchCount { get; private set; }
    /// <summary>Where finger <paramref name="i"/> touches, in screen units.</summary>
    public Vector2 Touch(int i) => _touches[i];

    public void SetTouches(ReadOnlySpan<Vector2> points)
    {
        TouchCount = Math.Min(points.Length, MaxTouches);
        points[..TouchCount].CopyTo(_touches);
    }

    /// <summary>Mouse-wheel turn this frame in notches: y positive away from the player (up), x positive to the right.</summary>
    public Vector2 Wheel;

    /// <summary>Pad <paramref name="i"/> (0 to <see cref="MaxPads"/> - 1).</summary>
    public PadState Pad(int i) => _pads[i];

    /// <summary>A finger held on the action's on-screen control without a pointer position: how a replay holds a control by name.</summary>
    public bool ScreenHeld(PlayerAction a) => _screenHeld[(int)a];
    public void SetScreenHeld(PlayerAction a, bool held) => _screenHeld[(int)a] = held;

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _pressed[(int)k];
    public bool GetKeyUp(Key k) => _released[(int)k];

    public void SetKey(Key k, bool held, bool pressed, bool released)
    {
        _held[(int)k] = held; _pressed[(int)k] = pressed; _released[(int)k] = released;
    }

    /// <summary>Derives pressed and released edges from the held keys of this and of the previous frame.</summary>
    public void SetHeldFrom(ReadOnlySpan<bool> heldNow, InputSnapshot? previous)
    {
        for (int i = 0; i < _held.Length; i++)
        {
            bool now = i < heldNow.Length && heldNow[i];
            bool was = previous != null && previous._held[i];
            _held[i] = now; _pressed[i] = now && !was; _released[i] = !now && was;
        }
    }

    public void SetPointer(Vector2 position, bool held, InputSnapshot? previous)
    {
        bool was = previous != null && previous.PointerHeld;
        PointerPosition = position; PointerHeld = held;
        PointerWentDown = held && !was; PointerWentUp = !held && was;
    }

    public void Clear()
    {
        Array.Clear(_held); Array.Clear(_pressed); Array.Clear(_released);
        Array.Clear(_screenHeld);
        foreach (var p in _pads) p.Clear();
        TouchCount = 0;
        PointerHeld = PointerWentDown = PointerWentUp = false;
        Wheel = Vector2.Zero;
    }

    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other._held, _held, _held.Length);
        Array.Copy(other._pressed, _pressed, _pressed.Length);
        Array.Copy(other._released, _released, _released.Length);
        Array.Copy(other._screenHeld, _screenHeld, _screenHeld.Length);
        for (int i = 0; i < _pads.Length; i++) _pads[i].CopyFrom(other._pads[i]);
        Array.Copy(other._touches, _touches, _touches.Length);
        TouchCount = other.TouchCount;
        PointerPosition = other.PointerPosition; PointerHeld = other.PointerHeld;
        PointerWentDown = other.PointerWentDown; PointerWentUp = other.PointerWentUp;
        Wheel = other.Wheel;
    }

    public static readonly InputSnapshot Empty = new();
}

/// <summary>Where a host gets each frame's input from (the window, a script, a replay).</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="into"/> with the input of frame <paramref name="frame"/> (counted from the scene's load).</summary>
    void Fill(InputSnapshot into, long frame);
}
