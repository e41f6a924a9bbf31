namespace AssetGen;

/// <summary>The parameters of one synthesized voice, sfxr style: a wave, an envelope, a pitch with slide, vibrato and an arpeggio jump, noise and a low-pass filter.</summary>
public sealed record Voice
{
    /// <summary>"square", "saw", "sine", "triangle" or "noise".</summary>
    public string Wave { get; init; } = "square";
    /// <summary>Square duty cycle, 0 to 1.</summary>
    public float Duty { get; init; } = 0.5f;
    /// <summary>Envelope times in seconds.</summary>
    public float Attack { get; init; }
    public float Sustain { get; init; } = 0.1f;
    public float Decay { get; init; } = 0.2f;
    /// <summary>Extra loudness at the start of the sustain, fading over it (0 to 1).</summary>
    public float Punch { get; init; }
    /// <summary>Start frequency in Hz.</summary>
    public float Freq { get; init; } = 440;
    /// <summary>Pitch slide in octaves per second, and its change per second.</summary>
    public float Slide { get; init; }
    public float DeltaSlide { get; init; }
    /// <summary>Vibrato depth (fraction of the pitch) and speed in Hz.</summary>
    public float VibratoDepth { get; init; }
    public float VibratoSpeed { get; init; }
    /// <summary>After ArpTime seconds the pitch is multiplied by ArpMult (1 = no jump).</summary>
    public float ArpMult { get; init; } = 1;
    public float ArpTime { get; init; }
    /// <summary>Share of white noise mixed into a tonal wave, 0 to 1.</summary>
    public float Noise { get; init; }
    /// <summary>One-pole low-pass cutoff in Hz (0 = open).</summary>
    public float Lowpass { get; init; }
    public float Volume { get; init; } = 0.5f;
    /// <summary>Start time within the sound, seconds.</summary>
    public float At { get; init; }
    /// <summary>Seed of the noise, so every render is the same.</summary>
    public int Seed { get; init; } = 1;

    public float Length => Attack + Sustain + Decay;
}
