/*
 * Feeds broken levels to the loader and checks the errors it reports. Cases holds one row per kind
 * of damage, mostly put together from Obj, Probe and LevelKit.Map, and the theory runs each row
 * through LevelKit.Fails and looks for the expected words. Two further tests check that several
 * errors in one file are reported together, and that a scene that cannot be loaded leaves the game
 * in its home scene with the reason in LastLoadError. The expected texts are parts of the loader's
 * messages, so rewording a message means changing its row here.
 */
using Engine.Scenes;
using Xunit;
using static Engine.Tests.Levels.LevelKit;

namespace Engine.Tests.Levels;

/// <summary>Each kind of broken level gives one clear message naming the file, the object and the field.</summary>
public class MalformedLevelTests
{
    /// <summary>
    /// A sound component property. The case for a property set twice adds a second property of the
    /// same name but another type, so the name alone must make the clash.
    /// </summary>
    private const string Art = """{ "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "sprite": "a" } }""";

    /// <summary>
    /// One 32 by 32 object, id 1, named 'thing', which is why many expected texts say object 1
    /// 'thing'. props is a comma-separated list of properties and may be empty. extra goes in after
    /// the height and must bring its own leading comma, as in , "type": "fire door".
    /// </summary>
    private static string Obj(string props, string extra = "") =>
        $$"""{ "id": 1, "name": "thing", "x": 0, "y": 0, "width": 32, "height": 32 {{extra}}, "properties": [ {{props}} ] }""";

    /// <summary>
    /// A LevelProbe property whose value holds the given members. Empty members give a valid probe
    /// with its defaults, which the handler cases use so that the handler is the only thing wrong.
    /// </summary>
    private static string Probe(string members) =>
        $$"""{ "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { {{members}} } }""";

