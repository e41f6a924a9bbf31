using Engine.Drawing;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

#pragma warning disable CS8981 // the level files name this class in lower case

/// <summary>A chain that lengthens or shortens, sprite and collider together, a little every frame while the chains are released, until it reaches its limit and holds every chain.</summary>
public class xich : Component
{
    /// <summary>Sprite height change per frame, in world units.</summary>
    public const float SpriteStep = 0.005f;
    /// <summary>Collider height change per frame, in world units.</summary>
    public const float ColliderStep = 0.01f;
    /// <summary>Sprite and collider heights, in world units, of a shortening chain at its limit.</summary>
    public const float ShortSprite = 0.35f, ShortCollider = 1f;
    /// <summary>Sprite and collider heights, in world units, of a lengthening chain at its limit.</summary>
    public const float LongSprite = 5f, LongCollider = 8.2f;

    /// <summary>True while the chains are released and moving; every chain holds them again at its first frame.</summary>
    public static bool len;

    /// <summary>True: this chain shortens while released; false: it lengthens.</summary>
    public bool xichlen;

    internal SpriteRenderer? sr;
    internal CapsuleCollider2D? col;

    public override void Start()
    {
        sr = Object.GetOrNull<SpriteRenderer>();
        col = Object.GetOrNull<CapsuleCollider2D>();
        len = false;
    }

    public override void Update()
    {
        if (sr == null || col == null) return; // a scene fault: the chain stays as it is
        float h = sr.size.Y, c = col.size.Y;
        if (!len) return;
        if (xichlen)
        {
            h -= SpriteStep;
            if (h <= ShortSprite) { len = false; h = ShortSprite; c = ShortCollider; }
            else c -= ColliderStep;
        }
        else
        {
            h += SpriteStep;
            if (h >= LongSprite) { len = false; h = LongSprite; c = LongCollider; }
            else c += ColliderStep;
        }
        sr.size = new System.Numerics.Vector2(sr.size.X, h);
        col.size = new System.Numerics.Vector2(col.size.X, c);
    }
}
