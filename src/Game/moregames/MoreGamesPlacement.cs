using Engine.Scenes;

namespace Game;

/// <summary>Makes the copies of a more-games item template.</summary>
internal static class MoreGamesPlacement
{
    /// <summary>A shown copy of the template and its item, or null (logged) when the template has no item.</summary>
    public static itemMoreGame? Copy(Component owner, SceneObject template)
    {
        // made beside the template, so its rectangle is measured from the same parent as the template's
        var copy = owner.Scene.Instantiate(template, template.Transform.Parent?.Object);
        copy.SetActive(true); // the template waits hidden in the scene
        var item = copy.GetOrNull<itemMoreGame>();
        if (item == null) owner.Runtime.Log.Write($"more games: the item template '{template.Name}' has no itemMoreGame");
        return item;
    }
}
