/*
 * Runs small levels in which characters fall or walk into diamonds, and checks who can take which
 * colour and how the counter reports it. Index 0 counts as blue, 1 as red and 2 as white; fire
 * takes red, ice takes blue, and both take white. A level is described on a CharacterKit, loaded,
 * and then stepped before the counts are read. The tests reach the counter through the static
 * KCtext.textKC, which they read after loading.
 */
using Engine.Audio;
using Engine.Input;
using Engine.Scenes;
using Game.Tests.Characters;
using Xunit;
using static Game.Tests.Objects.DoorAndDiamondKit;

namespace Game.Tests.Objects;

public class DiamondTests
{
    /// <summary>A character falling from (0, 3) through a diamond at (0, 1) onto a floor at y = 0.</summary>
    private static CharacterKit FallThrough(bool fire, int index)
    {
        var kit = new CharacterKit(fire).With(s => MakeCounter(s)).Ground("floor", "", 0, -0.5f, 10, 1)
            .With(s => MakeDiamond(s, "diamond", index, 0, 1));
        kit.With(s => { if (fire) CharacterKit.MakeFire(s, 0, 3); else CharacterKit.MakeIce(s, 0, 3); });
        return kit.Load();
    }

    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 2, true)]
    [InlineData(false, 0, true)]
    [InlineData(false, 1, false)]
    [InlineData(false, 2, true)]
    public void A_diamond_is_taken_only_by_a_character_of_its_colour(bool fire, int index, bool taken)
    {
        var kit = FallThrough(fire, index);
        var kc = KCtext.textKC;
        kit.Step(2);
        // Two steps are enough for the diamond to be counted, but too few for the character to
        // fall from y = 3 to y = 1, so the count is 1 even in the cases where the diamond is taken
        // later.
        Assert.Equal(1, index switch { 0 => kc.kcBl, 1 => kc.kcRe, _ => kc.kcWh });
        kit.Step(90);
        Assert.Equal(!taken, kit.Scene.Find("diamond") != null);
        int left = index switch { 0 => kc.kcBl, 1 => kc.kcRe, _ => kc.kcWh };
        string label = index switch { 0 => kc.textBl.text, 1 => kc.textRe.text, _ => kc.textWh.text };
        Assert.Equal(taken ? 0 : 1, left);
        Assert.Equal(taken ? " 0" : " 1", label);
        // The sound sits on an object of its own, so it can still be found and its plays counted
        // after the diamond has left the scene.
        Assert.Equal(taken ? 1 : 0, kit.Scene.Find("diamondSound")!.Get<SoundSource>().PlayCount);
        // any pickup reports every colour without diamonds left as done
        Assert.Equal(taken, kc.blueOK && kc.redOK && kc.whiteOK);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, -1)]
    public void A_diamond_outside_the_three_colours_is_neither_counted_nor_taken(bool fire, int index)
    {
        var kit = FallThrough(fire, index);
        var kc = KCtext.textKC;
        kit.Step(90);
        Assert.NotNull(kit.Scene.Find("diamond"));
        Assert.Equal((0, 0, 0), (kc.kcBl, kc.kcRe, kc.kcWh));
        Assert.Equal("", kc.textBl.text + kc.textRe.text + kc.textWh.text);
        Assert.False(kc.blueOK || kc.redOK || kc.whiteOK);
    }

    [Fact]
    public void The_counter_shows_a_blank_then_the_count_and_flags_change_only_at_pickups()
    {
        var kit = new CharacterKit().With(s =>
        {
            MakeCounter(s);
            // These hang at y = 10 in a level without characters, so the count changes just
            // through the direct calls below.
            for (int i = 0; i < 3; i++) MakeDiamond(s, "blue" + i, 0, 10 + i, 10);
        }).Load();
        kit.Step();
        var kc = KCtext.textKC;
        Assert.Equal(3, kc.kcBl);
        Assert.Equal(" 3", kc.textBl.text);
        // no red and no white diamonds, yet nothing is done before a pickup
        Assert.False(kc.redOK || kc.whiteOK || kc.blueOK);

        kc.DestroyKimcuong(0);
        Assert.Equal(" 2", kc.textBl.text);
        Assert.True(kc.redOK && kc.whiteOK);
        Assert.False(kc.blueOK);
        // An index outside the three colours leaves the blue count at 2; the two calls after it
        // then bring it to 0 and set blueOK.
        kc.DestroyKimcuong(7);
        Assert.Equal(2, kc.kcBl);
        kc.DestroyKimcuong(0);
        kc.DestroyKimcuong(0);
        Assert.True(kc.blueOK);
        Assert.Equal(" 0", kc.textBl.text);
    }

    [Fact]
    public void Two_characters_reaching_a_white_diamond_in_the_same_step_take_it_once()
    {
        // Equal heights and mirrored x positions bring both characters to the diamond together.
        // The second white diamond, out of reach at (20, 20), makes a double count visible: 2 - 1
        // leaves 1, while counting the pickup twice would leave 0.
        var kit = new CharacterKit().With(s => { MakeCounter(s); MakeDiamond(s, "white", 2, 0, 1); MakeDiamond(s, "white2", 2, 20, 20); })
            .Ground("floor", "", 0, -0.5f, 10, 1).WithFire(-0.45f, 3).WithIce(0.45f, 3).Load();
        kit.Step(90);
        Assert.Null(kit.Scene.Find("white"));
        Assert.Equal(1, KCtext.textKC.kcWh);
        Assert.False(KCtext.textKC.whiteOK, "the other white diamond is still there");
    }

    [Fact]
    public void Walking_through_a_row_of_red_diamonds_takes_each()
    {
        var kit = new CharacterKit().With(s => { MakeCounter(s); for (int i = 0; i < 3; i++) MakeDiamond(s, "red" + i, 1, 1 + i, 0.5f); })
            .Ground("floor", "", 0, -0.5f, 20, 1).WithFire(-2, 0.6f).Load();
        kit.Settle(() => kit.Fire.ground);
        kit.Hold(Key.Right);
        // redOK turns true at the pickup that empties the red count, so waiting for it covers the
        // diamonds at x = 1, 2 and 3 without a fixed number of steps.
        kit.Host.RunUntil(_ => KCtext.textKC.redOK, 300, "taking the three red diamonds");
        Assert.Equal(" 0", KCtext.textKC.textRe.text);
    }
}
