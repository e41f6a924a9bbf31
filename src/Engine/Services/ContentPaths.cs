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

    public const string DataVariable = "FIRE_ICE_DATA";

    /// <summary>Why the data folder cannot be chosen, or null: FIRE_ICE_DATA set but empty is a mistake (a failed mktemp, say), not a wish for the player's real folder.</summary>
    public static string? DataFolderProblem() =>
        Environment.GetEnvironmentVariable(DataVariable) is { } v && string.IsNullOrWhiteSpace(v)
            ? $"{DataVariable} is set but empty: name a data folder, or unset it to use the usual one ({UsualDataFolder()})"
            : null;

    /// <summary>The user's data folder for this game: $FIRE_ICE_DATA, else XDG_DATA_HOME or ~/.local/share on Linux, the usual place elsewhere.</summary>
    /// <exception cref="InvalidOperationException">FIRE_ICE_DATA is set but empty (see <see cref="DataFolderProblem"/>)</exception>
    public static string DataFolder()
    {
        var over = Environment.GetEnvironmentVariable(DataVariable);
        if (over != null)
        {
            if (string.IsNullOrWhiteSpace(over)) throw new InvalidOperationException(DataFolderProblem());
            return over;
        }
        return UsualDataFolder();
    }

    private static string UsualDataFolder()
    {
        const string app = "fire-and-ice";
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), app);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", app);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, app);
    }
}
