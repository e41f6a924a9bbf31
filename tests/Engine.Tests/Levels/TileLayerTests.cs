/*
 * Covers painted terrain in two stages. The first tests give TerrainOutline.Build cells drawn as
 * text and check the pieces it returns, with Solid as an independent judge of where ground lies.
 * The later ones load whole maps made by TileMap from the shared Tileset and Ground, and check the
 * drawn tiles, the edge colliders and the errors. One cell is one unit in the scene, while outline
 * corners are counted in half cells, and rows are written top first although y goes up.
 */
using System.IO.Compression;
using System.Numerics;
using Engine.Drawing;
using Engine.Levels;
using Engine.Physics;
using Engine.Scenes;
using Xunit;
using static Engine.Tests.Levels.LevelKit;

namespace Engine.Tests.Levels;

/// <summary>Terrain painted on tile layers: the outline of the solid tiles, the colliders and drawn tiles the loader makes, and broken layers.</summary>
public class TileLayerTests
{
    // ---- the outline ----

    /// <summary>A grid drawn in text, top row first: # ground, s snow, / and \ 45° slopes, l h a gentle rise (low, high), . empty.</summary>
    private static List<OutlinePiece> Outline(params string[] rows)
    {
        // The rows are turned over on the way in: row 0 of the text gets the highest y,
        // rows.Length - 1, and the last row gets 0. Empty cells are left out of the list.
        var cells = new List<TerrainOutline.Cell>();
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                // The tag keeps snow apart from ground of the same shape; an unlisted character
                // counts as empty.
                var (shape, tag) = rows[r][c] switch
                {
                    '#' => (TileShape.Solid, 0), 's' => (TileShape.Solid, 1), '/' => (TileShape.SlopeUp, 0), '\\' => (TileShape.SlopeDown, 0),
                    'l' => (TileShape.SlopeUpLow, 0), 'h' => (TileShape.SlopeUpHigh, 0), _ => (TileShape.None, 0),
                };
                if (shape != TileShape.None) cells.Add(new TerrainOutline.Cell(c, rows.Length - 1 - r, shape, false, false, tag));
            }
        return TerrainOutline.Build(cells);
    }

    /// <summary>
    /// The number is how many straight pieces the outline must have. In "##s#" the top splits into
    /// three pieces at the snow and so does the bottom, which with the two ends makes 8. In "lh"
    /// both halves of the rise join into one slope, which with the bottom and the right side makes
    /// 3.
    /// </summary>
    public static TheoryData<string, string[], int> Outlines => new()
    {
        { "a row of tiles is one rectangle", new[] { "####" }, 4 },
        { "two rows and a column merge", new[] { "#...", "####" }, 6 },
        { "a change of tag cuts the top and the bottom", new[] { "##s#" }, 8 },
        { "a slope against ground", new[] { "/#" }, 4 },
        { "a hill of two 45° slopes", new[] { "./#\\.", "#####" }, 8 },
        { "a gentle pair is one straight slope", new[] { "lh" }, 3 },
        { "tiles touching at a corner stay two outlines", new[] { "#.", ".#" }, 8 },
        { "a hole has its own outline", new[] { "###", "#.#", "###" }, 8 },
    };

    [Theory, MemberData(nameof(Outlines))]
    public void Solid_tiles_become_the_outline_of_their_union(string what, string[] rows, int pieces)
    {
        var outline = Outline(rows);
        Assert.True(outline.Count == pieces, $"{what}: {outline.Count} pieces: {string.Join(" ", outline.Select(p => $"{p.A}->{p.B}"))}");
        // each piece's solid side is on its left: a point just left of its middle lies in a tile, one just right of it does not
        foreach (var p in outline)
        {
            // The sum of both ends over 2 is the middle in half cells, and over 4 it is the middle
            // in cells, the unit Solid takes.
            float mx = (p.A.X + p.B.X) / 4f, my = (p.A.Y + p.B.Y) / 4f; // in cells
            // A step of 0.05 cells along the piece, turned a quarter to get the two sides: (-d.Y,
            // d.X) is left and (d.Y, -d.X) is right. For the snow top from (6, 2) to (4, 2) the
            // middle is (2.5, 1) and d is (-0.05, 0), so left is (2.5, 0.95), inside the tile, and
            // right is (2.5, 1.05), above it.
            var d = Vector2.Normalize(new Vector2(p.B.X - p.A.X, p.B.Y - p.A.Y)) * 0.05f;
            Assert.True(Solid(rows, mx - d.Y, my + d.X), $"{what}: {p.A}->{p.B} has no ground on its left");
            Assert.False(Solid(rows, mx + d.Y, my - d.X), $"{what}: {p.A}->{p.B} has ground on its right");
        }
    }

    /// <summary>Whether a point (cells, y up from the grid's bottom) lies in the text grid's ground.</summary>
    private static bool Solid(string[] rows, float x, float y)
    {
        // Undoes the turn of the rows, so a point above or beside the grid gives an index out of
        // range and counts as empty.
        int c = (int)MathF.Floor(x), r = rows.Length - 1 - (int)MathF.Floor(y);
        if (r < 0 || r >= rows.Length || c < 0 || c >= rows[r].Length) return false;
        // The position within the cell, from 0 to 1. A slope tile is ground below its line: fx for
        // '/', and fx / 2 then 0.5 + fx / 2 for the two halves of the gentle rise, which meet at
        // height 0.5.
        float fx = x - c, fy = y - MathF.Floor(y);
        return rows[r][c] switch
        {
            '#' or 's' => true, '/' => fy < fx, '\\' => fy < 1 - fx, 'l' => fy < fx / 2, 'h' => fy < 0.5f + fx / 2, _ => false,
        };
    }

    [Fact]
    public void A_piece_knows_the_corners_before_and_after_it_so_seams_are_smooth()
    {
        // In half cells the top of a single row lies at y 2 and its bottom at 0, so the condition
        // leaves out the snow's bottom piece.
        var top = Outline("##s#").Single(p => p.Tag == 1 && p.A.Y == 2);
        // the snow's top runs right to left (ground on its left, below it) between the two ground tops
        Assert.Equal((new HalfPoint(6, 2), new HalfPoint(4, 2)), (top.A, top.B));
        // Before is where the preceding piece starts, the right ground top from (8, 2) to (6, 2);
        // After is where the following one ends, the left top from (4, 2) to (0, 2). They are the
        // far corners of the neighbours and not the shared ones.
        Assert.Equal((new HalfPoint(8, 2), new HalfPoint(0, 2)), (top.Before, top.After));
    }

    // ---- the loader ----

    /// <summary>An embedded tileset of 64 px tiles: 1 ground, 2 snow, 3 a 45° slope, 4 decoration (no shape), 5 a turned-up friction slope.</summary>
    private const string Tileset = """
        { "firstgid": 1, "name": "terrain", "image": "../../tilesets/t.png", "imagewidth": 256, "imageheight": 128, "columns": 4,
          "tilewidth": 64, "tileheight": 64, "tilecount": 8, "margin": 0, "spacing": 0,
          "tiles": [
            { "id": 0, "properties": [ { "name": "shape", "type": "string", "value": "solid" } ] },
            { "id": 1, "type": "snow", "properties": [ { "name": "shape", "type": "string", "value": "solid" } ] },
            { "id": 2, "properties": [ { "name": "shape", "type": "string", "value": "slope_up" } ] },
            { "id": 4, "properties": [ { "name": "shape", "type": "string", "value": "slope_down" }, { "name": "friction", "type": "float", "value": 2.5 } ] } ] }
        """;

    /// <summary>A 6 × 3 map of 64 px tiles with one tile layer of <paramref name="layer"/> members (data and the rest).</summary>
    private static string TileMap(string layer, string tileset = Tileset, string layerName = "terrain") => $$"""
        {
          "type": "map", "orientation": "orthogonal", "width": 6, "height": 3, "tilewidth": 64, "tileheight": 64, "infinite": false,
          "layers": [ { "id": 1, "name": "{{layerName}}", "type": "tilelayer", "width": 6, "height": 3, {{layer}} } ],
          "tilesets": [ {{tileset}} ]
        }
        """;

    /// <summary>
    /// Numbers are gids, one more than the ids in Tileset because firstgid is 1, and 0 is an empty
    /// cell. The bottom row lies at y 0 to 1, the middle one at 1 to 2.
    /// </summary>
    private static readonly uint[] Ground =
    [
        0, 0, 0, 0, 0, 0,
        4, 3, 1, 0, 0, 0,
        1, 1, 1, 2, 2, 1,
    ];

    /// <summary>
    /// The flip flags are high bits of the same number, so they pass through as a large plain
    /// integer.
    /// </summary>
    private static string Csv(uint[] gids) => "\"data\": [" + string.Join(",", gids) + "]";

    [Fact]
    public void A_tile_layer_is_drawn_as_painted_and_its_solid_tiles_become_tagged_outline_pieces()
    {
        var scene = Build(TileMap(Csv(Ground)));
        var drawn = scene.Objects.Single(o => o.Name == "terrain" && o.TryGet<TileLayerRenderer>(out _)).Get<TileLayerRenderer>();
        // Nine cells of Ground are not 0. The decoration counts among them, for drawing does not
        // depend on a shape.
        Assert.Equal(9, drawn.Tiles.Length);
        // The tileset's image path is relative to the level file and comes out as a path from the
        // content root.
        Assert.Equal(["tilesets/t.png"], drawn.Sheets.ToArray());
        // the decoration tile (gid 4) in the middle row, first column: drawn, lower-left corner at (0, 1), cut from column 3 of the sheet
        var deco = drawn.Tiles[0];
        // Gid 4 is tile 3, and 3 × 64 = 192 pixels from the left of the sheet's first row.
        Assert.Equal((new Vector2(0, 1), new Vector2(1, 1), 192, 0), (deco.Min, deco.Size, deco.SourceX, deco.SourceY));

        var pieces = scene.Objects.Where(o => o.TryGet<EdgeCollider2D>(out _)).ToList();
        Assert.All(pieces, p => Assert.Same(drawn.Transform, p.Transform.Parent));
        // The tag comes from the tile's "type" in the tileset.
        var snow = pieces.Where(p => p.Tag == "snow").ToList();
        Assert.Equal(2, snow.Count); // the snow's top and bottom; its sides meet ground
        // The two snow tiles fill x 3 to 5, and a piece stands at its own middle: (4, 1) for the
        // top. Its points are relative to that, hence 1 and -1.
        var snowTop = snow.Single(p => p.Transform.Position.Y == 1f);
        Assert.Equal(4f, snowTop.Transform.Position.X);
        var pts = snowTop.Get<EdgeCollider2D>().points;
        Assert.Equal([new Vector2(1, 0), new Vector2(-1, 0)], pts); // a flat top, exactly: its normal is (0, 1)
        // the slope (gid 3) rises from (1, 1) to (2, 2)
        Assert.Contains(pieces, p => p.Transform.Position == new Vector3(1.5f, 1.5f, 0) && p.Get<EdgeCollider2D>().friction == 0.4f);
        Assert.DoesNotContain(pieces, p => p.Transform.Position.X < 1f && p.Transform.Position.Y > 1f); // the decoration has none
    }

    /// <summary>
    /// Mirroring has to change both the collider and the drawn tile; a change to one alone would
    /// leave a slope that looks different from what it feels like to walk on.
    /// </summary>
    [Fact]
    public void A_tile_with_friction_gives_it_to_its_pieces_and_a_mirrored_tile_its_mirrored_shape()
    {
        // gid 5 (slope_down, friction 2.5) mirrored left to right is a slope up
        uint flipped = 5 | TiledGeometry.FlipHorizontalBit;
        // Index 12 is the first cell of the bottom row, so the slope fills the cell from (0, 0) to
        // (1, 1) with solid ground beside its high end.
        var scene = Build(TileMap(Csv([0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, flipped, 1, 0, 0, 0, 0])));
        // Friction 2.5 marks pieces from the flipped tile, and the middle (0.5, 0.5) is that of
        // its diagonal.
        var slope = scene.Objects.Single(o => o.TryGet<EdgeCollider2D>(out var e) && e.friction == 2.5f && o.Transform.Position.Y == 0.5f && o.Transform.Position.X == 0.5f);
        var p = slope.Get<EdgeCollider2D>().points;
        // Takes the higher of the two points whatever their order; 0.5 right of the middle is the
        // right edge of the cell.
        Assert.Equal(0.5f, p[0].Y > p[1].Y ? p[0].X : p[1].X); // its high end is on the right
        Assert.Single(scene.Objects.Single(o => o.TryGet<TileLayerRenderer>(out _)).Get<TileLayerRenderer>().Tiles.ToArray(), t => t.FlipX);
    }

    [Theory]
    [InlineData("zlib")]
    [InlineData("gzip")]
    [InlineData("")]
    public void Base64_data_reads_as_the_same_tiles_as_csv(string compression)
    {
        // Four bytes to a gid, row by row, the same order as the list.
        var bytes = Ground.SelectMany(BitConverter.GetBytes).ToArray();
        if (compression != "")
        {
            var ms = new MemoryStream();
            // The compressor is closed before the bytes are taken, because it writes its last
            // block on closing; without that the data would be cut short. ToArray still works on
            // the closed MemoryStream.
            using (Stream z = compression == "zlib" ? new ZLibStream(ms, CompressionLevel.Fastest) : new GZipStream(ms, CompressionLevel.Fastest)) z.Write(bytes);
            bytes = ms.ToArray();
        }
        var b64 = $"\"encoding\": \"base64\", \"compression\": \"{compression}\", \"data\": \"{Convert.ToBase64String(bytes)}\"";
        // Compares the drawn tiles and not the raw numbers, so position, source and flips have to
        // agree as well.
        static PaintedTile[] Tiles(Scene s) => s.Objects.Single(o => o.TryGet<TileLayerRenderer>(out _)).Get<TileLayerRenderer>().Tiles.ToArray();
        Assert.Equal(Tiles(Build(TileMap(Csv(Ground)))), Tiles(Build(TileMap(b64))));
    }

    [Fact]
    public void A_hidden_tile_layer_takes_its_tiles_and_colliders_away()
    {
        var scene = Build(TileMap(Csv(Ground) + ", \"visible\": false"));
        // ActiveInHierarchy is asked, so a collider counts as hidden when it is switched off
        // through the layer object it hangs on.
        Assert.All(scene.Objects.Where(o => o.TryGet<EdgeCollider2D>(out _) || o.TryGet<TileLayerRenderer>(out _)), o => Assert.False(o.ActiveInHierarchy));
    }

    [Fact]
    public void The_checker_names_a_tile_layer_whose_tileset_picture_is_missing()
    {
        var root = Directory.CreateTempSubdirectory("tile-check-").FullName;
        try
        {
            var scene = Build(TileMap(Csv(Ground)));
            // There are no known names to compare with; Root is what lets the check look for the
            // picture on disk.
            var names = new ContentNames(new HashSet<string>(), null, null) { Root = root };
            // Nine tiles use the picture, yet one line is expected for the layer.
            Assert.Equal(["scenes/test/t.tmj: layer 'terrain': the tileset picture 'tilesets/t.png' is missing"], names.Check(scene, LevelKit.File));
            Directory.CreateDirectory(Path.Combine(root, "tilesets"));
            // A single byte is enough, since this check asks whether the picture exists and not
            // whether it can be read. The class is written out in full because LevelKit, imported
            // statically, has a File of its own.
            System.IO.File.WriteAllBytes(Path.Combine(root, "tilesets", "t.png"), [1]);
            Assert.Empty(names.Check(scene, LevelKit.File));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// A row is a title, a whole map and a part of the expected message. Seventeen zeros put the
    /// faulty tile at index 17, which is 2 × 6 + 5: column 5, row 2, counted from 0 at the top. Gid
    /// 30 becomes tile 29 once firstgid 1 is taken off, past the 8 tiles there are. The row without
    /// cells edits the finished text, where "data" in the pattern makes it match the layer's size
    /// and not the map's.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "data shorter than the layer", TileMap("\"data\": [1, 1]"), "layer 'terrain': the layer is 6 × 3 cells but its data holds 2 tiles" },
        { "a tile number that is text", TileMap("\"data\": [" + string.Join(",", Enumerable.Repeat("0", 17)) + ", \"1\"]"), "tile 17 of the data is the text \"1\", not a tile number" },
        { "a gid past the tileset", TileMap(Csv([.. Enumerable.Repeat(0u, 17), 30])), "the tile at column 5, row 2: tile 29 is past the end of tileset 'terrain' (8 tiles)" },
        { "a gid in no tileset", TileMap(Csv([.. Enumerable.Repeat(0u, 17), 3]), tileset: Tileset.Replace("\"firstgid\": 1", "\"firstgid\": 10")), "tile 3 is in none of the tilesets" },
        { "a turned tile", TileMap(Csv([.. Enumerable.Repeat(0u, 17), 1 | 0x20000000u])), "the tile at column 5, row 2 is turned" },
        { "an unknown shape", TileMap(Csv([.. Enumerable.Repeat(0u, 17), 1]), tileset: Tileset.Replace("\"solid\"", "\"round\"")), "tile 0 of tileset 'terrain': shape the text \"round\" is none of solid, slope_up" },
        { "a separate-image tileset", TileMap(Csv([.. Enumerable.Repeat(0u, 17), 1]), tileset: """{ "firstgid": 1, "name": "art", "tilecount": 1, "columns": 0, "tiles": [ { "id": 0, "image": "crate.png" } ] }"""), "tileset 'art' is a collection of separate images" },
        { "a missing tileset file", TileMap(Csv([.. Enumerable.Repeat(0u, 17), 1]), tileset: """{ "firstgid": 1, "source": "../../tilesets/gone.tsj" }"""), "tileset 'tilesets/gone.tsj' is missing or unreadable" },
        { "damaged base64", TileMap("\"encoding\": \"base64\", \"data\": \"@@@\""), "the base64 tile data is damaged" },
        { "zstd", TileMap("\"encoding\": \"base64\", \"compression\": \"zstd\", \"data\": \"AAAA\""), "compressed with 'zstd' cannot be read" },
        { "a layer of no cells", TileMap(Csv([])).Replace("\"width\": 6, \"height\": 3, \"data\"", "\"width\": 0, \"height\": 3, \"data\""), "a tile layer needs a width and height of at least 1" },
        { "a tile layer on a screen layer", TileMap(Csv(Ground), layerName: "ui tiles"), "layer 'ui tiles': a tile layer is terrain, not a screen layer" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_broken_tile_layer_is_named_with_its_fault(string what, string json, string message)
    {
        var ex = Fails(json);
        // The title and the message received are both printed on failure, since the map text alone
        // would not tell which fault was meant.
        Assert.True(ex.Message.Contains(message, StringComparison.Ordinal), $"{what}: got \"{ex.Message}\"");
    }
}
