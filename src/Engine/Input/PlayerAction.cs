namespace Engine.Input;

/// <summary>What the player asks the game to do, whatever the device: walking, jumping, swapping, pausing and restarting in a level, and moving through a menu.</summary>
public enum PlayerAction
{
    Left, Right, Jump, Swap, Pause, Restart,
    MenuUp, MenuDown, MenuLeft, MenuRight, Confirm, Back,
    Count
}

/// <summary>Which routes hold an action in a frame.</summary>
[Flags]
public enum ActionSource
{
    None = 0,
    /// <summary>A key bound to the action (through the player's bindings).</summary>
    Keys = 1,
    /// <summary>A button or stick of any pad.</summary>
    Pad = 2,
    /// <summary>The pointer or a finger on the action's on-screen control, or a replay holding that control by name.</summary>
    Screen = 4,
}
