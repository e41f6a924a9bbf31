using Engine.Scenes;

namespace Engine.Services;

/// <summary>Our stand-in for the advertising service (no network): initialised with an application id, it owns the one rewarded-video object, which outlives scenes, and steps its loads and videos each frame in unscaled time.</summary>
public sealed class RewardedVideoService : IFrameService
{
    public RewardedVideoService(GameRuntime runtime, RewardedVideoSettings settings)
    {
        Runtime = runtime;
        Settings = settings;
        RewardedVideo = new RewardedVideo(this);
    }

    public GameRuntime Runtime { get; }
    public RewardedVideoSettings Settings { get; }
    internal Log Log => Runtime.Log;
    /// <summary>The application id given at initialisation; empty before.</summary>
    public string ApplicationId { get; private set; } = "";
    public bool Initialized { get; private set; }
    /// <summary>The single rewarded-video object.</summary>
    public RewardedVideo RewardedVideo { get; }

    /// <summary>The registered service, or a new one with the game's settings, registered now.</summary>
    public static RewardedVideoService For(GameRuntime runtime)
    {
        if (runtime.Services.Get<RewardedVideoService>() is { } s) return s;
        var made = new RewardedVideoService(runtime, RewardedVideoSettings.For(runtime));
        runtime.Services.Set(made);
        return made;
    }

    /// <summary>Initialises the service; later calls with the same id change nothing.</summary>
    public void Initialize(string applicationId)
    {
        applicationId ??= "";
        if (Initialized && applicationId == ApplicationId) return;
        ApplicationId = applicationId;
        Initialized = applicationId.Length > 0;
        if (!Initialized) Log.Warning("rewarded video: no application id is set; videos will not load");
    }

    /// <summary>Why a load for this unit fails now, or null when it succeeds.</summary>
    internal string? FailureReason(string unitId)
    {
        if (!Initialized) return "the advertising service is not initialised";
        if (string.IsNullOrEmpty(unitId)) return "no rewarded unit id is set";
        if (Settings.FailToLoad) return "no video available (failure chosen in the settings)";
        return null;
    }

    public void Tick(GameRuntime runtime) => RewardedVideo.Tick(runtime, runtime.Clock.UnscaledDeltaTime);
}
