using Engine.Scenes;
using Engine.Settings;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// The player's actions in the current frame, filled once by the runtime at the start of every frame from the key
/// bindings, every pad, and the pointer or a finger on the on-screen hold controls (or a replay holding them by name).
/// Scripts read this instead of keys or pads, so every device presses the same controls.
/// <para>
/// A menu or a panel reads its navigation here: <see cref="Pressed"/> of <see cref="PlayerAction.MenuUp"/>,
/// <see cref="PlayerAction.MenuDown"/>, <see cref="PlayerAction.MenuLeft"/> and <see cref="PlayerAction.MenuRight"/>
/// moves the highlight one control in the frame the direction goes down (the arrow keys, any pad's d-pad or left
/// stick); <see cref="Pressed"/> of <see cref="PlayerAction.Confirm"/> (Enter, Space, a pad's South button) presses the
/// highlighted control and <see cref="PlayerAction.Back"/> (Escape, Backspace, a pad's East button or Start) closes
/// the panel or leaves the screen. <see cref="Held"/> stays true while any route holds the action, for a screen that
/// repeats a held direction itself.
/// </para>
/// </summary>
public sealed class PlayerActions
{
    /// <summary>Stick deflection that counts as a held direction.</summary>
    public const float StickThreshold = 0.5f;

    private const int Count = (int)PlayerAction.Count;
    private readonly ActionSource[] _now = new ActionSource[Count];
    private readonly ActionSource[] _before = new ActionSource[Count];
    private SceneObject? _pointerControl;
    private readonly List<SceneObject> _touched = new();

    /// <summary>Some route holds the action this frame.</summary>
    public bool Held(PlayerAction a) => _now[(int)a] != ActionSource.None;
    /// <summary>The action is held this frame and was held by no route the frame before.</summary>
    public bool Pressed(PlayerAction a) => _now[(int)a] != ActionSource.None && _before[(int)a] == ActionSource.None;
    /// <summary>The action was held the frame before and no route holds it now.</summary>
    public bool Released(PlayerAction a) => _now[(int)a] == ActionSource.None && _before[(int)a] != ActionSource.None;
    /// <summary>The routes holding the action this frame.</summary>
    public ActionSource HeldBy(PlayerAction a) => _now[(int)a];
    /// <summary>One of the given routes holds the action this frame.</summary>
    public bool HeldBy(PlayerAction a, ActionSource routes) => (_now[(int)a] & routes) != ActionSource.None;

    /// <summary>The on-screen hold control the pointer or finger holds now, or null.</summary>
    public SceneObject? PointerControl => _pointerControl is { IsDestroyed: false } c ? c : null;

    /// <summary>The pointer or a finger holds this hold control now.</summary>
    public bool HoldsControl(SceneObject control) => control == PointerControl || (!control.IsDestroyed && _touched.Contains(control));

    /// <summary>One of the level's hold controls is held, by any route: walking, jumping or swapping by key, pad or
    /// replay, or the pointer on any hold button (also one that stands for no action).</summary>
    public bool HoldingControl
    {
        get
        {
            if (PointerControl != null || _touched.Count > 0) return true;
            foreach (var (_, a) in OnScreenControls.All) if (Held(a)) return true;
            return false;
        }
    }

    /// <summary>Takes this frame's actions from the devices' input, the key bindings, the hold control the pointer
    /// holds and those the fingers touch (<paramref name="touched"/>, read at once; null for none).</summary>
    public void Fill(InputSnapshot input, KeyBindings bindings, SceneObject? pointerControl, IReadOnlyList<SceneObject>? touched = null)
    {
        Array.Copy(_now, _before, Count);
        Array.Clear(_now);
        _pointerControl = pointerControl;
        _touched.Clear();
        if (touched != null) for (int i = 0; i < touched.Count; i++) if (!_touched.Contains(touched[i])) _touched.Add(touched[i]);

        foreach (var g in KeyBindings.Actions)
            if (bindings.Holds(g, input)) _now[(int)Of(g)] |= ActionSource.Keys;
        FromKey(input, PlayerAction.MenuUp, Key.Up);
        FromKey(input, PlayerAction.MenuDown, Key.Down);
        FromKey(input, PlayerAction.MenuLeft, Key.Left);
        FromKey(input, PlayerAction.MenuRight, Key.Right);
        FromKey(input, PlayerAction.Confirm, Key.Enter);
        FromKey(input, PlayerAction.Confirm, Key.Space);
        FromKey(input, PlayerAction.Back, Key.Escape);
        FromKey(input, PlayerAction.Back, Key.Backspace);

        for (int i = 0; i < InputSnapshot.MaxPads; i++)
        {
            var pad = input.Pad(i);
            if (pad.Connected) FromPad(pad);
        }

        for (int a = 0; a < Count; a++)
            if (input.ScreenHeld((PlayerAction)a)) _now[a] |= ActionSource.Screen;
        FromControl(PointerControl);
        foreach (var c in _touched) FromControl(c);
    }

    private void FromControl(SceneObject? control)
    {
        if (control != null && control.TryGet<IHoldControl>(out var hold) && hold.Action is { } a) _now[(int)a] |= ActionSource.Screen;
    }

    private void FromKey(InputSnapshot input, PlayerAction a, Key k)
    {
        if (input.GetKey(k)) _now[(int)a] |= ActionSource.Keys;
    }

    private void FromPad(PadState p)
    {
        bool left = p.LeftStick.X < -StickThreshold || p.Held(PadButton.DpadLeft);
        bool right = p.LeftStick.X > StickThreshold || p.Held(PadButton.DpadRight);
        bool up = p.LeftStick.Y < -StickThreshold || p.Held(PadButton.DpadUp);
        bool down = p.LeftStick.Y > StickThreshold || p.Held(PadButton.DpadDown);
        FromPad(PlayerAction.Left, left);
        FromPad(PlayerAction.Right, right);
        // jumping is South or the d-pad's up; the stick's up is left alone so running on a diagonal never jumps
        FromPad(PlayerAction.Jump, p.Held(PadButton.South) || p.Held(PadButton.DpadUp));
        FromPad(PlayerAction.Swap, p.Held(PadButton.North) || p.Held(PadButton.LeftShoulder) || p.Held(PadButton.RightShoulder));
        FromPad(PlayerAction.Pause, p.Held(PadButton.Start));
        FromPad(PlayerAction.MenuUp, up);
        FromPad(PlayerAction.MenuDown, down);
        FromPad(PlayerAction.MenuLeft, left);
        FromPad(PlayerAction.MenuRight, right);
        FromPad(PlayerAction.Confirm, p.Held(PadButton.South));
        // Start leaves a menu as Escape does; Escape is both the pause key and the way back
        FromPad(PlayerAction.Back, p.Held(PadButton.East) || p.Held(PadButton.Start));
    }

    private void FromPad(PlayerAction a, bool held)
    {
        if (held) _now[(int)a] |= ActionSource.Pad;
    }

    /// <summary>The action a bindable key action fills.</summary>
    public static PlayerAction Of(GameAction g) => g switch
    {
        GameAction.Left => PlayerAction.Left,
        GameAction.Right => PlayerAction.Right,
        GameAction.Jump => PlayerAction.Jump,
        GameAction.Swap => PlayerAction.Swap,
        GameAction.Pause => PlayerAction.Pause,
        GameAction.Restart => PlayerAction.Restart,
        _ => throw new ArgumentOutOfRangeException(nameof(g), g, null),
    };
}
