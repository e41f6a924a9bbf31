using Engine.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>Makes the GPU texture of a downloaded icon (PNG or JPEG bytes) as a <see cref="RuntimeTexture"/> the renderer draws through an image's texture field; only on the thread that owns the window.</summary>
public sealed class RaylibTextureMaker : ITextureMaker
{
    private readonly Log _log;
    private readonly int _mainThread;
    private readonly Func<Raylib_cs.Image, Texture2D> _upload;

    /// <summary>Made on the main thread (the one that opens the window); <paramref name="upload"/> replaces the GPU upload in tests.</summary>
    public RaylibTextureMaker(Log log, Func<Raylib_cs.Image, Texture2D>? upload = null)
    {
        _log = log;
        _mainThread = Environment.CurrentManagedThreadId;
        _upload = upload ?? Upload;
    }

    public object? FromImage(ImageDownload download)
    {
        if (!download.Succeeded || download.Bytes is not { Length: > 0 } bytes) return null;
        // OpenGL belongs to the window's thread: a texture made anywhere else would crash or come out empty
        if (Environment.CurrentManagedThreadId != _mainThread)
        {
            _log.Error($"icon '{download.Address}' not made into a texture: asked off the main thread");
            return null;
        }
        Raylib_cs.Image img;
        if (download.Decoded is Raylib_cs.Image prepared) { img = prepared; download.Decoded = null; }
        else img = Decode(download.Format, bytes);
        if (!(bool)Raylib.IsImageValid(img))
        {
            _log.Warning($"icon '{download.Address}' could not be decoded as {download.Format}; keeping the template's picture");
            return null;
        }
        try
        {
            var t = _upload(img);
            return t.Id == 0 ? null : new RuntimeTexture(t);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Decodes the picture into main memory; touches no GL, so any thread may call it.</summary>
    public void Prepare(ImageDownload download)
    {
        if (!download.Succeeded || download.Bytes is not { Length: > 0 } bytes || download.Decoded != null) return;
        download.Decoded = Decode(download.Format, bytes);
    }

    private static Raylib_cs.Image Decode(string format, byte[] bytes) => Raylib.LoadImageFromMemory(format == "jpeg" ? ".jpg" : ".png", bytes);

    private static Texture2D Upload(Raylib_cs.Image img)
    {
        var t = Raylib.LoadTextureFromImage(img);
        if (t.Id != 0) Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }
}
