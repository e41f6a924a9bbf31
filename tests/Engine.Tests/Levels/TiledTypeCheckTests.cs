/*
 * Checks that TiledTypeCheck reports property values Tiled would change on saving and accepts
 * those it would keep. The small cases go through Probe, which wraps a JSON fragment in a
 * one-object map and checks it against the project generated from LevelKit's registry. The last
 * test runs the same kind of check over the real content folder, starting from its scene list.
 * Expected messages are compared in full, so a change of wording in the checker must be repeated
 * here.
 */
using Engine.Levels;
using Engine.Services;
using Xunit;

namespace Engine.Tests.Levels;

/// <summary>Every property a designer's file holds must survive a save from the editor with the project open: the checker names each value Tiled would rewrite.</summary>
public class TiledTypeCheckTests
{
    /// <summary>
    /// Built once and shared by the Probe cases; its classes come from LevelKit's registry, which
    /// is why LevelProbe and ProbeMode are known to it.
    /// </summary>
    private static readonly TiledTypeCheck Check = TiledTypeCheck.FromProject(TiledProjectWriter.Generate(LevelKit.Registry));

    /// <summary>
    /// The first argument lands inside LevelProbe's value object. The second follows that property
    /// in the same array, so a non-empty one must begin with its own comma.
    /// </summary>
    private static List<string> Probe(string members, string more = "") => Check.CheckFile("scenes/a.tmj", LevelKit.Map($$"""
        { "id": 4, "name": "probe", "point": true, "x": 0, "y": 0, "properties": [
          { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { {{members}} } } {{more}} ] }
        """));

    /// <summary>
    /// Each row pairs a JSON member with the message text that follows the file and object prefix.
    /// For instance "#FF8000" is reported because the kept form is lower case with the alpha first:
    /// "#ffff8000".
    /// </summary>
    public static TheoryData<string, string> Rewritten => new()
    {
        // a part path in an object member becomes 0, a text in a vec2 member {}
        { "\"target\": \"#12/head\"", "field 'LevelProbe.target': Tiled saves the text \"#12/head\" in an object member as 0; pick the object and write a part's names in 'LevelProbe.target.part'" },
        { "\"offset\": \"200,200\"", "field 'LevelProbe.offset': Tiled saves the text \"200,200\" in a vec2 member as {}; write the members x and y" },
        { "\"where\": \"1,2,3\"", "field 'LevelProbe.where': Tiled saves the text \"1,2,3\" in a vec3 member as {}; write the members x, y and z" },
        { "\"count\": 2.5", "field 'LevelProbe.count': Tiled saves the number 2.5 in an int as a whole number" },
        { "\"label\": 5", "field 'LevelProbe.label': Tiled saves the number 5 in a string as a text" },
        { "\"on\": 1", "field 'LevelProbe.on': Tiled saves the number 1 in a bool as true or false" },
        { "\"tint\": \"#FF8000\"", "field 'LevelProbe.tint': Tiled saves the colour \"#FF8000\" as \"#ffff8000\"; write it so" },
        { "\"mode\": \"Fly\"", "field 'LevelProbe.mode': 'Fly' is not one of Idle, Run, Jump (ProbeMode)" },
        { "\"offset\": { \"x\": \"1\" }", "field 'LevelProbe.offset.x': Tiled saves the text \"1\" in a float as a number" },
        { "\"speeed\": 2", "field 'LevelProbe.speeed': class 'LevelProbe' declares no member 'speeed' in the project" },
    };

    [Theory]
    [MemberData(nameof(Rewritten))]
    public void A_value_Tiled_would_rewrite_is_named_with_file_object_and_field(string members, string expected)
    {
        var problems = Probe(members);
        // Comparing the whole list also proves that one bad value gives exactly one problem.
        Assert.Equal(new[] { "scenes/a.tmj: object 4 'probe', " + expected }, problems);
    }

    [Fact]
    public void Values_in_the_forms_Tiled_keeps_pass_and_plain_properties_are_held_to_their_own_type()
    {
        // A whole number is accepted for the float speed, and offset may give x without y, so
        // neither counts as a rewrite.
        Assert.Empty(Probe("""
            "target": 12, "target.part": "head/eye", "anchor": 0, "items": "12,#13/glow", "offset": { "x": 2 }, "where": { "x": 1, "y": 2, "z": 3 },
            "count": 7, "speed": 3, "on": true, "label": "x", "tint": "#ffff8000", "mode": "Run", "numbers": "1,2"
            """, """, { "name": "parent", "type": "object", "value": 2 }, { "name": "prefab", "type": "file", "value": "../p.tmj" }"""));
        // LevelProbe's empty value adds no problem of its own; both messages come from the extra
        // properties, in the order they are written.
        Assert.Equal(new[]
        {
            "scenes/a.tmj: object 4 'probe', field 'parent': Tiled saves the text \"#2\" in an object member as 0",
            "scenes/a.tmj: object 4 'probe', field 'Mystery': the project declares no class 'Mystery'; Tiled drops the class name when it saves (run gen-project, or fix the name)",
        }, Probe("", """, { "name": "parent", "type": "object", "value": "#2" }, { "name": "Mystery", "type": "class", "propertytype": "Mystery", "value": {} }"""));
    }

    [Fact]
    public void No_scene_prefab_or_template_of_the_content_holds_a_value_Tiled_would_rewrite()
    {
        var content = ContentPaths.FindContent()!;
        // OfType drops entries whose File is null, so the list holds real paths.
        var scenes = Engine.Scenes.SceneList.Load(Path.Combine(content, "scenes.json")).Entries.Select(e => e.File).OfType<string>().ToList();
        var files = TiledTypeCheck.ContentFiles(content, scenes).ToList();
        // One known file of each kind must be listed; otherwise a search that found nothing would
        // let the problem check below pass without checking anything.
        Assert.Contains("prefabs/hud.tmj", files);
        Assert.Contains("templates/fire_character.tj", files);
        Assert.Contains("scenes/levels/40.tmj", files);
        Assert.Contains("tilesets/terrain.tsj", files);
        var problems = TiledTypeCheck.CheckContent(content, scenes);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
