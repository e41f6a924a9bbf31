namespace AssetGen;

/// <summary>A tune: tracks of notes (or of chords played through a pattern) at a tempo; a looping tune lasts exactly its bars so it repeats seamlessly.</summary>
public sealed class Tune
{
    private const float MusicPeak = 0.55f, JinglePeak = 0.8f;

    public float Tempo { get; init; } = 120;
    /// <summary>Length of one note token, in beats.</summary>
    public float Step { get; init; } = 0.5f;
    public int Bars { get; init; } = 4;
    public int BeatsPerBar { get; init; } = 4;
    public bool Loop { get; init; }
    public List<Track> Tracks { get; init; } = new();

    public float StepSeconds => Step * 60f / Tempo;
    public int TotalSteps => (int)MathF.Round(Bars * BeatsPerBar / Step);

    public float[] Render()
    {
        int steps = TotalSteps;
        double stepSamples = StepSeconds * (double)Wav.SampleRate;
        int body = (int)Math.Round(steps * stepSamples);
        float tail = Loop ? 0 : Tracks.Max(t => t.Voice.Decay) + 0.05f;
        var buf = new float[body + (int)(tail * Wav.SampleRate)];
        foreach (var tr in Tracks)
            foreach (var (step, held, freq) in tr.Notes(steps, BeatsPerBar / Step))
            {
                var v = tr.Voice with { Freq = freq ?? tr.Voice.Freq };
                Synth.Render(v, buf, (int)Math.Round(step * stepSamples), Loop, held * StepSeconds * tr.Legato);
            }
        // background loops sit under the effects: a lower peak keeps them gentle
        Synth.Finish(buf, Loop, Loop ? MusicPeak : JinglePeak);
        return buf;
    }
}
