using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;
using Xunit;
using static Engine.Tests.Levels.LevelKit;

namespace Engine.Tests.Levels;

/// <summary>Prefab maps placed by a template: each placement gets its own parts, wired inside itself, and the level reaches a part by "#id/name".</summary>
public class PrefabTests
{
    // a 2 × 2 map of 32-pixel tiles: its centre (32, 32) stands on the placed object
    private static string PrefabMap(string objects, string props = "") => $$"""
        { "type": "map", "orientation": "orthogonal", "width": 2, "height": 2, "tilewidth": 32, "tileheight": 32, "infinite": false,
          "properties": [{{props}}],
          "layers": [ { "id": 1, "name": "parts", "type": "objectgroup", "objects": [{{objects}}] } ] }
        """;

    private static Dictionary<string, string> Files(string? prefab = null) => new()
    {
        ["templates/thing.tj"] = """
            { "type": "template", "object": { "name": "thing", "type": "Player", "point": true,
              "properties": [ { "name": "prefab", "type": "file", "value": "../prefabs/thing.tmj" },
                              { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "count": 4 } } ] } }
            """,
        ["prefabs/thing.tmj"] = prefab ?? PrefabMap("""
            { "id": 1, "name": "head", "point": true, "x": 32, "y": 16,
              "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target": 2, "label": "head" } } ] },
            { "id": 2, "name": "eye", "point": true, "x": 40, "y": 16,
              "properties": [ { "name": "parent", "type": "object", "value": 1 },
                              { "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "sprite": "eye" } } ] }
            """,
            props: """{ "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target": 1, "art": 2, "label": "root" } }"""),
    };

    private const string TwoThings = """
        { "id": 1, "template": "../../templates/thing.tj", "x": 64, "y": 64 },
        { "id": 2, "template": "../../templates/thing.tj", "x": 320, "y": 64,
          "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "count": 9, "label": "second" } } ] }
        """;

    [Fact]
    public void A_prefab_placed_twice_gives_two_copies_wired_inside_themselves()
    {
        var scene = Build(Map(TwoThings), Files());
        // parts follow the object that places them, in the prefab's order
        Assert.Equal(new[] { "thing", "head", "eye", "thing", "head", "eye" }, scene.Objects.Select(o => o.Name));
        var roots = scene.Objects.Where(o => o.Name == "thing").ToList();
        var heads = scene.Objects.Where(o => o.Name == "head").ToList();
        var eyes = scene.Objects.Where(o => o.Name == "eye").ToList();
        for (int i = 0; i < 2; i++)
        {
            var root = roots[i].Get<LevelProbe>();
            Assert.Same(roots[i].Transform, heads[i].Transform.Parent);
            Assert.Same(heads[i].Transform, eyes[i].Transform.Parent);
            Assert.Same(heads[i], root.target);
            Assert.Same(eyes[i].Get<SpriteRenderer>(), root.art);
            Assert.Same(eyes[i], heads[i].Get<LevelProbe>().target);
        }
        // the level's members win over the template's and the prefab's, member by member
        Assert.Equal((4, "root"), (roots[0].Get<LevelProbe>().count, roots[0].Get<LevelProbe>().label));
        Assert.Equal((9, "second"), (roots[1].Get<LevelProbe>().count, roots[1].Get<LevelProbe>().label));
        Assert.Same(heads[1], roots[1].Get<LevelProbe>().target);
        // placed around the prefab map's centre: the head half a unit above, the eye a quarter unit right of it
        Assert.Equal(new Vector3(2, 8.5f, 0), heads[0].Transform.Position);
        Assert.Equal(new Vector3(10.25f, 8.5f, 0), eyes[1].Transform.Position);
        Assert.Equal(2, roots[1].FileId); // a part tells which level object brought it
        Assert.Equal(2, eyes[1].FileId);

        // moving one copy leaves the other where it was
        roots[0].Transform.Position = new Vector3(5, 5, 0);
        Assert.Equal(new Vector3(5, 5.5f, 0), heads[0].Transform.Position);
        Assert.Equal(new Vector3(10, 8.5f, 0), heads[1].Transform.Position);
    }

