using Engine.Levels;

namespace GameCli;

/// <summary>Writes content/game.tiled-project from the component classes, so Tiled offers every scene-set field by name.</summary>
public sealed class GenProjectCommand : ICliCommand
{
    public string Name => "gen-project";
    public string Usage => $"gen-project <content folder>   write {TiledProjectWriter.FileName} from the component classes";

    public int Run(string[] args)
    {
        if (args.Length != 1 || !Directory.Exists(args[0])) { Console.Error.WriteLine("usage: " + Usage); return 2; }
        var path = Path.Combine(args[0], TiledProjectWriter.FileName);
        var text = TiledProjectWriter.Generate(ComponentRegistry.Default);
        bool same = File.Exists(path) && File.ReadAllText(path) == text;
        if (!same) File.WriteAllText(path, text);
        Console.WriteLine($"{path}: {ComponentRegistry.Default.All.Count} component classes{(same ? ", already up to date" : ", written")}");
        return 0;
    }
}
