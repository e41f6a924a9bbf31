/*
 * Run parses the options, finds the content folder, lets SoakRunner play and prints the SoakReport
 * it returns. The runner prints its progress to the same console, so its round lines come before
 * the summary. Unusable arguments, a missing content folder or an unreadable scene list end with
 * 2, which keeps them apart from 1, a soak that ran and found problems.
 */
using System.Globalization;
using Engine.Services;

namespace GameCli;

/// <summary>soak: plays every scene with a seeded random player and fails on exceptions, broken numbers, piling objects or growing memory.</summary>
public sealed class SoakCommand : ICliCommand
{
    public string Name => "soak";
    public string Usage => "soak [--frames N] [--seed S] [--content DIR]   random play over every scene; exit 1 on any problem";

    /// <summary>Frames played when no count is given: ten minutes of play at 60 frames a second.</summary>
    public const long DefaultFrames = 36_000;

    public int Run(string[] args)
    {
        long frames = DefaultFrames;
        int seed = 1;
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // The guard parses into frames as it tests, so a failed parse overwrites the
                // default, but the switch then falls to the default case and returns before the
                // number is used. For example, "--frames 0" parses, fails the test above zero and
                // prints the usage.
                case "--frames" when value != null && long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0: i++; break;
                case "--seed" when value != null && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed): i++; break;
                case "--content" when value != null: content = value; i++; break;
                default:
                    Console.Error.WriteLine($"soak: cannot use '{args[i]}'{(value != null ? $" '{value}'" : "")}; usage: {Usage}");
                    return 2;
            }
        }
        content ??= ContentPaths.FindContent();
        if (content == null || !File.Exists(Path.Combine(content, "scenes.json")))
        {
            Console.Error.WriteLine("soak: the content folder was not found (give --content DIR or set FIRE_ICE_CONTENT)");
            return 2;
        }

        var started = System.Diagnostics.Stopwatch.StartNew();
        SoakReport r;
        try { r = new SoakRunner().Run(content, frames, seed, Console.Out); }
        catch (FormatException ex)
        {
            Console.Error.WriteLine($"soak: the scene list cannot be read: {ex.Message}");
            return 2;
        }
        Console.WriteLine($"soak: seed {seed}, {r.Scenes.Count} scenes ({string.Join(", ", r.Scenes)}), {started.Elapsed.TotalSeconds:0.0} s");
        // These loads are only a note: the runner counts them apart from its problems, so they
        // cannot fail the soak.
        if (r.MissingSceneLoads > 0) Console.WriteLine($"note: {r.MissingSceneLoads} load(s) of scenes whose file is not built yet went home instead");
        Console.WriteLine($"frames {r.Frames}, scene loads {r.SceneLoads}, deaths {r.Deaths}, wins {r.Wins}, script errors {r.ScriptErrors}, " +
                          $"peak managed memory {SoakRunner.Mb(r.PeakManagedBytes)}, final {SoakRunner.Mb(r.FinalManagedBytes)}");
        Console.WriteLine($"through the game's buttons: revives {r.Trips.Revives}, replays {r.Trips.Replays}, level to menu {r.Trips.LevelToMenu}, menu to level {r.Trips.MenuToLevel}");
        if (r.Passed) { Console.WriteLine("soak passed"); return 0; }
        Console.WriteLine($"soak FAILED: {r.Problems.Count} problem(s)");
        // The runner keeps the first 20 problems and sums up the rest in a last line: 50 problems
        // give 20 lines and "... and 30 more".
        foreach (var p in r.Problems) Console.WriteLine("  " + p);
        return 1;
    }
}
