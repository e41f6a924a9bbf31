using System.Diagnostics;
using Engine.Preferences;
using Engine.Services;
using Xunit;

namespace Engine.Tests.Preferences;

public class StoreKillTests
{
    private const int Kills = 40;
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
        var cli = Path.Combine(AppContext.BaseDirectory, "GameCli.dll");
        Assert.True(File.Exists(cli), $"GameCli.dll is missing beside the tests ({cli})");
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(cli);
        psi.ArgumentList.Add(PrefsWriterCommandName);
        psi.ArgumentList.Add(folder);
        using var p = Process.Start(psi)!;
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

    private const string PrefsWriterCommandName = GameCli.PrefsWriterCommand.Name;

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
