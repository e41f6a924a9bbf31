/*
 * Checks that a phanLuc pad raises what overlaps it. Two tests let physics run in PadLevel, where
 * a real pad area stands on a floor, and look at the heights reached. The other calls the pad's
 * overlap methods by hand with a made-up Overlap2D, which gives the exact rise per call without
 * gravity or contacts in the way.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Tests.Characters;
using Xunit;
using static Game.Tests.Objects.MechanismKit;

namespace Game.Tests.Objects;

public class PushPadTests
{
    private const float PadTop = 4f;

    /// <summary>A floor with a pad area from x = -1 to 1, y = 0 to <see cref="PadTop"/>.</summary>
    private static CharacterKit PadLevel(Action<Scene> extra)
        => new CharacterKit().WithController().Ground("floor", "", 0, -0.5f, 20, 1).With(s =>
        {
            CharacterKit.MakeBox(s, "pad", "", 0, PadTop / 2, 2, PadTop, trigger: true).AddComponent<phanLuc>();
            extra(s);
        });

    [Theory]
    [InlineData("fire")]
    [InlineData("ice")]
    [InlineData("crate")]
    public void A_pad_lifts_a_character_or_a_box_against_gravity_and_lets_it_fall_when_it_leaves(string who)
    {
        var kit = PadLevel(s =>
        {
            switch (who)
            {
                case "fire": CharacterKit.MakeFire(s, 0, 0.6f); break;
                case "ice": CharacterKit.MakeIce(s, 0, 0.6f); break;
                default: DoorAndDiamondKit.MakeCrate(s, "crate", 0, 0.4f); break;
            }
            DoorAndDiamondKit.MakeCrate(s, "outside", 5, 0.4f);
        }).Load();
        // Looked up by name, so the inline data must match the names of the objects the switch
        // creates.
        var lifted = kit.Scene.Find(who)!;
        var outside = kit.Scene.Find("outside")!;
        float start = Y(lifted), highest = start;
        // The peak is kept frame by frame because the body rises and then sinks within these 60
        // frames; its last height alone would miss it.
        for (int i = 0; i < 60; i++) { kit.Step(); highest = Math.Max(highest, Y(lifted)); }
        // gravity still builds up the body's fall speed, so it rises well up the pad and sinks back
        Assert.InRange(highest - start, 2f, PadTop);
        // This crate stands at x = 5, clear of the pad's -1 to 1, and shows that bodies outside
        // the area just settle on the floor.
        Assert.InRange(Y(outside), 0.25f, 0.35f);

        lifted.Transform.Position = new Vector3(-5, Y(lifted), 0);
        kit.Step(120);
        Assert.InRange(Y(lifted), 0.25f, 0.8f);
    }

    [Fact]
    public void Every_overlap_call_raises_the_collider_carrier_by_ten_times_the_smoothed_frame_time_and_not_its_parent()
    {
        var kit = new CharacterKit().With(s =>
        {
            s.CreateObject("pad").AddComponent<phanLuc>();
            var parent = Marker(s, "parent", new Vector3(3, 1, 0));
            Marker(s, "child", new Vector3(3, 2, 0), parent);
        }).Load();
        kit.Step();
        var pad = kit.Scene.Find("pad")!.Get<phanLuc>();
        var parent = kit.Scene.Find("parent")!;
        var child = kit.Scene.Find("child")!;
        var o = new Engine.Physics.Overlap2D { Other = child };
        pad.OnOverlapBegin(o);
        // One call adds 10/60, about 0.167, and the begin call counts like a continue call: three
        // calls lift the child by 0.5 with no frame stepped between them.
        Assert.Equal(2 + 10f / 60f, Y(child), 5);
        pad.OnOverlapContinue(o);
        pad.OnOverlapContinue(o);
        Assert.Equal(2 + 30f / 60f, Y(child), 5);
        Assert.Equal(new Vector3(3, 1, 0), At(parent));
        Assert.Equal(3f, At(child).X);
    }

    [Fact]
    public void A_box_hung_under_a_plain_object_rises_alone()
    {
        var kit = PadLevel(s =>
        {
            // The holder lies at y = -3, below the pad area, so it could move only if the lift
            // were applied to the crate's parent.
            var holder = Marker(s, "holder", new Vector3(0, -3, 0));
            DoorAndDiamondKit.MakeCrate(s, "crate", 0, 0.4f).Transform.SetParent(holder.Transform, true);
        }).Load();
        kit.Step(60);
        Assert.True(Y(kit.Scene.Find("crate")!) > 2f);
        Assert.Equal(new Vector3(0, -3, 0), At(kit.Scene.Find("holder")!));
    }
}
