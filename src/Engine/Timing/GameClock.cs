namespace Engine.Timing;

/// <summary>The fixed 60 Hz frame clock: frame time, smoothed and unscaled frame time, game clock and the global time scale.</summary>
public sealed class GameClock
{
    /// <summary>Frames simulated per second, whatever the display does.</summary>
    public const int FramesPerSecond = 60;
    /// <summary>Duration of one physics step in seconds of scaled time.</summary>
    public const float FixedDeltaTime = 0.02f;
    /// <summary>Unscaled duration of one frame in seconds.</summary>
    public const float FrameDuration = 1f / FramesPerSecond;

    // Time is kept in whole ticks of 1/3000 s (a frame is 50, a step 60) so 60 frames are exactly one second.
    private const double TicksPerFrame = 50.0;
    private const double TicksPerStep = 60.0;
    private const double TicksPerSecond = 3000.0;

    private double _gameTicks;
    private double _stepAccumulator;
    private float _timeScale = 1f;

    /// <summary>The global time scale; 0 pauses physics, frame time, the game clock, delayed calls and sequence waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
    }

    /// <summary>The last frame's duration in seconds, scaled.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>The smoothed recent frame duration: a constant 1/60 at the fixed rate.</summary>
    public float SmoothDeltaTime => FrameDuration;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Seconds of scaled time since start.</summary>
    public float Time => (float)(_gameTicks / TicksPerSecond);
    public double TimePrecise => _gameTicks / TicksPerSecond;
    public float UnscaledTime => (float)(FrameCount * (double)FrameDuration);
    public long FrameCount { get; private set; }

    /// <summary>Advances one frame and returns how many physics steps fall into it.</summary>
    public int BeginFrame()
    {
        FrameCount++;
        UnscaledDeltaTime = FrameDuration;
        DeltaTime = FrameDuration * _timeScale;
        double ticks = TicksPerFrame * _timeScale;
        _gameTicks += ticks;
        _stepAccumulator += ticks;
        int steps = 0;
        while (_stepAccumulator >= TicksPerStep - 1e-9)
        {
            _stepAccumulator -= TicksPerStep;
            steps++;
            if (steps >= 8) { _stepAccumulator = 0; break; } // a huge time scale never spirals
        }
        return steps;
    }

    /// <summary>Seconds of scaled time, compared with a tolerance so 60 frames make exactly one second.</summary>
    internal bool Reached(double dueSeconds) => _gameTicks >= dueSeconds * TicksPerSecond - 1e-6;
}
