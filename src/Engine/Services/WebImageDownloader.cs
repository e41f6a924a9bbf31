using System.Buffers.Binary;
using System.Net.Http.Headers;

namespace Engine.Services;

/// <summary>Fetches pictures over http and https with a time limit and a size cap, or from file: paths inside the content folder, and accepts only PNG and JPEG.</summary>
public sealed class WebImageDownloader : IImageDownloader, IDisposable
{
    /// <summary>Longest a download may take, in seconds.</summary>
    public const double DefaultTimeLimitSeconds = 10;
    /// <summary>Largest picture accepted, in bytes (2 MB).</summary>
    public const int DefaultMaxBytes = 2 * 1024 * 1024;
    /// <summary>Widest and tallest picture accepted, in pixels: an icon is drawn a few hundred pixels across, and a decoded
    /// picture takes four bytes a pixel (a 16000 x 16000 PNG can be 1 MB on the wire and 1 GB decoded).</summary>
    public const int MaxSide = 1024;
    /// <summary>Most redirects a download follows.</summary>
    public const int MaxRedirects = 3;

    private readonly HttpClient _http;
    private readonly string? _contentRoot;
    private readonly TimeSpan _timeLimit;
    private readonly int _maxBytes;

    /// <param name="contentRoot">folder that file: paths must stay inside (none: file: paths are refused)</param>
    public WebImageDownloader(string? contentRoot, double timeLimitSeconds = DefaultTimeLimitSeconds, int maxBytes = DefaultMaxBytes)
    {
        _contentRoot = contentRoot == null ? null : Path.GetFullPath(contentRoot);
        _timeLimit = TimeSpan.FromSeconds(timeLimitSeconds);
        _maxBytes = maxBytes;
        _http = NewClient();
    }

    public ImageDownload Start(string address)
    {
        var d = new ImageDownload(address);
        if (address.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) { ReadFile(d, address); return d; }
        if (!SystemBrowser.TryCheckAddress(address, out var uri, out var reason)) { d.Fail("not fetched: " + reason); return d; }
        _ = FetchAsync(d, uri);
        return d;
    }

    private void ReadFile(ImageDownload d, string address)
    {
        if (_contentRoot == null) { d.Fail("file: pictures are read only from the content folder, and there is none"); return; }
        var rel = address["file:".Length..].TrimStart('/', '\\');
        var full = Path.GetFullPath(Path.Combine(_contentRoot, rel));
        if (!full.StartsWith(_contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) { d.Fail($"'{address}' points outside the content folder"); return; }
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists) { d.Fail($"no file '{rel}' in the content folder"); return; }
            if (info.Length > _maxBytes) { d.Fail($"'{rel}' is {info.Length} bytes, more than {_maxBytes}"); return; }
            Accept(d, File.ReadAllBytes(full));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { d.Fail($"'{rel}' cannot be read: {ex.Message}"); }
    }

    private async Task FetchAsync(ImageDownload d, Uri uri)
    {
        try
        {
            var (bytes, error) = await BoundedGet(_http, uri, _timeLimit, _maxBytes, "image/png", "image/jpeg").ConfigureAwait(false);
            if (bytes == null) d.Fail(error!);
            else Accept(d, bytes);
        }
        catch (Exception ex)
        {
            // whatever goes wrong, the download ends: the panel polling it must not wait for ever
            d.Fail($"the download failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>A client for <see cref="BoundedGet"/>: it follows no redirect itself (BoundedGet checks each one) and has no time limit of its own.</summary>
    public static HttpClient NewClient() =>
        new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Gets the body at <paramref name="uri"/> within <paramref name="timeLimit"/> and at most <paramref name="maxBytes"/> long; else null and the reason.</summary>
    /// <remarks>Redirects are followed here, at most <see cref="MaxRedirects"/>, only to addresses a download may fetch (absolute
    /// http or https), and inside the same time limit; <paramref name="http"/> must not follow them itself (<see cref="NewClient"/>).</remarks>
    public static async Task<(byte[]? bytes, string? error)> BoundedGet(HttpClient http, Uri uri, TimeSpan timeLimit, int maxBytes, params string[] accept)
    {
        using var cts = new CancellationTokenSource(timeLimit);
        try
        {
            HttpResponseMessage resp;
            for (int redirects = 0; ; redirects++)
            {
                using (var req = new HttpRequestMessage(HttpMethod.Get, uri))
                {
                    foreach (var a in accept) req.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(a));
                    resp = await http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                }
                if ((int)resp.StatusCode is < 300 or > 399 || resp.StatusCode == System.Net.HttpStatusCode.NotModified) break;
                var location = resp.Headers.Location;
                resp.Dispose();
                if (location == null) return (null, $"the server answered {(int)resp.StatusCode} without saying where to");
                if (redirects >= MaxRedirects) return (null, $"more than {MaxRedirects} redirects");
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (!SystemBrowser.TryCheckAddress(next.OriginalString, out var checkedNext, out var why)) return (null, "a redirect was refused: " + why);
                uri = checkedNext;
            }
            using var _ = resp;
            if (!resp.IsSuccessStatusCode) return (null, $"the server answered {(int)resp.StatusCode} {resp.ReasonPhrase}");
            if (resp.Content.Headers.ContentLength is long len && len > maxBytes) return (null, $"the answer is {len} bytes, more than {maxBytes}");
            await using var stream = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > maxBytes) return (null, $"the answer is more than {maxBytes} bytes");
                buffer.Write(chunk, 0, n);
            }
            return (buffer.ToArray(), null);
        }
        catch (OperationCanceledException) { return (null, $"no answer within {timeLimit.TotalSeconds:0.#} seconds"); }
        catch (HttpRequestException ex) { return (null, "the download failed: " + ex.Message); }
        catch (IOException ex) { return (null, "the download failed: " + ex.Message); }
        catch (Exception ex) when (ex is UriFormatException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            return (null, "the download failed: " + ex.Message);
        }
    }

    /// <summary>Keeps the bytes when they are a PNG or a JPEG whose size, read from its header before anything is decoded, fits an icon.</summary>
    private static void Accept(ImageDownload d, byte[] bytes)
    {
        string format;
        if (TryReadPngSize(bytes, out int w, out int h)) format = "png";
        else if (TryReadJpegSize(bytes, out w, out h)) format = "jpeg";
        else { d.Fail("the answer is not a PNG or JPEG picture"); return; }
        if (w > MaxSide || h > MaxSide) { d.Fail($"the picture is {w} x {h} pixels, more than the {MaxSide} x {MaxSide} an icon may be"); return; }
        d.Succeed(bytes, format, w, h);
    }

    private static readonly byte[] PngSignature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    public static bool TryReadPngSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 24 || !b[..8].SequenceEqual(PngSignature) || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
        width = BinaryPrimitives.ReadInt32BigEndian(b[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(b[20..]);
        return width > 0 && height > 0;
    }

    public static bool TryReadJpegSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return false;
        int i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            int len = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (len < 2) return false;
            // start-of-frame markers carry the size; 0xC4, 0xC8 and 0xCC share the range but are not frames
            if (marker is >= 0xC0 and <= 0xCF && marker is not 0xC4 and not 0xC8 and not 0xCC)
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                return width > 0 && height > 0;
            }
            i += 2 + len;
        }
        return false;
    }

    public void Dispose() => _http.Dispose();
}
