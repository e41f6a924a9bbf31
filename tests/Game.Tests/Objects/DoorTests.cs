/*
 * Checks when the fire and ice doors open and close, and when two open doors win the level. A door
 * opens while its own character is inside and the counter's blueOK, redOK and whiteOK are all
 * true, and closes when that character leaves. Level builds the usual scene and WalkInto steers a
 * character to a door by simulated keys. The open states are static (OpenDoor.openFire,
 * openDoorIce.openIce), as are the steering choice and canMove, so they outlive a scene and
 * loading has to reset the doors.
 */
using Engine.Animation;
using Engine.Input;
using Engine.Scenes;
using Game.Tests.Characters;
using Xunit;
using static Game.Tests.Objects.DoorAndDiamondKit;

namespace Game.Tests.Objects;

public class DoorTests
{
    /// <summary>
    /// A floor with the fire door at x = -4 and the ice door at x = 4, the characters starting in front of them,
    /// and diamonds: a red one under the fire character's start, a blue one under the ice character's, a white one far away.
    /// </summary>
    private static CharacterKit Level(bool fireSteered = true, bool white = false, Action<Scene>? extra = null)
    {
        var kit = new CharacterKit(fireSteered).WithController().With(s =>
        {
            MakeCounter(s);
            MakeDoor<OpenDoor>(s, "doorF", -4, 0.8f);
            MakeDoor<openDoorIce>(s, "doorI", 4, 0.8f);
            MakeDiamond(s, "red", 1, -1, 0.5f);
            MakeDiamond(s, "blue", 0, 1, 0.5f);
            if (white) MakeDiamond(s, "white", 2, 0, 6);
            extra?.Invoke(s);
        }).Ground("floor", "", 0, -0.5f, 20, 1).WithFire(-1, 0.6f).WithIce(1, 0.6f);
        kit.Load();
        // Both characters start on top of their own diamond, so by the time they have landed red
        // and blue are taken. Without a white diamond, every colour is then done before a test
        // begins.
        kit.Settle(() => kit.Fire.ground && kit.Ice.ground, "both characters to land");
        return kit;
    }

    private static Animator DoorAnim(CharacterKit kit, string door) => kit.Scene.Find(door)!.Get<Animator>();

    /// <summary>
    /// Steers one character to x: it switches the static steering choice to that character, holds
    /// the arrow key pointing at x, and releases it once the character is within 0.2 or a win has
    /// stopped it. The character may therefore end slightly beside x.
    /// </summary>
    private static void WalkInto(CharacterKit kit, Component who, float x)
    {
        bool fire = who is FireController;
        InputManager.fire = fire;
        var key = x < who.Transform.Position.X ? Key.Left : Key.Right;
        kit.Hold(key);
        // a win stops the characters where they are
        bool stopped() => fire ? !FireController.canMove : !IceController.canMove;
        kit.Host.RunUntil(_ => Math.Abs(who.Transform.Position.X - x) < 0.2f || stopped(), 300, $"{who.Object.Name} to reach x = {x}");
        kit.Release(key);
        // Gives the physics and the controller a few steps to react to the new position, because
        // callers check doors and wins directly after this returns.
        kit.Step(3);
    }

    [Fact]
    public void Doors_start_closed_whatever_the_previous_level_left()
    {
        OpenDoor.openFire = openDoorIce.openIce = true;
        var kit = new CharacterKit().With(s => { MakeDoor<OpenDoor>(s, "doorF", 0, 0); MakeDoor<openDoorIce>(s, "doorI", 3, 0); });
        // Set again after the kit is described, so that the false values below have to come from
        // loading the level and not from building the kit.
        OpenDoor.openFire = openDoorIce.openIce = true;
        kit.Load();
        Assert.False(OpenDoor.openFire);
        Assert.False(openDoorIce.openIce);
    }

    [Fact]
    public void A_door_opens_on_the_first_step_after_its_last_diamond_while_its_character_stays_inside()
    {
        var kit = Level(white: true);
        var kc = KCtext.textKC;
        // the fire character took its red diamond on landing; the white one is still in the level
        Assert.True(kc.redOK);
        Assert.False(kc.whiteOK);
        WalkInto(kit, kit.Fire, -4);
        // The fire character stays in the doorway for these steps, which shows that waiting inside
        // does not open the door while whiteOK is false.
        kit.Step(30);
        Assert.False(OpenDoor.openFire, "closed while a white diamond is left");
        Assert.False(DoorAnim(kit, "doorF").GetBool("isOpen"));

        // The white diamond hangs at (0, 6), out of reach, so its overlap handler is called
        // directly with the ice character. The fire character thus never leaves the door while the
        // last colour is completed.
        kit.Scene.Find("white")!.Get<KimCuong>().OnOverlapBegin(new Engine.Physics.Overlap2D { Other = kit.Ice.Object });
        Assert.True(kc.whiteOK);
        Assert.False(OpenDoor.openFire, "nothing opens before the next physics step");
        kit.Host.RunUntil(_ => OpenDoor.openFire, 2, "the fire door to open");
        Assert.True(DoorAnim(kit, "doorF").GetBool("isOpen"));
        Assert.False(DoorAnim(kit, "doorF").GetBool("isClose"));

        // Walking back from x = -4 to x = -1 takes the character out of the door, which is 1.2
        // wide and ends at x = -3.4.
        WalkInto(kit, kit.Fire, -1);
        Assert.False(OpenDoor.openFire);
        Assert.True(DoorAnim(kit, "doorF").GetBool("isClose"));
        Assert.False(DoorAnim(kit, "doorF").GetBool("isOpen"));
    }

