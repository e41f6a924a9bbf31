using Game;

namespace GameCli;

/// <summary>The level report: plays every replay, prints what each level's winning play did and each character's solo result, and judges the levels against the rules of the set; exit 1 when a rule is broken.</summary>
public sealed class LevelsCommand : ICliCommand
{
    public string Name => "levels";
    public string Usage => "levels <content folder> [--markdown]   the level report (par, swaps, floors, mechanisms, solo plays, rules); exit 1 when a rule is broken";

    public int Run(string[] args)
    {
        string? content = null;
        bool markdown = false;
        foreach (var a in args)
        {
            if (a == "--markdown") markdown = true;
            else if (content == null && !a.StartsWith('-')) content = a;
            else { Console.Error.WriteLine("usage: " + Usage); return 2; }
        }
        if (content == null) { Console.Error.WriteLine("usage: " + Usage); return 2; }
        if (!File.Exists(Path.Combine(content, "scenes.json"))) { Console.Error.WriteLine($"{content}: no scenes.json here"); return 2; }
        if (!Directory.Exists(Path.Combine(content, "replays"))) { Console.Error.WriteLine($"{content}: no replays folder here"); return 2; }
        var report = LevelReport.Build(content);
        if (markdown) LevelReport.WriteMarkdown(report, Console.Out);
        else LevelReport.Write(report, Console.Out);
        return report.Holds ? 0 : 1;
    }
}
