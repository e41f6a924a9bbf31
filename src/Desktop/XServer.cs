using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>Whether a connection to the X display can be opened: raylib's window start goes on after its window library failed to connect, and crashes.</summary>
public static partial class XServer
{
    private const string X11 = "libX11.so.6";

    /// <summary>Why no window can open on <paramref name="display"/>, or null when the display takes a connection (opened and closed again, as the window library will).</summary>
    public static string? Problem(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
                return $"the X display {display} cannot be reached (no X server answers there, or it refuses this program): start one, or set DISPLAY to one that runs, to open the game window";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X library {X11} is missing, so no window can open on display {display} (install libx11-6)";
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
