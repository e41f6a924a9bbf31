using System.Collections;
using Engine.Scenes;
using Engine.Services;

namespace Game;

/// <summary>Fetches the icon of a more-games entry as a timed sequence; a failed fetch keeps the template's picture and says why.</summary>
public static class MoreGamesIcons
{
    /// <summary>The runtime's picture fetcher; one reading the content folder is made on first use.</summary>
    public static IImageDownloader Downloader(GameRuntime runtime)
    {
        var d = runtime.Services.Get<IImageDownloader>();
        if (d != null) return d;
        d = new WebImageDownloader(ContentPaths.FindContent());
        runtime.Services.Set(d);
        return d;
    }

    /// <summary>Waits for the icon and hands its texture to <paramref name="done"/>, or null when there is no picture.</summary>
    public static IEnumerator Fetch(GameRuntime runtime, string address, Action<object?> done)
    {
        var download = Downloader(runtime).Start(address);
        while (!download.IsDone) yield return null;
        if (!download.Succeeded)
        {
            runtime.Log.Write($"more games: icon '{Shorten(address)}' not shown: {download.Error}");
            done(null);
            yield break;
        }
        // without a texture maker (headless) the download itself stands for the picture
        var maker = runtime.Services.Get<ITextureMaker>();
        if (maker != null)
        {
            // decoding takes a while for a big picture: a worker does it, the frame loop only waits for it
            var decoding = Task.Run(() => maker.Prepare(download));
            while (!decoding.IsCompleted) yield return null;
        }
        var texture = maker == null ? download : maker.FromImage(download);
        if (texture == null)
        {
            runtime.Log.Write($"more games: icon '{Shorten(address)}' not shown: the picture could not be made into a texture");
            done(null);
            yield break;
        }
        download.Texture = texture;
        done(texture);
    }

    private static string Shorten(string s) => s.Length <= 100 ? s : s[..100] + "...";
}
