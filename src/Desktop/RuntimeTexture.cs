using Raylib_cs;

namespace Desktop;

/// <summary>A texture made at run time (a downloaded icon) that an <see cref="Engine.UI.Image"/> can carry in its texture field.</summary>
public sealed class RuntimeTexture
{
    public RuntimeTexture(Texture2D texture) { Texture = texture; }
    public Texture2D Texture { get; }
}
