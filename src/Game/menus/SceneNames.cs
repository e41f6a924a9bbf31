using Engine.Scenes;

namespace Game;

/// <summary>The scenes the menus load by name or index, kept in one place so a test can check them against the scene list.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    /// <summary>The home scene: menu shell, more games, sound toggle and quit panel.</summary>
    public const string Home = "lv0";
    public const string MainMenu = "MainMenu";
    /// <summary>The first level, started by the main menu's play buttons.</summary>
    public const string FirstLevel = "1";
    /// <summary>The scene the splash leads on to.</summary>
    public const int AfterSplashIndex = 1;
    /// <summary>Level 27 has no scene of its own in the grids: scene 17 serves for it.</summary>
    public const int Level27 = 27, Level27Scene = 17;

    /// <summary>The level scenes named "1" to "8" that the easy grid's fixed buttons load.</summary>
    public static readonly string[] EasyGridLevels = { "1", "2", "3", "4", "5", "6", "7", "8" };

    public static IEnumerable<string> AllNames => new[] { Splash, Home, MainMenu, FirstLevel }.Concat(EasyGridLevels);
    public static IEnumerable<int> AllIndices => new[] { AfterSplashIndex, Level27Scene };

    /// <summary>Requests a load by name; a name the scene list lacks is written to the log instead of stopping the game.</summary>
    public static bool Load(GameRuntime runtime, string? name)
    {
        if (string.IsNullOrEmpty(name) || runtime.SceneList.ByName(name) == null)
        {
            runtime.Log.Write($"no scene named '{name}' in the scene list; staying here");
            return false;
        }
        runtime.LoadScene(name);
        return true;
    }

    /// <summary>Requests a load by index; an index outside the scene list is written to the log instead of stopping the game.</summary>
    public static bool Load(GameRuntime runtime, int index)
    {
        if (runtime.SceneList.ByIndex(index) == null)
        {
            runtime.Log.Write($"no scene at index {index} in the scene list; staying here");
            return false;
        }
        runtime.LoadScene(index);
        return true;
    }
}