    [Fact]
    public void The_level_reaches_a_part_of_a_placed_prefab_by_id_and_name_path()
    {
        var scene = Build(Map(TwoThings + """
            , { "id": 3, "name": "probe", "point": true, "x": 0, "y": 0, "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe",
                "value": { "target": "#2/head", "anchor": "#1/head/eye", "art": "#2/head/eye", "items": "#1/head,2,#2/head/eye" } } ] }
            """), Files());
        var probe = scene.Objects.Single(o => o.Name == "probe").Get<LevelProbe>();
        var heads = scene.Objects.Where(o => o.Name == "head").ToList();
        var eyes = scene.Objects.Where(o => o.Name == "eye").ToList();
        Assert.Same(heads[1], probe.target);
        Assert.Same(eyes[0].Transform, probe.anchor);
        Assert.Same(eyes[1].Get<SpriteRenderer>(), probe.art);
        Assert.Equal(new[] { heads[0], scene.Objects.Where(o => o.Name == "thing").Last(), eyes[1] }, probe.items);
    }

    [Fact]
    public void A_name_path_also_reaches_an_object_parented_in_the_level_itself()
    {
        var scene = Build(Map("""
            { "id": 1, "name": "box", "point": true, "x": 0, "y": 0 },
            { "id": 2, "name": "lid", "point": true, "x": 0, "y": 0, "properties": [ { "name": "parent", "type": "object", "value": 1 } ] },
            { "id": 3, "name": "probe", "point": true, "x": 0, "y": 0,
              "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target": "#1/lid" } } ] }
            """));
        Assert.Same(scene.ById(2), scene.ById(3).Get<LevelProbe>().target);
    }

    public static TheoryData<string, string?, string[]> Broken => new()
    {
        // a path to a part the prefab does not have
        { """{ "id": 3, "point": true, "x": 0, "y": 0, "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target": "#1/nose" } } ] }""",
          null, new[] { "object 3", "field 'LevelProbe.target'", "'#1/nose'", "no part named 'nose'" } },
        { """{ "id": 3, "point": true, "x": 0, "y": 0, "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "items": "1,#1/head/eye/lash" } } ] }""",
          null, new[] { "object 3", "field 'LevelProbe.items'", "'eye' has no part named 'lash'" } },
        { """{ "id": 3, "point": true, "x": 0, "y": 0, "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target": "#9/head" } } ] }""",
          null, new[] { "object 3", "field 'LevelProbe.target'", "object 9, which is not in this file" } },
        { """{ "id": 3, "point": true, "x": 0, "y": 0, "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target": "#1//head" } } ] }""",
          null, new[] { "object 3", "field 'LevelProbe.target'", "like \"#12/head\"" } },
        // the prefab file is missing, or places itself
        { """{ "id": 3, "point": true, "x": 0, "y": 0, "properties": [ { "name": "prefab", "type": "file", "value": "../../prefabs/none.tmj" } ] }""",
          null, new[] { "object 3", "field 'prefab'", "prefab 'prefabs/none.tmj' is missing" } },
        { "", PrefabMap("""{ "id": 1, "template": "../templates/thing.tj", "x": 32, "y": 32 }"""),
          new[] { "object 1 'thing', field 'prefab'", "prefabs/thing.tmj: object 1 'thing', field 'prefab'", "places itself" } },
        // faults inside the prefab name the prefab file and its object under the placing object
        { "", PrefabMap("""{ "id": 1, "name": "head", "point": true, "x": 0, "y": 0, "properties": [ { "name": "tirgger", "type": "bool", "value": true } ] }"""),
          new[] { "object 1 'thing', field 'prefab'", "prefabs/thing.tmj: object 1 'head', field 'tirgger'", "unknown property" } },
        { "", PrefabMap("""{ "id": 1, "name": "head", "point": true, "x": 0, "y": 0 }""",
                props: """{ "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target": 7 } }"""),
          new[] { "object 1 'thing', field 'prefab'", "prefabs/thing.tmj: map property 'LevelProbe.target'", "object 7, which is not in this file" } },
        { "", PrefabMap("") .Replace("\"name\": \"parts\"", "\"name\": \"ui\""),
          new[] { "object 1 'thing', field 'prefab'", "layer 'ui'", "world objects only" } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_prefab_or_part_path_is_the_loaders_error_naming_file_object_and_field(string more, string? prefab, string[] expected)
    {
        var objects = """{ "id": 1, "template": "../../templates/thing.tj", "x": 64, "y": 64 }""" + (more == "" ? "" : ", " + more);
        var ex = Fails(Map(objects), Files(prefab));
        Assert.Contains(LevelKit.File + ": ", ex.Message);
        foreach (var part in expected) Assert.True(ex.Message.Contains(part), ex.Message);
    }
}
