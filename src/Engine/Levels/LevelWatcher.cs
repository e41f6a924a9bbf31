using Engine.Scenes;
using Engine.Services;

namespace Engine.Levels;

/// <summary>
/// Watches the files the active scene was built from (its map and every template, prefab and tileset it read) and loads the
/// scene again soon after one of them is saved. A save that does not build leaves the running scene alone and holds the
/// checker's errors in <see cref="Errors"/> until a save builds again.
/// </summary>
public sealed class LevelWatcher : IDisposable
{
    /// <summary>Frames between two looks at the files: four a second at 60 frames a second.</summary>
    public const int PollFrames = 15;

    private readonly GameRuntime _runtime;
    private readonly string _root;
    private readonly ComponentRegistry _registry;
    private readonly SceneRule? _rules;
    private readonly Func<string, string?> _read;
    private readonly Dictionary<string, (DateTime Time, long Length)> _stamps = new(StringComparer.Ordinal);
    private SceneEntry? _entry;
    private long _frames;
    private bool _reloading;

    /// <param name="rules">the game's own rules, asked of a save like <c>check content</c> does</param>
    public LevelWatcher(GameRuntime runtime, string contentRoot, ComponentRegistry? registry = null, SceneRule? rules = null)
    {
        _runtime = runtime;
        _root = contentRoot;
        _registry = registry ?? ComponentRegistry.Default;
        _rules = rules;
        _read = ContentFiles.FolderReader(contentRoot);
        runtime.SceneLoaded += OnSceneLoaded;
        if (runtime.ActiveScene is { } s) OnSceneLoaded(s);
    }

    /// <summary>The checker's errors of the newest save that did not build; empty while the files build.</summary>
    public IReadOnlyList<string> Errors { get; private set; } = Array.Empty<string>();

    /// <summary>The file of the scene being watched (content-relative), or null while the scene comes from no file.</summary>
    public string? File => _entry?.File;

    /// <summary>The files the watched scene depends on, as last read.</summary>
    public IReadOnlyCollection<string> Files => _stamps.Keys;

    /// <summary>How many times a save loaded the scene again.</summary>
    public int Reloads { get; private set; }

    public void Dispose() => _runtime.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        var entry = _runtime.SceneList.ByIndex(scene.Index);
        if (_reloading && entry == _entry) { _reloading = false; return; } // the files were stamped when the save was checked
        _reloading = false;
        Errors = Array.Empty<string>();
        _stamps.Clear();
        _entry = entry is { File: { Length: > 0 } } ? entry : null;
        if (_entry != null) Check(); // learns which templates and prefabs the scene reads
    }

    /// <summary>Call once a frame: every <see cref="PollFrames"/> frames it compares the files' times and sizes with the last look.</summary>
    public void Tick()
    {
        if (_entry == null || ++_frames % PollFrames != 0 || !Changed()) return;
        var errors = Check();
        if (errors.Count > 0)
        {
            Errors = errors;
            _runtime.Log.Error($"{_entry.File} was saved but does not build; the last good version keeps running:\n  " + string.Join("\n  ", errors));
            return;
        }
        Errors = Array.Empty<string>();
        Reloads++;
        _runtime.Log.Write($"{_entry.File} was saved: loading it again");
        _reloading = true;
        _runtime.LoadScene(_entry.Index);
    }

    private bool Changed()
    {
        foreach (var (file, stamp) in _stamps)
            if (Stamp(file) != stamp) return true;
        return false;
    }

    /// <summary>Builds the watched scene aside, in a runtime of its own, and notes the time of every file it read.</summary>
    private List<string> Check()
    {
        var read = new List<string>();
        string? Reading(string path) { read.Add(path); return _read(path); }
        var aside = new GameRuntime(_runtime.SceneList, new CodeSceneSource());
        var result = LevelChecker.CheckScene(aside, _entry!, Reading, _registry, ContentNames.Of(_root), _rules);
        _stamps.Clear();
        foreach (var f in read) _stamps[f] = Stamp(f);
        return result.Errors.ToList();
    }

    private (DateTime, long) Stamp(string rel)
    {
        try
        {
            var info = new FileInfo(Path.Combine(_root, rel));
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return (DateTime.MinValue, -1); }
    }
}
