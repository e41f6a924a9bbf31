/*
 * Runs moving platforms, chains with their head, and the character indicator in small scenes built
 * in code, and checks them frame by frame. Most tests go through Run, which resets the statics and
 * loads a scene whose build action hands its components back through captured variables; the
 * riding test uses a CharacterKit for its character. The chains share the static flag xich.len:
 * true lets them change length and scroll, false holds them. Tests set it by hand or let the chain
 * head drive it.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Physics;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Characters;
using Xunit;

namespace Game.Tests.Objects;

public class MovingGroundAndChainTests
{
    /// <summary>
    /// Returns a host with the scene loaded but no frame stepped by this method, so callers count
    /// frames from their own first Step. The build action fills the callers' captured variables,
    /// which stay null until it has run.
    /// </summary>
    private static HeadlessHost Run(Action<Scene> build)
    {
        CharacterKit.ResetStatics();
        // The flag is static and would carry over from an earlier test, so it is put back before
        // the scene loads; a leftover true could let chains move in frames that expect them held.
        xich.len = false;
        var host = new HeadlessHost(SceneList.Of("t"), new CodeSceneSource().Add("t", build));
        host.Load("t");
        return host;
    }

    private static SceneObject Marker(Scene s, string name, float x, float y, SceneObject? parent = null)
    {
        var m = s.CreateObject(name, parent);
        m.Transform.Position = new Vector3(x, y, 0);
        return m;
    }

    private static moveGround Platform(Scene s, float x, float x1, float x2)
    {
        // The box is 0.5 high and centred on y = 0, so its top is at 0.25 and both markers lie on
        // the line its centre travels.
        var p = CharacterKit.MakeBox(s, "platform", "", x, 0, 3, 0.5f, trigger: false);
        // the markers start as children of the platform, as a level places them; they must not move with it
        return (moveGround)p.AddComponent(new moveGround { pos1 = Marker(s, "pos1", x1, 0, p), pos2 = Marker(s, "pos2", x2, 0, p) });
    }

    [Fact]
    public void The_platform_moves_one_unit_a_second_and_turns_at_each_marker()
    {
        moveGround g = null!;
        var host = Run(s => g = Platform(s, 1, 0, 2));
        host.Step(1);
        Assert.Same(g.pos1, g.pos);
        Assert.Equal(1f - 1f / 60f, g.Transform.Position.X, 5);
        // a second later it is at the first marker (within the engine's vector equality, not to the last bit) and turns
        host.RunUntil(_ => g.pos == g.pos2, 61, "the platform to reach its first marker");
        Assert.Equal(0f, g.Transform.Position.X, 5);
        // One unit at 1/60 unit per frame takes 60 frames, counted from the load. The range allows
        // one frame either way, because rounding in the summed steps can shift the arrival. The
        // two units back to the second marker take 120 in the same way.
        Assert.InRange(host.Runtime.Clock.FrameCount, 59, 61);
        Assert.Equal(0f, g.pos1.Transform.Position.X); // detached: it stayed put
        int frames = host.RunUntil(_ => g.pos == g.pos1, 125, "the platform to reach its second marker");
        Assert.InRange(frames, 119, 121);
        Assert.Equal(2f, g.Transform.Position.X, 5);
        host.Step(1);
        Assert.True(g.Transform.Position.X < 2f);
    }

    [Fact]
    public void A_platform_starting_on_its_first_marker_heads_for_the_second_in_its_first_frame()
    {
        moveGround g = null!;
        var host = Run(s => g = Platform(s, 0, 0, 2));
        host.Step(1);
        Assert.Same(g.pos2, g.pos);
        host.Step(1);
        // Two frames have passed but only one step of 1/60 was covered: the first frame was spent
        // on switching the target.
        Assert.Equal(1f / 60f, g.Transform.Position.X, 5);
    }

    [Fact]
    public void A_platform_whose_markers_coincide_stays_where_it_arrives()
    {
        moveGround g = null!;
        var host = Run(s => g = Platform(s, 0.5f, 1, 1));
        // The half unit from 0.5 to 1 takes 30 frames, so the platform has already rested for
        // about 30 when it is first read. The second batch shows that swapping between two equal
        // targets adds no drift, hence the comparison without tolerance.
        host.Step(60);
        Assert.Equal(1f, g.Transform.Position.X);
        host.Step(60);
        Assert.Equal(1f, g.Transform.Position.X);
        Assert.Equal(0f, g.Transform.Position.Y);
    }

    [Fact]
    public void A_character_standing_on_the_platform_rides_it_and_keeps_its_offset()
    {
        var kit = new CharacterKit().WithController().With(s => Platform(s, 0, -3, 3)).WithFire(0.5f, 0.8f);
        kit.Load();
        kit.Settle(() => kit.Fire.ground && kit.Fire.Transform.Parent != null, "the fire character to stand on the platform");
        var platform = kit.Scene.Find("platform")!;
        Assert.Same(platform.Transform, kit.Fire.Transform.Parent);
        var offset = kit.Fire.Transform.LocalPosition;
        // The platform heads for -3 first and covers 2.5 units in these 150 frames. An unchanged
        // local position under the same parent therefore means the character was carried along.
        kit.Step(150);
        Assert.InRange(platform.Transform.Position.X, -3f, -0.5f); // it has travelled
        Assert.Same(platform.Transform, kit.Fire.Transform.Parent);
        Assert.Equal(offset.X, kit.Fire.Transform.LocalPosition.X, 2);
        Assert.Equal(offset.Y, kit.Fire.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// The sprite and collider arguments are heights, kept apart because the two change at
    /// different rates and have different limits. With shortens true the chain shrinks, otherwise
    /// it grows.
    /// </summary>
    private static xich Chain(Scene s, string name, bool shortens, float sprite, float collider)
    {
        var o = s.CreateObject(name);
        o.Tag = "xich";
        o.AddComponent(new SpriteRenderer { size = new Vector2(0.3f, sprite), drawMode = SpriteDrawMode.Tiled });
        o.AddComponent(new CapsuleCollider2D { size = new Vector2(0.3f, collider), isTrigger = true });
        o.AddComponent(new movexich { scrollSpeed = 2f });
        return (xich)o.AddComponent(new xich { xichlen = shortens });
    }

    private static float Sprite(xich c) => c.Get<SpriteRenderer>().size.Y;
    private static float Capsule(xich c) => c.Get<CapsuleCollider2D>().size.Y;

    [Fact]
    public void Released_chains_change_by_the_frame_until_the_first_at_its_limit_holds_both()
    {
        xich longer = null!, shorter = null!;
        var host = Run(s =>
        {
            longer = Chain(s, "longer", shortens: false, sprite: 4.99f, collider: 8.18f);
            shorter = Chain(s, "shorter", shortens: true, sprite: 2f, collider: 3f);
        });
        host.Step(1); // first frames hold the chains
        Assert.False(xich.len);
        xich.len = true;
        host.Step(1);
        // In this one released frame the sprite height changes by 0.005 and the capsule by 0.01,
        // upwards for the longer chain (4.99 to 4.995) and downwards for the shorter one (2 to
        // 1.995).
        Assert.Equal(4.995f, Sprite(longer), 4);
        Assert.Equal(8.19f, Capsule(longer), 4);
        Assert.Equal(1.995f, Sprite(shorter), 4);
        Assert.Equal(2.99f, Capsule(shorter), 4);
        host.Step(1); // the longer chain reaches 5 first and holds every chain, this frame included for the later one
        Assert.False(xich.len);
        // Compared without tolerance: at its limit the chain must hold exactly 5 and 8.2, not a
        // sum of small steps that lands close to them.
        Assert.Equal(5f, Sprite(longer));
        Assert.Equal(8.2f, Capsule(longer));
        Assert.Equal(1.995f, Sprite(shorter), 4);
        host.Step(30);
        Assert.Equal(1.995f, Sprite(shorter), 4);

        // a chain at its limit ends every later release in that release's first frame
        xich.len = true;
        host.Step(1);
        Assert.False(xich.len);
        Assert.Equal(5f, Sprite(longer));
        Assert.Equal(1.995f, Sprite(shorter), 4); // it runs after the chain at its limit, so it did not move
    }

    [Fact]
    public void A_shortening_chain_stops_at_its_short_limit_with_the_collider_at_one()
    {
        xich c = null!;
        var host = Run(s => c = Chain(s, "c", shortens: true, sprite: 0.362f, collider: 1.2f));
        host.Step(1);
        xich.len = true;
        host.Step(2);
        Assert.True(xich.len);
        // Two frames bring the sprite to about 0.352, still above the limit of 0.35, and the
        // collider to 1.18. The third would pass the limit, so the sprite stops at 0.35 and the
        // collider drops straight to 1 instead of 1.17.
        Assert.Equal(1.18f, Capsule(c), 4);
        host.Step(1);
        Assert.False(xich.len);
        Assert.Equal(0.35f, Sprite(c));
        Assert.Equal(1f, Capsule(c));
    }

    [Fact]
    public void The_chain_head_holds_the_chains_while_it_rests_on_a_support_and_releases_them_when_lifted_off()
    {
        xich chain = null!;
        SceneObject support = null!, head = null!;
        var host = Run(s =>
        {
            chain = Chain(s, "chain", shortens: true, sprite: 3f, collider: 4f);
            support = CharacterKit.MakeBox(s, "support", "pos", 0, 0, 2, 0.5f, trigger: false);
            // Built with the same "pos" string as the support, so that landing here holds the
            // chains again. Its top is at -3.75, which leaves the head a fall long enough to see
            // the chain shorten.
            CharacterKit.MakeBox(s, "floor", "pos", 0, -4, 10, 0.5f, trigger: false);
            head = CharacterKit.MakeBox(s, "head", "", 0, 0.75f, 0.5f, 0.5f, trigger: false);
            head.AddComponent(new Rigidbody2D { fixedRotation = true });
            head.AddComponent(new dauxich());
        });
        host.Step(60);
        Assert.False(xich.len);
        Assert.Equal(3f, Sprite(chain));

        support.Transform.Position = new Vector3(20, 0, 0); // the support is taken away: the head falls
        host.RunUntil(_ => xich.len, 10, "the chains to be released");
        host.Step(5);
        Assert.True(Sprite(chain) < 3f);
        var offset = chain.Get<SpriteRenderer>().textureOffset;
        // The offset is the clock time times the scrollSpeed of 2 given in Chain, not a sum built
        // up since the release.
        Assert.Equal(host.Runtime.Clock.Time * 2f, offset.Y, 4);

        host.RunUntil(_ => !xich.len, 120, "the head to land on the floor and hold the chains");
        float held = Sprite(chain);
        var heldOffset = chain.Get<SpriteRenderer>().textureOffset;
        host.Step(30);
        Assert.Equal(held, Sprite(chain));
        Assert.Equal(heldOffset, chain.Get<SpriteRenderer>().textureOffset);

        // on release the scroll jumps to the clock's place rather than going on from where it stopped
        xich.len = true;
        host.Step(1);
        Assert.Equal(host.Runtime.Clock.Time * 2f, chain.Get<SpriteRenderer>().textureOffset.Y, 4);
        // At least 31 frames lie between the two offsets, so the jump is about 31/60 × 2 = 1.03.
        // Going on from the stopped offset would have added only about 0.03.
        Assert.True(chain.Get<SpriteRenderer>().textureOffset.Y > heldOffset.Y + 0.9f);
    }

    [Fact]
    public void The_indicator_shows_the_steered_characters_picture_by_the_next_frame()
    {
        Image shown = null!;
        var host = Run(s =>
        {
            var red = s.CreateObject("red").AddComponent(new Image { sprite = "ui/fire" });
            var blue = s.CreateObject("blue").AddComponent(new Image { sprite = "ui/ice" });
            var o = s.CreateObject("indicator");
            shown = (Image)o.AddComponent(new Image { sprite = "" });
            o.AddComponent(new changeImage { ima1 = (Image)red, ima2 = (Image)blue });
        });
        InputManager.fire = true;
        // Only the static flag differs between the two steps, so the change of picture can come
        // from nothing else in the scene.
        host.Step(1);
        Assert.Equal("ui/fire", shown.sprite);
        InputManager.fire = false;
        host.Step(1);
        Assert.Equal("ui/ice", shown.sprite);
    }
}
