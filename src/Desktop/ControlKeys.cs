using Engine.Input;
using Engine.Scenes;

namespace Desktop;

/// <summary>Keys and pad buttons that press on-screen controls by name through the same press and release path as a pointer, so a keyboard or pad player never needs the mouse.</summary>
public sealed class ControlKeys
{
    /// <summary>Names the level interface gives its on-screen buttons.</summary>
    public const string SwapButton = "btnSwap", JumpButton = "btnJump", LeftButton = "btnLeft", RightButton = "btnRight";

    private sealed class Binding
    {
        public readonly string Control;
        /// <summary>The key is read by the characters as well: its button must let go in the same frame as the key.</summary>
        public readonly bool SettleOnRelease;
        public SceneObject? Pressed;
        public bool WasHeld;
        public Binding(string control, bool settleOnRelease = false) { Control = control; SettleOnRelease = settleOnRelease; }
    }

    private readonly Binding _swap = new(SwapButton);
    private readonly Binding _jump = new(JumpButton);
    private readonly Binding _left = new(LeftButton, settleOnRelease: true);
    private readonly Binding _right = new(RightButton, settleOnRelease: true);

    /// <summary>The on-screen buttons the keys hold pressed now, by name (the recorder writes them into replays).</summary>
    public bool SwapHeld => _swap.Pressed != null;
    public bool JumpHeld => _jump.Pressed != null;
    /// <summary>The walk buttons stay out of recordings: a replay presses buttons without the same-frame release below, and the walk key it replays already gives the walk.</summary>
    public bool LeftHeld => _left.Pressed != null;
    public bool RightHeld => _right.Pressed != null;

    /// <summary>Call once per simulated frame, before the frame runs, with that frame's input.</summary>
    public void Apply(GameRuntime runtime, InputSnapshot input, bool padSwapHeld)
    {
        var scene = runtime.ActiveScene;
        Drive(_swap, runtime, scene, input.GetKey(Key.Tab) || padSwapHeld);
        Drive(_jump, runtime, scene, input.GetKey(Key.Up));
        // the walk keys (and the pad's stick and d-pad, which arrive as them) hold the walk buttons too, so the
        // camera follows a keyboard player as it follows a finger on those buttons; the walk itself is the same
        Drive(_left, runtime, scene, input.GetKey(Key.Left));
        Drive(_right, runtime, scene, input.GetKey(Key.Right));
    }

    private static void Drive(Binding b, GameRuntime runtime, Scene? scene, bool held)
    {
        // a press that belongs to a scene that was unloaded is simply forgotten
        if (b.Pressed != null && (b.Pressed.IsDestroyed || b.Pressed.Scene != scene)) b.Pressed = null;
        bool wentDown = held && !b.WasHeld;
        b.WasHeld = held;
        if (held)
        {
            // only a fresh press counts: a key held into a new scene does not press that scene's control
            if (!wentDown || b.Pressed != null || scene == null) return;
            var control = scene.Find(b.Control);
            if (control == null) return;
            b.Pressed = control;
            runtime.Events.PressControl(control);
        }
        else if (b.Pressed != null)
        {
            var control = b.Pressed;
            b.Pressed = null;
            runtime.Events.ReleaseControl(control);
            // a held button turns to released only in its own update, which may run after the characters read it;
            // the key they also read is already up, so the button shows the release now and the walk stops on the
            // same frame as with the key alone
            if (b.SettleOnRelease && !control.IsDestroyed && control.TryGet<Game.touchButton>(out var tb)
                && tb.CurrentState is Game.InputManager.ButtonState.Held or Game.InputManager.ButtonState.PressedDown)
                tb.CurrentState = Game.InputManager.ButtonState.Released;
        }
    }
}
