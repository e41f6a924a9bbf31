using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>Where a fallen character comes back: its revive point when it would not stand in, or drop straight
/// into, one of its own hazards from there; otherwise the newest place it stood that is safe, then its start.</summary>
/// <remarks>A death walked into water or fire happens at the pool's edge, and the revive point then hangs over the
/// lip: coming back there would kill the character again at once and waste the revive the player paid for.</remarks>
internal sealed class RevivePoints
{
    /// <summary>Standing points kept, newest last.</summary>
    private const int Kept = 64;
    /// <summary>A standing point nearer than this (units) to the newest kept one is not kept again.</summary>
    private const float Spacing = 0.3f;
    /// <summary>How far below a point the floor is looked for, in units; no floor within it is a fall out of the level.</summary>
    private const float FloorReach = 40f;
    /// <summary>The body size assumed when the character has no capsule (units).</summary>
    private static readonly Vector2 DefaultBody = new(0.8f, 1f);

    private readonly Vector3[] _points = new Vector3[Kept];
    private int _count, _newest = -1;
    private Vector3? _start;
    private readonly string[] _hazards;

    public RevivePoints(params string[] hazards) => _hazards = hazards;

    /// <summary>The place the level put the character: the last choice when no standing point is safe.</summary>
    public void StartAt(Vector3 position) => _start = position;

    /// <summary>Keeps a new revive point in the history (no allocation: called every physics step while standing).</summary>
    public void Stood(Vector3 point)
    {
        if (_newest >= 0 && Vector3.DistanceSquared(_points[_newest], point) < Spacing * Spacing) return;
        _newest = (_newest + 1) % Kept;
        _points[_newest] = point;
        if (_count < Kept) _count++;
    }

    /// <summary>The point to revive at: <paramref name="rulePoint"/> when it is safe, else the newest safe standing
    /// point, else the start; when none of them is safe, <paramref name="rulePoint"/> as it stands.</summary>
    public Vector3 Choose(Scene scene, Vector3 rulePoint, Collider2D? body)
    {
        var world = PhysicsWorld2D.Of(scene);
        var size = body is CapsuleCollider2D capsule ? Abs(capsule.size) : DefaultBody;
        var offset = body?.offset ?? Vector2.Zero;
        var found = new List<Collider2D>();
        if (IsSafe(world, rulePoint, size, offset, found)) return rulePoint;
        for (int k = 0; k < _count; k++)
        {
            var p = _points[(_newest - k + Kept) % Kept];
            if (IsSafe(world, p, size, offset, found)) return p;
        }
        if (_start is { } start && IsSafe(world, start, size, offset, found)) return start;
        return rulePoint;
    }

    /// <summary>Safe: there is solid floor below the body's middle and both its sides, and no hazard of this character
    /// in the column from the body down to the lowest of those floors.</summary>
    private bool IsSafe(PhysicsWorld2D world, Vector3 at, Vector2 size, Vector2 offset, List<Collider2D> found)
    {
        var centre = new Vector2(at.X, at.Y) + offset;
        float half = size.X * 0.5f, lowest = float.PositiveInfinity;
        for (int side = -1; side <= 1; side++)
        {
            var hit = world.Raycast(new Vector2(centre.X + side * half, centre.Y), -Vector2.UnitY, FloorReach);
            if (hit is not { } h || IsHazard(h.collider)) return false;
            lowest = MathF.Min(lowest, h.point.Y);
        }
        float top = centre.Y + size.Y * 0.5f;
        var column = new Vector2(size.X, MathF.Max(top - lowest, size.Y));
        world.OverlapBox(new Vector2(centre.X, top - column.Y * 0.5f), column, 0f, found, includeTriggers: true);
        foreach (var c in found) if (IsHazard(c)) return false;
        return true;
    }

    private bool IsHazard(Collider2D c) => Array.IndexOf(_hazards, c.Object.Tag) >= 0;

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));
}
