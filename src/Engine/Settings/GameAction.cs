namespace Engine.Settings;

/// <summary>The player's actions that keys can be bound to.</summary>
public enum GameAction
{
    Left, Right, Jump, Swap, Pause, Restart
}
