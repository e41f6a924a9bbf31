using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>Turns an on-screen control into a button that can be held: whether the player holds it is taken from the
/// frame's action record (the pointer or a finger on it, a replay holding it by name, and for the swap button the swap
/// keys and pad buttons too) or from its bound pointer events, and once a frame that is classified into one of four states.</summary>
public class touchButton : Component, IHoldControl
{
    private bool pressedDown;
    private bool pressedLastFrame;
    /// <summary>The state of the current frame; readers never see pointer events, only this.</summary>
    public InputManager.ButtonState CurrentState = InputManager.ButtonState.None;

    // pressed through the bound events PressDown and Release, and held in the record as of this frame's step
    private bool pressedByEvent;
    private bool heldInRecord;
    // a hold forgotten (the game went to the background, or the hold began before this button's scene) is not seen
    // again until every route lets go
    private bool ignoreHold;
    private PlayerAction? action;
    private bool actionKnown;

    /// <summary>The action of the level's standard button names (btnLeft, btnRight, btnJump, btnSwap); null for any other name.</summary>
    public PlayerAction? Action
    {
        get
        {
            if (!actionKnown) { action = OnScreenControls.ActionOf(Object.Name); actionKnown = true; }
            return action;
        }
    }

    /// <summary>Bound to the control's pointer-down event in the scene.</summary>
    public void PressDown() { pressedByEvent = true; pressedDown = true; }

    /// <summary>Bound to the control's pointer-up event in the scene.</summary>
    public void Release() { pressedByEvent = false; pressedDown = heldInRecord; }

    public override void Start()
    {
        // a key or finger already down when the scene came up presses nothing here; a press that began in this
        // very frame does (a replay's first frame)
        if (HeldByRecord() && !PressedThisFrame()) ignoreHold = true;
    }

    public override void Update()
    {
        bool held = HeldByRecord();
        if (!held) ignoreHold = false;
        heldInRecord = held && !ignoreHold;
        pressedDown = pressedByEvent || heldInRecord;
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
        if (!paused) return;
        pressedByEvent = false;
        pressedDown = heldInRecord = false;
        if (HeldByRecord()) ignoreHold = true;
    }

    // The characters read the walk and jump keys and pads themselves, beside these buttons' states: a held Up arrow
    // jumps again on every landing, which a held jump button (one jump per hold) would not. Nothing else reads the
    // swap, so its keys and pad buttons press the swap button as a finger would.
    private ActionSource Routes => Action == PlayerAction.Swap ? ActionSource.Keys | ActionSource.Pad | ActionSource.Screen : ActionSource.Screen;

    private bool HeldByRecord()
    {
        var actions = Runtime.Actions;
        if (actions.HoldsControl(Object)) return true;
        return Action is { } a && actions.HeldBy(a, Routes);
    }

    private bool PressedThisFrame()
    {
        var actions = Runtime.Actions;
        return Action is { } a ? actions.Pressed(a) : Runtime.Input.PointerWentDown;
    }
}
