using Engine.Levels;

namespace GameCli;

/// <summary>Validates every scene of a content folder's scene list and prints one line per scene; exit 1 on any error.</summary>
public sealed class CheckCommand : ICliCommand
{
    public string Name => "check";
    public string Usage => "check <content folder> [--allow-missing]   validate every scene; missing level files are errors unless allowed";

    public int Run(string[] args)
    {
        bool allowMissing = args.Contains("--allow-missing");
        var rest = args.Where(a => a != "--allow-missing").ToArray();
        if (rest.Length != 1) { Console.Error.WriteLine("usage: " + Usage); return 2; }
        return Check(rest[0], allowMissing, Console.Out);
    }

    /// <summary>Checks <paramref name="content"/>, writing the report to <paramref name="output"/>; returns the exit code.</summary>
    public static int Check(string content, bool allowMissing, TextWriter output)
    {
        if (!File.Exists(Path.Combine(content, "scenes.json"))) { output.WriteLine($"{content}: no scenes.json here"); return 1; }
        var rules = new Game.LevelRules();
        var results = LevelChecker.CheckContent(content, out var listErrors, rules: rules.CheckScene);
        int errors = listErrors.Count, missing = 0, objects = 0, components = 0;
        foreach (var e in listErrors) output.WriteLine($"scene list: {e}");
        foreach (var r in results)
        {
            var head = $"{r.Entry.Index,3} {r.Entry.Name,-12} {r.Entry.File ?? "(no file)"}";
            if (r.Missing && allowMissing) { missing++; output.WriteLine($"{head}: not built yet"); continue; }
            if (r.Stats != null)
            {
                objects += r.Stats.Objects; components += r.Stats.Components;
                output.WriteLine($"{head}: {r.Stats.Objects} objects, {r.Stats.Components} components, 0 errors");
                continue;
            }
            errors += r.Errors.Count;
            output.WriteLine($"{head}: {r.Errors.Count} error{(r.Errors.Count == 1 ? "" : "s")}");
            foreach (var e in r.Errors) output.WriteLine($"      {e}");
        }
        // what the editor would rewrite when a designer saves a file with the project open
        foreach (var e in TiledTypeCheck.CheckContent(content, results.Select(r => r.Entry.File).OfType<string>()))
        {
            errors++;
            output.WriteLine($"types: {e}");
        }
        foreach (var e in rules.CheckReplays(Path.Combine(content, "replays")))
        {
            errors++;
            output.WriteLine($"replays: {e}");
        }
        // every picture must be one the game can draw (a folder missing altogether shows as each sprite a scene names)
        if (Directory.Exists(Path.Combine(content, "sprites")))
            foreach (var e in SpriteFiles.Check(content, out _))
            {
                errors++;
                output.WriteLine(e);
            }
        output.WriteLine($"{results.Count} scenes, {objects} objects, {components} components, {errors} errors{(missing > 0 ? $", {missing} not built yet" : "")}");
        return errors > 0 ? 1 : 0;
    }
}
