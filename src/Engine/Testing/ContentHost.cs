using Engine.Animation;
using Engine.Levels;
using Engine.Scenes;

namespace Engine.Testing;

/// <summary>A headless host over a content folder: its scene list, its level files and its animation controllers.</summary>
public static class ContentHost
{
    public static HeadlessHost Create(string contentRoot) => Create(contentRoot, SceneList.Load(Path.Combine(contentRoot, "scenes.json")));

    /// <summary>The same over another scene list (a test level standing in for a shipped one).</summary>
    public static HeadlessHost Create(string contentRoot, SceneList list)
    {
        var host = new HeadlessHost(list, new LevelSceneSource(contentRoot));
        var errors = new List<string>();
        var library = AnimationLoader.LoadFolder(Path.Combine(contentRoot, "animations"), null, errors);
        foreach (var e in errors) host.Runtime.Log.Write("animations: " + e);
        host.Runtime.Services.Set(library);
        return host;
    }

    /// <summary>Plays every *.replay file of a folder in level order, each in a fresh host; a file that cannot be read is a failed result.</summary>
    public static List<(string file, ReplayResult result)> PlayFolder(string contentRoot, string folder, Func<ReplayTerms> terms, Action? beforeEach = null)
    {
        var results = new List<(string, ReplayResult)>();
        // level replays are named by number: 2 before 10
        foreach (var file in Directory.GetFiles(folder, "*.replay")
                     .OrderBy(f => int.TryParse(Path.GetFileNameWithoutExtension(f), out var n) ? n : int.MaxValue)
                     .ThenBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            Replay replay;
            try { replay = Replay.Parse(File.ReadAllText(file), name); }
            catch (FormatException e) { results.Add((name, new ReplayResult("?", false, 0, 0, e.Message))); continue; }
            catch (IOException e) { results.Add((name, new ReplayResult("?", false, 0, 0, $"{name}: {e.Message}"))); continue; }
            beforeEach?.Invoke();
            var host = Create(contentRoot);
            results.Add((name, ReplayRunner.Play(host, replay, terms())));
        }
        return results;
    }
}
