using Engine.Scenes;

namespace Game;

/// <summary>Makes the copies of a more-games item template.</summary>
internal static class MoreGamesPlacement
{
    /// <summary>A shown copy of the template and its item, or null (logged) when the template has no item.</summary>
    public static itemMoreGame? Copy(Component owner, SceneObject template)
    {
        var copy = owner.Scene.Instantiate(template);
        copy.SetActive(true); // the template waits hidden in the scene
        var item = copy.GetOrNull<itemMoreGame>();
        if (item == null) owner.Runtime.Log.Write($"more games: the item template '{template.Name}' has no itemMoreGame");
        return item;
    }
}
