using System.Text.Json;
using Engine.Scenes;

namespace Engine.Services;

/// <summary>The game's settings from content/settings.json: a flat object of text values, each with a built-in default.</summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public const string StorePageAddressKey = "storePageAddress";
    public const string DeveloperPageAddressKey = "developerPageAddress";
    public const string PackageIdKey = "packageId";

    /// <summary>Store page of one game; a package id is appended to it.</summary>
    public const string DefaultStorePageAddress = "https://store.example.com/store/apps/details?id=";
    public const string DefaultDeveloperPageAddress = "https://store.example.com/store/apps/developer?id=Fire+and+Ice+Studio";
    public const string DefaultPackageId = "com.example.fireandice";

    private readonly Dictionary<string, string> _values;

    private GameSettings(Dictionary<string, string> values, IReadOnlyList<string> problems)
    {
        _values = values;
        Problems = problems;
    }

    /// <summary>What was wrong with the file (each line names the file); empty when it read cleanly.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Settings made of the built-in defaults only.</summary>
    public static GameSettings Defaults { get; } = new(new Dictionary<string, string>(StringComparer.Ordinal), Array.Empty<string>());

    /// <summary>The settings registered on the runtime; else content/settings.json is read once and registered (the defaults when there is no content folder).</summary>
    public static GameSettings Of(GameRuntime runtime)
    {
        var s = runtime.Services.Get<GameSettings>();
        if (s != null) return s;
        var content = ContentPaths.FindContent();
        s = content == null ? Defaults : Load(Path.Combine(content, FileName), runtime.Log);
        runtime.Services.Set(s);
        return s;
    }

    public string StorePageAddress => GetString(StorePageAddressKey, DefaultStorePageAddress);
    public string DeveloperPageAddress => GetString(DeveloperPageAddressKey, DefaultDeveloperPageAddress);
    public string PackageId => GetString(PackageIdKey, DefaultPackageId);
    /// <summary>The rating link: this game's store page.</summary>
    public string RatingAddress => StorePageAddress + Uri.EscapeDataString(PackageId);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/> when the file has none (or an empty one).</summary>
    public string GetString(string key, string fallback)
        => _values.TryGetValue(key, out var v) && !string.IsNullOrWhiteSpace(v) ? v : fallback;

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>Reads settings from JSON; never throws: what cannot be used is listed in <see cref="Problems"/> and falls back to the default.</summary>
    public static GameSettings Parse(string json, string sourceName = FileName)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{sourceName}: the settings must be one JSON object, found {doc.RootElement.ValueKind}; using the defaults");
                return new GameSettings(values, problems);
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
                else problems.Add($"{sourceName}: \"{p.Name}\" must be a text value, found {p.Value.ValueKind}; using its default");
            }
        }
        catch (JsonException ex)
        {
            problems.Add($"{sourceName}: not valid JSON ({ex.Message}); using the defaults");
        }
        return new GameSettings(values, problems);
    }

    /// <summary>Reads the settings file; a missing or unreadable file gives the defaults, and every problem is written to <paramref name="log"/>.</summary>
    public static GameSettings Load(string path, Log? log = null)
    {
        GameSettings s;
        if (!File.Exists(path)) s = new GameSettings(new Dictionary<string, string>(StringComparer.Ordinal), new[] { $"{path}: no settings file; using the defaults" });
        else
        {
            try { s = Parse(File.ReadAllText(path), path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                s = new GameSettings(new Dictionary<string, string>(StringComparer.Ordinal), new[] { $"{path}: cannot be read ({ex.Message}); using the defaults" });
            }
        }
        if (log != null) foreach (var p in s.Problems) log.Warning(p);
        return s;
    }
}
