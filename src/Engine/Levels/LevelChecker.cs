using Engine.Scenes;

namespace Engine.Levels;

/// <summary>The outcome of checking one scene of the scene list.</summary>
public sealed record SceneCheck(SceneEntry Entry, LevelStats? Stats, IReadOnlyList<string> Errors, bool Missing);

/// <summary>A rule of the game about a built scene: the problems it finds, each a line naming the file.</summary>
public delegate IEnumerable<string> SceneRule(SceneEntry entry, Scene scene);

/// <summary>Validates every scene of a content folder's scene list by building it without running it.</summary>
public static class LevelChecker
{
    /// <summary>Checks each scene; <paramref name="listErrors"/> receives problems of the list itself. <paramref name="rules"/> are the game's own rules, asked of every scene that builds.</summary>
    public static List<SceneCheck> CheckContent(string contentRoot, out List<string> listErrors, ComponentRegistry? registry = null, SceneRule? rules = null)
    {
        listErrors = new List<string>();
        var results = new List<SceneCheck>();
        var listPath = Path.Combine(contentRoot, "scenes.json");
        SceneList list;
        try { list = SceneList.Load(listPath); }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            listErrors.Add(ex.Message);
            return results;
        }
        var read = ContentFiles.FolderReader(contentRoot);
        registry ??= ComponentRegistry.Default;
        var runtime = new GameRuntime(list, new CodeSceneSource());
        var names = ContentNames.Of(contentRoot);
        foreach (var entry in list.Entries)
            results.Add(CheckScene(runtime, entry, read, registry, names, rules));
        return results;
    }

    /// <summary>Builds one scene without running it; with <paramref name="names"/>, the sprites, sounds and animations it names must exist too.</summary>
    public static SceneCheck CheckScene(GameRuntime runtime, SceneEntry entry, Func<string, string?> read, ComponentRegistry registry, ContentNames? names = null, SceneRule? rules = null)
    {
        if (string.IsNullOrEmpty(entry.File)) return new SceneCheck(entry, null, new[] { $"scene '{entry.Name}' names no level file" }, false);
        var safe = ContentFiles.Combine("", entry.File);
        if (safe == null || read(safe) == null) return new SceneCheck(entry, null, new[] { $"{entry.File}: the level file is missing (not built yet?)" }, true);
        var scene = new Scene(runtime, entry.Name, entry.Index);
        scene.BeginBuild();
        try
        {
            var stats = new LevelLoader(read, registry).Load(scene, entry.File);
            var missing = names?.Check(scene, entry.File) ?? new List<string>();
            if (rules != null) missing.AddRange(rules(entry, scene));
            return new SceneCheck(entry, missing.Count == 0 ? stats : null, missing, false);
        }
        catch (SceneLoadException ex)
        {
            // the objects that did build still answer the game's rules, whose message usually says best what is wrong
            var ruled = rules?.Invoke(entry, scene).ToList() ?? new List<string>();
            return new SceneCheck(entry, null, ruled.Concat(ex.Errors).ToList(), false);
        }
        finally { scene.Unload(_ => false); }
    }
}
