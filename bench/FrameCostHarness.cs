/*
 * Measures the game's speed, memory use and allocations, and prints each figure beside its target
 * and verdict in one table. Run picks the levels worth timing, has them stepped headless beside a
 * bare Aether world, times loads and replays, then starts the desktop as a child process for drawn
 * frames and start-up. The measuring methods return little: they add rows to the shared static
 * Rows, so Print must come after the last of them. Repeated measurements mostly condense to
 * medians, against bursts of machine load, while bytes and peak working sets take the worst run.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;
using Game;

namespace Bench;

/// <summary>The frame-cost harness: every performance figure of the game beside its target, measured in one run.</summary>
public static class FrameCostHarness
{
    public const string Command = "frame-cost";

    // targets
    private const double FrameMedianTargetMs = 0.5;
    /// <summary>
    /// Upper limit, inclusive, for a frame's median time divided by the median time of the bare
    /// Aether world doing the same physics steps.
    /// </summary>
    private const double RawRatioTarget = 1.3;
    private const double LoadTargetMs = 30;
    /// <summary>
    /// Limits the game's start to 1.5 times that of an empty window on the same machine, so the
    /// verdict depends less on how fast the machine is.
    /// </summary>
    private const double FirstFrameRatioTarget = 1.5;
    private const double FpsTarget = 60;
    /// <summary>
    /// One frame at 60 fps lasts 1000 / 60 = 16.67 ms, so 99 in 100 frames have to fit that slot.
    /// </summary>
    private const double P99TargetMs = 16.7;
    /// <summary>
    /// 209,715,200 bytes. Mb divides by the same 1024 * 1024, so the printed figure and this limit
    /// share a unit.
    /// </summary>
    private const long WorkingSetTargetBytes = 200L * 1024 * 1024;

    /// <summary>
    /// Timed loads within one LoadMs call; the untimed first load comes on top.
    /// </summary>
    private const int Loads = 20;
    private const int DrawnFrames = 600;
    private const int DefaultRepeats = 3;
    /// <summary>
    /// Matched by ordinal prefix against the paths in scenes.json, so those need forward slashes
    /// and this exact case.
    /// </summary>
    private const string LevelFolder = "scenes/levels/";

    /// <summary>
    /// Filled in the order the measurements run, which is also the order of the printed table.
    /// </summary>
    private static readonly List<(string what, string figure, string target, string verdict)> Rows = new();

    /// <summary>
    /// Returns 2 for bad arguments or a missing content folder and 0 otherwise. A MISS does not
    /// change the exit code, so a caller that wants to fail on one has to read the table.
    /// </summary>
    public static int Run(string[] args)
    {
        int repeats = DefaultRepeats;
        bool skipDesktop = false, startupOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            // The ++i consumes the number after --repeat. NumberStyles.None refuses signs and
            // spaces, so "--repeat 5" gives 5, while "--repeat 0" fails r > 0, and the later
            // branches then see "0" and end in the usage text.
            if (args[i] == "--repeat" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0) repeats = r;
            else if (args[i] == "--headless") skipDesktop = true;
            else if (args[i] == "--startup-only") startupOnly = true;
            else { Console.Error.WriteLine($"usage: {Command} [--repeat N] [--headless | --startup-only]"); return 2; }
        }
        var content = ContentPaths.FindContent();
        if (content == null) { Console.Error.WriteLine("the content folder was not found (set FIRE_ICE_CONTENT)"); return 2; }
        // The repository root is taken to be the parent of the content folder; DesktopRuns builds
        // the path of the desktop's dll from it.
        var repo = Path.GetDirectoryName(content)!;
        Console.WriteLine($"frame-cost: {Environment.ProcessorCount} cores, load average at start {LoadAverage()}, {repeats} repeats (figures are medians of the repeats)");
        if (startupOnly)
        {
            // Returns before any headless work, so this mode neither loads a level in this process
            // nor looks at --headless.
            StartupOnly(repo, repeats);
            Console.WriteLine($"load average at end {LoadAverage()}");
            Print();
            return 0;
        }

        var (heaviest, bodies) = Heaviest(content);
        Console.WriteLine($"heaviest level: '{heaviest.Name}' ({heaviest.File}), {bodies} bodies");

        // A factory is passed, not a host, because every repeat needs a newly loaded scene. Only
        // this standing level is held to the absolute frame median; the synthetic scenes below are
        // judged by ratio and bytes.
        Headless($"level {heaviest.Name} standing", () => Fresh(content).Load(heaviest.Index), repeats, targetsMedian: true);
        Played(content, heaviest.Name, repeats);
        var costliest = Costliest(content);
        // The level with the most bodies need not be the slowest to play. The name check keeps one
        // level from being played and listed twice.
        if (costliest != heaviest.Name) Played(content, costliest, repeats);
        var synthList = SceneList.Of(SyntheticLevel.Name);
        Headless($"synthetic {SyntheticLevel.Objects} objects at rest", () => new HeadlessHost(synthList, new CodeSceneSource().Add(SyntheticLevel.Name, SyntheticLevel.Build)).Load(SyntheticLevel.Name), repeats, targetsMedian: false);
        var awakeList = SceneList.Of(SyntheticLevel.AwakeName);
        Headless($"synthetic {SyntheticLevel.Objects} objects kept awake", () => new HeadlessHost(awakeList, new CodeSceneSource().Add(SyntheticLevel.AwakeName, SyntheticLevel.BuildAwake)).Load(SyntheticLevel.AwakeName), repeats, targetsMedian: false);

        // A median of medians: each LoadMs call already reduces its own loads to one figure.
        double load = Samples.MedianOf(Enumerable.Range(0, repeats).Select(_ => LoadMs(content, heaviest.Index)));
        Row($"scene load, level {heaviest.Name} (median of {Loads})", Ms(load), $"< {LoadTargetMs} ms", load < LoadTargetMs);
        var (replayMs, won, played) = Replays(content);
        // Bypasses Row because there is no time target: a full set of wins shows "-", and one lost
        // replay turns the verdict into a MISS.
        Rows.Add(($"replay all levels ({played} replays, {won} won)", $"{replayMs / 1000:0.00} s", "-", won == played ? "-" : "MISS (not all won)"));

        if (!skipDesktop) Drawn(repo, heaviest, repeats);
        // The peak is a high-water mark of this process, so it is read after all the headless
        // work. The desktop runs in child processes and does not count here.
        long harnessPeak = Process.GetCurrentProcess().PeakWorkingSet64;
        Row("peak working set, harness", Mb(harnessPeak), "< 200 MB", harnessPeak < WorkingSetTargetBytes);

        Console.WriteLine($"load average at end {LoadAverage()}");
        Print();
        return 0;
    }

    /// <summary>
    /// Resets the game's statics before the host is created, so one measurement does not begin with
    /// what the previous one left in them.
    /// </summary>
    private static HeadlessHost Fresh(string content)
    {
        GameReplayTerms.ResetStatics();
        var host = ContentHost.Create(content);
        return host;
    }

    /// <summary>The level with the most bodies once built.</summary>
    private static (SceneEntry entry, int bodies) Heaviest(string content)
    {
        var list = SceneList.Load(Path.Combine(content, "scenes.json"));
        // Starting from -1 lets even a level with no bodies become the best so far, so the
        // exception below means that no level could be counted at all.
        SceneEntry? best = null;
        int most = -1;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list.ByIndex(i);
            if (e?.File == null || !e.File.StartsWith(LevelFolder, StringComparison.Ordinal)) continue;
            var host = Fresh(content).Load(e.Index);
            // A host whose active scene is not the one asked for would have its bodies credited to
            // the wrong level, so it is skipped.
            if (host.Runtime.ActiveScene?.Name != e.Name) continue;
            int n = HeadlessFrames.BodyCount(host);
            // BodyCount has stepped the host a few frames first, since bodies are made while the
            // scene runs. On a tie the earlier level in the list stays.
            if (n > most) { most = n; best = e; }
        }
        return (best ?? throw new InvalidOperationException("no level in the scene list"), most);
    }

    /// <summary>
    /// Measures a new host per repeat and adds the rows for time, ratio and allocations. Without
    /// targetsMedian the frame median is still listed, but with "-" for target and verdict.
    /// </summary>
    private static void Headless(string what, Func<HeadlessHost> make, int repeats, bool targetsMedian)
    {
        var runs = new List<FrameCost>();
        for (int i = 0; i < repeats; i++) runs.Add(HeadlessFrames.Measure(make()));
        double median = Samples.MedianOf(runs.Select(r => r.Frame.Median));
        double p99 = Samples.MedianOf(runs.Select(r => r.Frame.P99));
        double raw = Samples.MedianOf(runs.Select(r => r.Raw.Median));
        double rawP99 = Samples.MedianOf(runs.Select(r => r.Raw.P99));
        // The median of each run's own ratio, not the ratio of the two medians above. Frames of
        // 0.3, 0.4, 0.5 ms over raw 0.2, 0.4, 0.25 ms give 1.5, 1.0, 2.0 and so 1.5, whereas the
        // medians would give 0.4 / 0.25 = 1.6.
        double ratio = Samples.MedianOf(runs.Select(r => r.Ratio));
        // The worst run counts: a median would hide an allocation that shows up in just one
        // repeat.
        double bytes = runs.Max(r => r.BytesPerFrame);
        double rawBytes = runs.Max(r => r.RawBytesPerFrame);
        int gcs = runs.Max(r => r.Gen0Collections);
        Console.WriteLine($"{what}: {runs[0].Bodies} bodies; runs: " + string.Join("; ", runs.Select(r => $"frame {r.Frame.Median:0.000}/{r.Frame.P99:0.000} ms, raw {r.Raw.Median:0.000}/{r.Raw.P99:0.000} ms, {r.BytesPerFrame:0.#} B")));
        Row($"{what}: frame median (p99)", $"{median:0.000} ms ({p99:0.000})", targetsMedian ? $"< {FrameMedianTargetMs} ms" : "-", targetsMedian ? median < FrameMedianTargetMs : null);
        Row($"{what}: raw Aether median (p99)", $"{raw:0.000} ms ({rawP99:0.000})", "-", null);
        // Verdicts compare unrounded values, so a ratio of 1.304 prints as 1.30x and still misses.
        Row($"{what}: frame / raw", $"{ratio:0.00}x", $"<= {RawRatioTarget}x", ratio <= RawRatioTarget);
        // bodies that never sleep run Aether's continuous-collision pass, which allocates in the bare world alike
        if (rawBytes > 0) Row($"{what}: bytes per frame (gen-0 GCs)", $"{bytes:0.#} B ({gcs})", "<= raw Aether's", bytes <= rawBytes);
        else Row($"{what}: bytes per frame (gen-0 GCs)", $"{bytes:0.#} B ({gcs})", "0 B", bytes == 0);
        Row($"{what}: raw Aether bytes per frame", $"{rawBytes:0.#} B", "-", null);
    }

    /// <summary>The heaviest level played through by its replay, frame by frame beside the bare world stepping the same bodies.</summary>
    private static void Played(string content, string level, int repeats)
    {
        var file = Path.Combine(content, "replays", level + ".replay");
        // A level without a replay cannot be played, and the MISS row keeps that visible in the
        // table.
        if (!File.Exists(file)) { Rows.Add(($"level {level} played", "no replay", "-", "MISS")); return; }
        var replay = Engine.Testing.Replay.Parse(File.ReadAllText(file), Path.GetFileName(file));
        var runs = new List<FrameCost>();
        for (int i = 0; i < repeats; i++) runs.Add(PlayedFrames.Measure(() => Fresh(content), replay, GameReplayTerms.Create));
        double median = Samples.MedianOf(runs.Select(r => r.Frame.Median)), p99 = Samples.MedianOf(runs.Select(r => r.Frame.P99));
        double raw = Samples.MedianOf(runs.Select(r => r.Raw.Median)), rawP99 = Samples.MedianOf(runs.Select(r => r.Raw.P99));
        // medians, as for the standing level: a burst of load on the machine moves the means of both a great deal
        double ratio = Samples.MedianOf(runs.Select(r => r.Ratio));
        Console.WriteLine($"level {level} played: runs: " + string.Join("; ", runs.Select(r => $"frame {r.Frame.Median:0.000}/{r.Frame.P99:0.000} (mean {r.Frame.Mean:0.000}) ms, raw {r.Raw.Median:0.000}/{r.Raw.P99:0.000} (mean {r.Raw.Mean:0.000}) ms")));
        Row($"level {level} played: frame median (p99)", $"{median:0.000} ms ({p99:0.000})", $"< {FrameMedianTargetMs} ms", median < FrameMedianTargetMs);
        Row($"level {level} played: raw Aether median (p99)", $"{raw:0.000} ms ({rawP99:0.000})", "-", null);
        Row($"level {level} played: frame / raw", $"{ratio:0.00}x", $"<= {RawRatioTarget}x", ratio <= RawRatioTarget);
        // a played level is no steady state (diamonds vanish, panels open); Aether's step allocates while bodies move
        Row($"level {level} played: bytes per frame (Aether's step)", $"{runs.Max(r => r.BytesPerFrame):0.#} B ({runs.Max(r => r.RawBytesPerFrame):0.#} B)", "-", null);
    }

    /// <summary>The level whose played frames cost the most on average: every replay played once to compile the code, then twice timed.</summary>
    private static string Costliest(string content)
    {
        var files = Directory.GetFiles(Path.Combine(content, "replays"), "*.replay");
        var replays = files.Select(f => Engine.Testing.Replay.Parse(File.ReadAllText(f), Path.GetFileName(f))).ToList();
        foreach (var r in replays) PlayedFrames.MeanFrameMs(Fresh(content), r, GameReplayTerms.Create());
        // Needs at least one replay in the folder, as the first element is read unconditionally.
        // The returned name comes from inside the replay, and Played looks for a file of that
        // name, so the two have to agree.
        string best = replays[0].Level;
        double most = -1;
        foreach (var r in replays)
        {
            // the cheaper of two plays: a burst of load on the machine lifts one play, seldom both
            double perFrame = Math.Min(PlayedFrames.MeanFrameMs(Fresh(content), r, GameReplayTerms.Create()),
                PlayedFrames.MeanFrameMs(Fresh(content), r, GameReplayTerms.Create()));
            if (perFrame > most) { most = perFrame; best = r.Level; }
        }
        // Times are held in milliseconds, hence the factor: 0.25 ms prints as 250.0 µs.
        Console.WriteLine($"costliest level to play: '{best}', {most * 1000:0.0} µs a frame on average");
        return best;
    }

    /// <summary>
    /// Loads the same level repeatedly into one host and returns the median time in milliseconds.
    /// </summary>
    private static double LoadMs(string content, int index)
    {
        var host = Fresh(content).Load(index); // the first load pays for the JIT
        var ms = new double[Loads];
        for (int i = 0; i < Loads; i++)
        {
            // Done before the clock starts, so the reset is not charged to the load.
            GameReplayTerms.ResetStatics();
            long t0 = Stopwatch.GetTimestamp();
            host.Runtime.LoadNow(index);
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return Samples.Of(ms).Median;
    }

    /// <summary>
    /// Plays each replay in the folder once; the time spans the whole PlayFolder call, not the
    /// frames alone.
    /// </summary>
    private static (double ms, int won, int played) Replays(string content)
    {
        long t0 = Stopwatch.GetTimestamp();
        var results = ContentHost.PlayFolder(content, Path.Combine(content, "replays"), GameReplayTerms.Create, GameReplayTerms.ResetStatics);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return (ms, results.Count(r => r.result.Won), results.Count);
    }

    private static void Drawn(string repo, SceneEntry heaviest, int repeats)
    {
        // Disposing the desktop at the end of the method kills the virtual X server, so every run
        // has to happen within this scope.
        using var desktop = DesktopRuns.Start(repo, out var why);
        if (desktop == null) { Rows.Add(("drawn figures", "not measured", why ?? "", "MISS")); return; }
        long peak = 0;
        // Distinct keeps level 1 from being measured twice when it is also the heaviest.
        foreach (var scene in new[] { "1", heaviest.Name }.Distinct())
        {
            var runs = new List<DrawnFrames>();
            for (int i = 0; i < repeats; i++)
            {
                var d = desktop.Bench(scene, DrawnFrames, out var output);
                // A run without figures is printed and left out, so the medians below may rest on
                // fewer runs than asked for; only when none succeeds does the level get a MISS.
                if (d == null) { Console.WriteLine($"--bench --scene {scene} printed no figures:\n{output}"); continue; }
                runs.Add(d);
                peak = Math.Max(peak, d.PeakWorkingSet);
            }
            if (runs.Count == 0) { Rows.Add(($"drawn level {scene}", "no figures", "", "MISS")); continue; }
            double fps = Samples.MedianOf(runs.Select(r => r.SceneFps)), p99 = Samples.MedianOf(runs.Select(r => r.SceneP99));
            double efps = Samples.MedianOf(runs.Select(r => r.EmptyFps)), ep99 = Samples.MedianOf(runs.Select(r => r.EmptyP99));
            // The sum is taken per run, while the row shows each part's own maximum. Runs of 0 + 8
            // and 16 + 0 bytes print "16 + 8 B"; the verdict passes only if both parts are zero in
            // every run.
            double bytes = runs.Max(r => r.DrawBytes + r.FrameBytes);
            Row($"drawn level {scene}: fps (empty loop)", $"{fps:0} ({efps:0})", $">= {FpsTarget}", fps >= FpsTarget);
            Row($"drawn level {scene}: p99 frame (empty loop)", $"{p99:0.00} ms ({ep99:0.00})", $"< {P99TargetMs} ms", p99 < P99TargetMs);
            Row($"drawn level {scene}: bytes per frame, draw + game", $"{runs.Max(r => r.DrawBytes):0.#} + {runs.Max(r => r.FrameBytes):0.#} B", "0 B", bytes == 0);
        }
        var (startPeak, emptyPeak) = StartUp(desktop, repeats);
        peak = Math.Max(peak, startPeak);
        // A peak of 0 means no poll caught a child while it was running, and peak > 0 keeps that
        // from passing as a tiny working set. The empty window's peak is shown for comparison
        // only.
        Row("peak working set, desktop --bench and start-up (empty window)", $"{Mb(peak)} ({Mb(emptyPeak)})", "< 200 MB", peak > 0 && peak < WorkingSetTargetBytes);
    }

    /// <summary>The start-up rows alone (--startup-only): start to first frame beside the empty window, and the start's peak working set.</summary>
    private static void StartupOnly(string repo, int repeats)
    {
        using var desktop = DesktopRuns.Start(repo, out var why);
        if (desktop == null) { Rows.Add(("start-up figures", "not measured", why ?? "", "MISS")); return; }
        var (peak, emptyPeak) = StartUp(desktop, repeats);
        Row("peak working set, desktop start-up (empty window)", $"{Mb(peak)} ({Mb(emptyPeak)})", "< 200 MB", peak > 0 && peak < WorkingSetTargetBytes);
    }

    /// <summary>Adds the start-to-first-frame row; returns the peak working sets of the game's and the empty window's runs.</summary>
    private static (long game, long empty) StartUp(DesktopRuns desktop, int repeats)
    {
        // the game's and the empty window's runs alternate, so a change in the machine's load falls on both alike
        var games = new List<(double ms, long peak)>();
        var empties = new List<(double ms, long peak)>();
        for (int i = 0; i < repeats; i++)
        {
            games.Add(desktop.FirstFrame(false, "1"));
            // The scene argument has no effect here, because FirstFrame leaves it out of the
            // command line for an empty window.
            empties.Add(desktop.FirstFrame(true, "1"));
        }
        double game = Samples.MedianOf(games.Select(g => g.ms)), empty = Samples.MedianOf(empties.Select(e => e.ms));
        // With 450 ms against 320 ms the limit is 480 ms, so 1.41x passes. A run that never
        // printed its mark reports NaN, and a NaN median fails the comparison and shows as a MISS.
        Row("start to first frame, level 1 (empty window)", $"{game:0} ms ({empty:0}), {game / empty:0.00}x", $"<= {FirstFrameRatioTarget}x", game <= FirstFrameRatioTarget * empty);
        return (games.Max(g => g.peak), empties.Max(e => e.peak));
    }

    /// <summary>
    /// A null pass marks a figure listed for information, without a target to judge it by.
    /// </summary>
    private static void Row(string what, string figure, string target, bool? pass)
        => Rows.Add((what, figure, target, pass switch { true => "PASS", false => "MISS", null => "-" }));

    private static void Print()
    {
        // Max throws on an empty sequence, so at least one row must exist; both paths through Run
        // add some before they print.
        int w = Rows.Max(r => r.what.Length), f = Rows.Max(r => r.figure.Length), t = Rows.Max(r => r.target.Length);
        Console.WriteLine();
        Console.WriteLine($"| {"figure".PadRight(w)} | {"measured".PadRight(f)} | {"target".PadRight(t)} | verdict |");
        // Each dash run is two longer than its column for the space on either side. The verdict
        // column is fixed at seven characters, and a longer verdict simply runs past it.
        Console.WriteLine($"|{new string('-', w + 2)}|{new string('-', f + 2)}|{new string('-', t + 2)}|---------|");
        foreach (var (what, figure, target, verdict) in Rows)
            Console.WriteLine($"| {what.PadRight(w)} | {figure.PadRight(f)} | {target.PadRight(t)} | {verdict,-7} |");
    }

    private static string Ms(double ms) => $"{ms:0.00} ms";
    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):0} MB";

    /// <summary>
    /// Gives the 1, 5 and 15 minute load averages, so a reader can tell whether the machine was
    /// busy. Where /proc/loadavg does not exist, the exception is an IOException and the result is
    /// "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
