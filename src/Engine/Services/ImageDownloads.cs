namespace Engine.Services;

/// <summary>Fetches pictures for the game (the more-games icons): http and https addresses, or file: paths inside the content folder.</summary>
public interface IImageDownloader
{
    /// <summary>Starts fetching <paramref name="address"/>; the result is polled from the frame loop.</summary>
    ImageDownload Start(string address);
}

/// <summary>One picture being fetched: done or not, and then either its bytes and size or the reason it failed.</summary>
public sealed class ImageDownload
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _isDone;

    public ImageDownload(string address) { Address = address; }

    public string Address { get; }
    /// <summary>True once the fetch has ended, well or not.</summary>
    public bool IsDone => _isDone;
    /// <summary>The encoded picture (PNG or JPEG) when it succeeded.</summary>
    public byte[]? Bytes { get; private set; }
    public string Format { get; private set; } = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Why it failed (null when it succeeded).</summary>
    public string? Error { get; private set; }
    public bool Succeeded => _isDone && Error == null;
    /// <summary>The picture decoded off the main thread by the host's texture maker, until it is made into a texture.</summary>
    public object? Decoded { get; set; }
    /// <summary>A texture the host made from the bytes on the main thread (desktop), else null.</summary>
    public object? Texture { get; set; }
    /// <summary>Ends when the fetch has ended (tests await it).</summary>
    public Task Completion => _done.Task;

    public void Succeed(byte[] bytes, string format, int width, int height)
    {
        Bytes = bytes; Format = format; Width = width; Height = height;
        Finish();
    }

    public void Fail(string reason)
    {
        Error = reason;
        Finish();
    }

    private void Finish()
    {
        _isDone = true;
        _done.TrySetResult();
    }
}
