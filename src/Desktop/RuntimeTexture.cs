using Raylib_cs;

namespace Desktop;

/// <summary>A texture made at run time (a downloaded icon) that an <see cref="Engine.UI.Image"/> can carry in its texture field; icons are few, so it lives for the run.</summary>
public sealed class RuntimeTexture
{
    public RuntimeTexture(Texture2D texture) { Texture = texture; }
    public Texture2D Texture { get; private set; }

    /// <summary>Decodes PNG bytes into a texture; a texture with id 0 when the bytes are not a picture.</summary>
    public static RuntimeTexture FromPng(byte[] png)
    {
        var img = Raylib.LoadImageFromMemory(".png", png);
        if (!(bool)Raylib.IsImageValid(img)) return new RuntimeTexture(default);
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return new RuntimeTexture(t);
    }
}
