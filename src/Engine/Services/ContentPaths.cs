namespace Engine.Services;

/// <summary>Finds the game's content folder and the user's data folder.</summary>
public static class ContentPaths
{
    /// <summary>The content folder: $FIRE_ICE_CONTENT when set (null when it holds no scenes.json), else the nearest "content" folder holding scenes.json above the program or the working directory.</summary>
    public static string? FindContent()
    {
        var env = Environment.GetEnvironmentVariable("FIRE_ICE_CONTENT");
        // a folder named on purpose that holds no content is a mistake to report, not a hint to look elsewhere
        if (!string.IsNullOrEmpty(env)) return File.Exists(Path.Combine(env, "scenes.json")) ? Path.GetFullPath(env) : null;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var c = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(c, "scenes.json"))) return c;
            }
        }
        return null;
    }

    /// <summary>The user's data folder for this game (XDG_DATA_HOME or ~/.local/share on Linux, the usual place elsewhere).</summary>
    public static string DataFolder()
    {
        const string app = "fire-and-ice";
        var over = Environment.GetEnvironmentVariable("FIRE_ICE_DATA");
        if (!string.IsNullOrEmpty(over)) return over;
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), app);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", app);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, app);
    }
}
