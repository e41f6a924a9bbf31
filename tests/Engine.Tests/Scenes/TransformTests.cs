using System.Numerics;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Scenes;

public class TransformTests
{
    private const float Eps = 1e-5f;

    private static Scene NewScene() => new HeadlessHost(SceneList.Of("a"), new CodeSceneSource()).Load("a").Scene;

    /// <summary>A parent placed at (px, py), turned by deg, scaled (sx, sy); a child at local (1, 0.5) turned 30 degrees.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 0.5f, 30f)]           // no parent effect
    [InlineData(3f, -2f, 0f, 1f, 1f, 4f, -1.5f, 30f)]         // translation adds
    [InlineData(0f, 0f, 90f, 1f, 1f, -0.5f, 1f, 120f)]        // rotation turns the offset and adds
    [InlineData(2f, 0f, 0f, -1f, 1f, 1f, 0.5f, 30f)]          // a flip mirrors the offset in x
    [InlineData(0f, 0f, 0f, 2f, 3f, 2f, 1.5f, 30f)]           // scale stretches the offset
    [InlineData(1f, 1f, 180f, 1f, 1f, 0f, 0.5f, -150f)]       // half a turn
    public void World_placement_follows_the_parent(float px, float py, float deg, float sx, float sy, float wx, float wy, float wdeg)
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(px, py, 0);
        parent.RotationDegrees = deg;
        parent.LocalScale = new Vector3(sx, sy, 1);
        var child = scene.CreateObject("child", parent.Object).Transform;
        child.LocalPosition = new Vector3(1f, 0.5f, 0);
        child.LocalRotation = MathX.FromZDegrees(30f);

        AssertNear(new Vector3(wx, wy, 0), child.Position);
        Assert.Equal(wdeg, child.RotationDegrees, 3);
        Assert.Equal(1f, child.Rotation.Length(), 5);

        // writing the world position back gives the same local one
        child.Position = child.Position;
        AssertNear(new Vector3(1f, 0.5f, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(false)] // detach
    [InlineData(true)]  // move to another parent
    public void Detaching_or_reparenting_keeps_the_world_placement(bool reparent)
    {
        var scene = NewScene();
        var platform = scene.CreateObject("platform").Transform;
        platform.Position = new Vector3(5, 2, 0);
        platform.RotationDegrees = 40;
        platform.LocalScale = new Vector3(-2, 1, 1);
        var rider = scene.CreateObject("rider").Transform;
        rider.Position = new Vector3(6, 3, 0);
        rider.RotationDegrees = 10;
        rider.SetParent(platform);
        AssertNear(new Vector3(6, 3, 0), rider.Position);
        Assert.Equal(10f, rider.RotationDegrees, 3);

        var other = scene.CreateObject("other").Transform;
        other.Position = new Vector3(-1, 7, 0);
        other.RotationDegrees = -70;
        platform.Position += new Vector3(1, 0, 0); // the rider moves with its parent
        var before = rider.Position;
        Assert.Equal(7f, before.X, 4);

        if (reparent) rider.SetParent(other); else rider.DetachFromParent();

        Assert.Same(reparent ? other : null, rider.Parent);
        AssertNear(before, rider.Position);
        Assert.Equal(10f, rider.RotationDegrees, 3);
        Assert.Equal(1f, rider.LossyScale.X, 4); // its own size, though its parent was flipped and doubled
    }

    [Fact]
    public void Setting_a_parent_without_keeping_the_world_placement_keeps_the_local_values()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var child = scene.CreateObject("c").Transform;
        child.Position = new Vector3(1, 1, 0);
        child.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(1, 1, 0), child.LocalPosition);
        AssertNear(new Vector3(11, 1, 0), child.Position);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Theory]
    [InlineData(0f, 0f, 3f, 4f, 1f, 0.6f, 0.8f)]   // one unit along the line
    [InlineData(0f, 0f, 3f, 4f, 5f, 3f, 4f)]       // exactly the distance: lands
    [InlineData(0f, 0f, 3f, 4f, 9f, 3f, 4f)]       // nearer than the step: lands exactly
    [InlineData(1f, 1f, 1f, 1f, 0.5f, 1f, 1f)]     // already there
    [InlineData(0f, 0f, 3f, 4f, 0f, 0f, 0f)]       // a zero step stands still
    public void StepToward_moves_straight_and_lands_exactly(float x, float y, float tx, float ty, float max, float ex, float ey)
    {
        var target = new Vector3(tx, ty, 0);
        var r = MathX.StepToward(new Vector3(x, y, 0), target, max);
        AssertNear(new Vector3(ex, ey, 0), r);
        if (ex == tx && ey == ty) Assert.Equal(target, r);
    }

    [Fact]
    public void StepToward_by_a_frame_time_reaches_a_far_target_exactly_in_whole_frames()
    {
        var p = new Vector3(0.1f, 0.7f, 0);
        var target = new Vector3(2.3f, -1.9f, 0);
        int frames = 0;
        while (p != target && frames < 1000) { p = MathX.StepToward(p, target, 1f / 60f); frames++; }
        Assert.Equal(target, p);
        Assert.InRange(frames, 204, 206); // 3.4 units at 1/60 a frame
    }

    [Theory]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 90f, 1f, 90f)]
    [InlineData(0f, 90f, 7f, 90f)]      // clamped at 1: lands, never overshoots
    [InlineData(0f, 90f, -1f, 0f)]      // clamped at 0
    [InlineData(170f, -170f, 0.5f, 180f)] // the short way round
    [InlineData(-30f, 30f, 0.25f, -15f)]
    public void TurnToward_interpolates_spherically_with_the_fraction_clamped(float from, float to, float fraction, float expected)
    {
        var target = MathX.FromZDegrees(to);
        var r = MathX.TurnToward(MathX.FromZDegrees(from), target, fraction);
        var d = MathX.ZDegrees(r) - expected;
        d = (d + 540f) % 360f - 180f;
        Assert.InRange(d, -1e-3f, 1e-3f);
        Assert.Equal(1f, r.Length(), 5);
        if (fraction >= 1f) Assert.Equal(target, r);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < Eps * 10, $"expected {expected}, got {actual}");
}
