using System.Globalization;
using Engine.Scenes;

namespace Engine.Services;

/// <summary>The identifiers and test switches of the rewarded-video service, taken from the game's settings (content/settings.json).</summary>
public sealed class RewardedVideoSettings
{
    public const string ApplicationIdKey = "rewardedVideoApplicationId";
    public const string UnitIdKey = "rewardedVideoUnitId";
    /// <summary>"true" makes every load fail, to try the game without videos.</summary>
    public const string FailToLoadKey = "rewardedVideoFailToLoad";
    public const string LoadDelayKey = "rewardedVideoLoadDelaySeconds";
    public const string VideoSecondsKey = "rewardedVideoSeconds";

    public const string DefaultApplicationId = "fire-ice-desktop";
    public const string DefaultUnitId = "fire-ice-desktop-revive";
    /// <summary>Seconds a load takes before it reports loaded or failed, unscaled.</summary>
    public const float DefaultLoadDelaySeconds = 0.5f;
    /// <summary>Seconds a video plays before it pays out, unscaled.</summary>
    public const float DefaultVideoSeconds = 5f;

    public string ApplicationId { get; init; } = DefaultApplicationId;
    public string RewardedUnitId { get; init; } = DefaultUnitId;
    public bool FailToLoad { get; init; }
    public float LoadDelaySeconds { get; init; } = DefaultLoadDelaySeconds;
    public float VideoSeconds { get; init; } = DefaultVideoSeconds;

    /// <summary>Reads the values from the settings; a value that is not usable keeps its default and is reported in <paramref name="log"/>.</summary>
    public static RewardedVideoSettings From(GameSettings settings, Log? log = null)
    {
        string fail = settings.GetString(FailToLoadKey, "false").Trim();
        bool failToLoad = fail.Equals("true", StringComparison.OrdinalIgnoreCase);
        if (!failToLoad && !fail.Equals("false", StringComparison.OrdinalIgnoreCase))
            log?.Warning($"settings: \"{FailToLoadKey}\" must be \"true\" or \"false\", found \"{fail}\"; videos will load");
        return new RewardedVideoSettings
        {
            ApplicationId = settings.GetString(ApplicationIdKey, DefaultApplicationId),
            RewardedUnitId = settings.GetString(UnitIdKey, DefaultUnitId),
            FailToLoad = failToLoad,
            LoadDelaySeconds = Seconds(settings, LoadDelayKey, DefaultLoadDelaySeconds, log),
            VideoSeconds = Seconds(settings, VideoSecondsKey, DefaultVideoSeconds, log),
        };
    }

    /// <summary>The settings registered on the runtime, else those of content/settings.json.</summary>
    public static RewardedVideoSettings For(GameRuntime runtime)
    {
        var settings = runtime.Services.Get<GameSettings>();
        if (settings == null)
        {
            var content = ContentPaths.FindContent();
            settings = content == null ? GameSettings.Defaults : GameSettings.Load(Path.Combine(content, GameSettings.FileName), runtime.Log);
        }
        return From(settings, runtime.Log);
    }

    private static float Seconds(GameSettings s, string key, float fallback, Log? log)
    {
        if (!s.Has(key)) return fallback;
        var text = s.GetString(key, "");
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= 0) return f;
        log?.Warning($"settings: \"{key}\" must be a number of seconds, 0 or more, found \"{text}\"; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }
}
