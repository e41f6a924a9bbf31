/*
 * Run settles the replay and content folders from the arguments, and Play does the work: it hands
 * both to ContentHost.PlayFolder, prints the results and turns the tally into the exit code. Exit
 * code 2 means the arguments or folders were unusable and nothing was played; 1 means the replays
 * ran but not all won.
 */
using System.Globalization;
using Engine.Testing;
using Game;

namespace GameCli;

/// <summary>Plays every committed replay headless and prints one line per level and the number won; exit 1 if any no longer wins.</summary>
public sealed class ReplayCommand : ICliCommand
{
    public string Name => "replay";
    public string Usage => "replay <replay folder> [--content <content folder>]   play every *.replay headless; exit 1 unless all win";

    public int Run(string[] args)
    {
        string? folder = null, content = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The increment consumes the option's value, so the loop does not take it for the
            // replay folder.
            if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else if (folder == null) folder = args[i];
            else { Console.Error.WriteLine("usage: " + Usage); return 2; }
        }
        if (folder == null) { Console.Error.WriteLine("usage: " + Usage); return 2; }
        if (!Directory.Exists(folder)) { Console.Error.WriteLine($"{folder}: no such folder"); return 2; }
        // the replays live in content/replays, so the content folder is their parent unless given
        content ??= Path.GetDirectoryName(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar))!;
        if (!File.Exists(Path.Combine(content, "scenes.json"))) { Console.Error.WriteLine($"{content}: no scenes.json here (use --content)"); return 2; }
        return Play(content, folder, Console.Out);
    }

    public static int Play(string content, string folder, TextWriter output)
    {
        // Create and ResetStatics are passed as callbacks, not called here; they supply the game's
        // side to the engine's replay host.
        var results = ContentHost.PlayFolder(content, folder, GameReplayTerms.Create, GameReplayTerms.ResetStatics);
        int won = 0;
        foreach (var (file, r) in results)
        {
            if (r.Won) won++;
            // Padding to 16 hex digits keeps the hashes aligned and easy to compare between runs:
            // 255 prints as 00000000000000ff.
            var hash = r.Hash.ToString("x16", CultureInfo.InvariantCulture);
            output.WriteLine($"{file,-16} level {r.Level,-4} {(r.Won ? "won" : "NOT WON"),-8} {r.Frames,6} frames  state {hash}");
            if (r.Failure != null) output.WriteLine($"      {r.Failure}");
        }
        output.WriteLine($"won {won} of {results.Count}");
        return won == results.Count ? 0 : 1;
    }
}
