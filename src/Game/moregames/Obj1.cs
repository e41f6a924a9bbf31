using Engine.Scenes;

namespace Game;

/// <summary>One game of a more-games list: its package id and icon, placed in the scene as a small object.</summary>
public class Obj1 : Component
{
    /// <summary>The game's package id in the store.</summary>
    public string _package = "";
    /// <summary>The game's icon (a sprite name).</summary>
    public string _sprite = "";
    /// <summary>A downloaded icon shown in place of <see cref="_sprite"/> (entries built from the more-app list).</summary>
    public object? Texture { get; set; }
}
