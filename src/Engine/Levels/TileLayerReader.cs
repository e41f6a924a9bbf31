/*
 * Turns one tile layer into scene objects: a parent that draws the painted tiles, and children
 * with edge colliders along the outline of the solid ones. Read decodes the layer with Cells,
 * resolves each distinct gid through Resolve, gathers pictures and solid cells, and lets
 * TerrainOutline.Build join the cells into straight pieces. Problems go to the fail callback: a
 * bad size or bad data ends the read with 0 before an object is made, while a bad tile is only
 * left out. The working lists belong to one call; only the tileset lookup is kept between calls.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Engine.Drawing;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Levels;

/// <summary>Reads a tile layer: the painted tiles become one drawn layer, and the solid ones the outline colliders of their
/// union, one object per tag (a tile's class is its tag, its property <c>shape</c> its solid part).</summary>
internal sealed class TileLayerReader
{
    /// <summary>A layer of more cells than this is a broken file, not a level.</summary>
    private const long MaxCells = 4_000_000;
    private const int MaxTagLength = 64;
    private const float MaxFriction = 100f;

    private readonly TileSprites _tilesets;

    public TileLayerReader(TileSprites tilesets) { _tilesets = tilesets; }

    /// <summary>What one gid of the layer is: the picture cut and, when solid, its shape and tag.</summary>
    private sealed record TileInfo(int Sheet, int SrcX, int SrcY, int W, int H, TileShape Shape, string Tag, float? Friction);

    /// <param name="tilesets">the map's tilesets, sources relative to <paramref name="folder"/></param>
    /// <param name="offX">the layer's offset in pixels, with its groups'</param>
    /// <param name="fail">reports a problem of the layer</param>
    /// <returns>the number of components made</returns>
    public int Read(Scene scene, TiledLayer layer, TiledMap map, string folder, double offX, double offY, double ppu, double mapHeightPx,
        bool hidden, Action<string> fail)
    {
        // The product is taken as long so that huge sides cannot overflow and slip past the limit.
        // The cap also keeps the later int arithmetic in range: 4,000,000 cells need 16,000,001
        // bytes at most in Cells.
        if (layer.Width <= 0 || layer.Height <= 0 || (long)layer.Width * layer.Height > MaxCells)
        { fail($"a tile layer needs a width and height of at least 1 and at most {MaxCells} cells (it has {layer.Width} × {layer.Height})"); return 0; }
        var gids = Cells(layer, fail);
        if (gids == null) return 0;

        // A picture's position in this list is the sheet number stored in each TileInfo, so
        // entries are only appended and the renderer gets the list in the same order.
        var sheets = new List<string>();
        // Keyed by gid without its flips, so mirrored copies share an entry. A null entry marks a
        // gid that failed: it is reported at its first cell and skipped quietly afterwards.
        var infos = new Dictionary<uint, TileInfo?>();
        var kinds = new List<(string Tag, float? Friction)>(); // tiles of one tag and friction join into one outline piece
        var painted = new List<PaintedTile>();
        var solid = new List<TerrainOutline.Cell>();
        double tw = map.TileWidth, th = map.TileHeight;
        int problems = 0;
        for (int i = 0; i < gids.Length; i++)
        {
            uint raw = gids[i];
            // Tiled keeps the flip flags in the top bits of the number; what remains after the
            // mask is the tile, and 0 is an empty cell.
            uint gid = raw & TiledGeometry.GidMask;
            if (gid == 0) continue;
            int col = i % layer.Width, row = i / layer.Width;
            if ((raw & DiagonalFlipBit) != 0)
            {
                // Only the first three turned tiles are reported, so a layer full of them does not
                // flood the report; all of them are skipped.
                if (problems++ < 3) fail($"the tile at column {col}, row {row} is turned (rotated or flipped diagonally); terrain tiles are only mirrored (X and Y keys in Tiled)");
                continue;
            }
            if (!infos.TryGetValue(gid, out var info))
            {
                info = Resolve(gid, map.Tilesets, folder, tw, th, sheets, out var err);
                infos[gid] = info;
                if (info == null) { fail($"the tile at column {col}, row {row}: {err}"); continue; }
            }
            if (info == null) continue;
            bool fx = (raw & TiledGeometry.FlipHorizontalBit) != 0, fy = (raw & TiledGeometry.FlipVerticalBit) != 0;
            // a tile hangs from the lower-left corner of its cell, as Tiled draws one bigger than the grid
            double left = offX + col * tw, bottom = offY + (row + 1) * th;
            // Pixels count down from the map's top, world units up from its bottom. With a map 160
            // px high, 16 px cells, 16 px per unit and no offset, row 9 has its bottom at 160 and
            // lands at y = 0, and row 0 lands at y = 9.
            var min = new Vector2((float)(left / ppu), (float)((mapHeightPx - bottom) / ppu));
            painted.Add(new PaintedTile(min, new Vector2((float)(info.W / ppu), (float)(info.H / ppu)), info.Sheet, info.SrcX, info.SrcY, info.W, info.H, fx, fy));
            if (info.Shape == TileShape.None) continue;
            // The index into kinds becomes the cell's tag number, which the outline pieces carry
            // back. Tiles with one tag but different friction get different numbers, so the
            // outline is cut between them.
            int tag = kinds.IndexOf((info.Tag, info.Friction));
            if (tag < 0) { tag = kinds.Count; kinds.Add((info.Tag, info.Friction)); }
            // The outline counts rows from the bottom: in a layer 10 cells high, row 0 becomes 9.
            solid.Add(new TerrainOutline.Cell(col, layer.Height - 1 - row, info.Shape, fx, fy, tag));
        }

        string name = string.IsNullOrEmpty(layer.Name) ? "tiles" : layer.Name;
        // Made even for a layer without tiles, and not included in the returned count, which
        // covers components only.
        var drawn = scene.CreateObject(name);
        int made = 0;
        if (painted.Count > 0)
        {
            var r = new TileLayerRenderer(sheets.ToArray(), painted.ToArray());
            if (layer.Opacity is double op && double.IsFinite(op)) r.color = r.color with { A = (float)Math.Clamp(op, 0, 1) };
            if (!string.IsNullOrEmpty(layer.TintColor))
            {
                // The opacity must already be in the alpha here, because the tint multiplies it:
                // opacity 0.5 with a tint alpha of 0.5 gives 0.25. A tint that cannot be parsed is
                // reported and the layer is drawn without it.
                if (Color4.TryParse(layer.TintColor, out var tint)) r.color = new Color4(tint.R, tint.G, tint.B, r.color.A * tint.A);
                else fail($"tintcolor '{layer.TintColor}' is not a colour");
            }
            drawn.AddComponent(r);
            made++;
        }

        // the outline in world units: half cells from the grid's lower-left corner
        double gridBottom = (mapHeightPx - (offY + layer.Height * th)) / ppu;
        // Two half cells make one cell, hence the division by 2: with 16 px cells, 16 px per unit
        // and no layer offset, (2, 4) lies 1 unit right of the grid's corner and 2 above it.
        Vector2 World(HalfPoint p) => new((float)((offX + p.X * tw / 2) / ppu), (float)(gridBottom + p.Y * th / 2 / ppu));
        foreach (var piece in TerrainOutline.Build(solid))
        {
            // every straight piece is an object of its own standing at its middle: a character blocked by a wall piece
            // tells from where the piece stands which way it may still walk, as with a wall drawn as a rectangle
            Vector2 a = World(piece.A), b = World(piece.B), mid = (a + b) / 2;
            var (tag, friction) = kinds[piece.Tag];
            var o = scene.CreateObject(tag == "" ? name : $"{name} {tag}");
            o.Tag = tag;
            o.Transform.SetParent(drawn.Transform, worldPositionStays: false);
            o.Transform.LocalPosition = new Vector3(mid, 0);
            // Points and ghosts are relative to the piece's middle, where its object stands: a =
            // (0, 1) and b = (4, 1) give a middle of (2, 1) and points (-2, 0) and (2, 0). The
            // ghosts are the neighbouring outline corners, which keep a body from catching where
            // two pieces meet.
            var edge = new EdgeCollider2D { points = [a - mid, b - mid], ghostBefore = World(piece.Before) - mid, ghostAfter = World(piece.After) - mid };
            if (friction is float f) edge.friction = f;
            o.AddComponent(edge);
            made++;
        }
        // Done last, once all pieces hang below the layer's object; the count is the same for a
        // hidden layer.
        if (hidden) drawn.SetActive(false);
        return made;
    }

    private const uint DiagonalFlipBit = 0x20000000;

    /// <summary>The layer's gids, row by row from the top: a number array (CSV in the editor), or base64, plain, zlib or gzip.</summary>
    private static uint[]? Cells(TiledLayer layer, Action<string> fail)
    {
        // Fits an int only because Read has checked the size first.
        int count = layer.Width * layer.Height;
        var data = layer.Data;
        if (layer.Encoding is null or "csv")
        {
            if (data.ValueKind != JsonValueKind.Array) { fail("a tile layer's data must be an array of tile numbers"); return null; }
            int n = data.GetArrayLength();
            // The length is compared before the loop, so the index below cannot run past the
            // array.
            if (n != count) { fail($"the layer is {layer.Width} × {layer.Height} cells but its data holds {n} tiles"); return null; }
            var cells = new uint[count];
            int i = 0;
            foreach (var v in data.EnumerateArray())
            {
                // The kind is tested first because TryGetUInt32 throws on anything but a number.
                // It turns down negative, fractional and too large values; unsigned is needed
                // since a flip flag can set the highest bit.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetUInt32(out cells[i]))
                { fail($"tile {i} of the data is {FieldValues.Describe(v)}, not a tile number"); return null; }
                i++;
            }
            return cells;
        }
        if (layer.Encoding != "base64") { fail($"unknown tile layer encoding '{layer.Encoding}' (use CSV or Base64)"); return null; }
        if (data.ValueKind != JsonValueKind.String) { fail("base64 tile data must be a string"); return null; }
        byte[] bytes;
        try { bytes = Convert.FromBase64String(data.GetString()!); }
        catch (FormatException) { fail("the base64 tile data is damaged"); return null; }
        try
        {
            // The limit is one byte more than the layer needs, so data that is too long shows up
            // in the length check below: 100 cells need 400 bytes, and a longer stream stops at
            // 401 and is refused. An unknown compression throws here only to reach its own message
            // in the catch.
            bytes = layer.Compression switch
            {
                null or "" => bytes,
                "zlib" => Inflate(new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4 + 1),
                "gzip" => Inflate(new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4 + 1),
                _ => throw new NotSupportedException(),
            };
        }
        catch (NotSupportedException) { fail($"tile data compressed with '{layer.Compression}' cannot be read; save the layer as CSV, or Base64 with zlib or gzip"); return null; }
        catch (InvalidDataException) { fail("the compressed tile data is damaged"); return null; }
        if (bytes.Length != count * 4) { fail($"the layer is {layer.Width} × {layer.Height} cells but its data holds {bytes.Length / 4.0:0.##} tiles"); return null; }
        var result = new uint[count];
        // Four bytes per cell, lowest first whatever the machine's own byte order.
        for (int i = 0; i < count; i++) result[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4, 4));
        return result;
    }

    /// <summary>Reads at most <paramref name="limit"/> bytes, so a tiny file cannot unpack into a huge one.</summary>
    private static byte[] Inflate(Stream s, int limit)
    {
        using (s)
        {
            var buf = new byte[limit];
            // One Read may return less than asked for, so it repeats until the limit is reached or
            // 0 marks the end.
            int n = 0, got;
            while (n < limit && (got = s.Read(buf, n, limit - n)) > 0) n += got;
            return buf.AsSpan(0, n).ToArray();
        }
    }

    /// <summary>
    /// Looks up what a gid draws and how it collides. Null means the tile cannot be used, with the
    /// reason in error; Read stores either outcome, so this runs once per gid and layer.
    /// </summary>
    private TileInfo? Resolve(uint gid, List<TiledTilesetRef>? tilesets, string folder, double mapTw, double mapTh, List<string> sheets, out string error)
    {
        if (!_tilesets.Find(gid, tilesets, folder, out var owner, out var set, out var setFolder, out var setName, out error)) return null;
        if (set.Image == null) { error = $"tileset '{setName}' is a collection of separate images; paint terrain with tilesets/terrain.tsj and place sprites as tile objects on an object layer"; return null; }
        int tw = set.TileWidth ?? 0, th = set.TileHeight ?? 0, columns = set.Columns ?? 0, margin = set.Margin ?? 0, spacing = set.Spacing ?? 0;
        // Missing values were read as 0 and fail here, which also keeps the divisions by columns
        // below from dividing by zero.
        if (tw <= 0 || th <= 0 || columns <= 0 || margin < 0 || spacing < 0) { error = $"tileset '{setName}' needs positive tilewidth, tileheight and columns"; return null; }
        long local = gid - owner.FirstGid;
        if (set.TileCount is int count && local >= count) { error = $"tile {local} is past the end of tileset '{setName}' ({count} tiles)"; return null; }
        var image = ContentFiles.Combine(setFolder, set.Image);
        if (image == null) { error = $"the picture of tileset '{setName}' points outside the content folder"; return null; }
        int sheet = sheets.IndexOf(image);
        if (sheet < 0) { sheet = sheets.Count; sheets.Add(image); }
        // Tiles are numbered row by row: with 8 columns, 16 px tiles, margin 1 and spacing 2, tile
        // 11 is column 3, row 1, so its cut starts at (1 + 3 × 18, 1 + 1 × 18) = (55, 19).
        int srcX = margin + (int)(local % columns) * (tw + spacing), srcY = margin + (int)(local / columns) * (th + spacing);

        // A tile without an entry of its own is valid: it is drawn, has an empty tag and does not
        // collide.
        var tile = set.Tiles?.FirstOrDefault(t => t != null && t.Id == local);
        var shape = TileShape.None;
        float? friction = null;
        string tag = tile?.ClassName ?? "";
        foreach (var p in tile?.Properties ?? new())
        {
            if (p?.Name == "shape")
            {
                var s = p.Value.ValueKind == JsonValueKind.String ? TerrainOutline.ParseShape(p.Value.GetString()!) : null;
                // An unreadable shape rejects the whole tile, so it is not drawn either.
                if (s == null) { error = $"tile {local} of tileset '{setName}': shape {FieldValues.Describe(p.Value)} is none of {TerrainOutline.ShapeNames}"; return null; }
                shape = s.Value;
            }
            else if (p?.Name == "friction")
            {
                // As with the gids, the kind comes first because TryGetSingle throws on a value
                // that is not a number.
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out var f) || !float.IsFinite(f) || f < 0 || f > MaxFriction)
                { error = $"tile {local} of tileset '{setName}': friction must be a number from 0 to {MaxFriction}"; return null; }
                friction = f;
            }
        }
        // Checked for tiles that are only drawn too; an empty tag passes.
        if (tag.Length > MaxTagLength || tag.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        { error = $"tile {local} of tileset '{setName}': its class is not a tag (one word of at most {MaxTagLength} visible characters)"; return null; }
        // The outline takes each solid tile as exactly two by two half cells, so another size
        // would collide where it is not drawn. Tiles without a shape may have any size: 32 px
        // scenery on a 16 px grid is accepted.
        if (shape != TileShape.None && (tw != mapTw || th != mapTh))
        { error = $"tileset '{setName}' has {tw} × {th} px tiles on a map of {mapTw} × {mapTh} px cells; solid tiles must fill one cell"; return null; }
        return new TileInfo(sheet, srcX, srcY, tw, th, shape, tag, friction);
    }
}
