/*
 * Checks how water freezes into snow and snow melts back, by widening one object frame by frame
 * and then hiding the other. dongBang sits on the water and widens its snow; tanBang sits on the
 * snow and widens its water. Both add 0.02 to the x scale per frame until snowScaleMax is reached,
 * set that width exactly and deactivate their own object. The tests step a scene once, switch the
 * change on, and count frames or wait for the object to disappear.
 */
using System.Numerics;
using Game.Tests.Characters;
using Xunit;
using static Game.Tests.Objects.BeamKit;

namespace Game.Tests.Objects;

public class FreezeMeltTests
{
    /// <summary>
    /// The scene is stepped once before the freeze is switched on, so the first step a test takes
    /// afterwards is frame 1 of the freeze.
    /// </summary>
    private static (CharacterKit kit, dongBang water) Freezing(float snowStart, float snowMax)
    {
        dongBang water = null!;
        var kit = BeamLevel(s => water = Water(s, "water", 0, 0, 1, 1, snowStart, snowMax));
        kit.Step();
        water.Freeze(true);
        return (kit, water);
    }

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2f, 1.5f)]
    public void A_snow_already_at_or_past_its_width_is_set_to_it_and_the_water_hidden_in_the_first_frame(float start, float max)
    {
        var (kit, water) = Freezing(start, max);
        // A start of 2 with a maximum of 1.5 shows that the snow is also narrowed to its maximum,
        // and that one frame is enough to finish.
        kit.Step();
        Assert.Equal(new Vector3(max, 1, 1), water.snow.Transform.LocalScale);
        Assert.True(water.snow.ActiveSelf);
        Assert.False(water.Object.ActiveSelf);
        Assert.False(water.dongbang);
    }

    // the sums of 0.02 in 32-bit floats: 50 steps fall just short of 1, while 25 steps already pass 0.5
    // (a 64-bit sum of the same step would need 26)
    [Theory]
    [InlineData(0f, 1f, 51)]
    [InlineData(0f, 0.5f, 25)]
    [InlineData(0.1f, 0.1f + 0.06f, 3)]
    public void The_last_frame_is_the_first_whose_32_bit_sum_is_not_below_the_width_and_a_pause_does_not_stop_it(float start, float max, int frames)
    {
        var (kit, water) = Freezing(start, max);
        // A time scale of 0 pauses the game clock, yet the frame counts stay as listed, so the
        // growth goes by frames and not by game time.
        kit.Host.Runtime.Clock.TimeScale = 0f;
        // Checks both sides of the last frame. From 0.1 to 0.16, for example, two frames give
        // about 0.14 with the water still shown, and the third reaches the width and hides it.
        kit.Step(frames - 1);
        Assert.True(water.Object.ActiveSelf);
        Assert.True(water.snow.Transform.LocalScale.X < max);
        kit.Step();
        Assert.False(water.Object.ActiveSelf);
        Assert.Equal(max, water.snow.Transform.LocalScale.X);
    }

    [Fact]
    public void A_beam_that_stays_on_the_water_neither_restarts_nor_speeds_the_freeze()
    {
        dongBang water = null!;
        var kit = BeamLevel(s =>
        {
            water = Water(s, "water", 3, 5, 1, 1, snowStart: 0f, snowMax: 1f);
            BeamTests.StraightBeam(s, red: false);
        });
        kit.Step();
        Assert.True(water.dongbang);
        int frames = kit.Host.RunUntil(_ => !water.Object.ActiveSelf, 100, "the water to freeze");
        // The same 51 frames as an undisturbed freeze from 0 to 1, although the beam keeps hitting
        // the water. A restart on each hit would never finish, and a second step per frame would
        // finish sooner.
        Assert.Equal(51, frames);
    }

    [Fact]
    public void Switching_the_freeze_off_stops_the_snow_where_it_is()
    {
        var (kit, water) = Freezing(0f, 1f);
        kit.Step(10);
        water.Freeze(false);
        // Read after the switch-off, so the comparison covers just the ten steps that follow it.
        float reached = water.snow.Transform.LocalScale.X;
        kit.Step(10);
        Assert.Equal(reached, water.snow.Transform.LocalScale.X);
        Assert.True(water.Object.ActiveSelf);
    }

    [Fact]
    public void Melting_what_was_frozen_shows_the_water_again_at_its_old_width_and_widens_it_from_there()
    {
        dongBang freeze = null!;
        tanBang melt = null!;
        var kit = BeamLevel(s =>
        {
            var water = Solid(s, "water", "watter", 0, 0, 1, 1);
            water.Transform.LocalScale = new Vector3(0.7f, 1, 1);
            var snow = Solid(s, "snow", "snow", 0, 0, 1, 1);
            snow.Transform.LocalScale = new Vector3(0.1f, 1, 1);
            snow.SetActive(false);
            freeze = (dongBang)water.AddComponent(new dongBang { snow = snow, snowScaleMax = 1.2f });
            // The two components point at each other's objects. Here snowScaleMax is the width the
            // water grows to, 1.6, while the 1.2 above is the width of the snow.
            melt = (tanBang)snow.AddComponent(new tanBang { water = water, snowScaleMax = 1.6f });
        });
        kit.Step();
        freeze.Freeze(true);
        kit.Host.RunUntil(_ => !freeze.Object.ActiveSelf, 100, "the water to freeze");
        // melt.Transform belongs to the snow and freeze.Transform to the water: freezing has
        // widened the snow to 1.2 and left the hidden water at 0.7.
        Assert.Equal(1.2f, melt.Transform.LocalScale.X);
        Assert.Equal(0.7f, freeze.Transform.LocalScale.X);

        melt.tan(true);
        kit.Step();
        Assert.True(freeze.Object.ActiveSelf);
        // Melting continues from the water's own 0.7 instead of starting at zero, and its first
        // frame already adds a step.
        Assert.Equal(0.7f + 0.02f, freeze.Transform.LocalScale.X);
        kit.Host.RunUntil(_ => !melt.Object.ActiveSelf, 100, "the snow to melt");
        Assert.Equal(new Vector3(1.6f, 1, 1), freeze.Transform.LocalScale);
        Assert.False(melt.tanbang);
    }

    [Fact]
    public void Snow_widened_over_the_water_can_be_stood_on_at_its_full_width()
    {
        var kit = new CharacterKit()
            .With(s => Water(s, "water", 0, 0, 4, 0.5f, snowStart: 0.05f, snowMax: 1f, trigger: true))
            .WithIce(1.5f, 8f)
            .Load();
        var water = kit.Scene.FindComponent<dongBang>()!;
        // Puts the snow where the water is. Fully widened it reaches 2 units to either side,
        // beyond the character's x = 1.5; at the starting scale of 0.05 it would reach just 0.1.
        water.snow.Transform.Position = new Vector3(0, 0, 0);
        kit.Step();
        water.Freeze(true);
        kit.Host.RunUntil(_ => !water.Object.ActiveSelf, 100, "the water to freeze");
        kit.Step(120);
        // the ice character, falling from high enough to arrive after the freeze, 1.5 units off the middle stands on the 4-unit snow instead of falling past it
        // (it could not stand on the water, which only reports overlaps)
        Assert.True(kit.Ice.Transform.Position.Y > 0.6f, $"the ice character fell to {kit.Ice.Transform.Position.Y}");
    }
}
