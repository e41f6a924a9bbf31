/*
 * Puts the objects that the door and diamond tests share into a scene: a counter with its labels,
 * diamonds with their sounds, doors with an animator, and loose crates. The boxes come from
 * CharacterKit.MakeBox, and the game components are added on top. The methods are called from the
 * level-building callbacks of a CharacterKit, before the level is loaded.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Characters;

namespace Game.Tests.Objects;

/// <summary>Builds the counter, diamonds and doors of the tiny test levels.</summary>
internal static class DoorAndDiamondKit
{
    public static KCtext MakeCounter(Scene s)
    {
        var o = s.CreateObject("counter");
        return (KCtext)o.AddComponent(new KCtext
        {
            textBl = s.CreateObject("textBl").AddComponent<Label>(),
            textRe = s.CreateObject("textRe").AddComponent<Label>(),
            textWh = s.CreateObject("textWh").AddComponent<Label>(),
        });
    }

    public static KimCuong MakeDiamond(Scene s, string name, int index, float x, float y)
    {
        var o = CharacterKit.MakeBox(s, name, "", x, y, 0.5f, 0.5f, trigger: true);
        // The sound object is named after the diamond plus "Sound", which is how a test finds it
        // once the diamond is gone. Diamond names therefore have to differ within a level.
        return (KimCuong)o.AddComponent(new KimCuong { index = index, audioDiamond = s.CreateObject(name + "Sound").AddComponent<SoundSource>() });
    }

    /// <summary>
    /// T picks the door's behaviour, OpenDoor or openDoorIce in the tests, while size, trigger and
    /// animator stay the same. The tests read isOpen and isClose from this animator.
    /// </summary>
    public static SceneObject MakeDoor<T>(Scene s, string name, float x, float y) where T : Component, new()
    {
        var o = CharacterKit.MakeBox(s, name, "", x, y, 1.2f, 1.6f, trigger: true);
        o.AddComponent(new Animator());
        o.AddComponent(new T());
        return o;
    }

    /// <summary>A dynamic box that is neither character.</summary>
    public static SceneObject MakeCrate(Scene s, string name, float x, float y)
    {
        var o = CharacterKit.MakeBox(s, name, "box", x, y, 0.6f, 0.6f, trigger: false);
        o.AddComponent(new Rigidbody2D());
        return o;
    }

    public static void Place(Component who, float x, float y) => who.Transform.Position = new Vector3(x, y, 0);
}
