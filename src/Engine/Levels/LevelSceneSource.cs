using Engine.Scenes;
using Engine.Services;

namespace Engine.Levels;

/// <summary>Builds each scene of the scene list from its Tiled map, read relative to the content folder.</summary>
public sealed class LevelSceneSource : ISceneSource
{
    private readonly ComponentRegistry _registry;
    private readonly Func<string, string?> _read;

    /// <param name="contentRoot">The content folder; by default the one <see cref="ContentPaths.FindContent"/> finds.</param>
    public LevelSceneSource(string? contentRoot = null, ComponentRegistry? registry = null)
    {
        ContentRoot = contentRoot ?? ContentPaths.FindContent();
        _registry = registry ?? ComponentRegistry.Default;
        _read = ContentRoot == null ? _ => null : ContentFiles.FolderReader(ContentRoot);
    }

    /// <summary>A source reading files through <paramref name="readFile"/> (tests: files held in memory).</summary>
    public LevelSceneSource(Func<string, string?> readFile, ComponentRegistry? registry = null)
    {
        _registry = registry ?? ComponentRegistry.Default;
        _read = readFile;
    }

    public string? ContentRoot { get; }

    /// <summary>What the last build made.</summary>
    public LevelStats? LastStats { get; private set; }

    public void Build(Scene scene, SceneEntry entry)
    {
        if (string.IsNullOrEmpty(entry.File)) throw new SceneLoadException($"scene '{entry.Name}' names no level file");
        // a fresh loader per scene, so templates edited while the game runs are read again
        LastStats = new LevelLoader(_read, _registry).Load(scene, entry.File);
        scene.SourceFile = entry.File;
    }
}
