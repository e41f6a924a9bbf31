/*
 * Checks that image downloads end in time, with a reason, whatever the other side does. The
 * constructor starts a TCP listener on the loopback address and leaves Serve accepting clients in
 * the background; the requested path picks the way it misbehaves. Fetch runs one download that
 * must fail and hands it back, so that each test can check its error text. The successful redirect
 * has its own test with a longer limit. Dispose cancels the shared token, which ends the accept
 * loop and the answers still being sent.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Services;
using Xunit;

namespace Game.Tests.Reliability;

/// <summary>Downloads from a raw loopback server that misbehaves on purpose: silence, a body that never ends, a dropped connection; and addresses no download may follow.</summary>
public sealed class HostileDownloadTests : IDisposable
{
    /// <summary>
    /// The trickling body declares 8000 bytes, just under this cap, so its length alone gives no
    /// ground for refusal. The flood is past the cap with its third block of 4096.
    /// </summary>
    private const int CapBytes = 8192;
    /// <summary>
    /// At one byte every 20 milliseconds about 25 bytes of the trickle arrive in this time, while
    /// the whole body would need 160 seconds.
    /// </summary>
    private const double LimitSeconds = 0.5;
    /// <summary>Time between two bytes of the trickling body, in milliseconds: slow enough that the cap is never reached within the limit.</summary>
    private const int TrickleMilliseconds = 20;
    /// <summary>How long a test waits for a download the limit must end, in seconds.</summary>
    private const int WaitSeconds = 20;

    /// <summary>
    /// Port 0 lets the system choose a free port.
    /// </summary>
    private readonly TcpListener _server = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Ends the accept loop and the endless answers when the test is over.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly string _base;

    public HostileDownloadTests()
    {
        _server.Start();
        // The real port is known only after Start; until then the endpoint still says 0.
        _base = $"http://127.0.0.1:{((IPEndPoint)_server.LocalEndpoint).Port}/";
        // Not awaited, as it runs beside the test until Dispose.
        _ = Serve();
    }

    /// <summary>
    /// Accepts clients until the token is cancelled or the listener stops. Either makes the accept
    /// throw, and the method then returns quietly.
    /// </summary>
    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _server.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Each client gets its own task, because an answer that hangs would otherwise keep the
            // next connection from being accepted.
            _ = Task.Run(async () =>
            {
                // Leaving the block closes the connection. This is the hang-up that the cut answer
                // relies on, and a path without a case gets it too.
                using var c = client;
                try
                {
                    var stream = c.GetStream();
                    var path = await RequestPath(stream);
                    switch (path)
                    {
                        case "/silent.png": // reads the request, then says nothing at all
                            // Only the cancelled token ends this wait on the server's side; the
                            // downloader has to give up by its own limit.
                            await Task.Delay(Timeout.Infinite, _stop.Token);
                            break;
                        case "/trickle.png": // a length under the cap, then one byte at a time: it would take minutes
                            await Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: 8000\r\n\r\n");
                            while (true) { await stream.WriteAsync(new byte[1], _stop.Token); await Task.Delay(TrickleMilliseconds, _stop.Token); }
                        case "/flood.png": // no length, and the bytes never stop
                            await Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n");
                            var block = new byte[4096];
                            while (true) await stream.WriteAsync(block, _stop.Token);
                        case "/headers-forever.png": // a status line, then header lines that never end
                            await Send(stream, "HTTP/1.1 200 OK\r\n");
                            while (true) { await Send(stream, "X-More: yes\r\n"); await Task.Delay(TrickleMilliseconds, _stop.Token); }
                        case "/cut.png": // promises more than it sends, then hangs up
                            await Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: 5000\r\n\r\n\u0089PNG");
                            break;
                        case "/to-file.png": // a redirect off the web
                            await Send(stream, "HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\n\r\n");
                            break;
                        case "/to-ftp.png": // a redirect to another protocol on this very server
                            // The target names this server's own port, so the refusal must come
                            // from the protocol and not from the host.
                            await Send(stream, $"HTTP/1.1 301 Moved Permanently\r\nLocation: ftp://127.0.0.1:{Port}/icon.png\r\nContent-Length: 0\r\n\r\n");
                            break;
                        case "/to-script.png":
                            await Send(stream, "HTTP/1.1 307 Temporary Redirect\r\nLocation: javascript:alert(1)\r\nContent-Length: 0\r\n\r\n");
                            break;
                        case "/loop.png": // a redirect to itself, for ever
                            await Send(stream, "HTTP/1.1 302 Found\r\nLocation: /loop.png\r\nContent-Length: 0\r\n\r\n");
                            break;
                        case "/to-icon.png": // a plain redirect, as content networks send: followed
                            await Send(stream, "HTTP/1.1 302 Found\r\nLocation: /icon.png\r\nContent-Length: 0\r\n\r\n");
                            break;
                        case "/icon.png":
                            await Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {TinyPng.Length}\r\nConnection: close\r\n\r\n");
                            await stream.WriteAsync(TinyPng, _stop.Token);
                            break;
                        case "/garbage.png": // not HTTP at all
                            await Send(stream, "SSH-2.0-hello\r\n\r\n");
                            break;
                    }
                }
                catch (Exception) { } // the client gave up: that is the point
            });
        }
    }

    /// <summary>
    /// Reads one byte at a time up to the blank line that ends the request's headers, or until the
    /// client closes. It returns the second word of the first line: "GET /icon.png HTTP/1.1" gives
    /// "/icon.png".
    /// </summary>
    private static async Task<string> RequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) head.Append((char)one[0]);
        var first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : "";
    }

    private int Port => ((IPEndPoint)_server.LocalEndpoint).Port;

    private static readonly byte[] TinyPng = Game.Tests.MoreGames.MoreGamesKit.Png(2, 2);

    private Task Send(NetworkStream stream, string text) => stream.WriteAsync(Encoding.Latin1.GetBytes(text), _stop.Token).AsTask();

    /// <summary>
    /// Runs one download that is expected to fail, checks that it left no bytes, and returns it for
    /// its error. A download that succeeds fails the test here.
    /// </summary>
    private static async Task<ImageDownload> Fetch(string address)
    {
        using var d = new WebImageDownloader(null, LimitSeconds, CapBytes);
        var download = d.Start(address);
        // Waiting for whichever ends first keeps a hanging download from hanging the test: after
        // 20 seconds the delay is the finished task, and the next assertion fails.
        var finished = await Task.WhenAny(download.Completion, Task.Delay(TimeSpan.FromSeconds(WaitSeconds)));
        Assert.Same(download.Completion, finished);
        Assert.False(download.Succeeded);
        Assert.Null(download.Bytes);
        return download;
    }

    [Theory]
    [InlineData("silent.png", "no answer within 0.5 seconds")]
    [InlineData("trickle.png", "no answer within 0.5 seconds")]
    [InlineData("headers-forever.png", "")]
    [InlineData("flood.png", "more than 8192 bytes")]
    [InlineData("cut.png", "the download failed")]
    [InlineData("garbage.png", "the download failed")]
    public async Task A_misbehaving_server_ends_in_a_clean_failure_with_the_reason(string path, string reason)
    {
        var d = await Fetch(_base + path);
        // Checked apart from the reason, so that each kind of failure must leave some text.
        Assert.False(string.IsNullOrWhiteSpace(d.Error));
        Assert.Contains(reason, d.Error);
    }

    [Theory]
    [InlineData("to-file.png", "a redirect was refused")]
    [InlineData("to-ftp.png", "a redirect was refused: only http and https")]
    [InlineData("to-script.png", "a redirect was refused")]
    [InlineData("loop.png", "more than 3 redirects")]
    public async Task A_redirect_off_the_web_or_without_end_fails_at_once_with_the_reason(string path, string reason)
    {
        var d = await Fetch(_base + path);
        Assert.Contains(reason, d.Error);
        // the list download takes the same road
        using var http = WebImageDownloader.NewClient();
        // This call reports failure by its return value, as null bytes and an error, so the same
        // reasons can be checked without a download object.
        var (bytes, error) = await WebImageDownloader.BoundedGet(http, new Uri(_base + path), TimeSpan.FromSeconds(LimitSeconds), CapBytes);
        Assert.Null(bytes);
        Assert.Contains(reason, error);
    }

    [Fact]
    public async Task A_redirect_to_a_web_address_is_followed()
    {
        // Takes the long limit, not the half second, since this download must succeed even on a
        // slow machine. Fetch cannot be used, as it demands a failure.
        using var d = new WebImageDownloader(null, WaitSeconds, CapBytes);
        var download = d.Start(_base + "to-icon.png");
        await download.Completion.WaitAsync(TimeSpan.FromSeconds(WaitSeconds));
        Assert.True(download.Succeeded, download.Error);
        // The size of the picture behind the redirect, which shows that its bytes were fetched and
        // read as an image.
        Assert.Equal((2, 2), (download.Width, download.Height));
    }

    [Fact]
    public async Task A_port_nobody_listens_on_fails_cleanly()
    {
        // Opening and closing a listener yields a port number that was free a moment ago, so a
        // connection to it should be refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var d = await Fetch($"http://127.0.0.1:{port}/icon.png");
        Assert.Contains("the download failed", d.Error);
    }

    /// <summary>
    /// Pairs of an address and a part of the error it must give. The last one repeats a letter
    /// MaxAddressLength times, so with the text around it the address is over the limit.
    /// </summary>
    public static TheoryData<string, string> RefusedAddresses => new()
    {
        { "file:///etc/passwd", "read only from the content folder" },
        { "javascript:alert(1)", "only http and https" },
        { "data:image/png;base64,iVBORw0KGgo=", "only http and https" },
        { "http://127.0.0.1/a b.png", "no web address holds" },
        { "http://127.0.0.1/\"quoted\".png", "no web address holds" },
        { "http://127.0.0.1/'x'.png", "no web address holds" },
        { "http://127.0.0.1/x.png\r\nHost: elsewhere", "no web address holds" },
        { "http://127.0.0.1/" + new string('a', SystemBrowser.MaxAddressLength) + ".png", "characters long" },
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public async Task An_address_that_is_not_a_plain_web_address_is_never_fetched(string address, string reason)
    {
        var d = await Fetch(address);
        // The text must name the rule that was broken. A download that had tried the network and
        // failed there would give another reason.
        Assert.Contains(reason, d.Error);
    }

    public void Dispose()
    {
        // Cancelling comes first, while the token's source still exists, so waiting answers end;
        // then the listener closes its port.
        _stop.Cancel();
        _server.Stop();
        _stop.Dispose();
    }
}
