using Engine.Scenes;
using Engine.Services;
using Engine.UI;

namespace Desktop;

/// <summary>The scene list the desktop game runs: content/scenes.json plus the built-in test scenes, and the source that builds them.</summary>
public static class GameScenes
{
    public static (SceneList list, ISceneSource source) Create(string contentFolder, Log log)
    {
        var file = Path.Combine(contentFolder, "scenes.json");
        var entries = new List<SceneEntry>(SceneList.Load(file).Entries);
        entries.Add(new SceneEntry(entries.Count, TestScenes.Smoke, null));
        entries.Add(new SceneEntry(entries.Count, TestScenes.Bench, null));
        var code = new CodeSceneSource()
            .Add(TestScenes.Smoke, TestScenes.BuildSmoke)
            .Add(TestScenes.Bench, TestScenes.BuildBench);
        code.Fallback = new PlaceholderSource(log);
        return (new SceneList(entries), code);
    }

    /// <summary>Stands in for the level files until their reader is in this build: a scene that says what it would hold.</summary>
    private sealed class PlaceholderSource : ISceneSource
    {
        private readonly Log _log;
        public PlaceholderSource(Log log) { _log = log; }

        public void Build(Scene scene, SceneEntry entry)
        {
            _log.Write($"scene '{entry.Name}' ({entry.File}) is shown as a placeholder: this build does not read level files yet");
            scene.CreateObject("Main Camera").AddComponent<Engine.Drawing.Camera>();
            var o = scene.CreateObject("placeholder");
            var rt = o.AddComponent<RectTransform>();
            rt.sizeDelta = new System.Numerics.Vector2(1600, 200);
            var l = o.AddComponent<Label>();
            l.text = $"scene {entry.Index} '{entry.Name}'";
            l.fontSize = 72;
        }
    }
}
