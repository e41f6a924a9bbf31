using System.Numerics;
using Engine.Input;
using Engine.Levels;
using Engine.Physics;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Characters;

/// <summary>Terrain painted as tiles, walked on by the real characters: scenes/test/terrain_walk.tmj is a floor 40 tiles long
/// (its top at y = 2) with a run of Finish tiles (x 10–14) in it, a 45° hill (x 18–23, top at y = 3) and a gentle one of
/// half-height slope pairs (x 26–34), between walls.</summary>
public class TileTerrainTests
{
    private const string Fixture = "scenes/test/terrain_walk.tmj";
    private static string Content => ContentPaths.FindContent() ?? throw new InvalidOperationException("content folder not found");

    private static void Terrain(Scene s) => LevelLoader.ForFolder(Content).Load(s, Fixture);

    /// <summary>Where the floor and the hill tops are flat, well away from their corners.</summary>
    private static bool OnFlat(float x) =>
        x is > 2f and < 17.4f or > 19.6f and < 21.4f or > 23.6f and < 25.4f or > 28.6f and < 31.4f or > 34.6f and < 38f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_character_walks_the_whole_floor_over_tile_seams_tag_changes_and_slopes_without_stopping(bool fire)
    {
        var kit = new CharacterKit(fireSteered: fire).With(Terrain);
        if (fire) kit.WithFire(2.5f, 2.6f); else kit.WithIce(2.5f, 2.8f);
        kit.Load();
        Func<bool> standing = fire ? () => kit.Fire.ground : () => kit.Ice.ground;
        Func<Vector2> normal = fire ? () => kit.Fire.MoveDirection : () => kit.Ice.MoveDirection;
        var t = fire ? kit.Fire.Transform : kit.Ice.Transform;
        kit.Settle(standing);

        kit.Hold(Key.Right);
        var last = t.Position;
        float topY = t.Position.Y;
        int flatFrames = 0, slopeFrames = 0;
        for (int frame = 1; t.Position.X < 37.5f; frame++)
        {
            Assert.True(frame < 1200, $"the walk did not reach the far wall (stuck at x {t.Position.X:0.00})");
            kit.Step();
            var x = t.Position.X;
            topY = MathF.Max(topY, t.Position.Y);
            if (standing() && OnFlat(x))
            {
                // a flat top of tiles is one segment: the ground normal is exactly up
                Assert.Equal(new Vector2(0, 1), normal());
                flatFrames++;
            }
            if (standing() && MathF.Abs(normal().X) > 0.3f) slopeFrames++;
            if (frame % 30 == 0)
            {
                // 3 units a second along the ground for 25 steps: anything much under that is a character caught on a seam
                Assert.True(Vector3.Distance(t.Position, last) > 1f, $"the character nearly stopped between x {last.X:0.00} and {x:0.00}");
                last = t.Position;
            }
        }
        Assert.True(flatFrames > 300, $"only {flatFrames} frames were spent standing on flat tiles");
        Assert.True(slopeFrames > 20, $"only {slopeFrames} frames were spent standing on the slopes");
        Assert.True(topY > 3.3f, "the character went over the hills, not through them");
    }

    [Fact]
    public void The_fire_character_pushes_a_box_along_tiles_and_over_a_change_of_tag_without_it_catching()
    {
        SceneObject box = null!;
        var kit = new CharacterKit().With(Terrain).WithFire(4.5f, 2.6f).With(s =>
        {
            box = CharacterKit.MakeBox(s, "box", "box", 6f, 2.45f, 0.9f, 0.9f, trigger: false);
            box.AddComponent(new Rigidbody2D { bodyType = BodyKind.Dynamic, fixedRotation = true });
            box.Get<BoxCollider2D>().friction = 0.4f;
        }).Load();
        kit.Settle(() => kit.Fire.ground);
        kit.Step(30);

        kit.Hold(Key.Right);
        float last = box.Transform.Position.X;
        for (int frame = 1; box.Transform.Position.X < 16.5f; frame++)
        {
            Assert.True(frame < 900, $"the box did not reach x 16.5 (stuck at {box.Transform.Position.X:0.00})");
            kit.Step();
            Assert.InRange(box.Transform.Position.Y, 2.43f, 2.5f);
            if (frame % 30 == 0 && frame > 30) // the first half second the character walks up to the box
            {
                // pushed, a box on a flat floor of one rectangle moves 0.63 units in 30 frames
                Assert.True(box.Transform.Position.X - last > 0.5f, $"the box nearly stopped between x {last:0.00} and {box.Transform.Position.X:0.00}");
            }
            if (frame % 30 == 0) last = box.Transform.Position.X;
        }
    }

