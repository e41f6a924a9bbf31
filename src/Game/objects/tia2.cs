using System.Numerics;
using Engine.Drawing;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

#pragma warning disable CS8981 // the level files name this class in lower case

/// <summary>A beam aimed between two markers and turned at most once by a mirror into a second line; receivers at either end and a chain at the second end open up to three ropes.</summary>
public class tia2 : Component
{
    /// <summary>Where the second line starts, from the mirror's hit point, in world units.</summary>
    public static readonly Vector2 AfterMirror = new(-0.03f, 0.03f);

    public LineRenderer lr = null!;
    /// <summary>The line after the mirror, shown only while the first segment ends on a mirror.</summary>
    public LineRenderer? lr2;
    /// <summary>Aim of the first segment.</summary>
    public SceneObject pos1 = null!;
    /// <summary>Where the first segment's ray starts (the drawn line starts at the beam object).</summary>
    public SceneObject pos2 = null!;
    /// <summary>Aim of the second segment.</summary>
    public SceneObject pos3 = null!;
    public SceneObject? Rope;
    public SceneObject posR1 = null!;
    public SceneObject posR2 = null!;
    public SceneObject? Rope2;
    /// <summary>Open position of the second rope (its open marker comes first).</summary>
    public SceneObject posR3 = null!;
    public SceneObject posR4 = null!;
    public SceneObject? Rope3;
    public SceneObject posR5 = null!;
    public SceneObject posR6 = null!;
    public bool move;
    public bool move2;
    public bool move3;
    public Vector2 pos;
    public Vector2 pos02;
    /// <summary>The first segment ended on a mirror when last decided; shows the second line.</summary>
    public bool ler2;

    public override void Start()
    {
        if (posR1 != null) Detach(posR1, posR2, posR3, posR4);
        if (Rope3 != null) Detach(posR5, posR6);
        move = move2 = move3 = false;
        lr = Get<LineRenderer>();
    }

    private static void Detach(params SceneObject?[] markers)
    {
        // a missing marker is a level fault; the others are still freed
        foreach (var m in markers) m?.Transform.SetParent(null, true);
    }

    public override void Update()
    {
        float d = Runtime.Clock.DeltaTime;
        if (Rope != null) RopeMotion.Step(Rope, move ? posR2 : posR1, d);
        if (Rope2 != null) RopeMotion.Step(Rope2, move2 ? posR3 : posR4, d);
        if (Rope3 != null) RopeMotion.Step(Rope3, move3 ? posR6 : posR5, d);
        // the second line shows what an earlier frame decided
        if (lr2 != null) lr2.Enabled = ler2;

        lr.SetPosition(0, Transform.Position);
        var origin = BeamTags.Xy(pos2);
        pos = BeamTags.Xy(pos1) - origin;
        if (Physics2D.Raycast(Scene, origin, pos) is not { } h1) return;
        var p1 = h1.point;
        lr.SetPosition(1, BeamTags.Flat(p1));
        move = h1.Object.Tag == BeamTags.Receiver;
        if (h1.Object.Tag != BeamTags.Mirror)
        {
            ler2 = false;
            return;
        }

        ler2 = true;
        var q = p1 + AfterMirror;
        lr2?.SetPosition(0, BeamTags.Flat(q));
        pos02 = BeamTags.Xy(pos3) - q;
        if (Physics2D.Raycast(Scene, q, pos02) is not { } h2) return;
        lr2?.SetPosition(1, BeamTags.Flat(h2.point));
        move2 = h2.Object.Tag == BeamTags.Receiver;
        move3 = h2.Object.Tag == BeamTags.Chain && Rope3 != null;
    }
}
