using Engine.Input;

namespace Engine.UI;

/// <summary>An on-screen control that is held rather than clicked (the walk, jump and swap buttons): while the pointer
/// holds it, <see cref="PlayerActions"/> counts its action as held from the screen.</summary>
public interface IHoldControl
{
    /// <summary>The action the control stands for, or null for a hold control the game knows by its object alone.</summary>
    PlayerAction? Action { get; }
}
