using System.Globalization;
using System.Text.Json;

namespace Engine.Services;

/// <summary>The identifiers and test switches of the rewarded-video service, read from the "rewardedVideo" section of content/settings.json.</summary>
public sealed class RewardedVideoSettings
{
    /// <summary>Seconds a load takes before it reports loaded or failed, unscaled.</summary>
    public const float DefaultLoadDelaySeconds = 0.5f;
    /// <summary>Seconds a video plays before it pays out, unscaled.</summary>
    public const float DefaultVideoSeconds = 5f;

    public string ApplicationId { get; init; } = "";
    public string RewardedUnitId { get; init; } = "";
    /// <summary>Every load fails (to try the game without videos).</summary>
    public bool FailToLoad { get; init; }
    public float LoadDelaySeconds { get; init; } = DefaultLoadDelaySeconds;
    public float VideoSeconds { get; init; } = DefaultVideoSeconds;

    /// <summary>Reads the section from the settings text; a broken or missing section gives the defaults and a message saying why.</summary>
    public static RewardedVideoSettings Parse(string json, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("rewardedVideo", out var s) || s.ValueKind != JsonValueKind.Object)
            {
                problem = "settings: no \"rewardedVideo\" section; rewarded videos will not load";
                return new RewardedVideoSettings();
            }
            return new RewardedVideoSettings
            {
                ApplicationId = String(s, "applicationId"),
                RewardedUnitId = String(s, "rewardedUnitId"),
                FailToLoad = s.TryGetProperty("failToLoad", out var f) && f.ValueKind == JsonValueKind.True,
                LoadDelaySeconds = Seconds(s, "loadDelaySeconds", DefaultLoadDelaySeconds),
                VideoSeconds = Seconds(s, "videoSeconds", DefaultVideoSeconds),
            };
        }
        catch (JsonException ex)
        {
            problem = $"settings: cannot be read ({ex.Message}); rewarded videos will not load";
            return new RewardedVideoSettings();
        }
    }

    /// <summary>Reads content/settings.json (or the given file); problems go to the log, never an exception.</summary>
    public static RewardedVideoSettings Load(string? path, Log log)
    {
        path ??= ContentPaths.FindContent() is { } c ? Path.Combine(c, "settings.json") : null;
        if (path == null || !File.Exists(path))
        {
            log.Warning($"settings: {path ?? "content/settings.json"} not found; rewarded videos will not load");
            return new RewardedVideoSettings();
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException ex) { log.Warning($"settings: {path}: {ex.Message}"); return new RewardedVideoSettings(); }
        var s = Parse(text, out var problem);
        if (problem != null) log.Warning($"{path}: {problem}");
        return s;
    }

    private static string String(JsonElement s, string name)
        => s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static float Seconds(JsonElement s, string name, float fallback)
    {
        if (!s.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f)) return fallback;
        return float.IsFinite(f) && f >= 0 ? f : fallback;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"app '{ApplicationId}', unit '{RewardedUnitId}', fail {FailToLoad}, load {LoadDelaySeconds}s, video {VideoSeconds}s");
}
