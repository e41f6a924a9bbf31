using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>The loading screen: once shown it waits five real seconds, showing its progress, then loads the scene named <see cref="NextScenes"/>.</summary>
public class LoadingScenesControll : Component
{
    /// <summary>Real seconds the screen stays before the load.</summary>
    public const float WaitSeconds = 5f;
    /// <summary>Countdown set after the load is requested, so it is not requested again while the scene changes.</summary>
    private const float AfterLoadSeconds = 150f;
    /// <summary>Slack for the sum of frame times, in seconds: far below a frame, so the load lands on the frame that completes the five seconds.</summary>
    private const float CountEpsilonSeconds = 1e-4f;

    public string NextScenes = "";
    /// <summary>Bar that fills toward the load; when unset, a slider on this object or below it is used.</summary>
    public Slider? progressBar;
    private float countTime = WaitSeconds;

    /// <summary>Real seconds left before the load.</summary>
    internal float SecondsLeft => countTime;

    public override void Awake() => progressBar ??= Object.GetInChildren<Slider>();

    public override void OnEnable()
    {
        countTime = WaitSeconds;
        ShowProgress();
    }

    public override void Update()
    {
        // real time: the screen is shown with the game paused
        countTime -= Runtime.Clock.UnscaledDeltaTime;
        ShowProgress();
        if (countTime <= CountEpsilonSeconds)
        {
            countTime = AfterLoadSeconds;
            Next();
        }
    }

    private void ShowProgress()
    {
        if (progressBar == null) return;
        float done = Math.Clamp((WaitSeconds - countTime) / WaitSeconds, 0f, 1f);
        progressBar.value = progressBar.minValue + (progressBar.maxValue - progressBar.minValue) * done;
    }

    private void Next() => SceneNames.Load(Runtime, NextScenes);
}
