namespace Engine.Services;

/// <summary>What a rewarded-video load asks for; the stand-in takes the default request.</summary>
public sealed class RewardedVideoRequest
{
    public static RewardedVideoRequest Default { get; } = new();
}

/// <summary>Why a rewarded video could not be loaded.</summary>
public sealed class RewardedVideoFailedEventArgs : EventArgs
{
    public RewardedVideoFailedEventArgs(string message) { Message = message; }
    public string Message { get; }
}

/// <summary>What a watched video pays out: a kind and an amount.</summary>
public sealed class RewardedVideoReward : EventArgs
{
    public RewardedVideoReward(string type, double amount) { Type = type; Amount = amount; }
    public string Type { get; }
    public double Amount { get; }
}

/// <summary>Where the rewarded-video object stands: nothing loaded, loading, a video ready, a video on screen.</summary>
public enum RewardedVideoPhase { Idle, Loading, Loaded, Showing }
