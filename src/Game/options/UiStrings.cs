using System.Text.Json;
using Engine.Services;

namespace Game;

/// <summary>The user-interface texts of the desktop additions, from content/strings/en.json; a missing text shows its key.</summary>
public sealed class UiStrings
{
    public const string FileName = "en.json";
    private readonly Dictionary<string, string> _texts;

    private UiStrings(Dictionary<string, string> texts) { _texts = texts; }

    public static UiStrings Empty { get; } = new(new Dictionary<string, string>());

    public string this[string key] => _texts.TryGetValue(key, out var t) ? t : key;

    /// <summary>Reads the strings file; a missing or broken file is logged and every text shows its key.</summary>
    public static UiStrings Load(string contentFolder, Log log)
    {
        var path = Path.Combine(contentFolder, "strings", FileName);
        try
        {
            var d = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            return new UiStrings(d ?? new Dictionary<string, string>());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            log.Warning($"strings: {path} could not be read ({ex.Message}); the texts show their keys");
            return Empty;
        }
    }
}
