using System.Numerics;
using Engine.Drawing;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

#pragma warning disable CS8981 // the level files name this class in lower case

/// <summary>A single straight beam aimed between two markers: a red one melts the snow it ends on, any other freezes the water it ends on.</summary>
public class tialv3 : Component
{
    public LineRenderer lr = null!;
    /// <summary>Aim point.</summary>
    public SceneObject pos1 = null!;
    /// <summary>Where the ray starts.</summary>
    public SceneObject pos2 = null!;
    public Vector2 pos;
    /// <summary>Red beam: melts snow; otherwise it freezes water.</summary>
    public bool tiado;

    public override void Start() => lr = Get<LineRenderer>();

    public override void Update()
    {
        lr.SetPosition(0, Transform.Position);
        var origin = BeamTags.Xy(pos2);
        pos = BeamTags.Xy(pos1) - origin;
        if (Physics2D.Raycast(Scene, origin, pos) is not { } hit) return;
        lr.SetPosition(1, BeamTags.Flat(hit.point));
        BeamTags.Affect(hit.Object, freezes: !tiado);
    }
}
