namespace Engine.Levels;

/// <summary>Collects every problem of one level file so a designer sees them all in one pass.</summary>
public sealed class LevelErrors
{
    /// <summary>A broken file stops collecting here; the first ones say enough.</summary>
    public const int MaxErrors = 200;

    private readonly List<string> _items = new();

    public LevelErrors(string file) { File = file; }

    public string File { get; }
    public IReadOnlyList<string> Items => _items;
    public int Count => _items.Count;

    /// <summary>A problem of the file as a whole.</summary>
    public void FileError(string message) => Push($"{File}: {message}");

    /// <summary>A problem of one object, optionally of one of its fields.</summary>
    public void Object(int id, string? name, string? field, string message)
    {
        var who = string.IsNullOrEmpty(name) || name == $"object {id}" ? $"object {id}" : $"object {id} '{name}'";
        Push(field == null ? $"{File}: {who}: {message}" : $"{File}: {who}, field '{field}': {message}");
    }

    public void Layer(string? layer, string message) => Push($"{File}: layer '{layer}': {message}");

    private void Push(string line)
    {
        if (_items.Count < MaxErrors) _items.Add(line);
        else if (_items.Count == MaxErrors) _items.Add($"{File}: more errors follow; fix these first");
    }

    /// <summary>One exception holding every error, or none when the file is sound.</summary>
    public Scenes.SceneLoadException? ToException()
    {
        if (_items.Count == 0) return null;
        var head = _items.Count == 1 ? _items[0] : $"{_items.Count} errors in {File}:\n" + string.Join("\n", _items);
        return new Scenes.SceneLoadException(head, _items.ToArray());
    }
}
