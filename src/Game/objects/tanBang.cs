using Engine.Scenes;

namespace Game;

#pragma warning disable CS8981 // the level files name this class in lower case

/// <summary>Sits on snow: once a melting beam switches it on, it shows its water and widens it a little every frame up to its final width, then hides the snow.</summary>
public class tanBang : Component
{
    public SceneObject water = null!;
    /// <summary>The water's final horizontal scale (named as on the freezing side).</summary>
    public float snowScaleMax;
    /// <summary>Melting is under way; the beams only ever set it.</summary>
    public bool tanbang;

    public void tan(bool b) => tanbang = b;

    public override void Start() => tanbang = false;

    public override void Update()
    {
        if (!tanbang || water == null) return; // no water is a level fault: the snow simply stays
        if (Grow.Step(water, snowScaleMax))
        {
            tanbang = false;
            Object.SetActive(false);
        }
    }
}
