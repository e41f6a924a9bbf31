using System.Numerics;
using Engine.Drawing;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

#pragma warning disable CS8981 // the level files name this class in lower case

/// <summary>A light beam traced by ray casts each frame: turned once by a box and then by up to two mirrors toward their aim markers; where it ends it freezes water or melts snow, and on a receiver it opens a rope.</summary>
public class tia : Component
{
    /// <summary>Vertices of the beam's line: the source and one end per segment.</summary>
    public const int Vertices = 5;
    /// <summary>Where the segment after the box starts, from the box's hit point, in world units.</summary>
    public static readonly Vector2 AfterBox = new(-0.38f, -0.38f);
    /// <summary>Where the segment after a mirror starts, from the mirror's hit point, in world units.</summary>
    public static readonly Vector2 AfterMirror = new(0.1f, -0.1f);

    public LineRenderer lr = null!;
    /// <summary>Direction of the first segment (its length does not matter).</summary>
    public Vector2 huongChieu;
    public Vector2 huongChieu2;
    public Vector2 huongChieu3;
    public Vector2 huongChieu4;
    public SceneObject? Rope;
    public SceneObject pos1 = null!;
    public SceneObject pos2 = null!;
    /// <summary>Aim of the segment leaving the box; usually hung under the box so it moves with it.</summary>
    public SceneObject pos12 = null!;
    /// <summary>Aim of the segment leaving the first mirror; usually hung under it so it turns with it.</summary>
    public SceneObject pos13 = null!;
    public SceneObject pos14 = null!;
    /// <summary>The beam ended on a receiver when this was last decided; drives the rope.</summary>
    public bool move;
    /// <summary>Blue beam: freezes water; otherwise it melts snow.</summary>
    public bool tiaxanh;

    public override void Start()
    {
        if (Rope != null) RopeMotion.Detach(pos1, pos2);
        lr = Get<LineRenderer>();
        lr.positionCount = Vertices;
        move = false;
    }

    public override void Update()
    {
        // the rope follows what an earlier frame decided
        if (Rope != null) RopeMotion.Step(Rope, move ? pos2 : pos1, Runtime.Clock.DeltaTime);

        lr.SetPosition(0, Transform.Position);

        var first = Physics2D.Raycast(Scene, BeamTags.Xy(Object), huongChieu);
        if (first is not { } h1) return;
        var p1 = h1.point;
        var x = h1.Object;
        if (x.Tag != BeamTags.Box)
        {
            // only a box turns the first segment; a mirror here simply ends it
            SetFrom(1, p1);
            BeamTags.Affect(x, tiaxanh);
            move = x.Tag == BeamTags.Receiver;
            return;
        }
        lr.SetPosition(1, BeamTags.Flat(p1));

        var o2 = p1 + AfterBox;
        huongChieu2 = BeamTags.Xy(pos12) - o2;
        if (Physics2D.Raycast(Scene, o2, huongChieu2) is not { } h2) return;
        var p2 = h2.point;
        if (h2.Object.Tag != BeamTags.Mirror)
        {
            // a beam stopped short after the box neither acts nor decides the rope
            SetFrom(2, p2);
            return;
        }
        lr.SetPosition(2, BeamTags.Flat(p2));

        var o3 = p2 + AfterMirror;
        huongChieu3 = BeamTags.Xy(pos13) - o3;
        if (Physics2D.Raycast(Scene, o3, huongChieu3) is not { } h3) return;
        var p3 = h3.point;
        if (h3.Object.Tag != BeamTags.Mirror)
        {
            SetFrom(3, p3);
            BeamTags.Affect(h3.Object, tiaxanh);
            return;
        }
        lr.SetPosition(3, BeamTags.Flat(p3));

        var o4 = p3 + AfterMirror;
        huongChieu4 = BeamTags.Xy(pos14) - o4;
        if (Physics2D.Raycast(Scene, o4, huongChieu4) is not { } h4) return;
        // a mirror met by the last segment ends the beam like anything else
        lr.SetPosition(4, BeamTags.Flat(h4.point));
        BeamTags.Affect(h4.Object, tiaxanh);
        move = h4.Object.Tag == BeamTags.Receiver;
    }

    /// <summary>Ends the line at a point: that vertex and every later one.</summary>
    private void SetFrom(int first, Vector2 p)
    {
        for (int i = first; i < Vertices; i++) lr.SetPosition(i, BeamTags.Flat(p));
    }
}
