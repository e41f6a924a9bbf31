namespace Engine.Services;

/// <summary>Turns a fetched picture into a texture an image can show (the desktop makes a GPU texture; called on the main thread).</summary>
public interface ITextureMaker
{
    /// <summary>The texture, or null when the bytes cannot be decoded.</summary>
    object? FromImage(ImageDownload download);

    /// <summary>Decodes the picture ahead of <see cref="FromImage"/>, on a worker thread, so the main thread only uploads it.</summary>
    void Prepare(ImageDownload download) { }
}
