namespace Engine.Settings;

/// <summary>The player's desktop options: window, sound, accessibility and key bindings. The defaults play the game exactly as designed.</summary>
public sealed class GameOptions
{
    public const float MinScale = 0.5f, MaxScale = 3f;
    public const float MinTextScale = 0.75f, MaxTextScale = 2f;

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;
    /// <summary>Window size as a multiple of the default window (1280x720), windowed mode only.</summary>
    public float WindowScale { get; set; } = 1f;
    public bool VSync { get; set; } = true;
    /// <summary>Volumes from 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    /// <summary>Drawing leaves out pulsing glows and shakes; the game itself is untouched.</summary>
    public bool ReduceMotion { get; set; }
    /// <summary>Size of label text relative to the designed size.</summary>
    public float TextScale { get; set; } = 1f;
    public KeyBindings Keys { get; set; } = new();

    /// <summary>Brings every number into its range (a hand-edited file may hold anything).</summary>
    public void Clamp()
    {
        WindowScale = ClampOr(WindowScale, MinScale, MaxScale, 1f);
        TextScale = ClampOr(TextScale, MinTextScale, MaxTextScale, 1f);
        MasterVolume = ClampOr(MasterVolume, 0f, 1f, 1f);
        MusicVolume = ClampOr(MusicVolume, 0f, 1f, 1f);
        EffectsVolume = ClampOr(EffectsVolume, 0f, 1f, 1f);
        if (!Enum.IsDefined(WindowMode)) WindowMode = WindowMode.Windowed;
    }

    private static float ClampOr(float v, float lo, float hi, float fallback) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;

    public GameOptions Clone()
    {
        var c = (GameOptions)MemberwiseClone();
        c.Keys = Keys.Clone();
        return c;
    }
}
