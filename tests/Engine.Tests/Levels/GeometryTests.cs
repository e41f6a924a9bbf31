/*
 * Builds small Tiled maps from JSON, loads them into a scene and checks where objects land and
 * which colliders they get. The tables supply only the geometry part of an object; the test wraps
 * it in an object with id 1, builds the scene and looks that id up again. The conversion under
 * test divides pixels by 32, flips the vertical axis and reverses the sense of rotation.
 */
using System.Numerics;
using Engine.Levels;
using Engine.Physics;
using Engine.Scenes;
using Xunit;
using static Engine.Tests.Levels.LevelKit;

namespace Engine.Tests.Levels;

/// <summary>Tiled's y-down, top-left geometry on the 20×10-unit test map (32 px per unit, 320 px tall) against the y-up world.</summary>
public class GeometryTests
{
    /// <summary>
    /// For the first row the centre is (32 + 32) / 32 = 2 across and 10 - (64 + 16) / 32 = 7.5 up.
    /// Turning rotates the centre about the top-left corner: in the second row the offset (32, 16)
    /// becomes (-16, 32) in pixels, which is -0.5 across and 10 - 1 = 9 up. The tile object counts
    /// upwards from its y instead, so its centre is at 10 - (96 - 16) / 32 = 7.5.
    /// </summary>
    public static TheoryData<string, string, float, float, float> Placements => new()
    {
        // what, object JSON, world x, world y, rotation (ccw degrees)
        { "rectangle centre", """ "x": 32, "y": 64, "width": 64, "height": 32 """, 2f, 7.5f, 0f },
        { "rectangle turned 90 clockwise about its top-left", """ "x": 0, "y": 0, "width": 64, "height": 32, "rotation": 90 """, -0.5f, 9f, -90f },
        { "rectangle turned 30 anticlockwise", """ "x": 320, "y": 160, "width": 64, "height": 0.0001, "rotation": -30 """, 10f + 0.866025f, 5f + 0.5f, 30f },
        { "ellipse centre", """ "x": 64, "y": 64, "width": 32, "height": 32, "ellipse": true """, 2.5f, 7.5f, 0f },
        { "point", """ "x": 96, "y": 32, "point": true """, 3f, 9f, 0f },
        { "tile object hangs from its bottom-left", """ "x": 32, "y": 96, "width": 32, "height": 32, "gid": 1 """, 1.5f, 7.5f, 0f },
        { "polygon sits at its origin", """ "x": 64, "y": 64, "polygon": [ {"x":0,"y":0}, {"x":32,"y":0}, {"x":0,"y":32} ] """, 2f, 8f, 0f },
    };

    [Theory, MemberData(nameof(Placements))]
    public void Objects_land_at_their_world_centre_with_anticlockwise_rotation(string what, string geometry, float x, float y, float rotation)
    {
        var scene = Build(Map($$"""{ "id": 1, "name": "o", {{geometry}} }"""));
        var t = scene.ById(1).Transform;
        Assert.True(Math.Abs(t.Position.X - x) < 1e-4 && Math.Abs(t.Position.Y - y) < 1e-4, $"{what}: at {t.Position}, expected ({x}, {y})");
        Assert.True(Math.Abs(t.RotationDegrees - rotation) < 1e-3, $"{what}: turned {t.RotationDegrees}, expected {rotation}");
    }

    [Theory]
    [InlineData("clockwise on screen", """[ {"x":0,"y":0}, {"x":32,"y":0}, {"x":0,"y":32} ]""")]
    [InlineData("anticlockwise on screen", """[ {"x":0,"y":0}, {"x":0,"y":32}, {"x":32,"y":0} ]""")]
    public void Polygons_come_out_anticlockwise_in_the_y_up_world_whatever_their_drawn_winding(string what, string points)
    {
        var scene = Build(Map($$"""{ "id": 1, "x": 64, "y": 64, "polygon": {{points}} }"""));
        var poly = scene.ById(1).Get<PolygonCollider2D>();
        Assert.True(TiledGeometry.SignedArea(poly.points) > 0, what);
        // Points are relative to the polygon's origin, so 32 pixels down becomes -1. Comparing as
        // sets leaves the starting corner and order open; the area's sign above checks the
        // winding.
        Assert.Equal(new HashSet<Vector2> { new(0, 0), new(1, 0), new(0, -1) }, poly.points.ToHashSet());
    }

