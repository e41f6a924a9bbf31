using System.Diagnostics;
using Engine.Preferences;
using Engine.Services;
using Xunit;

namespace Engine.Tests.Preferences;

/// <summary>Two copies of the game on one data folder, as two processes: neither may erase what the other saved.</summary>
public class TwoCopiesTests
{
    private sealed class Copy : IDisposable
    {
        private readonly Process _p;
        public Copy(string folder)
        {
            _p = GameCliProcess.Start(GameCli.PrefsCopyCommand.Name, folder);
            _p.ErrorDataReceived += (_, _) => { };
            _p.BeginErrorReadLine();
            Opened = _p.StandardOutput.ReadLine() ?? "(no answer)";
        }
        public string Opened { get; }
        public void Save(params (string key, int value)[] values)
        {
            foreach (var (k, v) in values) _p.StandardInput.WriteLine($"set {k} {v}");
            _p.StandardInput.WriteLine("save");
            _p.StandardInput.Flush();
            Assert.Equal("saved", _p.StandardOutput.ReadLine());
        }
        public void Close()
        {
            _p.StandardInput.Close();
            Assert.True(_p.WaitForExit(30_000), "the copy did not end");
            Assert.Equal(0, _p.ExitCode);
        }
        /// <summary>Ends the copy at once, as a crash or kill -9 would: nothing of it runs to let go of the folder.</summary>
        public void KillHard() { _p.Kill(); _p.WaitForExit(); }
        public void Dispose() { if (!_p.HasExited) _p.Kill(); _p.Dispose(); }
    }

    [Fact]
    public void A_second_copy_saves_nothing_and_says_so_and_the_first_keeps_what_it_saved()
    {
        using var dir = new TempFolder();
        using (var s = new FilePreferenceStore(dir.Path, new Log())) { s.SetInt("saveScence", 3); s.Save(); }

        // B plays level 3; A starts, wins level 1 and saves; then B saves its own state and both close
        using var b = new Copy(dir.Path);
        using var a = new Copy(dir.Path);
        a.Save(("stats.best.1", 15683), ("saveScence", 3));
        b.Save(("stats.best.3", 20000));
        a.Close();
        b.Close();

        Assert.Equal("open saving", b.Opened);
        Assert.Equal("open off: " + SaveNotices.AnotherCopy, a.Opened);
        using var after = new FilePreferenceStore(dir.Path, new Log());
        // every copy either saved or told the player it could not: nothing said to be saved is missing
        Assert.Equal(20000, after.GetInt("stats.best.3"));
        Assert.Equal(3, after.GetInt("saveScence"));
        Assert.False(after.HasKey("stats.best.1"));

        // once B has closed, the next copy saves again
        using var c = new Copy(dir.Path);
        Assert.Equal("open saving", c.Opened);
        c.Save(("stats.best.1", 15683));
        c.Close();
        using var last = new FilePreferenceStore(dir.Path, new Log());
        Assert.Equal(15683, last.GetInt("stats.best.1"));
        Assert.Equal(20000, last.GetInt("stats.best.3"));
    }

    [Fact]
    public void A_copy_killed_outright_lets_go_of_the_data_folder_and_keeps_what_it_saved()
    {
        using var dir = new TempFolder();
        using (var first = new Copy(dir.Path))
        {
            Assert.Equal("open saving", first.Opened);
            first.Save(("saveScence", 5));
            first.KillHard();
        }
        using var next = new Copy(dir.Path);
        Assert.Equal("open saving", next.Opened);
        next.Save(("saveScence", 6));
        next.Close();
        using var after = new FilePreferenceStore(dir.Path, new Log());
        Assert.Equal(6, after.GetInt("saveScence"));
    }
}
