/*
 * Starts the desktop game's dll as a child process under a chosen fault and judges it from
 * outside, by exit code, output streams and files left behind. Game builds the start info with
 * display, data folder and arguments; a test may change its environment further, then Finish runs
 * it to the end and returns the code and both texts. Tests that need a window ask DesktopProcess
 * for a display first and return early when there is none. The last test drives its process by
 * hand, because it must act while the game is still running. Files go into a temporary folder that
 * Dispose deletes.
 */
using System.Diagnostics;
using Game.Tests.Window;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Reliability;

/// <summary>The built desktop game started in a broken setting: no content, an unwritable data folder, no sound card. It exits or carries on with a clear message, never a stack trace.</summary>
public sealed class DesktopFaultTests : IDisposable
{
    /// <summary>
    /// In milliseconds, so two minutes. It bounds a whole run in Finish, and the wait for the exit
    /// after SIGTERM in the player test.
    /// </summary>
    private const int Timeout = 120_000;
    /// <summary>How long a player run may take to open its window and play, in milliseconds.</summary>
    private const int PlayingWithin = 60_000;
    /// <summary>
    /// .NET prints each frame of a stack trace with this indent and word, so its absence from the
    /// output shows that no exception trace was printed.
    /// </summary>
    private const string StackTraceMark = "   at ";
    private readonly ITestOutputHelper _out;
    /// <summary>
    /// xunit builds a new instance for each test case, so theory rows do not share this folder or
    /// find each other's files in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-faults-").FullName;

    public DesktopFaultTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Prepares a run without starting it. The child inherits the test process's environment, so
    /// the variables that steer the game are set or removed here. Further arguments go to the game
    /// unchanged.
    /// </summary>
    private static ProcessStartInfo Game(string? display, string dataFolder, params string[] args)
    {
        // Redirected streams and a changed environment both need UseShellExecute to be false;
        // Process.Start throws otherwise.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProcess.DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display ?? "";
        psi.Environment["FIRE_ICE_DATA"] = dataFolder;
        // A content folder set in the tester's own shell would otherwise reach the game. Tests
        // that want their own content must set this variable after calling Game.
        psi.Environment.Remove("FIRE_ICE_CONTENT");
        return psi;
    }

