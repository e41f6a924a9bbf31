/*
 * Holds the sound definitions read from JSON and turns them into samples and a group listing.
 * Builtin loads the embedded resource and hands it to Parse, which fills the three dictionaries.
 * RenderAll then mixes each effect from its voices and lets each tune render itself, while
 * GroupsJson checks the groups against both sets of names.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace AssetGen;

/// <summary>The committed sound definitions (sounds.json): effects made of voices, tunes made of note tracks, and the sound groups.</summary>
public sealed class SoundBook
{
    public Dictionary<string, List<Voice>> Effects { get; init; } = new();
    public Dictionary<string, Tune> Tunes { get; init; } = new();
    public Dictionary<string, List<string>> Groups { get; init; } = new();

    /// <summary>
    /// Unknown keys are refused, so a misspelt field fails at load and does not silently leave a
    /// default in place.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The exception here answers a JSON null; malformed text already throws inside Deserialize.
    /// </summary>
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
        // Ordinal sorting makes the order independent of the file and the culture. As an iterator,
        // this renders each sound only when the caller asks for it.
        foreach (var (name, voices) in Effects.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            // The buffer lasts until the latest voice ends, plus 10 ms: a voice at 0.1 s with
            // length 0.3 s needs 0.41 s. An effect with no voices makes Max throw.
            float len = voices.Max(v => v.At + v.Length) + 0.01f;
            var buf = new float[(int)MathF.Ceiling(len * Wav.SampleRate)];
            foreach (var v in voices) Synth.Render(v, buf, (int)MathF.Round(v.At * Wav.SampleRate));
            // Finish must follow the last voice, because it measures the peak of the whole mix.
            Synth.Finish(buf, false);
            yield return (name, buf, false);
        }
        foreach (var (name, tune) in Tunes.OrderBy(e => e.Key, StringComparer.Ordinal))
            yield return (name, tune.Render(), tune.Loop);
    }

    /// <summary>content/sounds/groups.json: group name → clips.</summary>
    public string GroupsJson()
    {
        // Sorted by name so that reordering groups in the source leaves the output unchanged.
        var ordered = Groups.OrderBy(g => g.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Value);
        foreach (var (g, clips) in ordered)
            foreach (var c in clips)
                if (!Effects.ContainsKey(c) && !Tunes.ContainsKey(c)) throw new InvalidDataException($"group \"{g}\" names an unknown sound \"{c}\"");
        return JsonSerializer.Serialize(ordered, new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
