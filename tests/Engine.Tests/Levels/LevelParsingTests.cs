/*
 * Builds small sound levels and checks the scene objects that come out: names, tags, component
 * fields, sizes, placement, physics and sprites. Most tests pass a JSON object list through
 * LevelKit.Map and Build, then look objects up by their file id with ById. Expected positions
 * follow from the map size: with 32 pixels per unit the map is 20 by 10 units, y is counted down
 * from the top in the file and up from the bottom in the scene. The falling crate test instead
 * runs a level through a scene source and a headless host.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Physics;
using Engine.Scenes;
using Xunit;
using static Engine.Tests.Levels.LevelKit;

namespace Engine.Tests.Levels;

/// <summary>
/// The tests share no mutable state of their own; each builds its own scene. Expected defaults come
/// from the initialisers in LevelProbe, so a change there can break the field test.
/// </summary>
public class LevelParsingTests
{
    [Fact]
    public void Objects_keep_name_tag_id_and_visibility_and_accept_class_or_type()
    {
        // Three ways to give a tag: type, class, and an empty type, which must give an empty tag
        // and not null.
        var scene = Build(Map("""
            { "id": 4, "name": "door", "type": "OpenDoor", "x": 0, "y": 0, "width": 32, "height": 32 },
            { "id": 7, "name": "", "class": "watter", "x": 0, "y": 0, "width": 32, "height": 32, "visible": false },
            { "id": 9, "name": "marker", "type": "", "point": true, "x": 5, "y": 5 }
            """));
        var door = scene.ById(4);
        Assert.Equal(("door", "OpenDoor", true), (door.Name, door.Tag, door.ActiveSelf));
        var water = scene.ById(7);
        // The name in the file is empty, so the object takes its class as its name as well as its
        // tag.
        Assert.Equal(("watter", "watter", false), (water.Name, water.Tag, water.ActiveSelf));
        Assert.Equal("", scene.ById(9).Tag);
        // ById has just shown that the object exists under this name, but Find does not return it
        // while it is inactive.
        Assert.Null(scene.Find("watter"));
    }

    [Fact]
    public void Component_fields_of_every_kind_are_filled_by_name_and_untouched_ones_keep_their_defaults()
    {
        // Object 1 refers to objects 2 and 3, which come later in the file, so references can be
        // resolved only once the objects and their components exist.
        var scene = Build(Map("""
            { "id": 1, "name": "probe", "x": 0, "y": 0, "width": 32, "height": 32,
              "properties": [
                { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": {
                    "count": 12, "on": true, "label": "hi", "offset": { "y": 5 }, "where": "1,2,3", "tint": "#80ff0000",
                    "mode": "Jump", "target": 2, "anchor": 2, "art": 2, "items": "2,3", "points": "3, 2", "numbers": "4,5,6" } } ] },
            { "id": 2, "name": "two", "x": 64, "y": 0, "width": 32, "height": 32,
              "properties": [ { "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "sprite": "crate" } } ] },
            { "id": 3, "name": "three", "point": true, "x": 0, "y": 0 }
            """));
        var p = scene.ById(1).Get<LevelProbe>();
        var two = scene.ById(2); var three = scene.ById(3);
        // speed is absent from the level and keeps the 1.5 of its initialiser; the other three are
        // set.
        Assert.Equal((12, 1.5f, true, "hi"), (p.count, p.speed, p.on, p.label));
        Assert.Equal(new Vector2(1, 5), p.offset); // x was not saved: it keeps its default
        Assert.Equal(new Vector3(1, 2, 3), p.where);
        // The colour is written alpha first: #80ff0000 is alpha 0x80 = 128, red 255, green and
        // blue 0.
        Assert.Equal(new Color4(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(ProbeMode.Jump, p.mode);
        // The same id, 2, fills three fields, and the field's type decides what is stored: the
        // object itself, its Transform or its SpriteRenderer.
        Assert.Same(two, p.target);
        Assert.Same(two.Transform, p.anchor);
        Assert.Same(two.Get<SpriteRenderer>(), p.art);
        Assert.Equal(new[] { two, three }, p.items);
        // Order comes from the text, not from the ids, and the space after the comma is accepted:
        // "3, 2" gives three, then two.
        Assert.Equal(new[] { three.Transform, two.Transform }, p.points);
        Assert.Equal(new[] { 4, 5, 6 }, p.numbers);
    }

    [Fact]
    public void A_sprite_on_a_rectangle_takes_its_size_unless_one_is_given()
    {
        var scene = Build(Map("""
            { "id": 1, "x": 0, "y": 0, "width": 64, "height": 96,
              "properties": [ { "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "sprite": "a" } } ] },
            { "id": 2, "x": 0, "y": 0, "width": 64, "height": 96,
              "properties": [ { "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "size": { "x": 1, "y": 1 } } } ] }
            """));
        // 64 by 96 pixels at 32 pixels per unit is 2 by 3 units.
        Assert.Equal(new Vector2(2, 3), scene.ById(1).Get<SpriteRenderer>().size);
        // The rectangle is the same as above, but a size given in the component wins over it.
        Assert.Equal(new Vector2(1, 1), scene.ById(2).Get<SpriteRenderer>().size);
    }

    [Fact]
    public void Map_properties_set_units_and_camera_bounds_and_the_background_colour_reaches_cameras()
    {
        // the level's description (title, needs, teaches) is for the level report: accepted, not acted on
        var scene = Build(Map("""
            { "id": 1, "name": "cam", "point": true, "x": 0, "y": 0,
              "properties": [ { "name": "Camera", "type": "class", "propertytype": "Camera", "value": {} } ] },
            { "id": 2, "name": "box", "x": 0, "y": 0, "width": 64, "height": 64 }
            """,
            mapProps: """
                { "name": "pixelsPerUnit", "type": "float", "value": 64 }, { "name": "cameraBounds", "type": "string", "value": "-1,0,30,12.5" },
                { "name": "title", "type": "string", "value": "Hold the gate" }, { "name": "needs", "type": "string", "value": "fire" },
                { "name": "teaches", "type": "string", "value": "" }
                """)
            .Replace("\"tilesets\"", "\"backgroundcolor\": \"#336699\", \"tilesets\""));
        // The four numbers are x, y, width and height in world units; pixelsPerUnit does not scale
        // them.
        Assert.Equal(new Rect(-1, 0, 30, 12.5f), scene.Bounds);
        // Map has no slot for a top-level key, so the test splices backgroundcolor in before
        // tilesets. The camera sets no background itself, so the value can come only from the map.
        Assert.Equal(new Color4(0x33 / 255f, 0x66 / 255f, 0x99 / 255f), scene.ById(1).Get<Camera>().background);
        // 64 px per unit: the 64-px box is 1 unit wide and the 320-px map is 5 units tall
        Assert.Equal(new Vector2(1, 1), scene.ById(2).Get<BoxCollider2D>().size);
        // The position is the centre of the box, 32 pixels from the left and the top: x = 32 / 64
        // = 0.5, y = 5 - 0.5 = 4.5.
        Assert.Equal(new Vector3(0.5f, 4.5f, 0), scene.ById(2).Transform.Position);
    }

    [Fact]
    public void Group_offsets_add_up_hidden_groups_hide_their_objects_and_parents_keep_world_placement()
    {
        var json = Map("""{ "id": 1, "name": "base", "x": 64, "y": 64, "width": 64, "height": 64 }""", moreLayers: """
            { "id": 3, "name": "outer", "type": "group", "offsetx": 32, "offsety": 0, "layers": [
              { "id": 4, "name": "inner", "type": "objectgroup", "offsetx": 32, "offsety": 32, "visible": false, "objects": [
                { "id": 2, "name": "child", "point": true, "x": 0, "y": 0,
                  "properties": [ { "name": "parent", "type": "object", "value": 1 } ] } ] } ] }
            """);
        var scene = Build(json);
        var child = scene.ById(2);
        // The parent property holds an object id and links objects across layers: the base is on
        // the first layer, the child two levels down in a group.
        Assert.Same(scene.ById(1).Transform, child.Transform.Parent);
        // 64 pixels across is x = 2, and 32 pixels down is y = 10 - 1 = 9. The parent's centre is
        // at (3, 7), so a child placed relative to it would end up elsewhere.
        Assert.Equal(new Vector3(2, 9, 0), child.Transform.Position); // (0+32+32, 0+32) px
        // The child has no visible flag of its own; it is inactive because its layer is hidden.
        // The parent on the visible layer stays active.
        Assert.False(child.ActiveSelf);
        Assert.True(scene.ById(1).ActiveSelf);
    }

    [Fact]
    public void Body_trigger_and_physics_properties_make_a_body_and_collider()
    {
        var scene = Build(Map("""
            { "id": 1, "name": "box", "type": "box", "x": 0, "y": 0, "width": 32, "height": 32, "properties": [
                { "name": "body", "type": "string", "value": "dynamic" }, { "name": "mass", "type": "float", "value": 3 },
                { "name": "gravityScale", "type": "float", "value": 0.5 }, { "name": "fixedRotation", "type": "bool", "value": true },
                { "name": "friction", "type": "float", "value": 0 } ] },
            { "id": 2, "name": "zone", "x": 0, "y": 0, "width": 32, "height": 32, "properties": [ { "name": "trigger", "type": "bool", "value": true } ] },
            { "id": 3, "name": "deco", "x": 0, "y": 0, "width": 32, "height": 32, "properties": [ { "name": "collider", "type": "string", "value": "none" } ] },
            { "id": 4, "name": "hero", "ellipse": true, "x": 0, "y": 0, "width": 32, "height": 64, "properties": [
                { "name": "body", "type": "string", "value": "kinematic" },
                { "name": "Rigidbody2D", "type": "class", "propertytype": "Rigidbody2D", "value": { "linearDamping": 2 } } ] }
            """));
        var rb = scene.ById(1).Get<Rigidbody2D>();
        // The body property creates the Rigidbody2D, and mass, gravityScale and fixedRotation go
        // to it.
        Assert.Equal((BodyKind.Dynamic, 3f, 0.5f, true), (rb.bodyType, rb.mass, rb.gravityScale, rb.fixedRotation));
        // friction sits in the same property list but goes to the collider. Its value 0 must
        // arrive as a set value.
        Assert.Equal((false, 0f), (scene.ById(1).Get<BoxCollider2D>().isTrigger, scene.ById(1).Get<BoxCollider2D>().friction));
        Assert.True(scene.ById(2).Get<BoxCollider2D>().isTrigger);
        // A trigger needs no body: without a body property the object gets a collider alone.
        Assert.False(scene.ById(2).TryGet<Rigidbody2D>(out _));
        // A plain rectangle gets a box collider by default, as object 2 shows, so "none" is what
        // leaves this one with no components.
        Assert.Empty(scene.ById(3).Components);
        var hero = scene.ById(4);
        Assert.Single(hero.Components.OfType<Rigidbody2D>()); // the class property fills the body the property made
        Assert.Equal((BodyKind.Kinematic, 2f), (hero.Get<Rigidbody2D>().bodyType, hero.Get<Rigidbody2D>().linearDamping));
        // The ellipse is 32 wide and 64 high, and the longer side gives the capsule its direction.
        Assert.Equal(CapsuleDirection.Vertical, hero.Get<CapsuleCollider2D>().direction);
    }

    [Fact]
    public void A_loaded_level_runs_its_components_under_the_headless_host()
    {
        var files = new Dictionary<string, string>
        {
            ["scenes/a.tmj"] = Map("""
                { "id": 1, "name": "crate", "type": "box", "x": 0, "y": 0, "width": 32, "height": 32, "properties": [ { "name": "body", "type": "string", "value": "dynamic" } ] },
                { "id": 2, "name": "floor", "x": 0, "y": 288, "width": 640, "height": 32 }
                """),
        };
        // The source asks for files by content path, and GetValueOrDefault answers null for a path
        // that is not in the dictionary.
        var host = new Engine.Testing.HeadlessHost(new SceneList(new[] { new SceneEntry(0, "a", "scenes/a.tmj") }),
            new Engine.Levels.LevelSceneSource(p => files.GetValueOrDefault(p), Registry));
        host.Load("a");
        // Read before stepping. The crate starts with its centre at y = 10 - 0.5 = 9.5 and has its
        // tag from its type.
        float y0 = host.Scene.FindWithTag("box")!.Transform.Position.Y;
        host.Step(120);
        var y = host.Scene.FindWithTag("box")!.Transform.Position.Y;
        Assert.True(y < y0 - 1, $"the crate should fall (from {y0} to {y})");
        // The floor's top plus half the crate's height is 1 + 0.5 = 1.5; the range leaves 0.1 on
        // either side for the solver.
        Assert.InRange(y, 1.4f, 1.6f); // resting on the floor whose top is at y = 1
    }

    [Fact]
    public void Tile_objects_show_their_tiles_image_as_a_sprite_from_the_map_or_the_templates_tileset()
    {
        // The paths inside these files are relative to the file that holds them: art.tsj named in
        // templates/gate.tj is templates/art.tsj.
        var files = new Dictionary<string, string>
        {
            ["templates/art.tsj"] = """{ "type": "tileset", "name": "art", "tiles": [ { "id": 4, "image": "../sprites/gate.png" } ] }""",
            ["templates/gate.tj"] = """{ "type": "template", "tileset": { "firstgid": 10, "source": "art.tsj" }, "object": { "name": "gate", "gid": 14, "width": 64, "height": 32 } }""",
        };
        var scene = Build(Map("""
            { "id": 1, "x": 0, "y": 64, "width": 64, "height": 64, "gid": 2 },
            { "id": 2, "template": "../../templates/gate.tj", "x": 0, "y": 320 },
            { "id": 3, "x": 0, "y": 64, "width": 32, "height": 32, "gid": 1,
              "properties": [ { "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "sortingOrder": 4 } } ] }
            """, moreLayers: UiLayer("""{ "id": 4, "x": 0, "y": 100, "width": 50, "height": 50, "gid": 3 }""")), files);
        var door = scene.ById(1).Get<SpriteRenderer>();
        // The tile is gid minus firstgid: 2 - 1 = 1, whose image door.png gives the sprite name
        // without folder or extension. The size is 64 / 32 = 2 units each way.
        Assert.Equal(("door", new Vector2(2, 2)), (door.sprite, door.size));
        // The gid counts in the template's own tileset: 14 - 10 = 4, the gate. The map's tileset
        // has just three tiles.
        Assert.Equal("gate", scene.ById(2).Get<SpriteRenderer>().sprite);
        // The tile and the class property must share one SpriteRenderer: the sprite comes from the
        // gid, the sorting order from the property.
        var crate = Assert.Single(scene.ById(3).Components.OfType<SpriteRenderer>());
        Assert.Equal(("crate", 4), (crate.sprite, crate.sortingOrder));
        // On a screen layer the tile's picture goes to a UI Image instead of a SpriteRenderer.
        Assert.Equal("rock", scene.ById(4).Get<Engine.UI.Image>().sprite);
        // The y of a tile object marks its bottom edge, so the top is 100 - 50 = 50.
        Assert.Equal(new Rect(0, 50, 50, 50), scene.ById(4).Get<Engine.UI.RectTransform>().ScreenRect);
    }
}
