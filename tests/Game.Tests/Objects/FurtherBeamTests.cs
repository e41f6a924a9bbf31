/*
 * Checks the two-line beam tia2 and the mirror turner TiaController. The beam's first line runs
 * right until it hits something; a mirror there starts a second line downwards, and what the lines
 * end on decides which of three ropes move. The flags move, move2 and move3 stand for those ropes
 * and ler2 for showing the second line, and they keep their values from frame to frame until a hit
 * changes them. The turner converts how far a slider has moved on its rail into target angles for
 * two mirrors and turns them there gradually.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;
using Game.Tests.Characters;
using Xunit;
using static Game.Tests.Objects.BeamKit;
using static Game.Tests.Objects.MechanismKit;

namespace Game.Tests.Objects;

public class FurtherBeamTests
{
    // A two-line beam shining from (0, 5) to the right; an upright mirror at x = 4 sends its second line
    // straight down onto whatever stands below it at y = 1. Its three ropes each rise one unit when opened.
    private static tia2 TwoLineBeam(Scene s, bool withRope3 = true)
    {
        var o = s.CreateObject("beam2");
        o.Transform.Position = new Vector3(-1, 5, 0);
        o.AddComponent<LineRenderer>();
        var second = s.CreateObject("beam2 second line").AddComponent<LineRenderer>();
        SceneObject R(string n, float x) => Marker(s, n, new Vector3(x, 10, 0));
        var rope = R("rope", 20); var rope2 = R("rope2", 22); var rope3 = withRope3 ? R("rope3", 24) : null;
        // The ropes start at y = 10 and open to y = 11, but their stops are listed in different
        // orders: posR2, posR3 and posR6 are the upper ones. The stops of the first two ropes are
        // children of the rope they guide, and those of the third have no parent.
        return (tia2)o.AddComponent(new tia2
        {
            lr2 = second,
            pos2 = Marker(s, "from", new Vector3(0, 5, 0)),
            pos1 = Marker(s, "toward", new Vector3(1, 5, 0)),
            pos3 = Marker(s, "down", new Vector3(3.87f, -20, 0)),
            Rope = rope, posR1 = Marker(s, "r1", new Vector3(20, 10, 0), rope), posR2 = Marker(s, "r2", new Vector3(20, 11, 0), rope),
            Rope2 = rope2, posR3 = Marker(s, "r3", new Vector3(22, 11, 0), rope2), posR4 = Marker(s, "r4", new Vector3(22, 10, 0), rope2),
            Rope3 = rope3, posR5 = Marker(s, "r5", new Vector3(24, 10, 0)), posR6 = Marker(s, "r6", new Vector3(24, 11, 0)),
        });
    }

    [Fact]
    public void A_two_line_beam_moved_off_its_mirror_onto_a_receiver_hides_the_second_line_a_frame_later_and_leaves_the_other_ropes_be()
    {
        tia2 beam = null!;
        var kit = BeamLevel(s =>
        {
            Solid(s, "mirror", "guong", 4, 5, 0.2f, 1);
            Solid(s, "receiver below", "pos", 3.97f, 1, 1, 1);
            Solid(s, "receiver", "pos", 8, 5, 1, 1);
            beam = TwoLineBeam(s);
        });
        kit.Step();
        // The first line ends on the mirror's left face, 4 - 0.1 = 3.9. The second starts 0.03 to
        // the left of and above that point, at (3.87, 5.03), and ends on top of the lower
        // receiver, 1 + 0.5 = 1.5.
        Assert.True(Vector3.Distance(V(3.9f, 5), beam.lr.GetPosition(1)) < 1e-4f);
        Assert.True(Vector3.Distance(V(3.87f, 5.03f), beam.lr2!.GetPosition(0)) < 1e-4f);
        Assert.True(Vector3.Distance(V(3.87f, 1.5f), beam.lr2.GetPosition(1)) < 1e-4f);
        Assert.Equal((false, true, false, true), (beam.move, beam.move2, beam.move3, beam.ler2));
        kit.Step(30);
        Assert.True(beam.lr2.Enabled);
        // Taken while the second rope is still rising, to show later that it went on after the
        // second line was gone.
        float rope2Halfway = Y(beam.Rope2!);

        kit.Scene.Find("mirror")!.SetActive(false);
        kit.Step();
        Assert.True(Vector3.Distance(V(7.5f, 5), beam.lr.GetPosition(1)) < 1e-4f);
        // The first line now reaches the far receiver at 8 - 0.5 = 7.5, which sets move and clears
        // ler2. move2 stays true although no second line falls on its receiver any more, so that
        // rope finishes its way.
        Assert.Equal((true, true, false, false), (beam.move, beam.move2, beam.move3, beam.ler2));
        Assert.True(beam.lr2.Enabled, "the line follows the decision of the frame before");
        kit.Step();
        Assert.False(beam.lr2.Enabled);
        kit.Step(60);
        Assert.Equal(11f, Y(beam.Rope!), 5);
        Assert.Equal(11f, Y(beam.Rope2!), 5);
        Assert.True(Y(beam.Rope2!) > rope2Halfway);
        Assert.Equal(10f, Y(beam.Rope3!), 5);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]   // a chain means nothing without a rope to open
    public void A_second_line_ending_on_a_chain_opens_the_third_rope_only_when_there_is_one(bool withRope3, bool move3)
    {
        tia2 beam = null!;
        var kit = BeamLevel(s =>
        {
            Solid(s, "mirror", "guong", 4, 5, 0.2f, 1);
            Solid(s, "chain", "xich", 3.97f, 1, 0.3f, 2);
            beam = TwoLineBeam(s, withRope3);
        });
        // Starts from the opposite of the expected value, so the step itself has to set or clear
        // the flag; a flag left untouched would fail.
        beam.move3 = !move3;
        kit.Step();
        Assert.Equal(move3, beam.move3);
        Assert.False(beam.move2);
        kit.Step(90);
        if (withRope3) Assert.Equal(11f, Y(beam.Rope3!), 5);
    }

    [Fact]
    public void The_two_line_beam_hitting_nothing_keeps_every_decision()
    {
        var kit = BeamLevel(s => TwoLineBeam(s));
        var beam = kit.Scene.FindComponent<tia2>()!;
        kit.Step();
        // The flags are set by hand after a first step. With nothing in the beam's path the next
        // step has no hit to decide on and has to leave all four as they are.
        beam.move = beam.move2 = beam.move3 = beam.ler2 = true;
        kit.Step();
        Assert.Equal((true, true, true, true), (beam.move, beam.move2, beam.move3, beam.ler2));
    }

    /// <summary>
    /// Builds a slider localX away from its rail, with the turner on it. The first mirror stands
    /// alone and the second begins as a child of the slider; they start at 30 and -60 degrees, so
    /// that turning towards the target can be seen.
    /// </summary>
    private static (CharacterKit kit, TiaController c) Turner(float localX, float angle)
    {
        TiaController c = null!;
        var kit = BeamLevel(s =>
        {
            var rail = Marker(s, "rail", new Vector3(5, 2, 0));
            var slider = Marker(s, "slider", new Vector3(5 + localX, 2, 0), rail);
            var m1 = Marker(s, "mirror1", new Vector3(0, 3, 0));
            m1.Transform.Rotation = MathX.FromZDegrees(30);
            var m2 = Marker(s, "mirror2", new Vector3(5, 4, 0), slider);
            m2.Transform.Rotation = MathX.FromZDegrees(-60);
            c = (TiaController)slider.AddComponent(new TiaController { angle = angle, guong = m1, guong2 = m2 });
        });
        return (kit, c);
    }

    [Theory]
    [InlineData(0f, 45f, 0f)]
    [InlineData(1f, 45f, 45f)]
    [InlineData(-0.5f, 60f, -30f)]
    public void The_mirror_turner_heads_its_mirrors_for_the_slide_times_the_angle_and_twice_that(float localX, float angle, float target)
    {
        var (kit, c) = Turner(localX, angle);
        var start = c.guong.Transform.Rotation;
        kit.Step();
        // The target is the slide times the angle: -0.5 * 60 gives -30 for the first mirror and
        // -60 for the second.
        Assert.Equal(target, c.x, 4);
        // one frame covers one frame time's fraction of the turn
        var expected = Quaternion.Slerp(start, MathX.FromZDegrees(target), Frame);
        Assert.Equal(MathX.ZDegrees(expected), MathX.ZDegrees(c.guong.Transform.Rotation), 2);
        // Every frame covers just a fraction of the turn, so it takes many frames to come close,
        // and the angles are compared to one decimal.
        kit.Step(900);
        Assert.Equal(target, MathX.ZDegrees(c.guong.Transform.Rotation), 1);
        Assert.Equal(2 * target, MathX.ZDegrees(c.guong2!.Transform.Rotation), 1);
    }

    [Fact]
    public void The_second_mirror_is_freed_from_the_slider_so_sliding_turns_it_without_carrying_it()
    {
        var (kit, c) = Turner(0f, 45f);
        kit.Step();
        // The slide follows the first step, by which time the mirror has been detached. Were it
        // still a child, it would move along to (6, 4); instead it stays at (5, 4) and turns to 2
        // * 1 * 45 = 90 degrees.
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        kit.Step(900);
        Assert.Equal(new Vector3(5, 4, 0), c.guong2!.Transform.Position);
        Assert.Equal(90f, MathX.ZDegrees(c.guong2.Transform.Rotation), 1);
    }
}
