using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Box_resting_on_a_box_touches_with_two_level_points_and_an_upward_normal()
    {
        ContactLog top = null!, ground = null!;
        var host = PhysicsKit.Run(s =>
        {
            ground = s.Box("ground", new Vector2(0, 0), new Vector2(10, 1)).Log();
            top = s.Box("top", new Vector2(0, 0.99f), new Vector2(1, 1), BodyKind.Dynamic).Log();
        });
        host.Steps(60);
        var begin = Assert.Single(top.Of("begin"));
        Assert.Equal("ground", begin.other);
        Assert.Equal(2, begin.points);
        Assert.Equal(new Vector2(0, 1), begin.normal);
        Assert.Equal(begin.p0.Y, begin.p1.Y);
        var last = top.Of("continue").Last();
        Assert.Equal(2, last.points);
        Assert.Equal(new Vector2(0, 1), last.normal);
        Assert.Equal(new Vector2(0, -1), ground.Of("continue").Last().normal);
        Assert.InRange(host.Scene.Find("top")!.Transform.Position.Y, 1f, 1.03f); // polygons rest on their skin
    }
}
