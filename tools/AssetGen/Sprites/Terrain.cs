using System.Text;
using System.Text.Json;

namespace AssetGen;

/// <summary>The terrain tileset: 64 px tiles cut from the ground, wall, surface and slope sprites, each with the tag and the
/// solid shape the game gives its collider, on one sheet with a margin and spacing whose pixels repeat the tile edges (so a
/// tile drawn at any scale never picks up its neighbour's colour).</summary>
public static class Terrain
{
    public const int Tile = 64, Columns = 8, Rows = 3, Margin = 1, Spacing = 2;
    public const string Folder = "tilesets", Image = "terrain.png", TilesetFile = "terrain.tsj";

    /// <summary>One tile: its id, what it is (for the docs and the editor's note), the tag its collider carries ("" plain
    /// ground), its solid shape ("" decoration without a collider) and its picture.</summary>
    public sealed record TileDef(int Id, string What, string Tag, string Shape, Func<Canvas> Draw, float Friction = 0);

    /// <summary>Slopes grip harder than flat ground (friction 0.4), so a character stands on them without sliding back down:
    /// the contact's friction is the root of the product of both sides', and it must reach the slope's steepness.</summary>
    public const float SteepFriction = 3f, GentleFriction = 1.5f;

    public static IReadOnlyList<TileDef> Tiles()
    {
        var sprites = Catalog.All().ToDictionary(d => d.Name);
        Canvas S(string name) => sprites[name].Render();
        var ground = S("ground"); var groundTop = S("ground_top"); var wall = S("wall");
        var slopeSteepR = S("slope_steep_right"); var slopeSteepL = S("slope_steep_left");
        var slopeR = S("slope_right"); var slopeL = S("slope_left");
        var snow = S("snow"); var snowTop = S("snow_top"); var freeze = S("freeze"); var freezeTop = S("freeze_top");

        Canvas Cut(Canvas src, int x, int y) => Crop(src, x, y);
        Canvas Topped(Canvas body, Canvas top, int x)
        {
            var c = Crop(body, x % body.W, 0);
            c.Draw(Crop(top, x % top.W, 0, Tile, top.H), 0, 0);
            return c;
        }
        return new List<TileDef>
        {
            new(0, "ground with its top", "", "solid", () => Topped(ground, groundTop, 0)),
            new(1, "ground with its top (second half of the brick pattern)", "", "solid", () => Topped(ground, groundTop, 64)),
            new(2, "wall, upper left of its 2 × 2 pattern", "", "solid", () => Cut(wall, 0, 0)),
            new(3, "wall, upper right", "", "solid", () => Cut(wall, 64, 0)),
            new(4, "slope 45°, rising to the right", "", "slope_up", () => Cut(slopeSteepR, 0, 0), SteepFriction),
            new(5, "slope 45°, falling to the right", "", "slope_down", () => Cut(slopeSteepL, 0, 0), SteepFriction),
            new(6, "Finish ground with its top (never becomes a character's parent)", "Finish", "solid", () => Topped(ground, groundTop, 0)),
            new(7, "Finish ground", "Finish", "solid", () => Cut(ground, 0, 64)),
            new(8, "ground", "", "solid", () => Cut(ground, 0, 64)),
            new(9, "ground (second half of the brick pattern)", "", "solid", () => Cut(ground, 64, 64)),
            new(10, "wall, lower left", "", "solid", () => Cut(wall, 0, 64)),
            new(11, "wall, lower right", "", "solid", () => Cut(wall, 64, 64)),
            new(12, "gentle slope rising to the right, lower half (0 to 0.5)", "", "slope_up_low", () => Cut(slopeR, 0, 0), GentleFriction),
            new(13, "gentle slope rising to the right, upper half (0.5 to 1)", "", "slope_up_high", () => Cut(slopeR, 64, 0), GentleFriction),
            new(14, "gentle slope falling to the right, upper half (1 to 0.5)", "", "slope_down_high", () => Cut(slopeL, 0, 0), GentleFriction),
            new(15, "gentle slope falling to the right, lower half (0.5 to 0)", "", "slope_down_low", () => Cut(slopeL, 64, 0), GentleFriction),
            new(16, "snow with its top", "snow", "solid", () => Topped(snow, snowTop, 0)),
            new(17, "snow", "snow", "solid", () => Cut(snow, 0, 0)),
            new(18, "frozen ground with its top", "freeze", "solid", () => Topped(freeze, freezeTop, 0)),
            new(19, "frozen ground", "freeze", "solid", () => Cut(freeze, 0, 0)),
            new(20, "ground, upper half of the brick pattern, no top", "", "solid", () => Cut(ground, 0, 0)),
            new(21, "ground, upper right, no top", "", "solid", () => Cut(ground, 64, 0)),
            new(22, "empty", "", "", () => new Canvas(Tile, Tile)),
            new(23, "empty", "", "", () => new Canvas(Tile, Tile)),
        };
    }

