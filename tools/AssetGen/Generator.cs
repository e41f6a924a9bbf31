/*
 * Renders the catalogue's sprites to PNG files and the built-in sound book to WAV files, with a
 * JSON file beside each set that describes it. WriteSprites and WriteSounds create their own
 * subfolders and share no state, so either can run alone or first. SpriteIndexJson works from the
 * definitions only, without rendering anything. ContactSheet touches no files: it returns a canvas
 * that the caller encodes.
 */
using System.Text;
using System.Text.Json;

namespace AssetGen;

/// <summary>Writes the generated content: sprites with their index, sounds with their groups.</summary>
public static class Generator
{
    public static void WriteSprites(string contentDir, Func<string, bool>? only = null)
    {
        var dir = Path.Combine(contentDir, "sprites");
        Directory.CreateDirectory(dir);
        var defs = Catalog.All();
                foreach (var d in defs)
        {
            if (only != null && !only(d.Name)) continue;
            var c = d.Render();
            File.WriteAllBytes(Path.Combine(dir, d.Name + ".png"), Png.Encode(d.W, d.H, c.ToRgba()));
        }
        // The index takes the full list even when the filter skipped sprites, so a partial run
        // keeps the entries of those it did not redraw.
        File.WriteAllText(Path.Combine(dir, "index.json"), SpriteIndexJson(defs));
    }

    public static void WriteSounds(string contentDir)
    {
        var dir = Path.Combine(contentDir, "sounds");
        Directory.CreateDirectory(dir);
        var book = SoundBook.Builtin();
        foreach (var (name, samples, _) in book.RenderAll())
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), Wav.Encode(samples));
        // GroupsJson throws when a group names an unknown sound, and by then the WAV files are
        // already written.
        File.WriteAllText(Path.Combine(dir, "groups.json"), book.GroupsJson());
    }

    /// <summary>The sprite index: every sprite with its size in pixels and world units, its kind and whether it tiles.</summary>
    public static string SpriteIndexJson(IReadOnlyList<SpriteDef> defs)
    {
        var sb = new StringBuilder();
        // Sizes below stay in pixels; a reader divides them by pixelsPerUnit to get world units.
        sb.Append("{\n  \"pixelsPerUnit\": ").Append(Catalog.PixelsPerUnit).Append(",\n  \"sprites\": {\n");
        for (int i = 0; i < defs.Count; i++)
        {
            var d = defs[i];
            sb.Append("    ").Append(JsonSerializer.Serialize(d.Name)).Append(": { \"w\": ").Append(d.W).Append(", \"h\": ").Append(d.H)
              .Append(", \"kind\": ").Append(JsonSerializer.Serialize(d.Kind));
            if (d.Tiles != "") sb.Append(", \"tiles\": ").Append(JsonSerializer.Serialize(d.Tiles));
            if (d.Slice > 0) sb.Append(", \"slice\": ").Append(d.Slice);
            sb.Append(" }").Append(i < defs.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        return sb.ToString();
    }

    /// <summary>Lays every sprite out on one sheet over a checkerboard, in catalogue order, for a look at all of them.</summary>
    public static Canvas ContactSheet(IEnumerable<(string name, Canvas c)> sprites, int cell = 140, int columns = 12, float maxScale = 2f)
    {
        var items = sprites.ToList();
        // Division rounded up, so a part-filled last row still gets space: 25 items in 12 columns
        // give 36 / 12 = 3 rows.
        int rows = (items.Count + columns - 1) / columns;
        var sheet = new Canvas(cell * columns, cell * rows);
        sheet.Map((x, y, _) => ((int)(x / 10) + (int)(y / 10)) % 2 == 0 ? Col.Hex("#5a5f6a") : Col.Hex("#6b707c"));
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i].c;
            // The 8 keeps a margin of at least 4 pixels on each side. With a 140 pixel cell, a
            // sprite 264 wide is drawn at 132 / 264 = 0.5, while one of 33 would reach 4 and is
            // held at maxScale.
            float scale = MathF.Min(maxScale, (cell - 8) / (float)Math.Max(c.W, c.H));
            float x = (i % columns) * cell + (cell - c.W * scale) / 2, y = (i / columns) * cell + (cell - c.H * scale) / 2;
            sheet.Draw(c, x, y, scale);
        }
        return sheet;
    }
}
