using Engine.Scenes;
using Engine.Services;

namespace Game;

/// <summary>Opens a web address from a menu: only http and https addresses reach the browser; anything else is refused with a log line.</summary>
public static class BrowserLink
{
    public static bool Open(GameRuntime runtime, string url)
    {
        if (!SystemBrowser.TryCheckAddress(url, out var uri, out var reason))
        {
            runtime.Log.Write("browser: address refused: " + reason);
            return false;
        }
        var browser = runtime.Services.Get<IBrowser>();
        if (browser == null)
        {
            runtime.Log.Write("browser: no browser is available to open " + uri.AbsoluteUri);
            return false;
        }
        return browser.Open(uri.AbsoluteUri);
    }
}