    /// <summary>A copy of part of a canvas (premultiplied pixels), by default one tile.</summary>
    public static Canvas Crop(Canvas src, int x, int y, int w = Tile, int h = Tile)
    {
        var c = new Canvas(w, h);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                int sx = x + i, sy = y + j;
                if (sx >= src.W || sy >= src.H) continue;
                Array.Copy(src.Px, (sy * src.W + sx) * 4, c.Px, (j * w + i) * 4, 4);
            }
        return c;
    }

    public static int SheetWidth => 2 * Margin + Columns * Tile + (Columns - 1) * Spacing;
    public static int SheetHeight => 2 * Margin + Rows * Tile + (Rows - 1) * Spacing;

    /// <summary>The sheet: every tile at its place, its edge pixels repeated one pixel outwards into the margin and spacing.</summary>
    public static Canvas Sheet(IReadOnlyList<TileDef> tiles)
    {
        var sheet = new Canvas(SheetWidth, SheetHeight);
        foreach (var t in tiles)
        {
            var pic = t.Draw();
            int ox = Margin + (t.Id % Columns) * (Tile + Spacing), oy = Margin + (t.Id / Columns) * (Tile + Spacing);
            for (int j = -1; j <= Tile; j++)
                for (int i = -1; i <= Tile; i++)
                {
                    int si = Math.Clamp(i, 0, Tile - 1), sj = Math.Clamp(j, 0, Tile - 1);
                    Array.Copy(pic.Px, (sj * Tile + si) * 4, sheet.Px, ((oy + j) * sheet.W + ox + i) * 4, 4);
                }
        }
        return sheet;
    }

    /// <summary>The Tiled tileset file: one image cut into 64 px tiles; a tile's type is its tag, its property <c>shape</c> its solid outline.</summary>
    public static string TilesetJson(IReadOnlyList<TileDef> tiles)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("columns", Columns);
            w.WriteString("image", Image);
            w.WriteNumber("imageheight", SheetHeight);
            w.WriteNumber("imagewidth", SheetWidth);
            w.WriteNumber("margin", Margin);
            w.WriteString("name", "terrain");
            w.WriteNumber("spacing", Spacing);
            w.WriteNumber("tilecount", Columns * Rows);
            w.WriteString("tiledversion", "1.8.2");
            w.WriteNumber("tileheight", Tile);
            w.WriteStartArray("tiles");
            foreach (var t in tiles)
            {
                w.WriteStartObject();
                w.WriteNumber("id", t.Id);
                w.WriteStartArray("properties");
                w.WriteStartObject(); w.WriteString("name", "_what"); w.WriteString("type", "string"); w.WriteString("value", t.What); w.WriteEndObject();
                if (t.Friction > 0) { w.WriteStartObject(); w.WriteString("name", "friction"); w.WriteString("type", "float"); w.WriteNumber("value", t.Friction); w.WriteEndObject(); }
                if (t.Shape != "") { w.WriteStartObject(); w.WriteString("name", "shape"); w.WriteString("type", "string"); w.WriteString("value", t.Shape); w.WriteEndObject(); }
                w.WriteEndArray();
                if (t.Tag != "") w.WriteString("type", t.Tag);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("tilewidth", Tile);
            w.WriteString("type", "tileset");
            w.WriteString("version", "1.8");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    public static void Write(string contentDir)
    {
        var dir = Path.Combine(contentDir, Folder);
        Directory.CreateDirectory(dir);
        var tiles = Tiles();
        var sheet = Sheet(tiles);
        File.WriteAllBytes(Path.Combine(dir, Image), Png.Encode(sheet.W, sheet.H, sheet.ToRgba()));
        File.WriteAllText(Path.Combine(dir, TilesetFile), TilesetJson(tiles));
    }
}
