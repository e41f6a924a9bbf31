using System.Diagnostics;

namespace Game.Tests.Window;

/// <summary>Runs the built desktop game as a child process on a display: the test's own, or a private Xvfb server it starts and stops.</summary>
public sealed class DesktopProcess : IDisposable
{
    private const int XvfbStartMilliseconds = 15_000;
    private Process? _xvfb;

    /// <summary>The display to run on, or null with <see cref="SkipReason"/> set.</summary>
    public string? Display { get; }
    public string? SkipReason { get; }

    public DesktopProcess()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) { Display = own; return; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { SkipReason = "no X display and no Xvfb on this machine (apt-get install xvfb xauth)"; return; }
        // -displayfd makes Xvfb pick a free display and print its number once it accepts clients
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi)!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(XvfbStartMilliseconds) || string.IsNullOrWhiteSpace(line.Result))
        {
            SkipReason = "Xvfb did not start";
            return;
        }
        Display = ":" + line.Result.Trim();
    }

    /// <summary>The built Desktop.dll of the same configuration as this test assembly.</summary>
    public static string DesktopDll()
    {
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var tfm = Path.GetFileName(baseDir);
        var config = Path.GetFileName(Path.GetDirectoryName(baseDir)!);
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.sln")))
                return Path.Combine(dir.FullName, "src", "Desktop", "bin", config, tfm, "Desktop.dll");
        throw new FileNotFoundException("the repository root (Game.sln) is not above the test folder");
    }

    /// <summary>Runs the game with arguments; returns its exit code and output.</summary>
    public (int exitCode, string output) Run(string dataFolder, int timeoutMilliseconds, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display ?? "";
        psi.Environment["FIRE_ICE_DATA"] = dataFolder;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, $"timed out after {timeoutMilliseconds} ms\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + "\n" + stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(); } }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }
}
