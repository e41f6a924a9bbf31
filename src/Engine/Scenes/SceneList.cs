using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Scenes;

/// <summary>One row of the scene list: index, name and the file it is built from.</summary>
public sealed record SceneEntry(int Index, string Name, string? File);

/// <summary>The build's scene list (content/scenes.json): scenes by index and by name.</summary>
public sealed class SceneList
{
    private readonly List<SceneEntry> _entries;

    public SceneList(IEnumerable<SceneEntry> entries)
    {
        _entries = entries.OrderBy(e => e.Index).ToList();
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Index != i) throw new FormatException($"scene list: index {i} is missing (found {_entries[i].Index} '{_entries[i].Name}')");
        var dup = _entries.GroupBy(e => e.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new FormatException($"scene list: the name '{dup.Key}' is used twice");
    }

    public IReadOnlyList<SceneEntry> Entries => _entries;
    public int Count => _entries.Count;

    public SceneEntry? ByIndex(int index) => index >= 0 && index < _entries.Count ? _entries[index] : null;
    public SceneEntry? ByName(string name) => _entries.FirstOrDefault(e => e.Name == name);

    /// <summary>Reads the list from JSON: an array of { "index", "name", "file" }.</summary>
    public static SceneList Parse(string json, string sourceName = "scenes.json")
    {
        List<SceneEntry>? rows;
        try { rows = JsonSerializer.Deserialize(json, SceneListJson.Default.ListSceneEntry); }
        catch (JsonException ex) { throw new FormatException($"{sourceName}: {ex.Message}", ex); }
        if (rows == null) throw new FormatException($"{sourceName}: empty scene list");
        foreach (var r in rows)
            if (string.IsNullOrWhiteSpace(r.Name)) throw new FormatException($"{sourceName}: scene {r.Index} has no name");
        try { return new SceneList(rows); }
        catch (FormatException ex) { throw new FormatException($"{sourceName}: {ex.Message}", ex); }
    }

    public static SceneList Load(string path) => Parse(System.IO.File.ReadAllText(path), path);

    /// <summary>A list of plain names, for tests: index i gets names[i] and no file.</summary>
    public static SceneList Of(params string[] names) => new(names.Select((n, i) => new SceneEntry(i, n, null)));
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(List<SceneEntry>))]
internal partial class SceneListJson : JsonSerializerContext { }

/// <summary>Builds a scene's objects for a scene-list entry (from a level file, or in code for tests).</summary>
public interface ISceneSource
{
    /// <summary>Fills <paramref name="scene"/>; throws <see cref="SceneLoadException"/> with a clear message when the scene cannot be built.</summary>
    void Build(Scene scene, SceneEntry entry);
}

/// <summary>A scene that cannot be built: names the file, the object and what is wrong.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message, IReadOnlyList<string>? errors = null, Exception? inner = null) : base(message, inner)
    {
        Errors = errors ?? new[] { message };
    }
    public IReadOnlyList<string> Errors { get; }
}

/// <summary>Scenes built by code, by name; handy for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    public ISceneSource? Fallback { get; set; }

    public CodeSceneSource Add(string name, Action<Scene> build) { _builders[name] = build; return this; }

    public void Build(Scene scene, SceneEntry entry)
    {
        if (_builders.TryGetValue(entry.Name, out var b)) { b(scene); return; }
        if (Fallback != null) { Fallback.Build(scene, entry); return; }
        // an empty scene
    }
}
