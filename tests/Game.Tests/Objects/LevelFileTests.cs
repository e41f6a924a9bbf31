using Engine.Testing;
using Xunit;

namespace Game.Tests.Objects;

public class LevelFileTests
{
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    /// <summary>The first levels, built from the character, door and diamond templates, come up wired: nothing the rules use is left unset.</summary>
    [Theory]
    [InlineData("1", 1, 1, 0)]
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
}
