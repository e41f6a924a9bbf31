/*
 * Builds small levels from JSON text and checks what comes of placing a prefab map through a
 * template. A test hands a level, with the content files it needs, to Build and inspects the
 * scene, or to Fails and inspects the loader's message. Files supplies a prefab of a root, a head
 * and an eye, Interface supplies one with controls on a screen layer, and PrefabMap writes the map
 * text around a list of objects. The fields of LevelProbe hold the references under test, so a
 * wrong wiring shows as a wrong object in one of them.
 */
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

    /// <summary>
    /// The keys are paths from the content root, while a path inside a file is relative to that
    /// file: the template says "../prefabs/", a level two folders deep says "../../templates/". A
    /// given prefab text replaces the map and leaves the template alone, so a fault in it surfaces
    /// through the placing object's 'prefab' field. The ids 1 and 2 of the default map also occur
    /// in TwoThings, so mixing up the ids of the prefab with those of the level would wire the
    /// wrong objects.
    /// </summary>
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

    /// <summary>
    /// Neither placement gives a name, so both are called "thing" by the template. The second
    /// overrides count and label but says nothing of target or art, which must survive the
    /// override. The expected positions follow from 32 pixels to a unit and y turned upwards: pixel
    /// (64, 64) is (2, 8) and pixel (320, 64) is (10, 8).
    /// </summary>
    private const string TwoThings = """
        { "id": 1, "template": "../../templates/thing.tj", "x": 64, "y": 64 },
        { "id": 2, "template": "../../templates/thing.tj", "x": 320, "y": 64,
          "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "count": 9, "label": "second" } } ] }
        """;

    /// <summary>
    /// Both copies carry the same names, so the wiring is compared with Assert.Same: a reference
    /// into the wrong copy would have the right name and still fail.
    /// </summary>
    [Fact]
    public void A_prefab_placed_twice_gives_two_copies_wired_inside_themselves()
    {
        var scene = Build(Map(TwoThings), Files());
        // parts follow the object that places them, in the prefab's order
        Assert.Equal(new[] { "thing", "head", "eye", "thing", "head", "eye" }, scene.Objects.Select(o => o.Name));
        // These three lists are paired by index below: because of the order asserted above, entry
        // i of each belongs to copy i.
        var roots = scene.Objects.Where(o => o.Name == "thing").ToList();
        var heads = scene.Objects.Where(o => o.Name == "head").ToList();
        var eyes = scene.Objects.Where(o => o.Name == "eye").ToList();
        for (int i = 0; i < 2; i++)
        {
            var root = roots[i].Get<LevelProbe>();
            Assert.Same(roots[i].Transform, heads[i].Transform.Parent);
            Assert.Same(heads[i].Transform, eyes[i].Transform.Parent);
            // The root's values come from the prefab map's own properties, where target 1 means
            // object 1 of the prefab, the head, and not object 1 of the level.
            Assert.Same(heads[i], root.target);
            // The file gives art as object id 2, but the field takes a renderer, so the expected
            // value is the eye's SpriteRenderer and not the eye itself.
            Assert.Same(eyes[i].Get<SpriteRenderer>(), root.art);
            Assert.Same(eyes[i], heads[i].Get<LevelProbe>().target);
        }
        // the level's members win over the template's and the prefab's, member by member
        Assert.Equal((4, "root"), (roots[0].Get<LevelProbe>().count, roots[0].Get<LevelProbe>().label));
        // Three sources meet here. The prefab map gives label "root", the template gives count 4,
        // and the level gives the second placement count 9 and label "second". The first placement
        // therefore ends as (4, "root") and the second as (9, "second").
        Assert.Equal((9, "second"), (roots[1].Get<LevelProbe>().count, roots[1].Get<LevelProbe>().label));
        // The target was set by the prefab map alone, so an override of other members of the same
        // class must not clear it.
        Assert.Same(heads[1], roots[1].Get<LevelProbe>().target);
        // placed around the prefab map's centre: the head half a unit above, the eye a quarter unit right of it
        Assert.Equal(new Vector3(2, 8.5f, 0), heads[0].Transform.Position);
        // The eye's pixel (40, 16) lies 8 right of and 16 above the centre (32, 32), which is 0.25
        // and 0.5 units, added to the root at (10, 8). The eye is a child of the head, so this
        // also shows that the head's own offset is not added a second time.
        Assert.Equal(new Vector3(10.25f, 8.5f, 0), eyes[1].Transform.Position);
        Assert.Equal(2, roots[1].FileId); // a part tells which level object brought it
        Assert.Equal(2, eyes[1].FileId);

        // moving one copy leaves the other where it was
        roots[0].Transform.Position = new Vector3(5, 5, 0);
        // The head keeps its offset of half a unit from the moved root, 5 + 0.5, which holds only
        // if it hangs on this copy's transform.
        Assert.Equal(new Vector3(5, 5.5f, 0), heads[0].Transform.Position);
        Assert.Equal(new Vector3(10, 8.5f, 0), heads[1].Transform.Position);
    }

    /// <summary>
    /// A path starts at a level object's id and then goes down by names, one child at a time. The
    /// two placements have equal part names, so the id alone decides which copy is meant.
    /// </summary>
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
        // The same path form fills fields of different types: here the transform of the part
        // reached, next its renderer, and above the object itself.
        Assert.Same(eyes[0].Transform, probe.anchor);
        Assert.Same(eyes[1].Get<SpriteRenderer>(), probe.art);
        // The list mixes paths with a plain id. The bare 2 is the second placed root, hence
        // Last(), and the order of the text is the order of the items.
        Assert.Equal(new[] { heads[0], scene.Objects.Where(o => o.Name == "thing").Last(), eyes[1] }, probe.items);
    }

    /// <summary>
    /// No content files are passed, so no prefab is involved: "lid" counts as a part of "box"
    /// purely through its parent property. Paths therefore follow the scene's parent links and not
    /// a record of what a prefab brought.
    /// </summary>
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

    /// <summary>
    /// A row holds an extra level object ("" for none), a prefab text to use in place of the
    /// default (null keeps it), and fragments that must all occur in the error. Rows with a broken
    /// prefab expect two places in one message: the placing object's 'prefab' field, then the
    /// prefab file with its own object and field. The last row inserts a screen layer by replacing
    /// the text "layers": [ of PrefabMap, so a change of spacing there would leave the knob out and
    /// fail the row. Its owner is found, and just the method is unknown.
    /// </summary>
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
        // a part named twice over: in the reference and in its ".part" member
        { """{ "id": 3, "point": true, "x": 0, "y": 0, "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target": "#1/head", "target.part": "head" } } ] }""",
          null, new[] { "object 3", "field 'LevelProbe.target'", "name it in target.part only" } },
        // a name-rooted part whose first name is no object, or two
        { """{ "id": 3, "point": true, "x": 0, "y": 0, "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target.part": "hud/head" } } ] }""",
          null, new[] { "object 3", "field 'LevelProbe.target.part'", "there is no object named 'hud'" } },
        { """{ "id": 3, "point": true, "x": 0, "y": 0, "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target.part": "head/eye/" } } ] }""",
          null, new[] { "object 3", "field 'LevelProbe.target.part'", "the names of a part" } },
        // "owner" means the placing object, which a level's own control does not have
        { "", PrefabMap("""{ "id": 1, "name": "head", "point": true, "x": 0, "y": 0 }""").Replace("\"layers\": [", """
            "layers": [ { "id": 2, "name": "ui", "type": "objectgroup", "objects": [ { "id": 5, "name": "knob", "x": 0, "y": 0, "width": 10, "height": 10,
              "properties": [ { "name": "Button", "type": "class", "propertytype": "Button", "value": {} }, { "name": "onClick", "type": "string", "value": "owner.LevelProbe.Nope()" } ] } ] },
            """),
          new[] { "object 1 'thing', field 'prefab'", "prefabs/thing.tmj: object 5 'knob', field 'onClick'", "LevelProbe has no method 'Nope'" } },
    };

    /// <summary>
    /// The handler names Ping, a method that the interface test below calls with success, so the
    /// error can come from 'owner' alone and not from a missing method.
    /// </summary>
    [Fact]
    public void A_control_of_the_level_cannot_call_an_owner()
    {
        // The object list is empty and the knob sits on a screen layer of the level itself, so no
        // object has placed it.
        var ex = Fails(Map("", moreLayers: UiLayer("""
            { "id": 5, "name": "knob", "x": 0, "y": 0, "width": 10, "height": 10,
              "properties": [ { "name": "Button", "type": "class", "propertytype": "Button", "value": {} }, { "name": "onClick", "type": "string", "value": "owner.LevelProbe.Ping()" } ] }
            """)));
        Assert.Contains("object 5 'knob', field 'onClick': 'owner' is the object that placed the prefab", ex.Message);
    }

    // an interface of two controls in a prefab: placed once, its buttons call the placing object, the level reaches them by name
    private static Dictionary<string, string> Interface() => new()
    {
        ["templates/panel.tj"] = """
            { "type": "template", "object": { "name": "HUD", "point": true,
              "properties": [ { "name": "prefab", "type": "file", "value": "../prefabs/panel.tmj" },
                              { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": {} } ] } }
            """,
        ["templates/user.tj"] = """
            { "type": "template", "object": { "name": "user", "point": true,
              "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target.part": "HUD/pause/resume", "art.part": "HUD/badge" } } ] } }
            """,
        ["prefabs/panel.tmj"] = """
            { "type": "map", "orientation": "orthogonal", "width": 30, "height": 17, "tilewidth": 64, "tileheight": 64, "infinite": false,
              "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target": 2, "label": "hud" } } ],
              "layers": [
                { "id": 1, "name": "world", "type": "objectgroup", "objects": [ { "id": 1, "name": "badge", "point": true, "x": 960, "y": 544,
                    "properties": [ { "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "sprite": "badge" } } ] } ] },
                { "id": 2, "name": "ui", "type": "objectgroup", "offsetx": 5000, "objects": [
                  { "id": 2, "name": "pause", "x": 1800, "y": 20, "width": 100, "height": 100, "visible": false },
                  { "id": 3, "name": "resume", "x": 1810, "y": 30, "width": 80, "height": 80,
                    "properties": [ { "name": "parent", "type": "object", "value": 2 },
                                    { "name": "Button", "type": "class", "propertytype": "Button", "value": {} },
                                    { "name": "onClick", "type": "string", "value": "owner.LevelProbe.Ping()" } ] } ] } ] }
            """,
    };

    /// <summary>
    /// One scene covers three ways to name a part: object 8 takes the template's name paths as they
    /// are, object 9 overrides them, and object 10 picks the placing object by id without any
    /// template.
    /// </summary>
    [Fact]
    public void A_prefab_with_a_screen_layer_places_an_interface_whose_controls_call_the_placing_object()
    {
        var scene = Build(Map("""
            { "id": 7, "template": "../../templates/panel.tj", "x": 0, "y": 0 },
            { "id": 8, "template": "../../templates/user.tj", "x": 0, "y": 0 },
            { "id": 9, "template": "../../templates/user.tj", "x": 0, "y": 0,
              "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target": 7, "target.part": "pause", "art": 0 } } ] },
            { "id": 10, "name": "plain", "point": true, "x": 0, "y": 0,
              "properties": [ { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "target": 7, "anchor": 7, "anchor.part": "badge" } } ] }
            """), Interface());
        // Single also proves that the interface was brought in once, although three other objects
        // refer to it or its parts.
        var hud = scene.Objects.Single(o => o.Name == "HUD");
        var pause = scene.Objects.Single(o => o.Name == "pause");
        var resume = scene.Objects.Single(o => o.Name == "resume");
        var badge = scene.Objects.Single(o => o.Name == "badge");
        // the controls stand on the virtual screen whatever the layer's offset, hidden with their panel, and belong to the placing object's id
        Assert.Equal(new Engine.Drawing.Rect(1810, 30, 80, 80), resume.Get<Engine.UI.RectTransform>().ScreenRect);
        Assert.False(pause.ActiveSelf);
        Assert.Same(pause.Transform, resume.Transform.Parent);
        // In the prefab file the button is object 3, but a part carries the id of the level object
        // that placed it, here 7.
        Assert.Equal(7, resume.FileId);
        Assert.Same(pause, hud.Get<LevelProbe>().target); // the prefab map wires the placing object to its own parts
        // a click reaches the placing object
        resume.Get<Engine.UI.ControlEvents>().onClick[0].Invoke();
        // The prefab's handler reads "owner.LevelProbe.Ping()", so the call must land in the probe
        // on the HUD. Comparing the whole list also catches a handler that was attached or run
        // twice.
        Assert.Equal(new[] { "Ping" }, hud.Get<LevelProbe>().Calls);
        // a template names a part from an object's name; an instance that picks an object takes its own part instead
        var user = scene.ById(8).Get<LevelProbe>();
        // The template's target.part "HUD/pause/resume" starts from an object's name and needs no
        // id, so the template works in a level without knowing which id the HUD has there.
        Assert.Same(resume, user.target);
        Assert.Same(badge.Get<SpriteRenderer>(), user.art);
        var other = scene.ById(9).Get<LevelProbe>();
        // With target 7 picked, target.part "pause" is looked up below that object, so it has no
        // "HUD/" in front. It replaces the template's longer path.
        Assert.Same(pause, other.target);
        // The instance sets art to 0, meaning no object, and this beats the art.part "HUD/badge"
        // it would otherwise inherit from the template.
        Assert.Null(other.art);
        // a picked object with and without a part
        var plain = scene.ById(10).Get<LevelProbe>();
        // Without a part member the picked object itself is the target, while the anchor, also 7,
        // goes on to its part "badge".
        Assert.Same(hud, plain.target);
        Assert.Same(badge.Transform, plain.anchor);
    }

    /// <summary>
    /// Each row becomes a level with one sound placement as object 1, plus the row's extra object
    /// if it has one. The error must start from the level file even when the fault lies deeper, in
    /// the prefab.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_prefab_or_part_path_is_the_loaders_error_naming_file_object_and_field(string more, string? prefab, string[] expected)
    {
        // The comma is added along with the extra object, since a trailing comma would break the
        // JSON and hide the fault under test.
        var objects = """{ "id": 1, "template": "../../templates/thing.tj", "x": 64, "y": 64 }""" + (more == "" ? "" : ", " + more);
        var ex = Fails(Map(objects), Files(prefab));
        Assert.Contains(LevelKit.File + ": ", ex.Message);
        // Assert.True is given the message itself, so a failing row prints the whole error and not
        // just that a fragment was absent.
        foreach (var part in expected) Assert.True(ex.Message.Contains(part), ex.Message);
    }
}
