using Engine.Scenes;

namespace Game;

/// <summary>The ice character's exit door; opens while the ice character stands in it with its diamonds done.</summary>
public class openDoorIce : Component
{
    /// <summary>The ice door is open.</summary>
    public static bool openIce;
}
