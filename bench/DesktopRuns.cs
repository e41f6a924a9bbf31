using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>What the desktop's --bench printed: the empty raylib loop and the scene's drawn frames, with the bytes a frame allocates.</summary>
public sealed record DrawnFrames(double EmptyFps, double EmptyP99, double SceneFps, double SceneP99, double DrawBytes, double FrameBytes, long PeakWorkingSet);

/// <summary>Runs the desktop game as a child process on a private virtual X server at 1280x720 and reads what it prints.</summary>
public sealed partial class DesktopRuns : IDisposable
{
    /// <summary>How long the virtual X server may take to come up, in milliseconds.</summary>
    private const int ServerStartMs = 10_000;
    /// <summary>How long one desktop run may take, in milliseconds.</summary>
    private const int RunTimeoutMs = 180_000;
    /// <summary>How often the child's peak working set is read while it runs, in milliseconds.</summary>
    private const int PollMs = 20;
    private const int FirstDisplay = 91, LastDisplay = 140;

    private readonly Process _server;
    private readonly string _display;
    private readonly string _dll;

    private DesktopRuns(Process server, string display, string dll) { _server = server; _display = display; _dll = dll; }

    public static string DllPath(string repoRoot) => Path.Combine(repoRoot, "src", "Desktop", "bin", "Release", "net10.0", "Desktop.dll");

    /// <summary>Starts a virtual X server on a free display, or returns null and why.</summary>
    public static DesktopRuns? Start(string repoRoot, out string? why)
    {
        why = null;
        var dll = DllPath(repoRoot);
        if (!File.Exists(dll)) { why = $"{dll} is missing (dotnet build src/Desktop -c Release)"; return null; }
        for (int n = FirstDisplay; n <= LastDisplay; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            Process? p;
            try
            {
                p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x720x24 -nolisten tcp")
                { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false });
            }
            catch (System.ComponentModel.Win32Exception e) { why = $"Xvfb cannot start: {e.Message}"; return null; }
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < ServerStartMs && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(PollMs);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new DesktopRuns(p, ":" + n, dll);
            if (!p.HasExited) { p.Kill(); p.WaitForExit(); }
        }
        why = "no free display for Xvfb";
        return null;
    }

    /// <summary>Runs the desktop with these arguments; returns its output lines, the wall time to the first line matching <paramref name="mark"/>, and its peak working set.</summary>
    public (List<string> lines, double msToMark, long peak, int exit) Run(string args, string? mark = null)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{_dll}\" {args}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(_dll)!,
        };
        psi.Environment["DISPLAY"] = _display;
        // progress and logs of a measuring run go to a scratch folder, never to the player's
        psi.Environment["FIRE_ICE_DATA"] = Path.Combine(Path.GetTempPath(), "fire-ice-bench");
        var lines = new List<string>();
        double markMs = double.NaN;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines)
            {
                if (mark != null && double.IsNaN(markMs) && e.Data.Contains(mark, StringComparison.Ordinal)) markMs = sw.Elapsed.TotalMilliseconds;
                lines.Add(e.Data);
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peak = 0;
        while (!p.WaitForExit(PollMs))
        {
            try { p.Refresh(); peak = Math.Max(peak, p.PeakWorkingSet64); }
            catch (InvalidOperationException) { break; }
            if (sw.ElapsedMilliseconds > RunTimeoutMs) { p.Kill(); break; }
        }
        p.WaitForExit();
        lock (lines) return (new List<string>(lines), markMs, peak, p.HasExited ? p.ExitCode : -1);
    }

    /// <summary>The desktop's --bench of one scene, parsed; null with the output when it printed no figures.</summary>
    public DrawnFrames? Bench(string scene, int frames, out string output)
    {
        var (lines, _, peak, _) = Run($"--bench {frames} --scene {scene}");
        output = string.Join("\n", lines);
        Match? empty = null, drawn = null, bytes = null;
        foreach (var l in lines)
        {
            if (l.Contains("empty raylib loop", StringComparison.Ordinal)) empty = FpsLine().Match(l);
            else if (l.Contains("scene (frame + draw)", StringComparison.Ordinal)) drawn = FpsLine().Match(l);
            else if (l.Contains("bytes allocated per frame", StringComparison.Ordinal)) bytes = BytesLine().Match(l);
        }
        if (empty is not { Success: true } || drawn is not { Success: true } || bytes is not { Success: true }) return null;
        static double D(Match m, string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new DrawnFrames(D(empty, "fps"), D(empty, "p99"), D(drawn, "fps"), D(drawn, "p99"), D(bytes, "draw"), D(bytes, "frame"), peak);
    }

    /// <summary>Process start to the first drawn frame, in milliseconds, of the game (or of an empty raylib window).</summary>
    public (double ms, long peak) FirstFrame(bool empty, string scene)
    {
        var (_, ms, peak, _) = Run(empty ? "--first-frame-empty" : $"--first-frame --scene {scene}", FirstFrameMark);
        return (ms, peak);
    }

    /// <summary>The line the desktop prints right after its first EndDrawing in a --first-frame run.</summary>
    public const string FirstFrameMark = "first frame drawn";

    [GeneratedRegex(@"(?<fps>[0-9.]+) fps .* p99\s+(?<p99>[0-9.]+) ms")]
    private static partial Regex FpsLine();

    [GeneratedRegex(@"drawing (?<draw>[0-9.]+), game frame (?<frame>[0-9.]+)")]
    private static partial Regex BytesLine();

    public void Dispose()
    {
        if (_server.HasExited) return;
        _server.Kill();
        _server.WaitForExit();
    }
}
