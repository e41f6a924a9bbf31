/*
 * Tests the icon downloader and the more-app list loader against real HTTP answers and files on
 * disk. The constructor starts a listener on a free loopback port and fills a temporary content
 * folder; Serve answers requests in the background until Dispose stops it. Picture tests go
 * through Fetch, which runs one download with a small size cap and a short time limit and waits
 * for its end. The list tests use a host instead and must reset the static loader state before
 * they call EnsureLoaded.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Services;
using Xunit;

namespace Game.Tests.MoreGames;

/// <summary>Icon downloads against a small server on the loopback address.</summary>
public sealed class WebImageDownloaderTests : IDisposable
{
    /// <summary>
    /// Both limits are far below what the server can send or delay, so the failure cases stay small
    /// and quick: 8192 extra bytes break the cap, and a five-second wait breaks the half-second
    /// limit.
    /// </summary>
    private const int CapBytes = 4096;
    private const double LimitSeconds = 0.5;
    private readonly HttpListener _server = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly string _base;
    private readonly string _content;

    public WebImageDownloaderTests()
    {
        // Port 0 makes the system pick a free port. The listener's prefix needs a definite number,
        // so the probe reads the chosen one and releases it before the listener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _base = $"http://127.0.0.1:{port}/";
        _server.Prefixes.Add(_base);
        _server.Start();
        // Not awaited, because the loop runs for the whole test. It handles its own exceptions, so
        // none is left in the dropped task.
        _ = Serve();
        _content = Directory.CreateTempSubdirectory("icons").FullName;
        // The size 8 x 9 differs from the 120 x 80 the server sends under the same name, so the
        // result shows which source was read.
        File.WriteAllBytes(Path.Combine(_content, "icon.png"), MoreGamesKit.Png(8, 9));
        // a picture's size is read from its head: these are refused before anything is decoded
        File.WriteAllBytes(Path.Combine(_content, "huge.png"), MoreGamesKit.Png(16000, 16000));
        // One pixel over the limit on one side only, while the next file is exactly at the limit
        // on both. Together they pin the check to "more than MaxSide" for either side.
        File.WriteAllBytes(Path.Combine(_content, "wide.jpg"), MoreGamesKit.Jpeg(WebImageDownloader.MaxSide + 1, 10));
        File.WriteAllBytes(Path.Combine(_content, "largest.png"), MoreGamesKit.Png(WebImageDownloader.MaxSide, WebImageDownloader.MaxSide));
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending wait throw. That is the normal way out of the
            // loop, since the loop condition is not looked at during the wait.
            try { ctx = await _server.GetContextAsync(); }
            catch (Exception) { return; }
            // Each request gets its own task, so the slow answer does not keep the loop from
            // accepting the next one.
            _ = Task.Run(async () =>
            {
                var resp = ctx.Response;
                try
                {
                    switch (ctx.Request.Url!.AbsolutePath)
                    {
                        case "/icon.png": await Write(resp, MoreGamesKit.Png(120, 80)); break;
                        case "/photo.jpg": await Write(resp, MoreGamesKit.Jpeg(300, 200)); break;
                        // The delay is ten times the client's limit. It also watches the stop
                        // token, so Dispose does not leave it waiting out the five seconds.
                        case "/slow.png": await Task.Delay(TimeSpan.FromSeconds(5), _stop.Token); await Write(resp, MoreGamesKit.Png(1, 1)); break;
                        // The body starts with a valid 1 x 1 picture, so only its length can make
                        // it fail. Write announces that length in the header, which lets a client
                        // refuse it before reading the body.
                        case "/big.png": await Write(resp, MoreGamesKit.Png(1, 1).Concat(new byte[CapBytes * 2]).ToArray()); break;
                        case "/big-unsized.png":
                            // Chunked sending carries no total length, so the client has to count
                            // while it reads. Four blocks of 4096 bytes make 16384, and the cap is
                            // passed as soon as anything follows the first block.
                            resp.SendChunked = true;
                            for (int i = 0; i < 4; i++) await resp.OutputStream.WriteAsync(new byte[CapBytes]);
                            resp.Close();
                            break;
                        // The second entry has a number where the icon text belongs. The list test
                        // expects it to be skipped and the first entry to be kept.
                        case "/apps.json": await Write(resp, """[ { "icon": "https://i.example/a.png", "package_name": "org.a", "url": "https://s.example/a" }, { "icon": 1 } ]"""u8.ToArray()); break;
                        case "/page.html": await Write(resp, "<html>no picture</html>"u8.ToArray()); break;
                        default: resp.StatusCode = 404; resp.Close(); break;
                    }
                }
                catch (Exception) { try { resp.Abort(); } catch (Exception) { } }
            });
        }
    }

    private static async Task Write(HttpListenerResponse resp, byte[] body)
    {
        resp.ContentLength64 = body.Length;
        await resp.OutputStream.WriteAsync(body);
        resp.Close();
    }

    private async Task<ImageDownload> Fetch(string address)
    {
        using var d = new WebImageDownloader(_content, LimitSeconds, CapBytes);
        var download = d.Start(address);
        // A download that never completes would hang the run. After 20 seconds the delay wins the
        // race and the Assert.Same below fails instead.
        var finished = await Task.WhenAny(download.Completion, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.Same(download.Completion, finished);
        Assert.True(download.IsDone);
        return download;
    }

    [Theory]
    [InlineData("icon.png", "png", 120, 80)]
    [InlineData("photo.jpg", "jpeg", 300, 200)]
    public async Task A_served_picture_arrives_with_its_format_and_size(string path, string format, int w, int h)
    {
        var d = await Fetch(_base + path);
        Assert.Null(d.Error);
        Assert.Equal((format, w, h), (d.Format, d.Width, d.Height));
    }

    [Theory]
    [InlineData("missing.png", "the server answered 404")]
    [InlineData("slow.png", "no answer within 0.5 seconds")]
    [InlineData("big.png", "more than 4096")]
    [InlineData("big-unsized.png", "more than 4096 bytes")]
    [InlineData("page.html", "not a PNG or JPEG picture")]
    public async Task A_download_that_yields_no_picture_fails_with_the_reason(string path, string reason)
    {
        var d = await Fetch(_base + path);
        Assert.False(d.Succeeded);
        Assert.Null(d.Bytes);
        Assert.Contains(reason, d.Error);
    }

    /// <summary>
    /// A null reason means the file must load; otherwise the error must contain the text and no
    /// bytes may be handed out. The rows cover both sides of the size limit, leading slashes that
    /// still resolve inside the content folder, a path that climbs out of it, and schemes other
    /// than http and https.
    /// </summary>
    [Theory]
    [InlineData("file:icon.png", null)]
    [InlineData("file:largest.png", null)]
    [InlineData("file:huge.png", "the picture is 16000 x 16000 pixels, more than the 1024 x 1024 an icon may be")]
    [InlineData("file:wide.jpg", "the picture is 1025 x 10 pixels")]
    [InlineData("file:///icon.png", null)]
    [InlineData("file:../outside.png", "points outside the content folder")]
    [InlineData("file:nothing.png", "no file 'nothing.png'")]
    [InlineData("ftp://127.0.0.1/icon.png", "only http and https")]
    [InlineData("javascript:alert(1)", "only http and https")]
    public async Task Content_files_and_refused_addresses(string address, string? reason)
    {
        var d = await Fetch(address);
        if (reason == null) Assert.True(d.Succeeded, d.Error);
        else { Assert.Contains(reason, d.Error); Assert.Null(d.Bytes); }
        if (address == "file:icon.png") Assert.Equal((8, 9), (d.Width, d.Height));
    }

    /// <summary>
    /// The expected count of -1 stands for a list that is still null, which keeps a failed fetch
    /// apart from a fetched list with no entries (0).
    /// </summary>
    [Theory]
    [InlineData("apps.json", 1, null)]
    [InlineData("missing.json", -1, "more games: the more-app list was not fetched: the server answered 404")]
    public async Task A_more_app_list_named_by_address_arrives_in_the_background(string path, int entries, string? line)
    {
        var host = Game.Tests.Menus.MenuKit.Host(new Engine.Scenes.CodeSceneSource()).Load(Game.SceneNames.Home);
        // The settings must be registered before EnsureLoaded, which takes the list's address from
        // them. The port is only known at run time, so the address is put into the JSON here.
        host.Runtime.Services.Set(GameSettings.Parse($$"""{ "moreAppList": "{{_base + path}}" }"""));
        MoreAppList.ResetForTests();
        MoreAppList.EnsureLoaded(host.Runtime);
        var finished = await Task.WhenAny(MoreAppList.Pending, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.Same(MoreAppList.Pending, finished);
        Assert.Equal(entries, ConstantSdk.listMoreApp?.Count ?? -1);
        // Entries are counted from 0 in the log, so "entry 1" is the second one, whose icon is a
        // number.
        if (line != null) Assert.Contains(host.Runtime.Log.Recent, l => l.StartsWith(line));
        else Assert.Contains(host.Runtime.Log.Recent, l => l.Contains("entry 1 skipped"));
    }

    [Fact]
    public void A_more_app_list_file_outside_the_content_folder_is_refused()
    {
        var host = Game.Tests.Menus.MenuKit.Host(new Engine.Scenes.CodeSceneSource()).Load(Game.SceneNames.Home);
        host.Runtime.Services.Set(GameSettings.Parse("""{ "moreAppList": "../../etc/passwd" }"""));
        MoreAppList.ResetForTests();
        MoreAppList.EnsureLoaded(host.Runtime);
        // No wait is needed here: the path is refused during the EnsureLoaded call itself, so the
        // list and the log can be checked at once.
        Assert.Null(ConstantSdk.listMoreApp);
        Assert.Contains("more games: the more-app list '../../etc/passwd' is outside the content folder", host.Runtime.Log.Recent);
    }

    public void Dispose()
    {
        // Cancelling comes first, so the loop condition and the slow answer already see the stop
        // when closing the listener wakes the pending wait.
        _stop.Cancel();
        _server.Close();
        // A temporary folder that cannot be removed because of an I/O error must not turn a passed
        // test into a failed one.
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }
}
