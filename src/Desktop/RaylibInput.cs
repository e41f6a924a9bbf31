using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Desktop;

/// <summary>Each frame's input from the window as the devices give it: the keys, mouse or touch as the primary pointer
/// (through the letterbox), and every gamepad; the engine turns them into the player's actions.</summary>
public sealed class RaylibInput : IInputSource
{
    private readonly bool[] _physical = new bool[(int)Key.Count];
    private readonly bool[] _padWasAvailable = new bool[InputSnapshot.MaxPads];
    private readonly Vector2[] _touches = new Vector2[InputSnapshot.MaxTouches];
    private readonly bool[] _masked = new bool[(int)Key.Count];
    private bool _maskPending;
    private readonly InputSnapshot _previous = new();

    /// <summary>Where the virtual screen sits in the window this frame (set by the host).</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(1920, 1080, 1920, 1080);

    /// <summary>Keys the host took for itself this frame (F11, Alt+Enter) and the game should not see.</summary>
    public bool SuppressEnter { get; set; }

    /// <summary>The pointer is over a GUI window: the game sees it released.</summary>
    public bool PointerBlocked { get; set; }

    /// <summary>True when the pad was the device last used, so prompts show its buttons.</summary>
    public bool PadLastUsed { get; private set; }
    /// <summary>Told when a pad is plugged in (true) or pulled out (false); the pads are looked for every frame.</summary>
    public Action<bool>? PadPlugged { get; set; }

    private Vector2 _wheelPending;

    /// <summary>Adds the wheel turn of this drawn frame; it reaches the game at the next simulated frame, so a turn is
    /// neither lost in a drawn frame without one nor counted twice when a drawn frame holds two.</summary>
    public void CollectWheel()
    {
        var turn = Raylib.GetMouseWheelMoveV();
        // a turn over the log window scrolls that window, not the game
        if (!PointerBlocked) _wheelPending += turn;
    }

    /// <summary>Keys held now are hidden from the game until they are let go.</summary>
    public void MaskHeldKeys() => _maskPending = true;

    public void Fill(InputSnapshot into, long frame)
    {
        for (int i = 1; i < _physical.Length; i++)
        {
            var rk = KeyMap.ToRaylib((Key)i);
            _physical[i] = rk != KeyboardKey.Null && (bool)Raylib.IsKeyDown(rk);
            if (_physical[i]) PadLastUsed = false;
        }
        if (SuppressEnter) _physical[(int)Key.Enter] = false;
        for (int i = 1; i < _physical.Length; i++)
        {
            if (_maskPending && _physical[i]) _masked[i] = true;
            if (!_physical[i]) _masked[i] = false;
            if (_masked[i]) _physical[i] = false;
        }
        _maskPending = false;
        into.SetHeldFrom(_physical, _previous);
        for (int i = 0; i < InputSnapshot.MaxPads; i++) ReadGamepad(i, into.Pad(i));

        int touches = PointerBlocked ? 0 : Math.Min(Raylib.GetTouchPointCount(), InputSnapshot.MaxTouches);
        for (int i = 0; i < touches; i++) _touches[i] = Letterbox.WindowToVirtual(Raylib.GetTouchPosition(i));
        into.SetTouches(_touches.AsSpan(0, touches));

        bool pointerHeld;
        Vector2 window;
        if (Raylib.GetTouchPointCount() > 0) { pointerHeld = true; window = Raylib.GetTouchPosition(0); }
        else { pointerHeld = (bool)Raylib.IsMouseButtonDown(MouseButton.Left); window = Raylib.GetMousePosition(); }
        into.SetPointer(Letterbox.WindowToVirtual(window), pointerHeld && !PointerBlocked, _previous);
        into.Wheel = _wheelPending;
        _wheelPending = Vector2.Zero;
        _previous.CopyFrom(into);
    }

    private static readonly (GamepadButton raylib, PadButton pad)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };

    private void ReadGamepad(int pad, PadState into)
    {
        into.Clear();
        bool available = (bool)Raylib.IsGamepadAvailable(pad);
        if (available != _padWasAvailable[pad])
        {
            _padWasAvailable[pad] = available;
            PadPlugged?.Invoke(available);
            if (!available) PadLastUsed = false;
        }
        if (!available) return;
        into.Connected = true;
        for (var b = GamepadButton.LeftFaceUp; b <= GamepadButton.RightThumb; b++)
            if ((bool)Raylib.IsGamepadButtonPressed(pad, b)) { PadLastUsed = true; break; }
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        if (MathF.Abs(stick.X) > PlayerActions.StickThreshold || MathF.Abs(stick.Y) > PlayerActions.StickThreshold) PadLastUsed = true;
        into.LeftStick = stick;
        foreach (var (raylib, button) in PadButtons) into.Set(button, (bool)Raylib.IsGamepadButtonDown(pad, raylib));
    }
}
