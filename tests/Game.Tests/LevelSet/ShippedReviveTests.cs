using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.LevelSet;

/// <summary>Deaths walked into the hazards of the shipped levels, each followed by a paid-out revive. The levels are
/// searched for a pool the character can walk into from the floor beside it, so redesigned levels keep the test.</summary>
public class ShippedReviveTests
{
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
    private const int LastLevel = 51;
    private readonly ITestOutputHelper _out;

    public ShippedReviveTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(true, "watter")]
    [InlineData(false, "Fire")]
    public void A_character_walked_into_its_hazard_on_a_shipped_level_survives_its_revive(bool fire, string hazard)
    {
        int tried = 0;
        for (int level = 1; level <= LastLevel; level++)
        {
            foreach (var (from, walk) in Approaches(level, fire, hazard))
            {
                if (++tried > 40) break;
                var outcome = WalkInAndRevive(level, fire, from, walk);
                if (outcome == null) continue; // no death there: a wall, a gate or a ledge in the way
                Assert.True(outcome == "", $"level {level}, walking {(walk > 0 ? "right" : "left")} from {from}: {outcome}");
                _out.WriteLine($"level {level}: walked in from {from}, revived safely");
                return;
            }
        }
        Assert.Fail($"no shipped level has a {hazard} hazard the {(fire ? "fire" : "ice")} character can walk into ({tried} approaches tried)");
    }

    /// <summary>Standing places on the floor a little way beside each box-shaped hazard of the level, with the way to walk in.</summary>
    private static List<(Vector2 from, int walk)> Approaches(int level, bool fire, string hazard)
    {
        var host = Fresh(level, fire);
        var world = PhysicsWorld2D.Of(host.Scene);
        var found = new List<(Vector2, int)>();
        foreach (var o in host.Scene.FindAllWithTag(hazard))
        {
            if (!o.TryGet<BoxCollider2D>(out var box) || !box.isTrigger || o.Transform.Rotation.Z != 0f) continue;
            var scale = o.Transform.LossyScale;
            var centre = new Vector2(o.Transform.Position.X, o.Transform.Position.Y) + box.offset;
            float hw = MathF.Abs(box.size.X * scale.X) / 2f, hh = MathF.Abs(box.size.Y * scale.Y) / 2f;
            foreach (int side in new[] { -1, 1 })
            {
                float x = centre.X + side * (hw + 1.2f);
                // the floor beside the pool lies about level with its top: the character walks in, it does not fall far
                if (world.Raycast(new Vector2(x, centre.Y + hh + 3f), -Vector2.UnitY, 5f) is not { } floor) continue;
                if (floor.collider.isTrigger || floor.point.Y < centre.Y + hh - 0.8f) continue;
                found.Add((new Vector2(x, floor.point.Y + 0.6f), -side));
            }
        }
        return found;
    }

    private static HeadlessHost Fresh(int level, bool fire)
    {
        GameReplayTerms.ResetStatics();
        InputManager.fire = fire;
        var host = ContentHost.Create(Content);
        host.Load(level);
        host.Step();
        return host;
    }

    /// <summary>Null when the walk brought no death; "" when the revive held; otherwise what went wrong.</summary>
    private static string? WalkInAndRevive(int level, bool fire, Vector2 from, int walk)
    {
        var host = Fresh(level, fire);
        var who = fire ? (Component)host.Scene.FindComponent<FireController>()! : host.Scene.FindComponent<IceController>()!;
        bool Dead() => fire ? FireController.Die : IceController.Die;
        who.Transform.Position = new Vector3(from, 0f);
        host.Step(40);
        if (Dead()) return null;
        var key = walk > 0 ? Key.Right : Key.Left;
        host.Input.Hold(key);
        for (int f = 0; f < 240 && !Dead(); f++) host.Step();
        host.Input.Release(key);
        if (!Dead()) return null;

        var popHS = host.Scene.FindIncludingInactive("popHS");
        var popGO = host.Scene.FindIncludingInactive("popGO");
        for (int f = 0; f < 180 && popHS is { ActiveSelf: false }; f++) host.Step();
        if (popHS is not { ActiveSelf: true }) return "the revive offer never showed";
        host.Runtime.Prefs.SetInt(PrefKeys.HandOver, 1); // a paid-out video, handed over to the frame loop
        host.Step(240);
        if (Dead() || popGO is { ActiveSelf: true }) return $"died again after the revive, at {who.Transform.Position}";
        return "";
    }
}