    /// <summary>
    /// A null type means no collider, as for points and rectangles without size. Equal sides make
    /// an ellipse a circle and unequal ones a capsule, while a "collider" property overrides the
    /// shape that was drawn.
    /// </summary>
    public static TheoryData<string, Type?> Colliders => new()
    {
        { """ "width": 64, "height": 32 """, typeof(BoxCollider2D) },
        { """ "width": 32, "height": 32, "ellipse": true """, typeof(CircleCollider2D) },
        { """ "width": 32, "height": 64, "ellipse": true """, typeof(CapsuleCollider2D) },
        { """ "width": 32, "height": 32, "gid": 3 """, typeof(BoxCollider2D) },
        { """ "polygon": [ {"x":0,"y":0}, {"x":32,"y":0}, {"x":0,"y":32} ] """, typeof(PolygonCollider2D) },
        { """ "polyline": [ {"x":0,"y":0}, {"x":32,"y":0} ] """, typeof(EdgeCollider2D) },
        { """ "point": true """, null },
        { """ "width": 0, "height": 0 """, null },
        { """ "width": 64, "height": 32, "properties": [ { "name": "collider", "type": "string", "value": "capsule" } ] """, typeof(CapsuleCollider2D) },
        { """ "width": 64, "height": 32, "properties": [ { "name": "collider", "type": "string", "value": "circle" } ] """, typeof(CircleCollider2D) },
    };

    [Theory, MemberData(nameof(Colliders))]
    public void Each_outline_makes_its_collider(string geometry, Type? expected)
    {
        var scene = Build(Map($$"""{ "id": 1, "x": 0, "y": 0, {{geometry}} }"""));
        // Gathers colliders of all kinds, so an object that received a second one fails
        // Assert.Single.
        var colliders = scene.ById(1).Components.OfType<Collider2D>().ToList();
        if (expected == null) Assert.Empty(colliders);
        else Assert.Equal(expected, Assert.Single(colliders).GetType());
    }

    [Fact]
    public void Collider_sizes_are_in_world_units()
    {
        var scene = Build(Map("""
            { "id": 1, "x": 0, "y": 0, "width": 64, "height": 32 },
            { "id": 2, "x": 0, "y": 0, "width": 48, "height": 48, "ellipse": true },
            { "id": 3, "x": 0, "y": 0, "width": 64, "height": 32, "ellipse": true }
            """));
        Assert.Equal(new Vector2(2, 1), scene.ById(1).Get<BoxCollider2D>().size);
        // 48 pixels are 1.5 units across, so the radius is half of that.
        Assert.Equal(0.75f, scene.ById(2).Get<CircleCollider2D>().radius);
        var cap = scene.ById(3).Get<CapsuleCollider2D>();
        // The wider side sets the direction: 64 by 32 pixels gives a capsule lying down.
        Assert.Equal((new Vector2(2, 1), CapsuleDirection.Horizontal), (cap.size, cap.direction));
    }

    [Fact]
    public void A_horizontally_flipped_tile_object_gets_a_mirrored_scale()
    {
        // The top bit is Tiled's flag for a horizontal flip and the rest is tile 1. The JSON
        // receives it as 2147483649, which does not fit a signed 32-bit integer.
        var scene = Build(Map($$"""{ "id": 1, "x": 0, "y": 32, "width": 32, "height": 32, "gid": {{0x80000001u}} }"""));
        Assert.Equal(new Vector3(-1, 1, 1), scene.ById(1).Transform.LocalScale);
    }
}