    /// <summary>
    /// Runs the process to its end. A run past the limit comes back as code -1 with "timed out"
    /// ahead of its error text, so the caller's exit code check fails and still has the output to
    /// show.
    /// </summary>
    private static (int code, string stdout, string stderr) Finish(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills a pipe nobody drains stops and
        // waits, and would then never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Killing the whole tree also ends processes the game started, which could hold the pipes
        // open. The reads complete when the pipes close, so asking for their results comes after
        // the kill.
        if (!p.WaitForExit(Timeout)) { p.Kill(entireProcessTree: true); p.WaitForExit(); return (-1, stdout.Result, "timed out\n" + stderr.Result); }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_content_folder_without_a_scene_list_gives_one_line_and_exit_2()
    {
        // The folder exists but has nothing in it, so the game gets past a missing folder and
        // fails on the missing scene list.
        var empty = Directory.CreateDirectory(Path.Combine(_dir, "empty-content")).FullName;
        // the content is looked for before any window opens, so no display is needed to reach it
        var psi = Game(":0", Path.Combine(_dir, "data"), "--scene", "1");
        psi.Environment["FIRE_ICE_CONTENT"] = empty;
        var (code, stdout, stderr) = Finish(psi);
        Assert.Equal(2, code);
        // Comparing the whole trimmed text, not a part of it, also proves that nothing else was
        // written to stderr.
        Assert.Equal($"the content folder {empty} (FIRE_ICE_CONTENT) holds no scenes.json", stderr.Trim());
        Assert.DoesNotContain(StackTraceMark, stdout + stderr);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void A_data_folder_variable_set_but_empty_gives_one_line_and_exit_2_and_touches_no_other_folder(string value)
    {
        // it used to fall back to the player's own data folder; the check comes before the display's
        var psi = Game(":0", value, "--scene", "1");
        // Home now points at a folder that does not exist yet, and the other variable that could
        // name a data folder is removed. A fallback to the player's own folder would thus create
        // something here, where the last assertion looks for it.
        psi.Environment["HOME"] = Path.Combine(_dir, "home");
        psi.Environment.Remove("XDG_DATA_HOME");
        var (code, stdout, stderr) = Finish(psi);
        Assert.Equal(2, code);
        Assert.StartsWith("FIRE_ICE_DATA is set but empty", stderr.Trim());
        // After Trim a line break can only stand between two lines, so a single piece means a
        // single line.
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.DoesNotContain(StackTraceMark, stdout + stderr);
        Assert.False(Directory.Exists(Path.Combine(_dir, "home")), "a folder was made in the home folder");
    }

    [Fact]
    public void An_unwritable_data_folder_falls_back_to_memory_with_a_warning_and_the_game_plays()
    {
        using var desktop = new DesktopProcess();
        // Without a display the test writes the reason to its output and returns, which xunit
        // counts as a pass, not as a skip.
        if (desktop.Display == null) { _out.WriteLine("SKIPPED: " + desktop.SkipReason); return; }
        // under a plain file no folder can be made, whoever runs the test (root ignores read-only modes)
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var png = Path.Combine(_dir, "level.png");
        // The data folder lies beneath the plain file, so creating it must fail. The test relies
        // on the run ending by itself after the screenshot, as Finish would otherwise kill it and
        // report -1.
        var (code, stdout, stderr) = Finish(Game(desktop.Display, Path.Combine(blocker, "data"), "--scene", "1", "--screenshot", png, "--frames", "30"));
        _out.WriteLine(stdout + "\n" + stderr);
        Assert.True(code == 0, $"exit {code}:\n{stdout}\n{stderr}");
        Assert.True(File.Exists(png), "the screenshot was not saved");
        // Single with a condition fails on no match and on two, so the warning must appear exactly
        // once.
        Assert.Single(stdout.Split('\n'), l => l.Contains("progress is kept in memory only", StringComparison.Ordinal));
        Assert.DoesNotContain(StackTraceMark, stdout + stderr);
    }

    [Fact]
    public void A_full_data_disk_lets_the_game_start_and_play_with_one_line_for_the_log_and_one_for_the_progress()
    {
        using var desktop = new DesktopProcess();
        if (desktop.Display == null) { _out.WriteLine("SKIPPED: " + desktop.SkipReason); return; }
        // A small disk made for the test, so that filling it does not touch the machine's own. It
        // can be unavailable for its own reason, hence a second skip check.
        using var disk = new Engine.Tests.Preferences.TinyDisk(256);
        if (disk.SkipReason != null) { _out.WriteLine("SKIPPED: " + disk.SkipReason); return; }
        // The disk must be full before the game starts, so that the log file and the progress file
        // both meet the failure from their first write.
        disk.Fill();
        var png = Path.Combine(_dir, "level.png");
        var (code, stdout, stderr) = Finish(Game(desktop.Display, disk.Path, "--scene", "1", "--screenshot", png, "--frames", "30"));
        _out.WriteLine(stdout + "\n" + stderr);
        Assert.True(code == 0, $"exit {code}:\n{stdout}\n{stderr}");
        Assert.True(File.Exists(png), "the screenshot was not saved");
        // The two messages go to different streams: the log file's to stderr, the progress one to
        // stdout.
        Assert.Single(stderr.Split('\n'), l => l.Contains("the log file", StringComparison.Ordinal));
        Assert.Single(stdout.Split('\n'), l => l.Contains("progress is kept in memory", StringComparison.Ordinal));
        Assert.DoesNotContain(StackTraceMark, stdout + stderr);
    }

    [Fact]
    public void A_read_only_data_folder_shows_its_progress_and_says_that_saving_is_off()
    {
        using var desktop = new DesktopProcess();
        if (desktop.Display == null) { _out.WriteLine("SKIPPED: " + desktop.SkipReason); return; }
        using var disk = new Engine.Tests.Preferences.TinyDisk(1024);
        if (disk.SkipReason != null) { _out.WriteLine("SKIPPED: " + disk.SkipReason); return; }
        // The progress is written while the disk still accepts writes. MakeReadOnly has to come
        // after it, or the game would have nothing to read.
        var prefs = disk.File("prefs.json");
        // Two values are stored, and the message checked below must count them as "the 2
        // value(s)".
        File.WriteAllText(prefs, "{\"LevelPassed\": 15, \"saveScence\": 16}\n");
        disk.MakeReadOnly();
        var png = Path.Combine(_dir, "menu.png");
        var (code, stdout, stderr) = Finish(Game(desktop.Display, disk.Path, "--scene", "MainMenu", "--screenshot", png, "--frames", "30"));
        _out.WriteLine(stdout + "\n" + stderr);
        Assert.True(code == 0, $"exit {code}:\n{stdout}\n{stderr}");
        // Both phrases must stand in the same line, and in one line only: the values were read,
        // and they will not be saved.
        Assert.Single(stdout.Split('\n'), l => l.Contains("the 2 value(s) in", StringComparison.Ordinal) && l.Contains("saving is off", StringComparison.Ordinal));
        Assert.DoesNotContain(StackTraceMark, stdout + stderr);
    }

    [Fact]
    public void A_display_nobody_serves_gives_one_line_and_exit_2()
    {
        // the window library's failure used to end in a segmentation fault inside raylib's window start
        int n = 97;
        while (File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        // The loop has stopped at the first number from 97 upwards that has no X socket file. If
        // X97 and X98 exist, n is 99 and the game is sent to :99.
        var (code, stdout, stderr) = Finish(Game($":{n}", Path.Combine(_dir, "data"), "--scene", "1"));
        Assert.Equal(2, code);
        Assert.StartsWith($"the X display :{n} cannot be reached", stderr.Trim());
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.DoesNotContain(StackTraceMark, stdout + stderr);
    }

    /// <summary>The repository's content folder (src/Desktop/bin/CONFIG/TFM/ is five levels below the root).</summary>
    private static string RepoContent() => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(DesktopProcess.DesktopDll())!, "..", "..", "..", "..", "..", "content"));

    /// <summary>The shipped content with its label font replaced by <paramref name="font"/>: every other entry is a link to the real one.</summary>
    private string ContentWithFont(byte[] font)
    {
        // Builds a content folder in the test's own directory without copying all of the real one.
        // The fonts folder is left out of the links, because its label font is about to be
        // overwritten.
        var real = RepoContent();
        var copy = Directory.CreateDirectory(Path.Combine(_dir, "content")).FullName;
        foreach (var e in Directory.EnumerateFileSystemEntries(real))
            if (Path.GetFileName(e) != "fonts") File.CreateSymbolicLink(Path.Combine(copy, Path.GetFileName(e)), e);
        // A real folder with copied files, not a link: writing the damaged font through a link
        // would change the repository's own font.
        var fonts = Directory.CreateDirectory(Path.Combine(copy, "fonts")).FullName;
        foreach (var f in Directory.GetFiles(Path.Combine(real, "fonts"))) File.Copy(f, Path.Combine(fonts, Path.GetFileName(f)));
        File.WriteAllBytes(Path.Combine(fonts, Desktop.FontGlyphs.FileName), font);
        return copy;
    }

    [Theory]
    [InlineData("700 random bytes")]
    [InlineData("cut to 5000 bytes")]
    [InlineData("one byte changed in the glyphs")]
    public void A_damaged_font_is_named_in_one_line_and_the_game_plays_with_the_built_in_font(string damage)
    {
        // Each row damages the font in another way: bytes that are no font at all, a file that
        // breaks off, and a file of the right length with one wrong byte.
        using var desktop = new DesktopProcess();
        if (desktop.Display == null) { _out.WriteLine("SKIPPED: " + desktop.SkipReason); return; }
        var real = File.ReadAllBytes(Path.Combine(RepoContent(), "fonts", Desktop.FontGlyphs.FileName));
        // The seed 5 makes the random bytes the same on each run. The last arm flips one bit of
        // the byte a third of the way in, so 0x41 would become 0x01; XOR with a non-zero mask
        // cannot leave it as it was.
        var font = damage switch
        {
            "700 random bytes" => new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 700),
            "cut to 5000 bytes" => real[..5000],
            _ => real.Select((b, i) => i == real.Length / 3 ? (byte)(b ^ 0x40) : b).ToArray(),
        };
        var psi = Game(desktop.Display, Path.Combine(_dir, "data"), "--scene", "1", "--screenshot", Path.Combine(_dir, "level.png"), "--frames", "10");
        // Set after Game, which removes the variable. The same value is used below to build the
        // font path the message must contain.
        psi.Environment["FIRE_ICE_CONTENT"] = ContentWithFont(font);
        var (code, stdout, stderr) = Finish(psi);
        _out.WriteLine(stdout + "\n" + stderr);
        Assert.True(code == 0, $"{damage}: exit {code}:\n{stdout}\n{stderr}");
        // One line must give both the file's full path and what is used in its place.
        Assert.Single(stdout.Split('\n'), l => l.Contains($"font {psi.Environment["FIRE_ICE_CONTENT"]}/fonts/{Desktop.FontGlyphs.FileName}: ", StringComparison.Ordinal) && l.Contains("labels use the built-in font", StringComparison.Ordinal));
        Assert.Single(stdout.Split('\n'), l => l.Contains("GUI: the font", StringComparison.Ordinal));
        Assert.DoesNotContain(StackTraceMark, stdout + stderr);
    }