    /// <summary>Level 1 as it was first built, its walls, ceiling and floor painted as tiles (scenes/test/1_tiles.tmj), played
    /// by that level's replay: the form carries a whole level.</summary>
    [Fact]
    public void Level_1_painted_as_tiles_is_won_by_its_replay()
    {
        var shipped = SceneList.Load(Path.Combine(Content, "scenes.json"));
        var list = new SceneList(shipped.Entries.Select(e => e.Name == "1" ? e with { File = "scenes/test/1_tiles.tmj" } : e));
        var replay = Replay.Parse("""
            level 1
            wait 30
            hold btnRight until x > 14.2
            hold btnRight+btnJump for 4
            hold btnRight until ice door open
            hold btnRight for 10
            hold btnSwap for 3
            wait 5
            hold btnRight until x > 7.2
            hold btnRight+btnJump for 4
            hold btnRight until fire door open
            until won within 60
            """, "1_tiles.replay");
        GameReplayTerms.ResetStatics();
        var host = ContentHost.Create(Content, list);
        var r = ReplayRunner.Play(host, replay, GameReplayTerms.Create());
        Assert.True(r.Won, r.Failure);
        Assert.Contains(host.Scene.Objects, o => o.TryGet<Engine.Drawing.TileLayerRenderer>(out _));
    }

    /// <summary>In the tiled copy of level 1 the water lies on the floor from x 8 to 9.5 and the fire pool from 15 to 16.5.
    /// The pool's edge is a straight line down to the bricks: a character walking in dies once the middle of its feet is about
    /// over the liquid, never while it still stands on the bricks beside it (it used to die 0.4 units, its half width, short).</summary>
    [Theory]
    [InlineData(true, 8f)]
    [InlineData(false, 15f)]
    public void A_character_dies_only_once_it_walks_into_the_drawn_pool(bool fire, float poolLeft)
    {
        var shipped = SceneList.Load(Path.Combine(Content, "scenes.json"));
        var list = new SceneList(shipped.Entries.Select(e => e.Name == "1" ? e with { File = "scenes/test/1_tiles.tmj" } : e));
        GameReplayTerms.ResetStatics();
        var host = ContentHost.Create(Content, list).Load("1");
        host.Step(30);
        if (fire)
        {
            // the ice character, steered first, crosses the water out of the fire character's way
            var ice = host.Scene.FindComponent<IceController>()!.Transform;
            host.Input.Hold(Key.Right);
            host.RunUntil(_ => ice.Position.X > 11f, 600, "the ice character to cross the water");
            host.Input.Release(Key.Right);
            host.Input.HoldOnScreen(PlayerAction.Swap); host.Step(3); host.Input.ReleaseOnScreen(PlayerAction.Swap); host.Step(5);
        }
        var t = fire ? host.Scene.FindComponent<FireController>()!.Transform : host.Scene.FindComponent<IceController>()!.Transform;
        Func<bool> dead = fire ? () => FireController.Die : () => IceController.Die;
        host.Input.Hold(Key.Right);
        float before = t.Position.X;
        host.RunUntil(_ =>
        {
            if (!dead()) { before = t.Position.X; return false; }
            return true;
        }, 600, "the character to die in the pool");
        Assert.InRange(before, poolLeft - 0.2f, poolLeft + 0.4f);
    }
}
