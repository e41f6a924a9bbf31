/*
 * Run handles two generated files in turn: the project text comes from the component registry
 * alone, the tileset text from the PNGs under sprites plus the tileset already on disk. Both go
 * through WriteIfChanged, which leaves a file alone when its text is the same. A missing sprites
 * folder skips only the tileset and still returns 0.
 */
using Engine.Levels;

namespace GameCli;

/// <summary>Writes content/game.tiled-project from the component classes, so Tiled offers every scene-set field by name, and the sprite tileset from content/sprites.</summary>
public sealed class GenProjectCommand : ICliCommand
{
    public string Name => "gen-project";
    public string Usage => $"gen-project <content folder>   write {TiledProjectWriter.FileName} from the component classes and {SpriteTilesetWriter.FileName} from sprites/";

    public int Run(string[] args)
    {
        if (args.Length != 1 || !Directory.Exists(args[0])) { Console.Error.WriteLine("usage: " + Usage); return 2; }
        var content = args[0];
        WriteIfChanged(Path.Combine(content, TiledProjectWriter.FileName), TiledProjectWriter.Generate(ComponentRegistry.Default),
            $"{ComponentRegistry.Default.All.Count} component classes");

        var spriteDir = Path.Combine(content, "sprites");
        if (Directory.Exists(spriteDir))
        {
            var tileset = Path.Combine(content, SpriteTilesetWriter.FileName);
            var tilesetDir = Path.GetDirectoryName(tileset)!;
            var images = new List<SpriteTilesetWriter.SpriteImage>();
            // GetFiles promises no order, so the ordinal sort gives the generator the same
            // sequence on each machine.
            foreach (var png in Directory.GetFiles(spriteDir, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // A PNG's signature (8 bytes), first chunk length and type (8), then width and
                // height (8) make 24, so no pixels are decoded. A shorter file leaves zeros at the
                // end instead of throwing.
                var head = new byte[24];
                using (var f = File.OpenRead(png)) f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
                if (SpriteTilesetWriter.PngSize(head) is not var (w, h)) { Console.Error.WriteLine($"{png}: not a PNG, left out"); continue; }
                images.Add(new(Path.GetRelativePath(tilesetDir, png).Replace('\\', '/'), w, h));
            }
            Directory.CreateDirectory(tilesetDir);
            var existing = File.Exists(tileset) ? File.ReadAllText(tileset) : null;
            WriteIfChanged(tileset, SpriteTilesetWriter.Generate(existing, images), $"{images.Count} sprites");
        }
        return 0;
    }

    private static void WriteIfChanged(string path, string text, string what)
    {
        bool same = File.Exists(path) && File.ReadAllText(path) == text;
        if (!same) File.WriteAllText(path, text);
        Console.WriteLine($"{path}: {what}{(same ? ", already up to date" : ", written")}");
    }
}
