/*
 * Checks how a tilted gatCan lever drives a rope or a pair of mirrors, using levers built by
 * MechanismKit. Each test loads one rope lever and one mirror lever at the same tilt, steps
 * frames, then reads positions and angles back from the scene. The sign of the tilt picks the
 * target: zero or negative means the rest marker and both mirrors at 90°, positive means the upper
 * marker and mirrors at 0° and -90°.
 */
using Engine.Scenes;
using Game.Tests.Characters;
using Xunit;
using static Game.Tests.Objects.MechanismKit;

namespace Game.Tests.Objects;

public class LeverTests
{
    private static (CharacterKit kit, gatCan rope, gatCan mirrors) Levers(float degrees, float mirrorStart = 0f, float mirror2Start = 0f)
    {
        var kit = new CharacterKit().With(s =>
        {
            MakeLever(s, "rope lever", 0, degrees, ropeMode: true);
            MakeLever(s, "mirror lever", 5, degrees, ropeMode: false, mirrorStart, mirror2Start);
        }).Load();
        return (kit, kit.Scene.Find("rope lever")!.Get<gatCan>(), kit.Scene.Find("mirror lever")!.Get<gatCan>());
    }

    private static float Degrees(SceneObject o) => MathX.ZDegrees(o.Transform.Rotation);

    [Theory]
    [InlineData(0f, false)]     // upright counts as the first side
    [InlineData(-20f, false)]
    [InlineData(-179f, false)]
    [InlineData(0.01f, true)]
    [InlineData(20f, true)]
    [InlineData(179f, true)]
    public void The_tilt_picks_the_rope_marker_and_the_absolute_mirror_angles(float degrees, bool secondSide)
    {
        // the mirrors start off both settings, so the angles reached cannot be offsets from the start
        var (kit, rope, mirrors) = Levers(degrees, mirrorStart: 45f, mirror2Start: -30f);
        // Ten seconds of frames. The rope needs 60 for its one unit, but a mirror closes 1/60 of
        // its gap per frame and so only nears its angle: the 120° from -30° to 90° shrinks to
        // about 0.005°, inside the one-decimal tolerance.
        kit.Step(600);
        Assert.Equal(secondSide ? 3 + RopeTravel : 3f, Y(rope.Rope!), 5);
        Assert.Equal(secondSide ? 0f : 90f, Degrees(mirrors.guong), 1);
        Assert.Equal(secondSide ? -90f : 90f, Degrees(mirrors.guong2), 1);
    }

    [Fact]
    public void Each_frame_the_rope_slides_one_frame_time_and_a_mirror_covers_that_fraction_of_its_remaining_turn()
    {
        var (kit, rope, mirrors) = Levers(20f);
        kit.Step();
        Assert.Equal(3 + Frame, Y(rope.Rope!), 5);
        Assert.Equal(-90f * Frame, Degrees(mirrors.guong2), 3);
        kit.Step();
        Assert.Equal(3 + 2 * Frame, Y(rope.Rope!), 5);
        // The second step works on what the first left: -1.5°, then 1/60 of the remaining 88.5°,
        // so about -2.975° and not -3°.
        Assert.Equal(-90f * (1 - (1 - Frame) * (1 - Frame)), Degrees(mirrors.guong2), 3);
        // the markers were hung under the rope in the scene and stay behind
        Assert.Equal(3 + RopeTravel, Y(rope.pos2), 5);
    }

    [Fact]
    public void Flipping_the_lever_sends_the_rope_and_mirrors_back_from_wherever_they_are()
    {
        var (kit, rope, mirrors) = Levers(20f);
        kit.Step(30);
        float midway = Y(rope.Rope!);
        float turned = Degrees(mirrors.guong2);
        rope.Transform.RotationDegrees = -20f;
        mirrors.Transform.RotationDegrees = -20f;
        kit.Step();
        Assert.Equal(midway - Frame, Y(rope.Rope!), 5);
        Assert.True(Degrees(mirrors.guong2) > turned);
    }

    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(30f, 0f, -90f)]
    public void A_mirror_already_at_its_angle_is_left_exactly_as_it_is(float lever, float mirror, float mirror2)
    {
        var (kit, _, mirrors) = Levers(lever, mirror, mirror2);
        var start = (mirrors.guong.Transform.Rotation, mirrors.guong2.Transform.Rotation);
        // The versions are compared as well as the rotations, so a write that changes the version
        // fails the test even if the angle ends up equal.
        var versions = (mirrors.guong.Transform.Version, mirrors.guong2.Transform.Version);
        kit.Step(120);
        Assert.Equal(start, (mirrors.guong.Transform.Rotation, mirrors.guong2.Transform.Rotation));
        Assert.Equal(versions, (mirrors.guong.Transform.Version, mirrors.guong2.Transform.Version));
    }
}
