using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Services;

/// <summary>Opens web addresses in the system browser by starting the platform's opener with the address as its one argument (no shell).</summary>
public sealed class SystemBrowser : IBrowser
{
    /// <summary>Longest address handed to the browser, in characters; longer ones are refused.</summary>
    public const int MaxAddressLength = 2048;

    private readonly Log? _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="log">where refusals and failures are written</param>
    /// <param name="start">starts the process (tests replace it); the default starts it and lets it run on its own</param>
    public SystemBrowser(Log? log = null, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartDetached;
    }

    public bool Open(string url)
    {
        if (!TryCheckAddress(url, out var uri, out var reason))
        {
            _log?.Write("browser: address refused: " + reason);
            return false;
        }
        var info = StartInfoFor(uri);
        try { return _start(info); }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log?.Write($"browser: '{info.FileName}' could not be started: {ex.Message}");
            return false;
        }
    }

    /// <summary>The command that opens <paramref name="uri"/> on this platform: the opener, with the address as its only argument.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    /// <summary>True for an absolute http or https address with a host and no blanks, quotes or control characters, at most <see cref="MaxAddressLength"/> long.</summary>
    public static bool TryCheckAddress(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url)) { reason = "the address is empty"; return false; }
        if (url.Length > MaxAddressLength) { reason = $"the address is {url.Length} characters long (at most {MaxAddressLength})"; return false; }
        foreach (char c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '\'' or '`' or '<' or '>' or '\\')
            {
                reason = $"the address holds a character that no web address holds: '{Shorten(url)}'";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) { reason = $"not an absolute address: '{Shorten(url)}'"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { reason = $"only http and https addresses are opened, not '{parsed.Scheme}:'"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = $"the address has no host: '{Shorten(url)}'"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "...";

    private static bool StartDetached(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p != null;
    }
}
