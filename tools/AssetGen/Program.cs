/*
 * Reads the command line and runs one command, named by the first argument. The second argument is
 * a content directory for the commands that fill one, and an output PNG path for sheet, icon and
 * preview. Main returns 0 after a finished command and 2 with the usage text for a missing
 * argument or unknown command; exceptions from the work itself are not caught here.
 */
namespace AssetGen;

/// <summary>Generates the game's sprites and sounds from committed definitions.</summary>
public static class Program
{
    private const string Usage = "usage: AssetGen all|sprites|sounds|tileset CONTENT_DIR | AssetGen sheet OUT.png [prefix,prefix…] [columns] | AssetGen preview OUT.png | AssetGen icon OUT.png";

    public static int Main(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine(Usage); return 2; }
        switch (args[0])
        {
            case "all":
                Generator.WriteSprites(args[1]);
                Generator.WriteSounds(args[1]);
                Terrain.Write(args[1]);
                return 0;
            case "tileset":
                Terrain.Write(args[1]);
                return 0;
            case "sounds":
                Generator.WriteSounds(args[1]);
                return 0;
            case "sprites":
                // The optional third argument is a case-sensitive name prefix; null lets every
                // sprite through.
                Generator.WriteSprites(args[1], args.Length > 2 ? n => n.StartsWith(args[2], StringComparison.Ordinal) : null);
                return 0;
            case "sheet":
            {
                // A sprite is kept when its name starts with any of the comma-separated prefixes.
                var defs = Catalog.All().Where(d => args.Length < 3 || args[2].Split(',').Any(p => d.Name.StartsWith(p, StringComparison.Ordinal))).ToList();
                // The printed number is the cell on the sheet, counted from 0 along the rows: with
                // 12 columns, 13 is the second cell of the second row.
                for (int i = 0; i < defs.Count; i++) Console.WriteLine($"{i,3} {defs[i].Name}");
                var sheet = Generator.ContactSheet(defs.Select(d => (d.Name, d.Render())), columns: args.Length > 3 ? int.Parse(args[3]) : 12);
                File.WriteAllBytes(args[1], Png.Encode(sheet.W, sheet.H, sheet.ToRgba()));
                return 0;
            }
            case "icon":
            {
                var icon = Icon.Render();
                File.WriteAllBytes(args[1], Png.Encode(icon.W, icon.H, icon.ToRgba()));
                return 0;
            }
            case "preview":
            {
                var v = Preview.Render();
                File.WriteAllBytes(args[1], Png.Encode(v.W, v.H, v.ToRgba()));
                return 0;
            }
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
