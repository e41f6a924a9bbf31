using Engine.Scenes;

namespace Game;

/// <summary>The tags a beam reacts to, and the freeze or melt it starts on the object it ends on.</summary>
internal static class BeamTags
{
    public const string Box = "box";
    public const string Mirror = "guong";
    public const string Water = "watter";
    public const string Snow = "snow";
    public const string Receiver = "pos";
    public const string Chain = "xich";

    /// <summary>A freezing beam switches on the water's freeze, a melting beam the snow's melt; anything else only stops the beam.</summary>
    public static void Affect(SceneObject hit, bool freezes)
    {
        // a water or snow object without its component is a level fault; the beam then just ends there
        if (hit.Tag == Water && freezes && hit.TryGet<dongBang>(out var d)) d.dongbang = true;
        if (hit.Tag == Snow && !freezes && hit.TryGet<tanBang>(out var t)) t.tanbang = true;
    }

    public static System.Numerics.Vector2 Xy(SceneObject o)
    {
        var p = o.Transform.Position;
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    public static System.Numerics.Vector3 Flat(System.Numerics.Vector2 p) => new(p.X, p.Y, 0f);
}
