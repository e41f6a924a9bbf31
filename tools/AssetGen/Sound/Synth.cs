namespace AssetGen;

/// <summary>Renders voices into sample buffers; everything is deterministic (own noise generator, fixed order).</summary>
public static class Synth
{
    private const float Tau = MathF.PI * 2;
    /// <summary>Noise values per wave period, as the classic generators do, so noise has a pitch.</summary>
    private const int NoiseSteps = 32;

    /// <summary>Adds the voice into buf starting at sample offset start; with wrap, samples past the end continue at the start (for loops).</summary>
    public static void Render(Voice v, float[] buf, int start, bool wrap = false, float? holdSeconds = null)
    {
        int sr = Wav.SampleRate;
        float sustain = holdSeconds.HasValue ? MathF.Max(0, holdSeconds.Value - v.Attack) : v.Sustain;
        float total = v.Attack + sustain + v.Decay;
        int n = (int)MathF.Ceiling(total * sr);
        double phase = 0;
        uint rng = (uint)(v.Seed * 2654435761u) | 1u;
        float NextNoise() { rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5; return (rng & 0xFFFFFF) / 8388608f - 1f; }
        var noiseTable = new float[NoiseSteps];
        for (int i = 0; i < NoiseSteps; i++) noiseTable[i] = NextNoise();
        int lastNoiseIndex = 0;
        float lp = 0;
        float lpK = v.Lowpass > 0 ? 1 - MathF.Exp(-Tau * v.Lowpass / sr) : 1;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float env;
            if (t < v.Attack) env = t / MathF.Max(v.Attack, 1e-6f);
            else if (t < v.Attack + sustain) env = 1 + v.Punch * (1 - (t - v.Attack) / MathF.Max(sustain, 1e-6f));
            else { float d = 1 - (t - v.Attack - sustain) / MathF.Max(v.Decay, 1e-6f); env = d * d; }
            float f = v.Freq * MathF.Pow(2, v.Slide * t + 0.5f * v.DeltaSlide * t * t);
            if (v.ArpMult != 1 && t >= v.ArpTime) f *= v.ArpMult;
            if (v.VibratoDepth > 0) f *= 1 + v.VibratoDepth * MathF.Sin(Tau * v.VibratoSpeed * t);
            f = Math.Clamp(f, 10, sr / 2f);
            phase += f / sr;
            float p = (float)(phase - Math.Floor(phase));
            float s = v.Wave switch
            {
                "square" => p < v.Duty ? 1 : -1,
                "saw" => 1 - 2 * p,
                "sine" => MathF.Sin(Tau * p),
                "triangle" => p < 0.5f ? 4 * p - 1 : 3 - 4 * p,
                "noise" => Noise(noiseTable, p, ref lastNoiseIndex, NextNoise),
                _ => throw new ArgumentException("unknown wave " + v.Wave),
            };
            if (v.Noise > 0) s = s * (1 - v.Noise) + NextNoise() * v.Noise;
            lp += (s - lp) * lpK;
            int idx = start + i;
            if (wrap) idx %= buf.Length; else if (idx >= buf.Length) break;
            if (idx < 0) continue;
            buf[idx] += lp * env * v.Volume;
        }
    }

    private static float Noise(float[] table, float p, ref int last, Func<float> next)
    {
        int k = (int)(p * NoiseSteps) % NoiseSteps;
        if (k != last) { table[k] = next(); last = k; }
        return table[k];
    }

    /// <summary>Scales the buffer down when its peak would clip, and applies a 2 ms fade at both ends of a one-shot to avoid clicks.</summary>
    public static void Finish(float[] buf, bool loop, float peak = 0.9f)
    {
        float max = 0;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max > peak) for (int i = 0; i < buf.Length; i++) buf[i] *= peak / max;
        if (loop) return;
        int fade = Math.Min(buf.Length / 2, Wav.SampleRate / 500);
        for (int i = 0; i < fade; i++) { float k = i / (float)fade; buf[i] *= k; buf[^(i + 1)] *= k; }
    }
}
