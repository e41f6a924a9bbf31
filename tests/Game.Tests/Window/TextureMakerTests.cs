/*
 * Checks how RaylibTextureMaker turns an ImageDownload into a RuntimeTexture, without needing a
 * window: a delegate passed to its constructor stands in for the GPU upload and records or counts
 * the calls. Encoded has raylib write a real picture file and Fetched wraps the bytes as a
 * finished download, which then goes to FromImage on the test's thread or on a worker. Prepare may
 * do the decoding on a worker beforehand, leaving the upload to FromImage.
 */
using Desktop;
using Engine.Services;
using Raylib_cs;
using Xunit;

namespace Game.Tests.Window;

/// <summary>The desktop's icon texture maker: decoded pictures go to the GPU upload once, on the main thread only; anything else keeps the template's picture.</summary>
public sealed class TextureMakerTests
{
    private static ImageDownload Fetched(byte[] bytes, string format)
    {
        var d = new ImageDownload("file:icon");
        d.Succeed(bytes, format, 0, 0);
        return d;
    }

    /// <summary>The file raylib writes for a flat picture of the given kind; null when this raylib cannot write it.</summary>
    private static byte[]? Encoded(string ext, int w, int h)
    {
        // The random name keeps tests that run at the same time off each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"maker-{Guid.NewGuid():N}{ext}");
        var img = Raylib.GenImageColor(w, h, new Color(200, 30, 30, 255));
        // The image is native memory that the garbage collector does not free, so it is unloaded
        // here along with the file, whether or not the export worked.
        try { return (bool)Raylib.ExportImage(img, path) && File.Exists(path) ? File.ReadAllBytes(path) : null; }
        finally { Raylib.UnloadImage(img); if (File.Exists(path)) File.Delete(path); }
    }

    [Theory]
    [InlineData(".png", "png")]
    [InlineData(".jpg", "jpeg")]
    public void A_picture_is_uploaded_once_with_its_decoded_size(string ext, string format)
    {
        // The sides differ so that a swapped width and height would fail the test.
        var bytes = Encoded(ext, 12, 7);
        if (bytes == null) return; // this raylib writes no such file; the PNG row still runs
        var uploads = new List<(int W, int H)>();
        var maker = new RaylibTextureMaker(new Log(), img => { uploads.Add((img.Width, img.Height)); return new Texture2D { Id = 42, Width = img.Width, Height = img.Height }; });

        var made = maker.FromImage(Fetched(bytes, format));

        var rt = Assert.IsType<RuntimeTexture>(made);
        Assert.Equal(42u, rt.Texture.Id);
        // Comparing the whole list checks the count as well as the size: a second upload would add
        // an entry.
        Assert.Equal(new[] { (12, 7) }, uploads);
    }

    [Fact]
    public void Nothing_usable_gives_no_texture_and_never_reaches_the_gpu()
    {
        var log = new Log();
        int uploads = 0;
        var maker = new RaylibTextureMaker(log, _ => { uploads++; return new Texture2D { Id = 1 }; });
        var failed = new ImageDownload("http://127.0.0.1/x.png");
        failed.Fail("404");
        // The first half of the PNG signature followed by junk: the format claims a picture, but
        // there is none to decode.
        var broken = Fetched(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 }, "png");

        Assert.Null(maker.FromImage(failed));
        Assert.Null(maker.FromImage(broken));
        // Both refusals must come before the upload delegate, so the counter has not moved.
        Assert.Equal(0, uploads);
        Assert.Contains(log.Recent, l => l.Contains("could not be decoded"));

        // A default texture has Id 0, which stands for a failed upload and must come out as null,
        // even though the picture itself decodes.
        var gpuRefused = new RaylibTextureMaker(log, _ => default);
        var png = Encoded(".png", 3, 3)!;
        Assert.Null(gpuRefused.FromImage(Fetched(png, "png")));
    }

    [Fact]
    public void Off_the_main_thread_it_refuses_with_a_log_line()
    {
        var log = new Log();
        int uploads = 0;
        var maker = new RaylibTextureMaker(log, _ => { uploads++; return new Texture2D { Id = 1 }; });
        var png = Encoded(".png", 3, 3)!;
        // Starts as something other than null, so the check below passes only if the worker ran
        // and got null back.
        object? made = "unset";
        var worker = new Thread(() => made = maker.FromImage(Fetched(png, "png")));
        worker.Start();
        // Join makes sure the worker has finished and its writes are visible before the results
        // are read.
        worker.Join();

        Assert.Null(made);
        Assert.Equal(0, uploads);
        Assert.Contains(log.Recent, l => l.Contains("off the main thread"));
    }

    [Fact]
    public void A_picture_decoded_on_a_worker_is_only_uploaded_on_the_main_thread()
    {
        var uploads = new List<(int W, int H)>();
        var maker = new RaylibTextureMaker(new Log(), img => { uploads.Add((img.Width, img.Height)); return new Texture2D { Id = 7, Width = img.Width, Height = img.Height }; });
        var download = Fetched(Encoded(".png", 5, 4)!, "png");

        var worker = new Thread(() => maker.Prepare(download));
        worker.Start();
        worker.Join();
        Assert.NotNull(download.Decoded);
        // Decoding alone must not upload: the picture waits in the download until FromImage is
        // called on this thread.
        Assert.Empty(uploads);

        Assert.IsType<RuntimeTexture>(maker.FromImage(download));
        Assert.Equal(new[] { (5, 4) }, uploads);
        Assert.Null(download.Decoded); // the decoded copy is freed once it is on the GPU
    }
}
