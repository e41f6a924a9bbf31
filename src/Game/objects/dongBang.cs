using Engine.Scenes;

namespace Game;

#pragma warning disable CS8981 // the level files name this class in lower case

/// <summary>Sits on water: once a freezing beam switches it on, it shows its snow and widens it a little every frame up to its final width, then hides the water.</summary>
public class dongBang : Component
{
    /// <summary>Horizontal scale added to the snow each frame; counted in frames, so it goes on while the game is paused.</summary>
    public const float GrowthPerFrame = 0.02f;

    public SceneObject snow = null!;
    /// <summary>The snow's final horizontal scale.</summary>
    public float snowScaleMax;
    /// <summary>Freezing is under way; the beams only ever set it.</summary>
    public bool dongbang;

    public void Freeze(bool b) => dongbang = b;

    public override void Start() => dongbang = false;

    public override void Update()
    {
        if (!dongbang || snow == null) return; // no snow is a level fault: the water simply stays
        if (Grow.Step(snow, snowScaleMax))
        {
            dongbang = false;
            Object.SetActive(false);
        }
    }
}