    [Fact]
    public void In_a_level_with_blue_diamonds_only_the_fire_door_opens_after_a_blue_one_is_taken()
    {
        var kit = new CharacterKit().WithController().With(s =>
        {
            MakeCounter(s);
            MakeDoor<OpenDoor>(s, "doorF", -4, 0.8f);
            // The fire character starts inside its door, and this lone diamond lies away from both
            // starting points. Red and white have no diamonds, but their flags turn true just when
            // some pickup makes the counter report, so the door has to wait for the blue one.
            MakeDiamond(s, "blue", 0, 4, 0.5f);
        }).Ground("floor", "", 0, -0.5f, 20, 1).WithFire(-4, 0.6f).WithIce(1, 0.6f).Load();
        kit.Settle(() => kit.Fire.ground && kit.Ice.ground);
        kit.Step(60);
        Assert.False(OpenDoor.openFire, "no pickup yet, so red and white are not done");
        WalkInto(kit, kit.Ice, 4);
        Assert.Null(kit.Scene.Find("blue"));
        Assert.True(OpenDoor.openFire);
    }

    [Fact]
    public void The_other_character_and_boxes_neither_open_nor_close_a_door()
    {
        // The crate drops from y = 3 into the fire door, whose box reaches from y = 0 to y = 1.6.
        // With all colours done, the crate's identity is the one thing keeping the door shut.
        var kit = Level(fireSteered: false, extra: s => MakeCrate(s, "crate", -4, 3));
        kit.Step(60);
        Assert.True(KCtext.textKC.redOK && KCtext.textKC.blueOK && KCtext.textKC.whiteOK);
        Assert.False(OpenDoor.openFire, "a box fell into the fire door");

        var doorF = kit.Scene.Find("doorF")!.Get<OpenDoor>();
        var doorI = kit.Scene.Find("doorI")!.Get<openDoorIce>();
        Engine.Physics.Overlap2D With(Component c) => new() { Other = c.Object };
        // The handlers are called directly with the wrong character, which avoids walking the two
        // characters past each other. Afterwards neither animator flag may be set, so a stranger
        // does not trigger the closing animation either.
        doorF.OnOverlapContinue(With(kit.Ice));
        doorI.OnOverlapContinue(With(kit.Fire));
        Assert.False(OpenDoor.openFire || openDoorIce.openIce);
        Assert.False(DoorAnim(kit, "doorF").GetBool("isOpen") || DoorAnim(kit, "doorF").GetBool("isClose"));

        // a door opened by its character stays open when the other character or a box leaves it
        WalkInto(kit, kit.Fire, -4);
        Assert.True(OpenDoor.openFire);
        doorF.OnOverlapEnd(With(kit.Ice));
        doorF.OnOverlapEnd(new() { Other = kit.Scene.Find("crate")! });
        Assert.True(OpenDoor.openFire);
        Assert.True(DoorAnim(kit, "doorF").GetBool("isOpen"));
    }

    [Fact]
    public void Both_doors_open_in_the_same_frame_win_the_level()
    {
        var kit = Level();
        var im = kit.Controller;
        // The controller needs both animators and both doors for the victory sequence, so they are
        // assigned before the second door opens.
        im.animF = kit.Fire.anim;
        im.animI = kit.Ice.anim;
        im.doorF = kit.Scene.Find("doorF");
        im.doorI = kit.Scene.Find("doorI");
        WalkInto(kit, kit.Fire, -4);
        Assert.True(OpenDoor.openFire);
        kit.Step(30);
        Assert.False(kit.Controller.win, "one open door is no win");
        // The fire character stays in its door while the ice character walks, so both static flags
        // are true at once. The win clears canMove for both, which is also what ends the wait in
        // WalkInto.
        WalkInto(kit, kit.Ice, 4);
        Assert.True(kit.Controller.win);
        Assert.False(FireController.canMove || IceController.canMove);

        // a second later the victory animations play; the end of the fire character's shows the panel and stops time
        var popVic = kit.Scene.FindIncludingInactive("popVic")!;
        kit.Host.RunUntil(_ => popVic.ActiveSelf, 120, "the victory panel");
        Assert.Equal(0f, kit.Host.Runtime.Clock.TimeScale);
        // WalkInto promises no more than a distance below 0.2, whereas this asks for the door's
        // middle to three decimals.
        Assert.Equal(-4f, kit.Fire.Transform.Position.X, 3);
    }

    [Fact]
    public void A_door_closed_again_before_the_other_opens_is_no_win()
    {
        var kit = Level();
        WalkInto(kit, kit.Fire, -4);
        // Leaving resets openFire before the ice door opens. Each door has then been open once but
        // never both together, so a win that merely remembered earlier openings would be caught
        // here.
        WalkInto(kit, kit.Fire, -1);
        Assert.False(OpenDoor.openFire);
        WalkInto(kit, kit.Ice, 4);
        Assert.True(openDoorIce.openIce);
        kit.Step(30);
        Assert.False(kit.Controller.win);
    }
}
