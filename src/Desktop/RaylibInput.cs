using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Desktop;

/// <summary>Each frame's input from the window: keyboard, mouse or touch as the primary pointer (through the letterbox), and the first gamepad as arrow keys.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Stick deflection that counts as a held direction.</summary>
    public const float StickThreshold = 0.5f;
    private const int Pad = 0;

    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _physical = new bool[(int)Key.Count];
    private bool _padWasAvailable;
    private readonly bool[] _masked = new bool[(int)Key.Count];
    private bool _maskPending;
    private readonly InputSnapshot _previous = new();

    /// <summary>Where the virtual screen sits in the window this frame (set by the host).</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(1920, 1080, 1920, 1080);

    /// <summary>Keys the host took for itself this frame (F11, Alt+Enter) and the game should not see.</summary>
    public bool SuppressEnter { get; set; }

    /// <summary>The pointer is over a GUI window: the game sees it released.</summary>
    public bool PointerBlocked { get; set; }

    /// <summary>A gamepad button that stands for the on-screen swap button is held (Y or a shoulder).</summary>
    public bool PadSwapHeld { get; private set; }

    /// <summary>The player's key bindings; the bound keys arrive as the keys the game reads (null: the keys as they are).</summary>
    public Engine.Settings.KeyBindings? Bindings { get; set; }
    /// <summary>True when the pad was the device last used, so prompts show its buttons.</summary>
    public bool PadLastUsed { get; private set; }
    /// <summary>Told when a pad is plugged in (true) or pulled out (false); the pad is looked for every frame.</summary>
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
        for (int i = 1; i < _held.Length; i++)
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
        if (Bindings != null) Bindings.MapInto(_physical, _held);
        else Array.Copy(_physical, _held, _held.Length);
        ReadGamepad();
        into.SetHeldFrom(_held, _previous);

        bool pointerHeld;
        Vector2 window;
        if (Raylib.GetTouchPointCount() > 0) { pointerHeld = true; window = Raylib.GetTouchPosition(0); }
        else { pointerHeld = (bool)Raylib.IsMouseButtonDown(MouseButton.Left); window = Raylib.GetMousePosition(); }
        into.SetPointer(Letterbox.WindowToVirtual(window), pointerHeld && !PointerBlocked, _previous);
        into.Wheel = _wheelPending;
        _wheelPending = Vector2.Zero;
        _previous.CopyFrom(into);
    }

    private void ReadGamepad()
    {
        PadSwapHeld = false;
        bool available = (bool)Raylib.IsGamepadAvailable(Pad);
        if (available != _padWasAvailable) { _padWasAvailable = available; PadPlugged?.Invoke(available); if (!available) PadLastUsed = false; }
        if (!available) return;
        for (var b = GamepadButton.LeftFaceUp; b <= GamepadButton.RightThumb; b++)
            if ((bool)Raylib.IsGamepadButtonPressed(Pad, b)) { PadLastUsed = true; break; }
        float x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        if (MathF.Abs(x) > StickThreshold || MathF.Abs(y) > StickThreshold) PadLastUsed = true;
        if (x < -StickThreshold || Down(GamepadButton.LeftFaceLeft)) _held[(int)Key.Left] = true;
        if (x > StickThreshold || Down(GamepadButton.LeftFaceRight)) _held[(int)Key.Right] = true;
        if (y > StickThreshold || Down(GamepadButton.LeftFaceDown)) _held[(int)Key.Down] = true;
        // jumping is A or the d-pad up; the stick's up is left alone so running on a diagonal never jumps
        if (Down(GamepadButton.RightFaceDown) || Down(GamepadButton.LeftFaceUp)) _held[(int)Key.Up] = true;
        if (Down(GamepadButton.MiddleRight)) _held[(int)Key.Escape] = true;
        PadSwapHeld = Down(GamepadButton.RightFaceUp) || Down(GamepadButton.LeftTrigger1) || Down(GamepadButton.RightTrigger1);
    }

    private static bool Down(GamepadButton b) => (bool)Raylib.IsGamepadButtonDown(Pad, b);
}
