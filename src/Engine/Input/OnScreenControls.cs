namespace Engine.Input;

/// <summary>The names every level gives its on-screen hold buttons, and the action each one stands for.</summary>
public static class OnScreenControls
{
    public const string Left = "btnLeft", Right = "btnRight", Jump = "btnJump", Swap = "btnSwap";

    /// <summary>Every hold button a level shows, with its action.</summary>
    public static readonly (string Name, PlayerAction Action)[] All =
    {
        (Left, PlayerAction.Left), (Right, PlayerAction.Right), (Jump, PlayerAction.Jump), (Swap, PlayerAction.Swap),
    };

    /// <summary>The action of the hold button with this name, or null for any other name.</summary>
    public static PlayerAction? ActionOf(string name)
    {
        foreach (var (n, a) in All) if (n == name) return a;
        return null;
    }

    /// <summary>The name of the hold button that stands for this action, or null when no button does.</summary>
    public static string? NameOf(PlayerAction action)
    {
        foreach (var (n, a) in All) if (a == action) return n;
        return null;
    }
}
