using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;
using Game.Tests.Characters;

namespace Game.Tests.Objects;

/// <summary>Builds beams, mirrors, receivers and water or snow as static colliders in tiny code levels.</summary>
internal static class BeamKit
{
    /// <summary>A value no beam ever writes, put into a vertex to see whether a frame sets it.</summary>
    public static readonly Vector3 Untouched = new(-99f, -99f, -99f);

    public static SceneObject Solid(Scene s, string name, string tag, float x, float y, float w, float h, SceneObject? parent = null)
        => CharacterKit.MakeBox(s, name, tag, x, y, w, h, trigger: false, parent);

    /// <summary>A water block with its freeze; its snow waits hidden far below the beams, at the given width.</summary>
    public static dongBang Water(Scene s, string name, float x, float y, float w, float h, float snowStart = 0.1f, float snowMax = 10f, bool trigger = false)
    {
        var water = CharacterKit.MakeBox(s, name, "watter", x, y, w, h, trigger);
        var snow = Solid(s, name + "Snow", "snow", x, -50f, w, h);
        snow.Transform.LocalScale = new Vector3(snowStart, 1f, 1f);
        snow.SetActive(false);
        return (dongBang)water.AddComponent(new dongBang { snow = snow, snowScaleMax = snowMax });
    }

    /// <summary>A snow block with its melt; its water waits hidden far below the beams.</summary>
    public static tanBang Snow(Scene s, string name, float x, float y, float w, float h, float waterStart = 0.1f, float waterMax = 10f)
    {
        var snow = Solid(s, name, "snow", x, y, w, h);
        var water = Solid(s, name + "Water", "watter", x, -60f, w, h);
        water.Transform.LocalScale = new Vector3(waterStart, 1f, 1f);
        water.SetActive(false);
        return (tanBang)snow.AddComponent(new tanBang { water = water, snowScaleMax = waterMax });
    }

    /// <summary>A beam source at (x, y, z) shining along the direction, with a rope that a receiver lifts from (20, 0) to (20, 1).</summary>
    public static tia Beam(Scene s, Vector3 at, Vector2 direction, bool blue, SceneObject? pos12 = null, SceneObject? pos13 = null, SceneObject? pos14 = null)
    {
        var o = s.CreateObject("beam");
        o.Transform.Position = at;
        o.AddComponent<LineRenderer>();
        var rope = MechanismKit.Marker(s, "beamRope", new Vector3(20, 0, 0));
        return (tia)o.AddComponent(new tia
        {
            huongChieu = direction, tiaxanh = blue, Rope = rope,
            pos1 = MechanismKit.Marker(s, "beamRopeClosed", new Vector3(20, 0, 0), rope),
            pos2 = MechanismKit.Marker(s, "beamRopeOpen", new Vector3(20, 1, 0), rope),
            pos12 = pos12 ?? MechanismKit.Marker(s, "aim12", Vector3.Zero),
            pos13 = pos13 ?? MechanismKit.Marker(s, "aim13", Vector3.Zero),
            pos14 = pos14 ?? MechanismKit.Marker(s, "aim14", Vector3.Zero),
        });
    }

    public static CharacterKit BeamLevel(Action<Scene> build) => new CharacterKit().With(build).Load();

    public static void Poison(LineRenderer lr)
    {
        for (int i = 1; i < lr.positionCount; i++) lr.SetPosition(i, Untouched);
    }

    public static Vector3 V(float x, float y) => new(x, y, 0f);
}
