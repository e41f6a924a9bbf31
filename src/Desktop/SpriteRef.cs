using Raylib_cs;

namespace Desktop;

/// <summary>Where a sprite's pixels are: a texture (usually an atlas page) and the rectangle of it the sprite covers.</summary>
public readonly record struct SpriteRef(Texture2D Texture, Rectangle Source, bool IsPlaceholder = false)
{
    public float Width => Source.Width;
    public float Height => Source.Height;
}
