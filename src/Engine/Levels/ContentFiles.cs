namespace Engine.Levels;

/// <summary>Reads content files by content-relative path ('/' separated) and keeps every path inside the content folder.</summary>
public static class ContentFiles
{
    /// <summary>Joins a relative path to a content-relative folder; null when the result would leave the content folder or is absolute.</summary>
    public static string? Combine(string folder, string relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.Contains('\0')) return null;
        var rel = relative.Replace('\\', '/');
        if (rel.StartsWith('/') || rel.Length >= 2 && rel[1] == ':') return null;
        var parts = new List<string>();
        foreach (var seg in (folder.Replace('\\', '/') + "/" + rel).Split('/'))
        {
            if (seg == "" || seg == ".") continue;
            if (seg == "..")
            {
                if (parts.Count == 0) return null;
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(seg);
        }
        return parts.Count == 0 ? null : string.Join('/', parts);
    }

    /// <summary>The folder part of a content-relative path ("" at the top).</summary>
    public static string FolderOf(string path)
    {
        int i = path.Replace('\\', '/').LastIndexOf('/');
        return i < 0 ? "" : path[..i];
    }

    /// <summary>A reader of files under <paramref name="root"/>: the text, or null when the file is missing or unreadable.</summary>
    public static Func<string, string?> FolderReader(string root) => rel =>
    {
        var safe = Combine("", rel);
        if (safe == null) return null;
        try { return File.ReadAllText(Path.Combine(root, safe)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
    };
}
