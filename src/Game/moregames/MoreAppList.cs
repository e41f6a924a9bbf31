using System.Text.Json;
using Engine.Scenes;
using Engine.Services;

namespace Game;

/// <summary>Reads the more-app list: a JSON array of entries with icon, info, id, name, package_name, status and url; broken entries are skipped with a log line.</summary>
public static class MoreAppList
{
    /// <summary>Settings key naming the list: a file relative to the content folder, or an http or https address; empty: no list.</summary>
    public const string SettingsKey = "moreAppList";
    private static readonly string[] Members = { "icon", "info", "id", "name", "package_name", "status", "url" };
    private static bool _loaded;

    /// <summary>Reads the list named in the settings once per run into <see cref="ConstantSdk.listMoreApp"/>.</summary>
    public static void EnsureLoaded(GameRuntime runtime)
    {
        if (_loaded) return;
        _loaded = true;
        var file = GameSettings.Of(runtime).GetString(SettingsKey, "");
        if (file == "") return;
        if (file.StartsWith("http:", StringComparison.OrdinalIgnoreCase) || file.StartsWith("https:", StringComparison.OrdinalIgnoreCase))
        {
            Pending = Fetch(file, runtime.Log);
            return;
        }
        var content = ContentPaths.FindContent();
        if (content == null) { runtime.Log.Write("more games: no content folder to read the more-app list from"); return; }
        var root = Path.GetFullPath(content);
        var full = Path.GetFullPath(Path.Combine(root, file));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) { runtime.Log.Write($"more games: the more-app list '{file}' is outside the content folder"); return; }
        if (!File.Exists(full)) { runtime.Log.Write($"more games: no more-app list '{file}'"); return; }
        try { ConstantSdk.listMoreApp = Parse(File.ReadAllText(full), file, runtime.Log); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { runtime.Log.Write($"more games: the more-app list '{file}' cannot be read: {ex.Message}"); }
    }

    /// <summary>Longest the list download may take, in seconds.</summary>
    public const double DownloadTimeLimitSeconds = 10;
    /// <summary>Largest list accepted, in bytes.</summary>
    public const int MaxListBytes = 256 * 1024;
    private static HttpClient? _http;

    /// <summary>The download of a list named by address, while it runs (the panels built before it ends use their fallbacks).</summary>
    public static Task Pending { get; private set; } = Task.CompletedTask;

    private static async Task Fetch(string address, Log log)
    {
        if (!SystemBrowser.TryCheckAddress(address, out var uri, out var reason)) { log.Write("more games: the more-app list address is refused: " + reason); return; }
        _http ??= WebImageDownloader.NewClient();
        var (bytes, error) = await WebImageDownloader.BoundedGet(_http, uri, TimeSpan.FromSeconds(DownloadTimeLimitSeconds), MaxListBytes, "application/json").ConfigureAwait(false);
        if (bytes == null) { log.Write($"more games: the more-app list was not fetched: {error}"); return; }
        string text;
        try { text = new System.Text.UTF8Encoding(false, true).GetString(bytes); }
        catch (System.Text.DecoderFallbackException) { log.Write("more games: the more-app list is not UTF-8 text"); return; }
        // a reference is written whole, so the frame loop sees either no list or all of it
        ConstantSdk.listMoreApp = Parse(text, uri.Host, log);
    }

    /// <summary>Forgets that the list was read (tests).</summary>
    /// <param name="readSettings">False: the list stays what the test put in <see cref="ConstantSdk.listMoreApp"/>, the shipped list is not read.</param>
    internal static void ResetForTests(bool readSettings = true) { _loaded = !readSettings; Pending = Task.CompletedTask; }

    /// <summary>The entries of a list; null when the text is not a JSON array (logged).</summary>
    public static List<MoreAppObject>? Parse(string json, string sourceName, Log log)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException ex) { log.Write($"more games: {sourceName} is not valid JSON ({ex.Message}); no more-app list"); return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) { log.Write($"more games: {sourceName} must hold a JSON array of entries; no more-app list"); return null; }
            var list = new List<MoreAppObject>();
            int i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var entry = ReadEntry(e, out var problem);
                if (entry == null) log.Write($"more games: {sourceName} entry {i} skipped: {problem}");
                else list.Add(entry);
                i++;
            }
            return list;
        }
    }

    private static MoreAppObject? ReadEntry(JsonElement e, out string problem)
    {
        problem = "";
        if (e.ValueKind != JsonValueKind.Object) { problem = $"an entry is an object, not {e.ValueKind}"; return null; }
        var values = new Dictionary<string, string>();
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(Members, p.Name) < 0) continue; // other members are the list owner's business
            if (p.Value.ValueKind != JsonValueKind.String) { problem = $"\"{p.Name}\" must be text"; return null; }
            values[p.Name] = p.Value.GetString()!;
        }
        foreach (var needed in new[] { "icon", "url", "package_name" })
            if (!values.TryGetValue(needed, out var v) || v == "") { problem = $"\"{needed}\" is missing"; return null; }
        string Get(string k) => values.TryGetValue(k, out var v) ? v : "";
        return new MoreAppObject { icon = Get("icon"), info = Get("info"), id = Get("id"), name = Get("name"), package_name = Get("package_name"), status = Get("status"), url = Get("url") };
    }
}
