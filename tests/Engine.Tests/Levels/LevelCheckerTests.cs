/*
 * Runs the content check of the command-line tool on small content folders written for the
 * purpose, and on the shipped content. A test writes a scene list, levels and sometimes replays or
 * assets into its temporary folder, calls Check, and reads the exit code and the printed lines.
 * The scene list decides which levels are examined, so a level file has to be named in scenes.json
 * to count. The messages are matched word for word in places, so rewording them in the checker
 * breaks these tests.
 */
using Engine.Levels;
using Engine.Services;
using Xunit;

namespace Engine.Tests.Levels;

public class LevelCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own folder and leaves nothing
    /// for the next to trip over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "levelcheck-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Write does not create folders. Only "scenes" is made here; a test that needs sprites, sounds
    /// or replays creates that folder first.
    /// </summary>
    public LevelCheckerTests() => Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
    /// <summary>
    /// A file still in use must not turn a passed test into a failure, so an IOException during the
    /// clean-up is dropped.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private void Write(string rel, string text) => File.WriteAllText(Path.Combine(_dir, rel), text);

    private (int code, string output) Check(bool allowMissing)
    {
        var w = new StringWriter();
        int code = GameCli.CheckCommand.Check(_dir, allowMissing, w);
        return (code, w.ToString());
    }

    [Fact]
    public void Check_prints_a_line_per_scene_and_fails_on_errors_and_on_missing_files_unless_allowed()
    {
        // Both scenes are listed but only a.tmj is written next, so b is the missing one: a mere
        // note with allowMissing, an error without it.
        Write("scenes.json", """[ { "index": 0, "name": "a", "file": "scenes/a.tmj" }, { "index": 1, "name": "b", "file": "scenes/b.tmj" } ]""");
        Write("scenes/a.tmj", LevelKit.Map("""{ "id": 1, "name": "crate", "x": 0, "y": 0, "width": 32, "height": 32 }"""));
        var (code, output) = Check(allowMissing: true);
        Assert.Equal(0, code);
        Assert.Contains("scenes/a.tmj: 1 objects, 1 components, 0 errors", output);
        Assert.Contains("scenes/b.tmj: not built yet", output);

        (code, output) = Check(allowMissing: false);
        Assert.Equal(1, code);
        Assert.Contains("scenes/b.tmj: the level file is missing", output);

        // Now b exists, so the error has to come from its content: "jelly" is no known body kind,
        // and the message must name the object and the field.
        Write("scenes/b.tmj", LevelKit.Map("""{ "id": 2, "x": 0, "y": 0, "width": 32, "height": 32, "properties": [ { "name": "body", "type": "string", "value": "jelly" } ] }"""));
        (code, output) = Check(allowMissing: false);
        Assert.Equal(1, code);
        Assert.Contains("scenes/b.tmj: object 2, field 'body'", output);
    }

    [Fact]
    public void Sprites_sounds_and_animations_a_scene_names_must_exist_in_the_content()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "sprites"));
        Directory.CreateDirectory(Path.Combine(_dir, "sounds"));
        // Empty files will do, as object 1 passes on the names alone.
        Write("sprites/crate.png", "");
        Write("sounds/click.wav", "");
        Write("scenes.json", """[ { "index": 0, "name": "a", "file": "scenes/a.tmj" } ]""");
        // Object 1 names both assets correctly; object 2 drops a letter from each, so the two
        // reports must concern object 2 only.
        Write("scenes/a.tmj", LevelKit.Map("""
            { "id": 1, "x": 0, "y": 0, "width": 32, "height": 32, "properties": [
              { "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "sprite": "crate" } },
              { "name": "SoundSource", "type": "class", "propertytype": "SoundSource", "value": { "clip": "click" } } ] },
            { "id": 2, "x": 0, "y": 0, "width": 32, "height": 32, "properties": [
              { "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "sprite": "crat" } },
              { "name": "SoundSource", "type": "class", "propertytype": "SoundSource", "value": { "clip": "clik" } } ] }
            """));
        var (code, output) = Check(allowMissing: false);
        Assert.Equal(1, code);
        Assert.Contains("object 2, field 'SpriteRenderer.sprite': there is no sprite 'crat' (sprites/*.png)", output);
        Assert.Contains("object 2, field 'SoundSource.clip': there is no sound 'clik' (sounds/*.wav)", output);
        Assert.DoesNotContain("object 1", output);
    }

    [Fact]
    public void A_level_without_its_interface_and_a_replay_holding_a_button_the_level_lacks_are_named()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "replays"));
        Write("scenes.json", """[ { "index": 0, "name": "menu", "file": "scenes/menu.tmj" }, { "index": 1, "name": "1", "file": "scenes/1.tmj" } ]""");
        // a character and one button of its own: a level, but not its interface
        Write("scenes/1.tmj", LevelKit.Map("""{ "id": 1, "name": "fire", "type": "Player", "point": true, "x": 0, "y": 0 }""", moreLayers: LevelKit.UiLayer("""
            { "id": 2, "name": "btnLeft", "x": 0, "y": 0, "width": 10, "height": 10, "properties": [ { "name": "touchButton", "type": "class", "propertytype": "touchButton", "value": {} } ] }
            """)));
        Write("scenes/menu.tmj", LevelKit.Map("""{ "id": 1, "name": "logo", "point": true, "x": 0, "y": 0 }"""));
        Write("replays/1.replay", "level 1\nhold btnLeft for 10\nhold btnSwap for 3\nhold Left+btnSwap for 3\nuntil won\n");
        // Level 9 is in no scene list, so the replay itself is reported.
        Write("replays/9.replay", "level 9\nwait 1\n");
        var (code, output) = Check(allowMissing: false);
        Assert.Equal(1, code);
        Assert.Contains("scenes/1.tmj: the level interface is missing (no InputManager, btnPause, popPause, popVic, popGO, popHS, LevelNumber, the diamond counter); place templates/hud.tj once", output);
        // each missing hold button is named on its own line
        foreach (var button in new[] { "btnRight", "btnJump", "btnSwap" })
            Assert.Contains($"scenes/1.tmj: the level shows no hold button '{button}'", output);
        Assert.Contains("replays: replays/1.replay, line 3: holds 'btnSwap', but level '1' shows no on-screen button of that name", output);
        // The line about the missing hold button also mentions btnSwap but reads "shows no hold
        // button", so it is not counted here.
        Assert.Single(output.Split('\n'), l => l.Contains("holds 'btnSwap'")); // told once per replay
        Assert.DoesNotContain("'btnLeft'", output);
        Assert.Contains("replays: replays/9.replay: level '9' is not a scene of the list", output);
        Assert.DoesNotContain("scenes/menu.tmj: the level", output); // a scene without characters is no level
    }

    [Fact]
    public void A_controller_or_character_link_left_at_0_is_named_as_Tiled_leaves_it_after_saving_an_unreadable_part()
    {
        Write("scenes.json", """[ { "index": 0, "name": "1", "file": "scenes/1.tmj" } ]""");
        // Links are object ids: 2 leads to the object with the SoundSource and passes, while 0
        // belongs to no object. One zero sits in a controller and one in the InputManager, so both
        // kinds of link are covered.
        Write("scenes/1.tmj", LevelKit.Map("""
            { "id": 1, "name": "fire", "type": "Player", "point": true, "x": 0, "y": 0,
              "properties": [ { "name": "FireController", "type": "class", "propertytype": "FireController", "value": { "Go": 0, "audioJump": 2 } } ] },
            { "id": 2, "name": "jump", "point": true, "x": 0, "y": 0, "properties": [ { "name": "SoundSource", "type": "class", "propertytype": "SoundSource", "value": {} } ] },
            { "id": 3, "name": "HUD", "point": true, "x": 0, "y": 0,
              "properties": [ { "name": "InputManager", "type": "class", "propertytype": "InputManager", "value": { "HeadF": 0, "audioWin": 2 } } ] }
            """));
        // The exit code is dropped, because only the messages about links matter here.
        var (_, output) = Check(allowMissing: false);
        Assert.Contains("scenes/1.tmj: object 1 'fire', field 'FireController.Go': links nothing (0, or never set)", output);
        Assert.Contains("scenes/1.tmj: object 3 'HUD', field 'InputManager.HeadF': links nothing", output);
        Assert.DoesNotContain("field 'FireController.audioJump'", output);
        Assert.DoesNotContain("field 'InputManager.audioWin'", output);
    }

    [Fact]
    public void A_duplicate_scene_name_is_reported()
    {
        // Neither level file is written, but missing files are allowed below, so the exit code 1
        // can only come from the repeated name.
        Write("scenes.json", """[ { "index": 0, "name": "a", "file": "scenes/a.tmj" }, { "index": 1, "name": "a", "file": "scenes/b.tmj" } ]""");
        var (code, output) = Check(allowMissing: true);
        Assert.Equal(1, code);
        Assert.Contains("the name 'a' is used twice", output);
    }

    [Fact]
    public void The_shipped_content_and_its_test_scenes_load()
    {
        var content = ContentPaths.FindContent()!;
        var w = new StringWriter();
        // Listed scenes that are not built yet may be missing; any other error fails, with the
        // checker's whole output as the message.
        int code = GameCli.CheckCommand.Check(content, allowMissing: true, w);
        Assert.True(code == 0, w.ToString());
        foreach (var file in Directory.GetFiles(Path.Combine(content, "scenes", "test"), "*.tmj"))
        {
            // Gives the path in the form the scene list uses, with forward slashes on Windows too.
            var rel = Path.GetRelativePath(content, file).Replace('\\', '/');
            // A new scene for each file, so objects and ids from one level cannot mix with those
            // of the next.
            var scene = LevelKit.NewScene();
            var stats = LevelLoader.ForFolder(content).Load(scene, rel);
            Assert.True(stats.Objects > 0, rel);
            // Has to follow Load, since it looks through the loaded scene for names that the
            // content folder does not hold.
            Assert.Empty(ContentNames.Of(content).Check(scene, rel));
        }
    }
}
