using Engine.Preferences;
using Engine.Services;
using Xunit;

namespace Engine.Tests.Preferences;

public class StoreKillTests
{
    /// <summary>Kills in the suite; FIRE_ICE_STORE_KILLS sets more for the long run the README reports.</summary>
    private const int DefaultKills = 40;
    private static readonly int Kills =
        int.TryParse(Environment.GetEnvironmentVariable("FIRE_ICE_STORE_KILLS"), out var k) && k > 0 ? k : DefaultKills;
    /// <summary>Most saves a child reports before it is killed; the kill lands wherever its write loop is then.</summary>
    private const int MaxSavesBeforeKill = 12;

    [Fact]
    public void A_writer_killed_at_any_instant_leaves_a_whole_store_with_every_completed_save()
    {
        using var dir = new TempFolder();
        var rng = new Random(20261223);
        int lastCompleted = 0;
        for (int k = 0; k < Kills; k++)
        {
            int target = rng.Next(1, MaxSavesBeforeKill + 1);
            lastCompleted = RunAndKill(dir.Path, target, lastCompleted);

            var log = new Log();
            using var store = new FilePreferenceStore(dir.Path, log);
            Assert.Null(store.SetAsidePath);
            Assert.Empty(log.Recent);
            int count = store.GetInt("count");
            Assert.True(count >= lastCompleted, $"kill {k}: the store holds {count} steps but {lastCompleted} saves had completed");
            var all = store.Snapshot();
            Assert.Equal(count + 1, all.Count);
            for (int i = 1; i <= count; i++) Assert.Equal(i, all["k" + i]);
            lastCompleted = count;
        }
        Assert.True(lastCompleted >= Kills);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    /// <summary>Starts the writer, waits for the given number of fresh "saved" lines, kills it; returns the last step it reported.</summary>
    private static int RunAndKill(string folder, int savesBeforeKill, int before)
    {
        using var p = GameCliProcess.Start(GameCli.PrefsWriterCommand.Name, folder);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        int last = before, seen = 0;
        try
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith("saved ", StringComparison.Ordinal)) continue;
                last = int.Parse(line.AsSpan(6));
                if (++seen >= savesBeforeKill) break;
            }
            Assert.True(seen >= savesBeforeKill, $"the writer ended early (exit {(p.HasExited ? p.ExitCode : -1)})");
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        return last;
    }
}
