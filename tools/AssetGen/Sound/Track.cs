using System.Text.Json.Serialization;

namespace AssetGen;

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
