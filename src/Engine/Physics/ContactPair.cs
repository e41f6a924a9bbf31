using System.Numerics;

namespace Engine.Physics;

/// <summary>Touch state of two colliders (the one made first is A), merged over all their fixture contacts; reused from a pool.</summary>
internal sealed class ContactPair
{
    public long Key;
    public Collider2D A = null!, B = null!;
    public bool Trigger;
    public bool Begun;
    /// <summary>The step in which the pair was last seen touching.</summary>
    public int Stamp;
    public int PointCount;
    public Vector2 P0, P1;
    /// <summary>Points from A toward B.</summary>
    public Vector2 Normal;
    public bool Enabled = true;

    public readonly Contact2D ForA = new(), ForB = new();
    public readonly Overlap2D OverlapForA = new(), OverlapForB = new();

    public void Reset(long key, Collider2D a, Collider2D b)
    {
        Key = key; A = a; B = b;
        Trigger = a.isTrigger || b.isTrigger;
        Begun = false; Stamp = 0; PointCount = 0;
        P0 = P1 = Normal = default;
        Enabled = true;
    }

    public void Clear() { A = null!; B = null!; ForA.Other = ForB.Other = null!; OverlapForA.Other = OverlapForB.Other = null!; }
}
