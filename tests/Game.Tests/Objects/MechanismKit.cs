using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Characters;

namespace Game.Tests.Objects;

/// <summary>Builds pressure buttons, levers and pads into the tiny test levels, and feeds them hand-made overlaps.</summary>
internal static class MechanismKit
{
    /// <summary>How far a rope travels from its rest marker straight up to its open marker, in world units.</summary>
    public const float RopeTravel = 1f;
    /// <summary>How far a knob sinks when pressed, in world units.</summary>
    public const float KnobTravel = 0.2f;
    /// <summary>One frame of scaled time at time scale 1, in seconds.</summary>
    public const float Frame = 1f / 60f;

    public static SceneObject Marker(Scene s, string name, Vector3 at, SceneObject? parent = null)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>A 2 × 0.6 button area centred at (x, y) with its knob, and a rope at (ropeX, 3) whose open marker is <see cref="RopeTravel"/> above it.</summary>
    public static T MakeButton<T>(Scene s, string name, float x, float y, float ropeX, bool markersUnderRope = false) where T : Component, new()
    {
        var area = CharacterKit.MakeBox(s, name, "", x, y, 2f, 0.6f, trigger: true);
        var knob = Marker(s, name + "Knob", new Vector3(x, y, 0));
        var rope = Marker(s, name + "Rope", new Vector3(ropeX, 3, 0));
        // markers a designer hung under the rope must stay behind when it moves
        var holder = markersUnderRope ? rope : null;
        var p1 = Marker(s, name + "Pos1", new Vector3(ropeX, 3, 0), holder);
        var p2 = Marker(s, name + "Pos2", new Vector3(ropeX, 3 + RopeTravel, 0), holder);
        var k1 = Marker(s, name + "Pos1nut", new Vector3(x, y, 0), holder);
        var k2 = Marker(s, name + "Pos2nut", new Vector3(x, y - KnobTravel, 0), holder);
        var c = new T();
        switch (c)
        {
            case controllerRope r:
                r.Rope = rope; r.nutbam = knob; r.pos1 = p1; r.pos2 = p2; r.pos1nut = k1; r.pos2nut = k2;
                break;
            case controllerRope2 r:
                r.Rope = rope; r.nutbam = knob; r.pos1 = p1; r.pos2 = p2; r.pos1nut = k1; r.pos2nut = k2;
                break;
            default: throw new ArgumentException(typeof(T).Name + " is not a button");
        }
        area.AddComponent(c);
        return c;
    }

    /// <summary>Switches a <see cref="controllerRope2"/> to timed mode with its slider.</summary>
    public static controllerRope2 Timed(Scene s, controllerRope2 b, float timeOpen)
    {
        b.deNut = Marker(s, b.Object.Name + "DeNut", Vector3.Zero);
        b.timeSlider = s.CreateObject(b.Object.Name + "Slider").AddComponent<Slider>();
        b.timeOpen = timeOpen;
        return b;
    }

    /// <summary>A lever at (x, 0) tilted by the given angle; with a rope it slides it from (x, 3) up to (x, 4), else it turns two mirrors.</summary>
    public static gatCan MakeLever(Scene s, string name, float x, float degrees, bool ropeMode, float mirrorStart = 0f, float mirror2Start = 0f)
    {
        var lever = Marker(s, name, new Vector3(x, 0, 0));
        lever.Transform.Rotation = MathX.FromZDegrees(degrees);
        var g = new gatCan();
        if (ropeMode)
        {
            g.Rope = Marker(s, name + "Rope", new Vector3(x, 3, 0));
            g.pos1 = Marker(s, name + "Pos1", new Vector3(x, 3, 0), g.Rope);
            g.pos2 = Marker(s, name + "Pos2", new Vector3(x, 3 + RopeTravel, 0), g.Rope);
        }
        else
        {
            g.guong = Marker(s, name + "Mirror", new Vector3(x - 1, 2, 0));
            g.guong2 = Marker(s, name + "Mirror2", new Vector3(x + 1, 2, 0));
            g.guong.Transform.Rotation = MathX.FromZDegrees(mirrorStart);
            g.guong2.Transform.Rotation = MathX.FromZDegrees(mirror2Start);
        }
        lever.AddComponent(g);
        return g;
    }

    /// <summary>A stand-in for whatever enters an area: an object with a tag and nothing else.</summary>
    public static Overlap2D By(Scene s, string tag)
    {
        var o = s.CreateObject("by " + tag);
        o.Tag = tag;
        return new Overlap2D { Other = o };
    }

    public static float Y(SceneObject o) => o.Transform.Position.Y;
    public static Vector3 At(SceneObject o) => o.Transform.Position;

    /// <summary>Steers the character to x with the arrow keys, then lets go and lets it come to rest.</summary>
    public static void Walk(CharacterKit kit, Component who, float x)
    {
        InputManager.fire = who is FireController;
        var key = x < who.Transform.Position.X ? Engine.Input.Key.Left : Engine.Input.Key.Right;
        kit.Hold(key);
        kit.Host.RunUntil(_ => Math.Abs(who.Transform.Position.X - x) < 0.2f, 600, $"{who.Object.Name} to reach x = {x}");
        kit.Release(key);
        kit.Step(10);
    }
}
