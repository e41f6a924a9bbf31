using Engine.Scenes;

namespace Game;

/// <summary>Turns an on-screen control into a button that can be held: its pointer-down and pointer-up events set a flag, and once a frame the flag is classified into one of four states.</summary>
public class touchButton : Component
{
    private bool pressedDown;
    private bool pressedLastFrame;
    /// <summary>The state of the current frame; readers never see pointer events, only this.</summary>
    public InputManager.ButtonState CurrentState = InputManager.ButtonState.None;

    /// <summary>Bound to the control's pointer-down event in the scene.</summary>
    public void PressDown() => pressedDown = true;

    /// <summary>Bound to the control's pointer-up event in the scene.</summary>
    public void Release() => pressedDown = false;

    public override void Update()
    {
        // the state changes only here, so a reader that runs before the button sees last frame's state
        if (pressedDown)
            CurrentState = pressedLastFrame ? InputManager.ButtonState.Held : InputManager.ButtonState.PressedDown;
        else
            CurrentState = pressedLastFrame ? InputManager.ButtonState.Released : InputManager.ButtonState.None;
    }

    public override void LateUpdate() => pressedLastFrame = pressedDown;

    public override void OnApplicationPause(bool paused)
    {
        // a press in progress is forgotten when the game goes to the background; nothing happens on resume
        if (paused) pressedDown = false;
    }
}
