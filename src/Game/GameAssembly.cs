namespace Game;

/// <summary>Marks the assembly that holds the game's own scripts; the level loader finds component classes here.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
