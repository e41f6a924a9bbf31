/*
 * Runs a level from real files in a temporary folder and checks how LevelWatcher reacts when those
 * files are saved, broken, deleted or restored. The constructor writes a scene list, two levels
 * and a template; Start loads the edited level and then attaches a watcher to the same runtime.
 * After each change a test calls Poll, which steps the host and ticks the watcher for long enough
 * that a change is noticed and a reload takes effect. Write moves a clock of its own forward, so
 * file times do not depend on how fast the test runs.
 */
using Engine.Levels;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Levels;

/// <summary>A level being edited: a save reloads it, a broken save keeps the last good one running and says what is wrong.</summary>
public sealed class LevelWatcherTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets its own folder and clock.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "levelwatch-" + Guid.NewGuid().ToString("N"));
    private DateTime _clock = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public LevelWatcherTests()
    {
        // The folders must exist before the first Write, because File.WriteAllText does not create
        // them.
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(_dir, "templates"));
        Write("scenes.json", """[ { "index": 0, "name": "home", "file": "scenes/home.tmj" }, { "index": 1, "name": "edited", "file": "scenes/edited.tmj" } ]""");
        Write("scenes/home.tmj", LevelKit.Map("""{ "id": 1, "name": "home sign", "point": true, "x": 0, "y": 0 }"""));
        Write("templates/crate.tj", """{ "type": "template", "object": { "name": "crate", "width": 32, "height": 32 } }""");
        Write("scenes/edited.tmj", Level("first"));
    }

    /// <summary>
    /// Deletes the folder with its contents; an IOException, such as a file still in use, does not
    /// fail a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Object 1 carries the name, by which a test tells which save is running. The template path
    /// goes up one folder only, as this level lies directly in scenes.
    /// </summary>
    private static string Level(string name) => LevelKit.Map($$"""
        { "id": 1, "name": "{{name}}", "point": true, "x": 0, "y": 0 },
        { "id": 2, "template": "../templates/crate.tj", "x": 64, "y": 64 }
        """);

    // every write gets a later time, as saves a second apart do
    private void Write(string rel, string text)
    {
        var path = Path.Combine(_dir, rel);
        File.WriteAllText(path, text);
        _clock = _clock.AddSeconds(1);
        File.SetLastWriteTimeUtc(path, _clock);
    }

    private (HeadlessHost host, LevelWatcher watcher) Start()
    {
        // Host and watcher use the same folder and registry, so both judge a level by the same
        // components.
        var host = new HeadlessHost(SceneList.Load(Path.Combine(_dir, "scenes.json")), new LevelSceneSource(_dir, LevelKit.Registry));
        host.Load(1);
        return (host, new LevelWatcher(host.Runtime, _dir, LevelKit.Registry));
    }

    /// <summary>
    /// Call after Write or Delete; before it the watcher has had no tick in which to see the
    /// change.
    /// </summary>
    private static void Poll(HeadlessHost host, LevelWatcher watcher)
    {
        for (int i = 0; i < LevelWatcher.PollFrames; i++) { host.Step(); watcher.Tick(); }
        host.Step(); // a reload takes effect at the end of the frame that asked for it
    }

    [Fact]
    public void A_saved_level_or_template_builds_a_new_scene_and_a_broken_save_keeps_the_old_one_with_its_errors()
    {
        var (host, watcher) = Start();
        // The template is watched because the level uses it; home.tmj and scenes.json are not.
        // Sorting makes the check independent of the set's order.
        Assert.Equal(new[] { "scenes/edited.tmj", "templates/crate.tj" }, watcher.Files.OrderBy(f => f));
        var first = host.Scene;
        Poll(host, watcher);
        Assert.Same(first, host.Scene); // nothing saved, nothing loaded

        Write("scenes/edited.tmj", Level("second"));
        Poll(host, watcher);
        Assert.NotSame(first, host.Scene);
        Assert.Equal("edited", host.Scene.Name);
        Assert.Contains(host.Scene.Objects, o => o.Name == "second");
        Assert.Empty(watcher.Errors);

        // a broken save: the level that runs stays, the checker's errors wait to be shown
        var good = host.Scene;
        // The text replaced occurs once in the level, in object 1, so the unknown property lands
        // there and the error must name object 1 'third'.
        Write("scenes/edited.tmj", Level("third").Replace("\"point\": true", "\"point\": true, \"properties\": [ { \"name\": \"tirgger\", \"type\": \"bool\", \"value\": true } ]"));
        Poll(host, watcher);
        Assert.Same(good, host.Scene);
        Assert.Contains(watcher.Errors, e => e.Contains("scenes/edited.tmj: object 1 'third', field 'tirgger': unknown property"));
        // This text stops in the middle of the JSON, so it fails as a whole and not at one object.
        Write("scenes/edited.tmj", "{ \"layers\": [ ");
        Poll(host, watcher);
        Assert.Same(good, host.Scene);
        Assert.Contains(watcher.Errors, e => e.StartsWith("scenes/edited.tmj: not a readable Tiled map", StringComparison.Ordinal));
        Poll(host, watcher);
        Assert.Same(good, host.Scene); // the broken file is looked at again only when it changes

        // a good save again, then a change of the template the level uses
        Write("scenes/edited.tmj", Level("fourth"));
        Poll(host, watcher);
        Assert.Contains(host.Scene.Objects, o => o.Name == "fourth");
        Assert.Empty(watcher.Errors);
        var beforeTemplate = host.Scene;
        // The level file stays untouched here; the new name can reach the scene only if a template
        // change alone reloads the level.
        Write("templates/crate.tj", """{ "type": "template", "object": { "name": "big crate", "width": 64, "height": 64 } }""");
        Poll(host, watcher);
        Assert.NotSame(beforeTemplate, host.Scene);
        Assert.Contains(host.Scene.Objects, o => o.Name == "big crate");
        // The three are "second", "fourth" and the template; broken saves and polls without a
        // change do not count.
        Assert.Equal(3, watcher.Reloads);
    }

    [Fact]
    public void A_level_file_that_goes_missing_is_an_error_until_it_is_back_and_another_scene_is_watched_once_loaded()
    {
        var (host, watcher) = Start();
        var first = host.Scene;
        File.Delete(Path.Combine(_dir, "scenes/edited.tmj"));
        Poll(host, watcher);
        Assert.Same(first, host.Scene);
        Assert.Contains(watcher.Errors, e => e.Contains("scenes/edited.tmj: the level file is missing"));
        // The restored file must load without a new call to host.Load.
        Write("scenes/edited.tmj", Level("back"));
        Poll(host, watcher);
        Assert.Contains(host.Scene.Objects, o => o.Name == "back");

        host.Load("home");
        // There is no Tick between Load and these checks, so File and Errors must already follow
        // the scene that now runs.
        Assert.Equal("scenes/home.tmj", watcher.File);
        Assert.Empty(watcher.Errors);
        // A reload of this file would replace the home scene, so the name check below shows it is
        // no longer watched.
        Write("scenes/edited.tmj", Level("unseen"));
        Poll(host, watcher);
        Assert.Equal("home", host.Scene.Name);
    }
}
