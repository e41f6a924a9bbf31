/*
 * Checks how the beam component tia travels over up to three reflectors, what it does to the
 * object it ends on, and when it changes its move flag, which drives a rope. Course builds the
 * shared path with a chosen number of reflectors and an optional end object, and the Outcomes
 * table says what one frame must leave behind for each way the path can stop. The other tests
 * build small levels of their own for the rope's timing, for freezing and melting, and for the
 * straight beam tialv3. Positions are read from the LineRenderer, where vertex 0 is the source and
 * 1 to 4 are the segment ends.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Tests.Characters;
using Xunit;
using static Game.Tests.Objects.BeamKit;

namespace Game.Tests.Objects;

public class BeamTests
{
    // The course every beam here follows: from (0, 5) to the right into a box whose left face is at x = 3.5;
    // from (3.12, 4.62) straight down onto a flat mirror whose top is at y = 1.1; from inside that mirror at
    // (3.22, 1) to the right onto an upright mirror whose left face is at x = 7.9; from inside it at (8, 0.9)
    // straight up. The object the beam ends on stands in the way of the segment named by the row.
    private static readonly Vector3 Source = new(0, 5, 2);
    /// <summary>
    /// The box is 1 wide and centred at x = 4, so the beam meets it at 4 - 0.5 = 3.5. The early
    /// point is the face of an end object centred at x = 2, so 1.5. The later pairs follow from the
    /// same sums.
    /// </summary>
    private static readonly Vector3 P1Box = V(3.5f, 5), P1Early = V(1.5f, 5);
    private static readonly Vector3 P2Mirror = V(3.12f, 1.1f), P2Early = V(3.12f, 3.5f);
    private static readonly Vector3 P3Mirror = V(7.9f, 1f), P3Early = V(5.5f, 1f);
    private static readonly Vector3 P4 = V(8f, 3.5f);

    /// <summary>
    /// Vertices holds the expected vertices 1 to 4. Effect says whether water at the end gets its
    /// dongbang flag set. DecidesMove says whether the frame writes move at all; where it is false,
    /// the earlier value must survive. An early end repeats its point in the remaining vertices, so
    /// the line collapses there.
    /// </summary>
    private sealed record Row(int Reflectors, bool EndObject, Vector3?[] Vertices, bool Effect, bool DecidesMove);

    // null: the vertex keeps what an earlier frame left in it
    private static readonly Dictionary<string, Row> Outcomes = new()
    {
        ["segment 1 hits nothing"] = new(0, false, [null, null, null, null], false, false),
        ["segment 1 ends on X"] = new(0, true, [P1Early, P1Early, P1Early, P1Early], true, true),
        ["box; segment 2 hits nothing"] = new(1, false, [P1Box, null, null, null], false, false),
        ["box; segment 2 ends on Y"] = new(1, true, [P1Box, P2Early, P2Early, P2Early], false, false),
        ["box, mirror; segment 3 hits nothing"] = new(2, false, [P1Box, P2Mirror, null, null], false, false),
        ["box, mirror; segment 3 ends on Z"] = new(2, true, [P1Box, P2Mirror, P3Early, P3Early], true, false),
        ["box, mirror, mirror; segment 4 hits nothing"] = new(3, false, [P1Box, P2Mirror, P3Mirror, null], false, false),
        ["box, mirror, mirror; segment 4 ends on W"] = new(3, true, [P1Box, P2Mirror, P3Mirror, P4], true, true),
    };

    /// <summary>
    /// Rows with an end object run with an untagged solid, a receiver and water; the others have
    /// nothing to tag. Each runs with move false and true beforehand, so a value that was kept can
    /// be told from one that was written. That makes 4 x 3 x 2 + 4 x 1 x 2 = 32 cases.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (var (name, row) in Outcomes)
            foreach (var tag in row.EndObject ? new[] { "", "pos", "watter" } : new[] { "" })
                foreach (var before in new[] { false, true })
                    yield return [name, tag, before];
    }

    /// <summary>
    /// Builds the first `reflectors` stations of the course. A null endTag means no end object,
    /// while an empty one means an untagged solid, so the two must not be mixed up. The returned
    /// end is set only for water, as only water has a flag to check.
    /// </summary>
    private static (CharacterKit kit, tia beam, dongBang? end) Course(int reflectors, string? endTag, bool blue = true)
    {
        tia beam = null!;
        dongBang? end = null;
        var kit = BeamLevel(s =>
        {
            SceneObject? box = null, m1 = null, m2 = null;
            if (reflectors >= 1) box = Solid(s, "box", "box", 4, 5, 1, 1);
            if (reflectors >= 2) m1 = Solid(s, "mirror1", "guong", 3.12f, 1, 1, 0.2f);
            if (reflectors >= 3) m2 = Solid(s, "mirror2", "guong", 8, 1, 0.2f, 1);
            // each aim marker hangs under the object that sends the beam on, as a designer places it
            var aim12 = MechanismKit.Marker(s, "aim12", new Vector3(3.12f, -20, 0), box);
            var aim13 = MechanismKit.Marker(s, "aim13", new Vector3(30, 1, 0), m1);
            var aim14 = MechanismKit.Marker(s, "aim14", new Vector3(8, 30, 0), m2);
            if (endTag != null)
            {
                // Puts the end object in the way of the segment that leaves the last reflector.
                // Being 1 x 1, it is met half a unit before its centre: coming down on (3.12, 3)
                // the beam stops at y = 3.5, going up to (8, 4) it stops at 3.5 as well.
                var (x, y) = reflectors switch { 0 => (2f, 5f), 1 => (3.12f, 3f), 2 => (6f, 1f), _ => (8f, 4f) };
                if (endTag == "watter") end = Water(s, "end", x, y, 1, 1);
                else Solid(s, "end", endTag, x, y, 1, 1);
            }
            beam = Beam(s, Source, new Vector2(1, 0), blue, aim12, aim13, aim14);
        });
        return (kit, beam, end);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_outcome_sets_its_vertices_acts_on_its_end_and_decides_move_only_where_it_ends_the_whole_beam(string outcome, string endTag, bool moveBefore)
    {
        var row = Outcomes[outcome];
        var (kit, beam, end) = Course(row.Reflectors, row.EndObject ? endTag : null);
        // The first step lets the beam set itself up and run once. Only then are the vertices,
        // move and the water's flag overwritten, so what is checked below comes from the second
        // step alone.
        kit.Step();
        Poison(beam.lr);
        beam.move = moveBefore;
        if (end != null) end.dongbang = false;
        kit.Step();

        Assert.Equal(Source, beam.lr.GetPosition(0));
        for (int i = 1; i <= 4; i++)
        {
            var want = row.Vertices[i - 1] ?? Untouched;
            var got = beam.lr.GetPosition(i);
            Assert.True(Vector3.Distance(want, got) < 1e-4f, $"vertex {i}: expected {want}, got {got}");
        }
        // Where the frame decides, only a receiver gives true; a plain solid or water gives false
        // even if move was true before. In the other rows the value from before the step must
        // still be there.
        Assert.Equal(row.DecidesMove ? endTag == "pos" : moveBefore, beam.move);
        // Water on the second segment, straight after the box, is not frozen, unlike water on the
        // first, third or fourth.
        if (end != null) Assert.Equal(row.Effect, end.dongbang);
    }

    [Fact]
    public void A_mirror_in_the_first_segment_stops_the_beam_before_the_receiver_behind_it()
    {
        tia beam = null!;
        var kit = BeamLevel(s =>
        {
            Solid(s, "mirror", "guong", 2, 5, 0.2f, 1);
            Solid(s, "receiver", "pos", 6, 5, 1, 1);
            beam = Beam(s, Source, new Vector2(1, 0), blue: true);
        });
        kit.Step(60);
        Assert.False(beam.move);
        // The mirror is 0.2 wide and centred at x = 2, so its face is at 1.9. All four vertices
        // gather there, because only a box sends the first segment on.
        for (int i = 1; i <= 4; i++) Assert.True(Vector3.Distance(V(1.9f, 5), beam.lr.GetPosition(i)) < 1e-4f);
        Assert.Equal(0f, beam.Rope!.Transform.Position.Y, 5);
    }

    [Theory]
    [InlineData(1, false)]  // the box's segment meets nothing
    [InlineData(1, true)]   // ... or a wall
    [InlineData(2, true)]   // the mirror's segment ends on a wall
    public void A_box_pushed_into_a_beam_that_ended_on_a_receiver_leaves_the_rope_opening(int reflectors, bool wall)
    {
        var (kit, beam, _) = Course(reflectors, wall ? "" : null);
        var box = kit.Scene.Find("box")!;
        var rest = box.Transform.Position;
        // Moving the box far down clears the line at y = 5, so the first segment reaches the
        // receiver. The aim marker hangs under the box and goes with it.
        box.Transform.Position = new Vector3(rest.X, -30, 0);
        var receiver = Solid(kit.Scene, "receiver", "pos", 12, 5, 1, 1);
        // The first of the 30 frames only finds the receiver, so the rope has risen about 29/60 of
        // its one unit and still has way to go.
        kit.Step(30);
        Assert.True(beam.move);
        float halfway = beam.Rope!.Transform.Position.Y;

        box.Transform.Position = rest;
        // The beam now bends at the box and no longer reaches the receiver, but such an ending
        // does not write move. Another 30 frames add about half a unit, hence the margin of 0.4.
        kit.Step(30);
        Assert.True(beam.move);
        Assert.True(beam.Rope.Transform.Position.Y > halfway + 0.4f, "the rope kept opening");
        // and once the beam ends on nothing at all, the rope still stays where it went
        box.SetActive(false);
        receiver.SetActive(false);
        kit.Step(60);
        Assert.True(beam.move);
        Assert.Equal(1f, beam.Rope.Transform.Position.Y, 5);
    }

    [Fact]
    public void A_receiver_opens_the_rope_at_one_unit_a_second_from_the_frame_after_it_is_found()
    {
        tia beam = null!;
        var kit = BeamLevel(s =>
        {
            Solid(s, "receiver", "pos", 6, 5, 1, 1);
            beam = Beam(s, Source, new Vector2(1, 0), blue: false);
        });
        // The rope is moved before the ray is evaluated, or at least without its new result: the
        // frame that sets move leaves the rope at 0, and the next one lifts it by 1/60.
        kit.Step();
        Assert.True(beam.move);
        Assert.Equal(0f, beam.Rope!.Transform.Position.Y, 6);
        kit.Step();
        Assert.Equal(1f / 60f, beam.Rope.Transform.Position.Y, 5);
        // the markers were hung under the rope and stay behind
        Assert.Equal(1f, beam.pos2.Transform.Position.Y, 5);
    }

    [Theory]
    [InlineData("tia", true)]     // a blue beam does not melt
    [InlineData("tia", false)]    // a melting beam does not freeze
    [InlineData("tialv3", true)]  // a red beam does not freeze
    [InlineData("tialv3", false)] // a freezing beam does not melt
    public void A_beam_ending_on_the_other_element_leaves_it_alone(string kind, bool freezingBeamOnSnow)
    {
        // True puts snow in front of a freezing beam, false puts water in front of a melting one.
        // For tia, freezing means blue is true; for tialv3 it means tiado is false, which is why
        // the flag is negated there. Thirty frames give a wrong reaction time to show in the flag
        // or in the hidden partner.
        dongBang? water = null;
        tanBang? snow = null;
        var kit = BeamLevel(s =>
        {
            if (freezingBeamOnSnow) snow = Snow(s, "target", 4, 5, 1, 1);
            else water = Water(s, "target", 4, 5, 1, 1);
            if (kind == "tia") Beam(s, Source, new Vector2(1, 0), blue: freezingBeamOnSnow);
            else StraightBeam(s, red: !freezingBeamOnSnow);
        });
        kit.Step(30);
        if (snow != null) { Assert.False(snow.tanbang); Assert.False(snow.water.ActiveSelf); Assert.True(snow.Object.ActiveSelf); }
        if (water != null) { Assert.False(water.dongbang); Assert.False(water.snow.ActiveSelf); Assert.True(water.Object.ActiveSelf); }
    }

    /// <summary>
    /// Builds a tialv3 at (0, 5) that shines to the right. Its direction is given by two markers,
    /// pos2 towards pos1, and not by a vector as in tia.
    /// </summary>
    internal static tialv3 StraightBeam(Scene s, bool red)
    {
        var o = s.CreateObject("straight beam");
        o.Transform.Position = new Vector3(0, 5, 0);
        o.AddComponent<Engine.Drawing.LineRenderer>();
        return (tialv3)o.AddComponent(new tialv3
        {
            tiado = red,
            pos2 = MechanismKit.Marker(s, "from", new Vector3(0, 5, 0)),
            pos1 = MechanismKit.Marker(s, "toward", new Vector3(1, 5, 0)),
        });
    }

    [Theory]
    [InlineData("tia")]
    [InlineData("tialv3")]
    public void Water_frozen_by_the_beam_vanishes_and_the_same_ray_then_reaches_what_lies_behind(string kind)
    {
        dongBang water = null!;
        Component beam = null!;
        var kit = BeamLevel(s =>
        {
            // Snow that grows only from 0 to 0.1 is finished soon, which keeps the wait for the
            // water to vanish short.
            water = Water(s, "water", 3, 5, 1, 1, snowStart: 0f, snowMax: 0.1f);
            Solid(s, "receiver", "pos", 7, 5, 1, 1);
            beam = kind == "tia" ? Beam(s, Source, new Vector2(1, 0), blue: true) : StraightBeam(s, red: false);
        });
        var lr = beam.Object.Get<Engine.Drawing.LineRenderer>();
        kit.Step();
        Assert.True(water.dongbang);
        Assert.True(Vector3.Distance(V(2.5f, 5), lr.GetPosition(1)) < 1e-4f);
        kit.Host.RunUntil(_ => !water.Object.ActiveSelf, 20, "the water to freeze");
        Assert.True(water.snow.ActiveSelf);
        // The water went inactive during the last frame, so one more step is needed for the ray to
        // be cast without it. The end then moves from the water's face at 3 - 0.5 = 2.5 to the
        // receiver's at 7 - 0.5 = 6.5.
        kit.Step();
        Assert.True(Vector3.Distance(V(6.5f, 5), lr.GetPosition(1)) < 1e-4f);
        // Only tia has a rope to open, so the straight beam is checked by its end point alone.
        if (beam is tia t) Assert.True(t.move);
    }
}
