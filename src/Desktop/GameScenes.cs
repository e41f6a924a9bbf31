using Engine.Animation;
using Engine.Levels;
using Engine.Scenes;
using Engine.Services;

namespace Desktop;

/// <summary>The scene list the desktop game runs: content/scenes.json plus the built-in test scenes, and the source that builds them (level files, or code for the test scenes).</summary>
public static class GameScenes
{
    /// <param name="extraLevelFile">a level file (content-relative, .tmj) to add to the list under its own path, so a designer can open any map</param>
    public static (SceneList list, ISceneSource source) Create(string contentFolder, Log log, string? extraLevelFile = null)
    {
        var file = Path.Combine(contentFolder, "scenes.json");
        var entries = new List<SceneEntry>(SceneList.Load(file).Entries);
        entries.Add(new SceneEntry(entries.Count, TestScenes.Smoke, null));
        entries.Add(new SceneEntry(entries.Count, TestScenes.Bench, null));
        // a map of the list opened by its path is that scene (its index, its level number, its next level)
        if (extraLevelFile != null && !entries.Exists(e => e.Name == extraLevelFile || e.File == extraLevelFile))
            entries.Add(new SceneEntry(entries.Count, extraLevelFile, extraLevelFile));
        var code = new CodeSceneSource()
            .Add(TestScenes.Smoke, TestScenes.BuildSmoke)
            .Add(TestScenes.Bench, TestScenes.BuildBench);
        code.Fallback = new LevelSceneSource(contentFolder);
        _ = log;
        return (new SceneList(entries), code);
    }

    /// <summary>The animation controllers of content/animations; a bad file is logged and left out, never fatal.</summary>
    public static AnimationLibrary LoadAnimations(string contentFolder, Log log)
    {
        var errors = new List<string>();
        var sprites = Directory.Exists(Path.Combine(contentFolder, "sprites"))
            ? Directory.GetFiles(Path.Combine(contentFolder, "sprites"), "*.png").Select(p => Path.GetFileNameWithoutExtension(p)).ToHashSet(StringComparer.Ordinal)
            : null;
        var lib = AnimationLoader.LoadFolder(Path.Combine(contentFolder, "animations"), sprites, errors);
        foreach (var e in errors) log.Warning("animations: " + e);
        return lib;
    }
}
