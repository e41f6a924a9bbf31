/*
 * Checks the thread split in MoreGamesIcons.Fetch: Prepare runs on another thread, FromImage on
 * the one that drives the fetch.
 */
using Engine.Scenes;
using Engine.Services;
using Xunit;

namespace Game.Tests.MoreGames;

public sealed class IconDecodeTests
{
    /// <summary>
    /// Hands back a download that has already succeeded, so the fetch has no network to wait for.
    /// </summary>
    private sealed class Ready : IImageDownloader
    {
        public ImageDownload Start(string address)
        {
            var d = new ImageDownload(address);
            d.Succeed(MoreGamesKit.Png(4, 4), "png", 4, 4);
            return d;
        }
    }

    private sealed class ThreadRecorder : ITextureMaker
    {
        /// <summary>
        /// Null means the method was never called, which keeps a skipped step apart from one on the
        /// wrong thread.
        /// </summary>
        public int? PreparedOn, MadeOn;
        public void Prepare(ImageDownload download) => PreparedOn = Environment.CurrentManagedThreadId;
        public object? FromImage(ImageDownload download) { MadeOn = Environment.CurrentManagedThreadId; return "texture"; }
    }

    [Fact]
    public void An_icon_is_decoded_off_the_frame_loop_and_made_into_a_texture_on_it()
    {
        var runtime = new GameRuntime(Game.Tests.Menus.MenuKit.Scenes, new CodeSceneSource());
        runtime.Services.Set<IImageDownloader>(new Ready());
        var maker = new ThreadRecorder();
        runtime.Services.Set<ITextureMaker>(maker);
        object? shown = null;
        int frameThread = Environment.CurrentManagedThreadId;

        var fetch = MoreGamesIcons.Fetch(runtime, "http://127.0.0.1/icon.png", t => shown = t);
        // The test plays the frame loop itself, and Yield gives the other thread a chance to run.
        // If the fetch never finishes, the cap ends the loop and the checks below fail.
        for (int frame = 0; frame < 10_000 && fetch.MoveNext(); frame++) Thread.Yield();

        Assert.Equal("texture", shown);
        Assert.NotNull(maker.PreparedOn);
        Assert.NotEqual(frameThread, maker.PreparedOn);
        Assert.Equal(frameThread, maker.MadeOn);
    }
}
