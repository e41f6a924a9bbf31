using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Objects;

/// <summary>The beam levels are won the way they were built to be: through the beams, not around them.</summary>
public class BeamLevelTests
{
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    private static Scene Win(string level)
    {
        var replay = Replay.Parse(File.ReadAllText(Path.Combine(Content, "replays", level + ".replay")), level + ".replay");
        GameReplayTerms.ResetStatics();
        var host = ContentHost.Create(Content);
        var r = ReplayRunner.Play(host, replay, GameReplayTerms.Create());
        Assert.True(r.Won, r.Failure);
        return host.Scene;
    }

    private static SceneObject Named(Scene s, string name)
        => s.Objects.Single(o => o.Name == name);

    [Fact]
    public void Level_5_is_won_over_the_frozen_pool_through_the_gate_the_box_and_mirror_beam_opened()
    {
        var s = Win("5");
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
    public void Level_6_is_won_through_the_snow_wall_the_red_beam_melted_once_the_chain_opened_its_shutter()
    {
        var s = Win("6");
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
        GameReplayTerms.ResetStatics();
        var five = ContentHost.Create(Content).Load("5").Scene;
        Assert.False(Named(five, "snow bridge").ActiveSelf);
        Assert.Equal(0.05f, Named(five, "snow bridge").Transform.LocalScale.X);
        GameReplayTerms.ResetStatics();
        var six = ContentHost.Create(Content).Load("6").Scene;
        var water = Named(six, "melt water");
        Assert.Equal(0.05f, water.Transform.LocalScale.X);
        var surface = Named(six, "melt water surface");
        Assert.Equal(1f, surface.Transform.LocalScale.X, 5);
        Assert.Equal(0.05f, surface.Transform.LossyScale.X, 5);
    }
}
