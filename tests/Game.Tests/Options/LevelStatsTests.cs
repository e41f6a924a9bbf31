using Engine.Input;
using Engine.Scenes;
using Game.Tests.Level;
using Xunit;

namespace Game.Tests.Options;

/// <summary>A level's stats are counted at its start and kept on its win, under their own keys; the progress keys are left as the level controller writes them.</summary>
public sealed class LevelStatsTests
{
    private static LevelRig Rig(int diamonds)
    {
        var rig = new LevelRig(extra: s =>
        {
            for (int i = 0; i < diamonds; i++) s.CreateObject("diamond" + i).AddComponent(new KimCuong { index = KCtext.White });
        });
        LevelStatsKeeper.Install(rig.Host.Runtime);
        return rig;
    }

    private static void Win(LevelRig rig)
    {
        OpenDoor.openFire = openDoorIce.openIce = true;
        rig.Host.Step();
    }

    [Fact]
    public void A_win_keeps_the_best_time_the_diamonds_taken_of_the_total_and_the_times_played()
    {
        var rig = Rig(diamonds: 3).Play(4);
        rig.Host.Step(119);                       // two seconds of game time in all
        rig.Scene.Destroy(rig.Scene.Find("diamond0")!);
        rig.Host.Step();
        Win(rig);
        var s = LevelStats.Read(rig.Prefs, 4);
        Assert.Equal((1, 3, 1), (s.DiamondsTaken, s.DiamondsTotal, s.TimesPlayed));
        Assert.InRange(s.BestMilliseconds, 2000, 2060);
        Assert.Equal(4, rig.Prefs.GetInt(PrefKeys.SaveScence, 0));   // the record the controller writes, untouched

        // a slower second run keeps the best time, and is counted as played
        LevelRig.ResetStatics();
        rig.Play(4);
        rig.Host.Step(300);
        Win(rig);
        var again = LevelStats.Read(rig.Prefs, 4);
        Assert.Equal(s.BestMilliseconds, again.BestMilliseconds);
        Assert.Equal(2, again.TimesPlayed);
        Assert.Equal(1, again.DiamondsTaken);
        Assert.Contains(LevelStats.PlayedKey(4), rig.Prefs.Snapshot().Keys);
        Assert.All(rig.Prefs.Snapshot().Keys, k => Assert.True(k.StartsWith(LevelStats.Prefix, StringComparison.Ordinal) || k is PrefKeys.SaveScence or PrefKeys.LevelPassed or PrefKeys.HandOver, k));
    }

    [Fact]
    public void A_level_left_without_a_win_is_counted_as_played_and_keeps_no_time()
    {
        var rig = Rig(diamonds: 0).Play(2);
        rig.Host.Step(30);
        rig.Host.Load("lv0");
        rig.Host.Step(3);
        var s = LevelStats.Read(rig.Prefs, 2);
        Assert.Equal((1, false), (s.TimesPlayed, s.HasWin));
        Assert.False(rig.Prefs.HasKey(LevelStats.BestKey(2)));
    }

    [Fact]
    public void The_restart_key_reloads_the_level_as_the_replay_button_does()
    {
        var rig = Rig(diamonds: 0).Play(3);
        RestartKey.Install(rig.Host.Runtime);
        rig.IM.btnPause();
        Assert.Equal(0f, rig.TimeScale);
        int builds = rig.Builds;
        rig.Host.Input.Hold(Key.R);
        rig.Host.Step();
        rig.Host.Step();
        rig.Host.Input.Release(Key.R);
        rig.Host.Step();
        Assert.Equal(builds + 1, rig.Builds);    // held over two frames, it restarts once
        Assert.Equal("3", rig.Scene.Name);
        Assert.Equal(1f, rig.TimeScale);
    }
}