    /// <summary>
    /// Each row is a label, the level and a text the error must contain. Some texts hold derived
    /// values. Gid 40 with firstgid 1 is tile 39, past the three tiles of 'art'. missing.tj is
    /// looked up beside the level, so it is reported as scenes/test/missing.tj, and
    /// ../../../etc/passwd climbs three folders from a level only two deep. In the list "1,98"
    /// object 1 exists, so only 98 is reported. In the parent loop object 1 goes below object 2
    /// first, so the error falls on object 2's link back to 1.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "not json", "{ \"layers\": [", "not a readable Tiled map" },
        { "unknown component", Map(Obj("""{ "name": "X", "type": "class", "propertytype": "Nope", "value": {} }""")), "object 1 'thing', field 'X': unknown component 'Nope'" },
        { "unknown field", Map(Obj(Probe("\"colour\": 1"))), "field 'LevelProbe.colour': LevelProbe has no scene-set field 'colour'" },
        { "wrong type", Map(Obj(Probe("\"count\": \"three\""))), "field 'LevelProbe.count': expected a whole number, got the text \"three\"" },
        { "fraction for a whole number", Map(Obj(Probe("\"count\": 2.5"))), "field 'LevelProbe.count': expected a whole number" },
        { "bad enum", Map(Obj(Probe("\"mode\": \"Fly\""))), "field 'LevelProbe.mode': 'Fly' is not one of Idle, Run, Jump" },
        { "bad vector", Map(Obj(Probe("\"offset\": \"1;2\""))), "field 'LevelProbe.offset': expected a vec2 {x,y} or \"x,y\"" },
        { "bad colour", Map(Obj(Probe("\"tint\": \"red\""))), "field 'LevelProbe.tint': expected a colour" },
        { "dangling reference", Map(Obj(Probe("\"target\": 99"))), "field 'LevelProbe.target': refers to object 99, which is not in this file" },
        { "dangling list reference", Map(Obj(Probe("\"items\": \"1,98\""))), "field 'LevelProbe.items': refers to object 98" },
        { "reference without the component", Map(Obj(Probe("\"art\": 1"))), "field 'LevelProbe.art': object 1 'thing' has no SpriteRenderer" },
        { "unknown object property", Map(Obj("""{ "name": "tirgger", "type": "bool", "value": true }""")), "field 'tirgger': unknown property" },
        { "bad body kind", Map(Obj("""{ "name": "body", "type": "string", "value": "wobbly" }""")), "field 'body': expected one of static, kinematic, dynamic" },
        { "mass without a body", Map(Obj("""{ "name": "mass", "type": "float", "value": 2 }""")), "field 'mass': only a body has this" },
        { "collider the shape cannot make", Map("""{ "id": 1, "point": true, "x": 0, "y": 0, "properties": [ { "name": "collider", "type": "string", "value": "box" } ] }"""), "field 'collider': a point cannot have a box collider" },
        { "property set twice", Map(Obj(Art + "," + """{ "name": "SpriteRenderer", "type": "bool", "value": true }""")), "field 'SpriteRenderer': the property is set twice" },
        { "bad tag form", Map(Obj("", ", \"type\": \"fire door\"")), "field 'class': 'fire door' is not a tag" },
        { "duplicate id", Map(Obj("") + "," + Obj("")), "object 1 'thing': the id is used by two objects" },
        { "missing template", Map("""{ "id": 3, "template": "missing.tj", "x": 0, "y": 0 }"""), "object 3, field 'template': template 'scenes/test/missing.tj' is missing" },
        { "template outside the content folder", Map("""{ "id": 3, "template": "../../../etc/passwd", "x": 0, "y": 0 }"""), "object 3, field 'template': '../../../etc/passwd' points outside the content folder" },
        { "dangling parent", Map(Obj("""{ "name": "parent", "type": "object", "value": 42 }""")), "field 'parent': refers to object 42, which is not in this file" },
        { "parent loop", Map("""
            { "id": 1, "point": true, "x": 0, "y": 0, "properties": [ { "name": "parent", "type": "object", "value": 2 } ] },
            { "id": 2, "point": true, "x": 0, "y": 0, "properties": [ { "name": "parent", "type": "object", "value": 1 } ] }
            """), "field 'parent': object 1 is already below this object" },
        { "unknown handler method", Map(Obj(Probe("") + ",{ \"name\": \"onClick\", \"type\": \"string\", \"value\": \"self.LevelProbe.Jump()\" }")), "field 'onClick': LevelProbe has no method 'Jump'" },
        { "handler argument of the wrong kind", Map(Obj(Probe("") + ",{ \"name\": \"onClick\", \"type\": \"string\", \"value\": \"self.LevelProbe.Ping(3)\" }")), "field 'onClick': LevelProbe.Ping does not take a number argument" },
        { "handler on a missing component", Map(Obj("{ \"name\": \"onClick\", \"type\": \"string\", \"value\": \"#1.LevelProbe.Ping()\" }")), "field 'onClick': object 1 'thing' has no LevelProbe" },
        { "handler not of the form", Map(Obj("{ \"name\": \"onPointerDown\", \"type\": \"string\", \"value\": \"Ping\" }")), "field 'onPointerDown': 'Ping' is not of the form" },
        { "image layer", Map("", moreLayers: """{ "id": 9, "name": "picture", "type": "imagelayer" }"""), "layer 'picture': image layers are not part of the game" },
        { "unknown map property", Map("", mapProps: """{ "name": "gravity", "type": "float", "value": 1 }"""), "t.tmj: unknown map property 'gravity'" },
        { "level description that is not text", Map("", mapProps: """{ "name": "needs", "type": "int", "value": 2 }"""), "t.tmj: map property 'needs': must be a string" },
        { "infinite map", Map("").Replace("\"infinite\": false", "\"infinite\": true"), "t.tmj: an infinite map has no fixed height" },
        { "polygon with two points", Map("""{ "id": 1, "x": 0, "y": 0, "polygon": [ {"x":0,"y":0}, {"x":1,"y":1} ] }"""), "object 1, field 'polygon': a polygon needs 3 to 4096 points" },
        { "coordinates out of range", Map("""{ "id": 1, "x": 1e300, "y": 0, "width": 1, "height": 1 }"""), "object 1, field 'x': the value is out of range" },
        { "tile outside the tileset", Map("""{ "id": 1, "x": 0, "y": 32, "width": 32, "height": 32, "gid": 40 }"""), "object 1, field 'gid': tile 39 of tileset 'art' has no image" },
        { "screen control under a world object", Map(Obj(""), moreLayers: UiLayer("""{ "id": 2, "x": 0, "y": 0, "width": 9, "height": 9, "properties": [ { "name": "parent", "type": "object", "value": 1 } ] }""")),
            "object 2, field 'parent': a screen control and a world object cannot be parent and child" },
        { "rotated screen control", Map("", moreLayers: UiLayer("""{ "id": 2, "x": 0, "y": 0, "width": 9, "height": 9, "rotation": 10 }""")), "object 2, field 'rotation': screen controls do not rotate" },
        { "body on a screen control", Map("", moreLayers: UiLayer("""{ "id": 2, "x": 0, "y": 0, "width": 9, "height": 9, "properties": [ { "name": "body", "type": "string", "value": "dynamic" } ] }""")), "object 2, field 'body': screen controls have no physics" },
        { "bad anchor", Map("", moreLayers: UiLayer("""{ "id": 2, "x": 0, "y": 0, "width": 9, "height": 9, "properties": [ { "name": "anchor", "type": "string", "value": "middle" } ] }""")), "object 2, field 'anchor': expected one of top-left" },
        { "handler with an unknown member", Map(Obj(Probe("") + ",{ \"name\": \"onClick\", \"type\": \"class\", \"propertytype\": \"handler\", \"value\": { \"method\": \"Ping\", \"component\": \"LevelProbe\", \"when\": 1 } }")), "field 'onClick': 'when' is not a member of handler" },
        { "handler target by an ambiguous name", Map(Obj(Probe("") + ",{ \"name\": \"onClick\", \"type\": \"string\", \"value\": \"twin.LevelProbe.Ping\" }") + ",{ \"id\": 2, \"name\": \"twin\", \"point\": true }, { \"id\": 3, \"name\": \"twin\", \"point\": true }"),
            "field 'onClick': the name 'twin' is used by objects 2, 3; write #id instead" },
        { "button on a world layer", Map(Obj("""{ "name": "Button", "type": "class", "propertytype": "Button", "value": {} }""")), "field 'Button': a Button is drawn only on a screen layer" },
        { "anchor on a world object", Map(Obj("""{ "name": "anchor", "type": "string", "value": "top-left" }""")), "field 'anchor': only screen controls" },
    };

    /// <summary>
    /// xUnit runs the method once per row. what has no part in the check; it only names the row in
    /// the failure text.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void A_broken_level_names_file_object_and_field(string what, string json, string message)
    {
        // Assert.Throws inside Fails wants exactly SceneLoadException, so a level that loads, or
        // another exception type, fails the row here.
        var ex = Fails(json);
        // The match is an ordinal part match, so a row may leave out the start of the message:
        // "t.tmj: unknown map property" is found behind the folder scenes/test/.
        Assert.True(ex.Message.Contains(message, StringComparison.Ordinal), $"{what}: got \"{ex.Message}\"");
        // Rows check the object and field; this checks for all of them that the first error starts
        // with the level's path.
        Assert.StartsWith(LevelKit.File, ex.Errors[0]);
    }

    [Fact]
    public void Every_error_of_a_file_comes_out_in_one_pass()
    {
        // Four independent faults: a bad body kind on object 1, a bool for a whole number and a
        // dangling reference on object 2, and a missing template on object 3. The two on object 2
        // sit in one component value, so the first must not hide the second.
        var ex = Fails(Map("""
            { "id": 1, "x": 0, "y": 0, "width": 32, "height": 32, "properties": [ { "name": "body", "type": "string", "value": "soft" } ] },
            { "id": 2, "x": 0, "y": 0, "width": 32, "height": 32, "properties": [
              { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "count": true, "target": 77 } } ] },
            { "id": 3, "template": "gone.tj" }
            """));
        // The exact count also shows that no fault brings a follow-up error with it, for example
        // from the object whose template is missing.
        Assert.Equal(4, ex.Errors.Count);
        Assert.Contains("4 errors in scenes/test/t.tmj", ex.Message);
        // These objects have no name, so the message goes from the id straight to the field,
        // without a quoted name.
        Assert.Contains(ex.Errors, e => e.Contains("object 1, field 'body'"));
        Assert.Contains(ex.Errors, e => e.Contains("object 2, field 'LevelProbe.count'"));
        Assert.Contains(ex.Errors, e => e.Contains("object 2, field 'LevelProbe.target'"));
        Assert.Contains(ex.Errors, e => e.Contains("object 3, field 'template'"));
    }

    [Fact]
    public void A_missing_level_file_and_a_scene_without_a_file_are_load_errors_and_the_game_falls_back_home()
    {
        // Only the home level has a text. It must be sound, because the failed loads below fall
        // back to it.
        var files = new Dictionary<string, string> { ["scenes/lv0.tmj"] = Map("""{ "id": 1, "name": "home", "point": true, "x": 0, "y": 0 }""") };
        // Two ways to fail: "gone" names a file that the source answers with null, and "nofile"
        // has no file name at all.
        var list = new SceneList(new[] { new SceneEntry(0, "lv0", "scenes/lv0.tmj"), new SceneEntry(1, "gone", "scenes/gone.tmj"), new SceneEntry(2, "nofile", null) });
        var host = new Engine.Testing.HeadlessHost(list, new Engine.Levels.LevelSceneSource(p => files.GetValueOrDefault(p), Registry));
        // Nothing was loaded before this, so the home scene found next comes from the fallback and
        // is not a scene that was kept. Load itself does not throw; the reason is left in
        // LastLoadError.
        host.Load("gone");
        Assert.Equal("lv0", host.Scene.Name);
        Assert.Contains("scenes/gone.tmj: the level file is missing", host.Runtime.LastLoadError);
        host.Load("nofile");
        Assert.Equal("lv0", host.Scene.Name);
        // The home scene was already running before this load, so the scene name alone proves
        // little; the new message shows that the load was tried and replaced the earlier error.
        Assert.Contains("scene 'nofile' names no level file", host.Runtime.LastLoadError);
    }
}
