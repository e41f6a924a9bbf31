using Engine.Testing;
using Xunit;

namespace Game.Tests.Objects;

public class LevelFileTests
{
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    /// <summary>The first levels, built from the character, door and diamond templates, come up wired: nothing the rules use is left unset.</summary>
    [Theory]
    [InlineData("1", 2, 2, 0)]
    [InlineData("2", 1, 1, 1)]
    [InlineData("3", 1, 1, 1)]
    public void A_level_built_from_the_templates_is_fully_wired(string level, int blue, int red, int white)
    {
        GameReplayTerms.ResetStatics();
        var host = ContentHost.Create(Content).Load(level);
        host.Step(2);
        Assert.Equal(level, host.Scene.Name);
        var fire = host.Scene.FindComponent<FireController>()!;
        var ice = host.Scene.FindComponent<IceController>()!;
        Assert.Equal("Player", fire.Object.Tag);
        Assert.Equal("PlayerIce", ice.Object.Tag);
        Assert.All(new object?[] { fire.audioJump, fire.audioDie, fire.animBody, fire.animHead, fire.body, fire.head, fire.sang, fire.Go, fire.btnA, fire.btnD, fire.btnW, fire.popVic, fire.rb, fire.col, fire.anim }, Assert.NotNull);
        Assert.All(new object?[] { ice.audioJump, ice.audioDie, ice.animHead, ice.head, ice.sang, ice.Go, ice.btnA, ice.btnD, ice.btnW, ice.rb, ice.col, ice.anim }, Assert.NotNull);
        Assert.Same(fire.Transform, fire.head.Transform.Parent);
        Assert.Same(ice.Transform, ice.head.Transform.Parent);
        Assert.False(fire.popVic.ActiveSelf);

        var kc = KCtext.textKC;
        Assert.Same(host.Scene, kc.Scene);
        Assert.Equal((blue, red, white), (kc.kcBl, kc.kcRe, kc.kcWh));
        Assert.Equal(" " + blue, kc.textBl.text);
        Assert.NotNull(host.Scene.FindComponent<OpenDoor>()!.anim);
        Assert.NotNull(host.Scene.FindComponent<openDoorIce>()!.anim);

        var im = host.Scene.FindComponent<InputManager>()!;
        Assert.All(new object?[] { im.btnSwap, im.doorF, im.doorI, im.popVic, im.popGO, im.popHS, im.popPause, im.animF, im.animI }, Assert.NotNull);
        Assert.Same(fire.anim, im.animF);
        Assert.True(FireController.canMove && IceController.canMove);
    }

    /// <summary>Terrain pieces stretched over a level (ground, wall) stay rectangles; the lever's pivot is a triangle the plank rocks on.</summary>
    private static readonly string[] DrawnAsShapes = ["ground.tj", "wall.tj", "lever_base.tj"];

    /// <summary>A character's body draws nothing of its own (its head, body and glow do): the editor shows its head, or, for the
    /// older form whose parts are placed beside it, nothing over them.</summary>
    private static readonly Dictionary<string, string> WholeBodies = new()
    {
        ["fire_character.tj"] = "fire_head_idle_0", ["ice_character.tj"] = "ice_head_idle_0", ["fire.tj"] = "none", ["ice.tj"] = "none",
    };

    /// <summary>In the editor a placed thing shows its picture: every template the game draws with a sprite is a tile object of
    /// templates/sprites.tsj showing that sprite (a character, drawn from its parts, shows its head).</summary>
    [Fact]
    public void Every_drawn_template_is_a_tile_object_showing_the_sprite_the_game_draws()
    {
        var tileset = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "templates", "sprites.tsj")))!;
        var images = tileset["tiles"]!.AsArray().ToDictionary(t => (int)t!["id"]!, t => Path.GetFileNameWithoutExtension((string)t!["image"]!));
        var faults = new List<string>();
        foreach (var path in Directory.GetFiles(Path.Combine(Content, "templates"), "*.tj"))
        {
            var name = Path.GetFileName(path);
            var t = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
            var o = t["object"]!;
            var renderer = o["properties"]?.AsArray().FirstOrDefault(p => (string?)p!["propertytype"] == "SpriteRenderer")?["value"];
            if (renderer == null || DrawnAsShapes.Contains(name)) continue;
            if (o["gid"] is not { } gid) { faults.Add($"{name}: not a tile object"); continue; }
            if ((string?)t["tileset"]?["source"] != "sprites.tsj" || (int?)t["tileset"]?["firstgid"] != 1) { faults.Add($"{name}: its tile is not from sprites.tsj at firstgid 1"); continue; }
            if (!images.TryGetValue((int)gid - 1, out var image)) { faults.Add($"{name}: gid {gid} is no sprite"); continue; }
            var sprite = (string?)renderer["sprite"];
            var expected = WholeBodies.TryGetValue(name, out var shown) ? shown : sprite;
            if (image != expected) faults.Add($"{name}: shows '{image}', the game draws '{expected}'");
        }
        Assert.Empty(faults);
    }
}
