using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>A pool of water, fire or black liquid lying on the floor: only a thin strip along its bottom kills, so a character
/// dies once its feet are in the drawn liquid, not when its side brushes the edge of the pool while it still stands on the bricks.</summary>
public sealed class HazardPool : Component
{
    /// <summary>How far the deadly strip reaches above the pool's bottom edge, in units: a character beside the pool touches it
    /// only once the round bottom of its body is over the liquid.</summary>
    public float killHeight = 0.02f;
    /// <summary>How far the strip reaches below the bottom edge, into the floor, in units: a character falling in at speed
    /// cannot pass it between two physics steps.</summary>
    public float killDepth = 0.25f;

    public override void Awake()
    {
        if (!Object.TryGet<BoxCollider2D>(out var box)) return;
        float bottom = box.offset.Y - box.size.Y / 2f;
        float height = MathF.Max(0.001f, killHeight + killDepth);
        box.size = new Vector2(box.size.X, height);
        box.offset = new Vector2(box.offset.X, bottom - killDepth + height / 2f);
    }
}
