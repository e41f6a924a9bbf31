using Engine.Animation;
using Engine.Levels;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Objects;

/// <summary>The two beam rooms (content/scenes/test, once levels 5 and 6) are won the way they were built to be: through the beams, not around them.</summary>
public class BeamLevelTests
{
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    /// <summary>The room with the box, two mirrors, the receiver and the freezing beam; and the room with the two-line beam, the chain and the melting beam.</summary>
    private const string Freeze = "beam-box-mirrors-freeze", Melt = "beam-chain-melt";

    /// <summary>A host over the shipped scene list in which the scene its replay names is the test room.</summary>
    private static HeadlessHost Host(string room, string sceneName)
    {
        GameReplayTerms.ResetStatics();
        var list = new SceneList(SceneList.Load(Path.Combine(Content, "scenes.json")).Entries
            .Select(e => e.Name == sceneName ? e with { File = $"scenes/test/{room}.tmj" } : e));
        var host = new HeadlessHost(list, new LevelSceneSource(Content));
        host.Runtime.Services.Set(AnimationLoader.LoadFolder(Path.Combine(Content, "animations"), null, new List<string>()));
        return host;
    }

    private static Scene Win(string room)
    {
        var file = Path.Combine(Content, "scenes", "test", room + ".replay");
        var replay = Replay.Parse(File.ReadAllText(file), Path.GetFileName(file));
        var host = Host(room, replay.Level);
        var r = ReplayRunner.Play(host, replay, GameReplayTerms.Create());
        Assert.True(r.Won, r.Failure);
        return host.Scene;
    }

    private static SceneObject Named(Scene s, string name)
        => s.Objects.Single(o => o.Name == name);

    [Fact]
    public void The_freeze_room_is_won_over_the_frozen_pool_through_the_gate_the_box_and_mirror_beam_opened()
    {
        var s = Win(Freeze);
        Assert.False(Named(s, "pool").ActiveSelf);
        Assert.True(Named(s, "snow bridge").ActiveSelf);
        Assert.Equal(1f, Named(s, "snow bridge").Transform.LocalScale.X);
        var beam = s.FindComponent<tia>()!;
        Assert.True(beam.move);
        Assert.Equal(Named(s, "door gate open").Transform.Position, Named(s, "door gate").Transform.Position);
        // the beam's last vertex rests on the receiver
        var end = beam.lr.GetPosition(4);
        Assert.True(System.Numerics.Vector3.Distance(end, Named(s, "receiver").Transform.Position) < 0.5f, $"the beam ends at {end}");
    }

    [Fact]
    public void The_melt_room_is_won_through_the_snow_wall_the_red_beam_melted_once_the_chain_opened_its_shutter()
    {
        var s = Win(Melt);
        Assert.False(Named(s, "snow wall").ActiveSelf);
        Assert.True(Named(s, "melt water").ActiveSelf);
        Assert.Equal(1f, Named(s, "melt water").Transform.LocalScale.X);
        var beam = s.FindComponent<tia2>()!;
        Assert.True(beam.move3);
        Assert.Equal(Named(s, "shutter open").Transform.Position, Named(s, "shutter").Transform.Position);
    }

    [Fact]
    public void What_a_beam_grows_starts_hidden_and_narrow_and_the_water_surface_grows_with_its_water()
    {
        var five = Host(Freeze, "5").Load("5").Scene;
        Assert.False(Named(five, "snow bridge").ActiveSelf);
        Assert.Equal(0.05f, Named(five, "snow bridge").Transform.LocalScale.X);
        var six = Host(Melt, "6").Load("6").Scene;
        var water = Named(six, "melt water");
        Assert.Equal(0.05f, water.Transform.LocalScale.X);
        var surface = Named(six, "melt water surface");
        Assert.Equal(1f, surface.Transform.LocalScale.X, 5);
        Assert.Equal(0.05f, surface.Transform.LossyScale.X, 5);
    }
}
