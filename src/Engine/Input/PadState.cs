using System.Numerics;

namespace Engine.Input;

/// <summary>The buttons of a pad, named by their place: South is the lower face button (A on most pads), North the upper one.</summary>
public enum PadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count
}

/// <summary>One pad in one frame: plugged in or not, its buttons held and its left stick.</summary>
public sealed class PadState
{
    private readonly bool[] _held = new bool[(int)PadButton.Count];

    public bool Connected;
    /// <summary>The left stick, each axis from -1 to 1, x to the right and y down.</summary>
    public Vector2 LeftStick;

    public bool Held(PadButton b) => _held[(int)b];
    public void Set(PadButton b, bool held) => _held[(int)b] = held;

    public void Clear()
    {
        Array.Clear(_held);
        Connected = false;
        LeftStick = Vector2.Zero;
    }

    public void CopyFrom(PadState other)
    {
        Array.Copy(other._held, _held, _held.Length);
        Connected = other.Connected;
        LeftStick = other.LeftStick;
    }
}