    [Fact]
    public void A_player_run_without_a_sound_card_plays_silent_and_closes_on_a_polite_kill()
    {
        using var desktop = new DesktopProcess();
        if (desktop.Display == null) { _out.WriteLine("SKIPPED: " + desktop.SkipReason); return; }
        var data = Path.Combine(_dir, "data");
        // Started directly and not through Finish: no frame count is given, so the run has no end
        // of its own and has to be told to close.
        using var p = Process.Start(Game(desktop.Display, data, "--scene", "1"))!;
        var stderr = p.StandardError.ReadToEndAsync();
        var seen = new System.Text.StringBuilder();
        // Completed from the output handler once the window's opening line arrives, which lets the
        // test wait for play to begin without polling.
        var playing = new TaskCompletionSource();
        p.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data == null) return;
            // The handler runs on another thread than the test, which reads the collected text at
            // the end.
            lock (seen) seen.AppendLine(e.Data);
            if (e.Data.Contains("the game window opened", StringComparison.Ordinal)) playing.TrySetResult();
        };
        p.BeginOutputReadLine();
        try
        {
            // The message is built even when the wait succeeds. Reading stderr's result blocks
            // until the stream closes, so it is asked for only once the process has exited.
            Assert.True(playing.Task.Wait(PlayingWithin), $"the game did not start playing:\n{seen}\n{(p.HasExited ? stderr.Result : "")}");
            // SIGTERM, as a desktop session sends at log-out: the window closes the normal way
            using (var kill = Process.Start(new ProcessStartInfo("kill", $"-TERM {p.Id}") { UseShellExecute = false })!) kill.WaitForExit();
            Assert.True(p.WaitForExit(Timeout), "the game did not close after SIGTERM");
            // The wait with a limit can return before the last output events are handled. This one
            // without a limit also waits for them, so the closing line is in the collected text
            // before it is checked.
            p.WaitForExit();
        }
        finally { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(); } }
        string output;
        lock (seen) output = seen.ToString();
        _out.WriteLine(output + "\n" + stderr.Result);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{output}\n{stderr.Result}");
        Assert.Contains("the game window closed", output);
        // Linux lists its sound devices in this folder. On a machine that has it the silent start
        // cannot be expected, and these checks are left out.
        if (!Directory.Exists("/dev/snd"))
        {
            Assert.Single(output.Split('\n'), l => l.Contains("audio: no sound device; the game runs silent", StringComparison.Ordinal));
            // the sound library's own search for a card, and raylib's warning, stay off the terminal
            Assert.DoesNotContain("ALSA lib", stderr.Result + output);
            Assert.DoesNotContain("WARNING: AUDIO", stderr.Result + output);
        }
        Assert.DoesNotContain(StackTraceMark, output + stderr.Result);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
