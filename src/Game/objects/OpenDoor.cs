using Engine.Scenes;

namespace Game;

/// <summary>The fire character's exit door; opens while the fire character stands in it with its diamonds done.</summary>
public class OpenDoor : Component
{
    /// <summary>The fire door is open.</summary>
    public static bool openFire;
}
