using System.Text.Json;
using System.Text.Json.Serialization;

namespace AssetGen;

/// <summary>The committed sound definitions (sounds.json): effects made of voices, tunes made of note tracks, and the sound groups.</summary>
public sealed class SoundBook
{
    public Dictionary<string, List<Voice>> Effects { get; init; } = new();
    public Dictionary<string, Tune> Tunes { get; init; } = new();
    public Dictionary<string, List<string>> Groups { get; init; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static SoundBook Parse(string json) =>
        JsonSerializer.Deserialize<SoundBook>(json, Options) ?? throw new InvalidDataException("sounds.json is empty");

    /// <summary>The definitions built into the generator (tools/AssetGen/sounds.json).</summary>
    public static SoundBook Builtin()
    {
        using var s = typeof(SoundBook).Assembly.GetManifestResourceStream("AssetGen.sounds.json") ?? throw new InvalidOperationException("sounds.json is not embedded");
        using var r = new StreamReader(s);
        return Parse(r.ReadToEnd());
    }

    /// <summary>Every sound by name, rendered to samples.</summary>
    public IEnumerable<(string name, float[] samples, bool loop)> RenderAll()
    {
        foreach (var (name, voices) in Effects.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            float len = voices.Max(v => v.At + v.Length) + 0.01f;
            var buf = new float[(int)MathF.Ceiling(len * Wav.SampleRate)];
            foreach (var v in voices) Synth.Render(v, buf, (int)MathF.Round(v.At * Wav.SampleRate));
            Synth.Finish(buf, false);
            yield return (name, buf, false);
        }
        foreach (var (name, tune) in Tunes.OrderBy(e => e.Key, StringComparer.Ordinal))
            yield return (name, tune.Render(), tune.Loop);
    }

    /// <summary>content/sounds/groups.json: group name → clips.</summary>
    public string GroupsJson()
    {
        var ordered = Groups.OrderBy(g => g.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Value);
        foreach (var (g, clips) in ordered)
            foreach (var c in clips)
                if (!Effects.ContainsKey(c) && !Tunes.ContainsKey(c)) throw new InvalidDataException($"group \"{g}\" names an unknown sound \"{c}\"");
        return JsonSerializer.Serialize(ordered, new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}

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

/// <summary>One instrument line: a voice and either note tokens or chords with a pattern.</summary>
/// <remarks>Note tokens: a note like C4, F#5 or Bb3 starts a note; "-" holds the one before; "." rests; "x" plays the voice's own pitch; "|" is only a bar line.
/// Chord tracks name one chord per bar (C, Am, F#m, Bdim) and a pattern of chord-tone indices (0 root, 1 third, 2 fifth, 3 octave, 4 octave third) with "-" and ".".</remarks>
public sealed class Track
{
    public Voice Voice { get; init; } = new();
    [JsonPropertyName("notes")] public string? NoteText { get; init; }
    public string? Chords { get; init; }
    public string? Pattern { get; init; }
    /// <summary>Octave of a chord's root.</summary>
    public int Octave { get; init; } = 3;
    /// <summary>Share of a note's written length that sounds before its decay.</summary>
    public float Legato { get; init; } = 0.9f;

    private static readonly string[] Names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    public static int Semitone(string name)
    {
        int s = Array.IndexOf(Names, name[..1]);
        if (s < 0) throw new InvalidDataException("bad note " + name);
        if (name.Length > 1 && name[1] == '#') s++;
        else if (name.Length > 1 && name[1] == 'b') s--;
        return s;
    }

    public static float Frequency(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    public static int Midi(string token)
    {
        if (token[0] == 'n') return int.Parse(token[1..]);
        int acc = token.Length > 2 && (token[1] == '#' || token[1] == 'b') ? 2 : 1;
        if (!int.TryParse(token[acc..], out int oct)) throw new InvalidDataException("bad note " + token);
        return 12 * (oct + 1) + Semitone(token[..acc]);
    }

    /// <summary>Start step, held steps and pitch of every note over the tune's length; a shorter line repeats.</summary>
    public IEnumerable<(int step, int held, float? freq)> Notes(int totalSteps, float stepsPerBar)
    {
        var tokens = new List<string>();
        if (NoteText != null)
        {
            var line = NoteText.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToList();
            for (int i = 0; i < totalSteps; i++) tokens.Add(line[i % line.Count]);
        }
        else if (Chords != null && Pattern != null)
        {
            var chords = Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var pat = Pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int perBar = (int)MathF.Round(stepsPerBar);
            for (int i = 0; i < totalSteps; i++)
            {
                var chord = chords[(i / perBar) % chords.Length];
                var p = pat[(i % perBar) % pat.Length];
                tokens.Add(p is "-" or "." ? p : ChordTone(chord, int.Parse(p)));
            }
        }
        else throw new InvalidDataException("a track needs notes, or chords and a pattern");

        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t is "-" or ".") continue;
            int held = 1;
            while (i + held < tokens.Count && tokens[i + held] == "-") held++;
            yield return (i, held, t == "x" ? null : Frequency(Midi(t)));
        }
    }

    private string ChordTone(string chord, int index)
    {
        int rootLen = chord.Length > 1 && (chord[1] == '#' || chord[1] == 'b') ? 2 : 1;
        string quality = chord[rootLen..];
        int third = quality is "m" or "dim" ? 3 : quality == "" ? 4 : throw new InvalidDataException("bad chord " + chord);
        int fifth = quality == "dim" ? 6 : 7;
        int baseMidi = 12 * (Octave + 1) + Semitone(chord[..rootLen]);
        int[] tones = { 0, third, fifth, 12, 12 + third };
        return "n" + (baseMidi + tones[index]);
    }
}
