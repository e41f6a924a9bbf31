using Engine.Drawing;
using Engine.Scenes;

namespace Game;

#pragma warning disable CS8981 // the level files name this class in lower case

/// <summary>Scrolls a chain's texture with the game clock while the chains are released, so the links seem to run.</summary>
public class movexich : Component
{
    public const string MainTexture = "_MainTex";

    /// <summary>Texture offset per second of game clock.</summary>
    public float scrollSpeed;
    internal SpriteRenderer? rend;

    public override void Start() => rend = Object.GetOrNull<SpriteRenderer>();

    public override void Update()
    {
        // the offset follows the clock, not its own last value: a release jumps to the clock's place
        if (xich.len) rend?.SetTextureOffset(MainTexture, new System.Numerics.Vector2(0f, Runtime.Clock.Time * scrollSpeed));
    }
}
