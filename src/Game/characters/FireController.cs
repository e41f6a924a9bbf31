using Engine.Scenes;

namespace Game;

/// <summary>The fire character (tag "Player"): walking, jumping, contact rules, death and revive.</summary>
public class FireController : Component
{
    /// <summary>The four per-frame states of an on-screen hold button, as the touch buttons report them.</summary>
    public enum ButtonState { None = 0, PressedDown = 1, Released = 2, Held = 3 }

    /// <summary>Horizontal input is accepted.</summary>
    public static bool canMove;
    /// <summary>Jump input is accepted.</summary>
    public static bool canJump;
    /// <summary>Dead and awaiting a revive; survives scene loads until a revive clears it.</summary>
    public static bool Die;

    /// <summary>Revives the character at its revive point.</summary>
    public void hoisinh()
    {
    }
}
