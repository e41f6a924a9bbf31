using System.Diagnostics;
using Engine.Services;

namespace Desktop;

/// <summary>Opens web addresses in the user's browser; only http and https addresses, handed over as one argument, never through a shell.</summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly Log _log;
    public SystemBrowser(Log log) { _log = log; }

    /// <summary>Whether an address is one the game may open: absolute http or https.</summary>
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public bool Open(string url)
    {
        if (!IsOpenable(url)) { _log.Warning($"refused to open '{url}': only http and https addresses are opened"); return false; }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }
            using var p = Process.Start(psi);
            return p != null || OperatingSystem.IsWindows();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"the browser could not be started for {url}: {ex.Message}");
            return false;
        }
    }
}
