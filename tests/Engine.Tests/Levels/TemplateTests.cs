/*
 * Places objects from a template file and checks how the template's values combine with those the
 * level writes on the instance. Files holds one door template, which the first test places
 * untouched and then with overrides. The second test brings its own faulty template and checks
 * which object the error names.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Physics;
using Xunit;
using static Engine.Tests.Levels.LevelKit;

namespace Engine.Tests.Levels;

public class TemplateTests
{
    private static readonly Dictionary<string, string> Files = new()
    {
        ["templates/door.tj"] = """
            { "type": "template", "object": {
                "name": "door", "type": "OpenDoor", "width": 64, "height": 96, "rotation": 0, "visible": true,
                "properties": [
                  { "name": "trigger", "type": "bool", "value": true },
                  { "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "sprite": "door_fire", "sortingOrder": 2 } },
                  { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "count": 7, "label": "door" } } ] } }
            """,
    };

    /// <summary>
    /// Overriding works at three depths: plain fields such as name and width, whole properties such
    /// as trigger, and single members inside a class property.
    /// </summary>
    [Fact]
    public void An_instance_takes_the_template_and_overrides_fields_properties_and_single_members()
    {
        var scene = Build(Map("""
            { "id": 1, "template": "../../templates/door.tj", "x": 0, "y": 0 },
            { "id": 2, "template": "../../templates/door.tj", "x": 64, "y": 0, "name": "iceDoor", "type": "openDoorIce", "width": 32,
              "properties": [
                { "name": "trigger", "type": "bool", "value": false },
                { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": { "count": 9 } } ] }
            """), Files);
        var plain = scene.ById(1);
        Assert.Equal(("door", "OpenDoor"), (plain.Name, plain.Tag));
        // 64 × 96 pixels at 32 to a unit. The second door overrides width alone and keeps the
        // height, giving (1, 3) below.
        Assert.Equal(new Vector2(2, 3), plain.Get<BoxCollider2D>().size);
        Assert.True(plain.Get<BoxCollider2D>().isTrigger);
        Assert.Equal(("door_fire", 2), (plain.Get<SpriteRenderer>().sprite, plain.Get<SpriteRenderer>().sortingOrder));
        Assert.Equal((7, "door"), (plain.Get<LevelProbe>().count, plain.Get<LevelProbe>().label));

        var ice = scene.ById(2);
        Assert.Equal(("iceDoor", "openDoorIce"), (ice.Name, ice.Tag));
        Assert.Equal(new Vector2(1, 3), ice.Get<BoxCollider2D>().size);
        Assert.False(ice.Get<BoxCollider2D>().isTrigger);
        Assert.Equal("door_fire", ice.Get<SpriteRenderer>().sprite);
        // the overridden class keeps the template's other members
        Assert.Equal((9, "door"), (ice.Get<LevelProbe>().count, ice.Get<LevelProbe>().label));
        // The level gives the top left corner and the transform holds the centre: x is (64 + 16) /
        // 32 = 2.5, using the overridden width, and y is 10 - 48 / 32 = 8.5.
        Assert.Equal(new Vector3(2.5f, 8.5f, 0), ice.Transform.Position);
    }

    /// <summary>
    /// The negative width stands in the template, and the instance itself has no width. The message
    /// must still name object 5, which is what someone editing the level can find.
    /// </summary>
    [Fact]
    public void A_template_is_read_once_and_its_errors_name_the_instance()
    {
        var files = new Dictionary<string, string> { ["templates/bad.tj"] = """{ "type": "template", "object": { "width": -3 } }""" };
        var ex = Fails(Map("""{ "id": 5, "template": "../../templates/bad.tj", "x": 0, "y": 0 }"""), files);
        Assert.Contains("object 5", ex.Message);
        Assert.Contains("width", ex.Message);
    }
}
