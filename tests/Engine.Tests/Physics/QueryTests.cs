/*
 * Tests the ray and overlap queries of Physics2D against boxes whose edges are easy to work out by
 * hand. Most tests share the scene built by Row and query it straight after loading, without
 * running a physics step. The last one steps the world around a change of parent, to show that
 * queries follow the collider to its new place.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Along the x axis the trigger covers 1.5 to 2.5, the wall 4.5 to 5.5 and the far box 899.5 to
    /// 900.5. The expected hits and misses follow from these edges.
    /// </summary>
    private static Engine.Testing.HeadlessHost Row() => PhysicsKit.Run(s =>
    {
        s.Box("area", new Vector2(2, 0), new Vector2(1, 1), trigger: true);
        s.Box("wall", new Vector2(5, 0), new Vector2(1, 4));
        s.Box("far", new Vector2(900, 0), new Vector2(1, 4));
    });

    [Fact]
    public void A_ray_passes_through_trigger_areas_and_stops_at_the_first_solid_collider()
    {
        var host = Row();
        var hit = Physics2D.Raycast(host.Scene, new Vector2(0, 0), new Vector2(0.001f, 0)); // the direction's length does not matter
        Assert.NotNull(hit);
        Assert.Equal("wall", hit.Value.Object.Name);
        Assert.Equal(4.5f, hit.Value.point.X, 4);
        Assert.Equal(0f, hit.Value.point.Y);
        Assert.Equal(new Vector2(-1, 0), hit.Value.normal);
        Assert.Equal(4.5f, hit.Value.distance, 4);
    }

    [Fact]
    public void A_ray_skips_the_ignored_and_switched_off_colliders_and_reaches_far()
    {
        var host = Row();
        var wall = host.Scene.Find("wall")!.Get<BoxCollider2D>();
        // Passing the wall as the ignored collider must let the ray carry on behind it, not end
        // the search with no hit.
        Assert.Equal("far", Physics2D.Raycast(host.Scene, Vector2.Zero, Vector2.UnitX, wall)!.Value.Object.Name);
        wall.Enabled = false;
        var far = Physics2D.Raycast(host.Scene, Vector2.Zero, Vector2.UnitX)!.Value;
        Assert.Equal("far", far.Object.Name);
        // Two decimals instead of four, because a float near 900 has fewer digits left for the
        // fraction.
        Assert.Equal(899.5f, far.point.X, 2);
        Assert.Null(Physics2D.Raycast(host.Scene, Vector2.Zero, -Vector2.UnitX));
        // A zero direction cannot be normalised, so the query has to answer with no hit.
        Assert.Null(Physics2D.Raycast(host.Scene, Vector2.Zero, Vector2.Zero));
        wall.Enabled = true;
        Assert.Equal("wall", Physics2D.Raycast(host.Scene, Vector2.Zero, Vector2.UnitX)!.Value.Object.Name);
    }

    [Fact]
    public void Overlap_queries_find_the_collider_under_a_point_or_box()
    {
        var host = Row();
        Assert.Equal("wall", Physics2D.OverlapPoint(host.Scene, new Vector2(5, 1.5f))!.Object.Name);
        Assert.Null(Physics2D.OverlapPoint(host.Scene, new Vector2(2, 0)));
        Assert.Equal("area", Physics2D.OverlapPoint(host.Scene, new Vector2(2, 0), includeTriggers: true)!.Object.Name);
        // x = 3.5 lies in the gap between the area's edge at 2.5 and the wall's at 4.5.
        Assert.Null(Physics2D.OverlapPoint(host.Scene, new Vector2(3.5f, 0)));
        var found = new List<Collider2D>();
        // The box is 4 wide around 3.5 and so spans 1.5 to 5.5, covering the area and the wall.
        // The return value is the number found.
        Assert.Equal(2, Physics2D.OverlapBoxAll(host.Scene, new Vector2(3.5f, 0), new Vector2(4, 1), 0, found, includeTriggers: true));
        // The comparison includes the order, so the area must come before the wall.
        Assert.Equal(new[] { "area", "wall" }, found.Select(c => c.Object.Name));
        Assert.Equal("wall", Physics2D.OverlapBox(host.Scene, new Vector2(3.5f, 0), new Vector2(4, 1))!.Object.Name);
    }

    [Fact]
    public void A_collider_moved_to_another_parent_is_found_where_it_now_stands()
    {
        // the old parent has moved three times and the new one twice, so counting moves up the chain cannot tell the two placements apart
        var host = PhysicsKit.Run(s =>
        {
            var a = s.CreateObject("a");
            // Each assignment counts as a move although the position stays at zero.
            for (int i = 0; i < 3; i++) a.Transform.LocalPosition = Vector3.Zero;
            var b = s.CreateObject("b");
            b.Transform.LocalPosition = new Vector3(5, 0, 0);
            b.Transform.LocalPosition = new Vector3(10, 0, 0);
            s.Box("child", Vector2.Zero, new Vector2(1, 1), parent: a);
        });
        host.Steps(2);
        Assert.Equal("child", Physics2D.OverlapPoint(host.Scene, Vector2.Zero)!.Object.Name);
        // With worldPositionStays false the child keeps its local position of zero, so its world
        // position jumps from 0 to its new parent's x = 10 without its own position being set.
        host.Scene.Find("child")!.Transform.SetParent(host.Scene.Find("b")!.Transform, worldPositionStays: false);
        host.Step(5);
        Assert.Equal(10f, host.Scene.Find("child")!.Transform.Position.X);
        Assert.Null(Physics2D.OverlapPoint(host.Scene, Vector2.Zero));
        Assert.Equal("child", Physics2D.OverlapPoint(host.Scene, new Vector2(10, 0))!.Object.Name);
    }
}
