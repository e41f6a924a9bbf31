using System.Text.Json;
using Engine.Scenes;

namespace Engine.Levels;

/// <summary>Builds scenes from Tiled maps (.tmj) with their templates (.tj); every problem of a file comes out in one <see cref="SceneLoadException"/>.</summary>
public sealed class LevelLoader
{
    /// <summary>Pixels of the map that make one world unit when the map names no pixelsPerUnit and has no tile width.</summary>
    public const double DefaultPixelsPerUnit = 32;

    private readonly Func<string, string?> _read;
    private readonly Dictionary<string, (TiledTemplate? Template, string? Error)> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (TiledMap? Map, string? Error)> _prefabs = new(StringComparer.Ordinal);

    /// <param name="readFile">Content-relative path → file text, or null when there is no such file.</param>
    public LevelLoader(Func<string, string?> readFile, ComponentRegistry? registry = null)
    {
        _read = readFile;
        Registry = registry ?? ComponentRegistry.Default;
    }

    /// <summary>A loader for the files of a content folder.</summary>
    public static LevelLoader ForFolder(string contentRoot, ComponentRegistry? registry = null)
        => new(ContentFiles.FolderReader(contentRoot), registry);

    public ComponentRegistry Registry { get; }

    /// <summary>Reads the content-relative <paramref name="file"/> and fills <paramref name="scene"/>.</summary>
    public LevelStats Load(Scene scene, string file)
    {
        var safe = ContentFiles.Combine("", file);
        var text = safe == null ? null : _read(safe);
        if (text == null) throw new SceneLoadException($"{file}: the level file is missing (not built yet?)");
        return Build(scene, text, safe!);
    }

    /// <summary>Fills <paramref name="scene"/> from map JSON; <paramref name="file"/> names it in messages and anchors template paths.</summary>
    public LevelStats Build(Scene scene, string json, string file)
    {
        var errors = new LevelErrors(file);
        LevelStats stats;
        try
        {
            stats = new LevelBuild(this, scene, file, errors).Run(json);
        }
        catch (SceneLoadException) { throw; }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // a fault of ours must still reach the designer as a message, never as a crash of the game
            errors.FileError($"the loader failed ({ex.GetType().Name}: {ex.Message})");
            throw errors.ToException()!;
        }
        if (errors.ToException() is { } e) throw e;
        return stats;
    }

    /// <summary>A template by content-relative path, read once per loader.</summary>
    internal (TiledTemplate? Template, string? Error) Template(string path)
    {
        if (_templates.TryGetValue(path, out var cached)) return cached;
        (TiledTemplate?, string?) result;
        var text = _read(path);
        if (text == null) result = (null, $"template '{path}' is missing");
        else
        {
            try
            {
                var t = JsonSerializer.Deserialize(text, TiledJson.Default.TiledTemplate);
                if (t?.Object == null) result = (null, $"template '{path}' holds no object");
                else if (t.Type != null && t.Type != "template") result = (null, $"'{path}' is not a template (type '{t.Type}')");
                else if (t.Object.Template != null) result = (null, $"template '{path}' is itself an instance of a template");
                else
                {
                    t.Object.TemplateTileset = t.Tileset;
                    t.Object.TemplateFolder = ContentFiles.FolderOf(path);
                    result = (t, null);
                }
            }
            catch (JsonException ex) { result = (null, $"template '{path}' is not valid JSON: {ex.Message}"); }
        }
        _templates[path] = result;
        return result;
    }

    /// <summary>A prefab map by content-relative path, read once per loader.</summary>
    internal (TiledMap? Map, string? Error) Prefab(string path)
    {
        if (_prefabs.TryGetValue(path, out var cached)) return cached;
        (TiledMap?, string?) result;
        var text = _read(path);
        if (text == null) result = (null, $"prefab '{path}' is missing");
        else
        {
            try
            {
                var m = JsonSerializer.Deserialize(text, TiledJson.Default.TiledMap);
                result = m == null ? (null, $"prefab '{path}' holds no map") : (m, null);
            }
            catch (JsonException ex) { result = (null, $"prefab '{path}' is not valid JSON: {ex.Message}"); }
        }
        _prefabs[path] = result;
        return result;
    }

    /// <summary>A tileset file (.tsj) by content-relative path, or null.</summary>
    internal TiledTilesetRef? Tileset(string path)
    {
        var text = _read(path);
        if (text == null) return null;
        try { return JsonSerializer.Deserialize(text, TiledJson.Default.TiledTilesetRef); }
        catch (JsonException) { return null; }
    }
}
