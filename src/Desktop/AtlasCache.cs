using System.Runtime.InteropServices;
using System.Text;
using Engine.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The drawn atlas pages and the label font's glyph tables kept in the data folder between starts, so a start whose
/// sprites and font are unchanged reads ready pages instead of decoding and drawing every picture. The file names what it
/// was made from (each sprite's and the font's name, size and time, and the packing's own numbers); a missing, stale or
/// damaged file is made anew with one log line, never an error.
/// </summary>
public static unsafe class AtlasCache
{
    public const string FileName = "atlas-cache.bin";
    private const ulong Magic = 0x3153_4547_4150_4946;   // "FIPAGES1", little-endian
    /// <summary>Raised whenever the packing or the file's layout changes, so older files count as stale.</summary>
    private const int FormatVersion = 1;
    /// <summary>Limits a damaged header cannot get past (the real file has 1 page, about 200 items and 350 glyphs).</summary>
    private const int MaxPages = 64, MaxItems = 100_000, MaxGlyphs = 100_000, MaxSide = 16_384, MaxHeaderBytes = 64 << 20, MaxName = 4096;

    /// <summary>The pages and the label font's glyphs for these folders: read from the cache file when it is current, else drawn (and kept there when a path is given).</summary>
    public static (AtlasPages atlas, FontGlyphs? font) ReadOrDraw(string spritesFolder, string fontsFolder, string? cachePath, Log log)
    {
        var key = cachePath == null ? "" : KeyOf(spritesFolder, Path.Combine(fontsFolder, FontGlyphs.FileName));
        if (cachePath != null && TryRead(cachePath, key, spritesFolder, log, out var cached, out var cachedFont)) return (cached!, cachedFont);
        var font = FontGlyphs.Load(fontsFolder, log);
        var atlas = AtlasPages.Build(spritesFolder, font?.TakeImage());
        if (cachePath != null) Write(cachePath, key, atlas, font, log);
        return (atlas, font);
    }

    /// <summary>What the pages are made from: each sprite's name, size and time, the font's, and the packing's version.</summary>
    public static string KeyOf(string spritesFolder, string fontFile)
    {
        var sb = new StringBuilder();
        sb.Append("v").Append(FormatVersion).Append(';').Append(AtlasPages.Signature).Append(';').Append(FontGlyphs.Signature).Append('\n');
        static void Add(StringBuilder sb, string name, FileInfo f)
        {
            sb.Append(name).Append('|');
            if (f.Exists) sb.Append(f.Length).Append('|').Append(f.LastWriteTimeUtc.Ticks);
            else sb.Append('-');
            sb.Append('\n');
        }
        Add(sb, "font", new FileInfo(fontFile));
        if (Directory.Exists(spritesFolder))
        {
            var files = Directory.GetFiles(spritesFolder, "*.png");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files) Add(sb, Path.GetFileName(f), new FileInfo(f));
        }
        return sb.ToString();
    }

    /// <summary>The pages and glyphs kept under this key, or false after one log line (missing, stale, damaged); never throws.</summary>
    public static bool TryRead(string path, string key, string spritesFolder, Log log, out AtlasPages? atlas, out FontGlyphs? font)
    {
        atlas = null;
        font = null;
        if (!File.Exists(path)) { log.Write($"atlas cache: none yet at {path}; the sprite pages are drawn"); return false; }
        var pages = new List<Image>();
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            Span<byte> head = stackalloc byte[16];
            fs.ReadExactly(head);
            if (MemoryMarshal.Read<ulong>(head) != Magic) throw new InvalidDataException("not an atlas cache file");
            int version = MemoryMarshal.Read<int>(head[8..]), headerLength = MemoryMarshal.Read<int>(head[12..]);
            if (version != FormatVersion) { log.Write($"atlas cache: {path} is from another version of the game; the sprite pages are drawn anew"); return false; }
            if (headerLength <= 0 || headerLength > MaxHeaderBytes || headerLength > fs.Length) throw new InvalidDataException("header length out of range");
            var header = new byte[headerLength];
            fs.ReadExactly(header);
            ulong sum = Checksum.Of(header);
            using var r = new BinaryReader(new MemoryStream(header), Encoding.UTF8);
            if (r.ReadString() != key) { log.Write("atlas cache: the sprites or the font changed; the sprite pages are drawn anew"); return false; }

            int pageCount = Count(r.ReadInt32(), MaxPages, "pages");
            var sizes = new (int w, int h)[pageCount];
            for (int p = 0; p < pageCount; p++) sizes[p] = (Count(r.ReadInt32(), MaxSide, "page width"), Count(r.ReadInt32(), MaxSide, "page height"));
            int itemCount = Count(r.ReadInt32(), MaxItems, "items");
            var items = new List<AtlasPages.Item>(itemCount);
            for (int i = 0; i < itemCount; i++)
            {
                var it = new AtlasPages.Item { Kind = (AtlasPages.Kind)r.ReadByte(), Drawn = r.ReadBoolean() };
                if (!Enum.IsDefined(it.Kind)) throw new InvalidDataException("unknown picture kind");
                var name = r.ReadString();
                if (name.Length > MaxName) throw new InvalidDataException("name too long");
                if (it.Kind == AtlasPages.Kind.Sprite) { it.Name = name; it.File = Path.Combine(spritesFolder, name + ".png"); }
                it.Page = r.ReadInt32(); it.X = r.ReadInt32(); it.Y = r.ReadInt32(); it.Width = r.ReadInt32(); it.Height = r.ReadInt32();
                if (it.Drawn && (it.Page < 0 || it.Page >= pageCount || it.X < 0 || it.Y < 0 || it.Width <= 0 || it.Height <= 0
                    || it.X + it.Width > sizes[it.Page].w || it.Y + it.Height > sizes[it.Page].h)) throw new InvalidDataException("a picture lies outside its page");
                items.Add(it);
            }
            var glyphs = ReadGlyphs(r);

            foreach (var (w, h) in sizes)
            {
                long bytes = (long)w * h * 4;
                var data = Raylib.MemAlloc((uint)bytes);
                if (data == null) throw new InvalidDataException("no memory for a page");
                pages.Add(new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                var span = new Span<byte>(data, (int)bytes);
                fs.ReadExactly(span);
                sum = Checksum.Combine(sum, Checksum.Of(span));
            }
            Span<byte> tail = stackalloc byte[8];
            fs.ReadExactly(tail);
            if (MemoryMarshal.Read<ulong>(tail) != sum || fs.Position != fs.Length) throw new InvalidDataException("the pictures do not match their checksum");
            atlas = AtlasPages.FromParts(items, pages);
            font = glyphs;
            return true;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or OverflowException or FormatException)
        {
            foreach (var p in pages) Raylib.UnloadImage(p);
            log.Write($"atlas cache: {path} is damaged ({ex.Message}); the sprite pages are drawn anew");
            return false;
        }
    }

    private static int Count(int value, int max, string what)
        => value >= 0 && value <= max ? value : throw new InvalidDataException($"{what} out of range ({value})");

    private static FontGlyphs? ReadGlyphs(BinaryReader r)
    {
        if (!r.ReadBoolean()) return null;
        int baseSize = r.ReadInt32(), padding = r.ReadInt32(), count = Count(r.ReadInt32(), MaxGlyphs, "glyphs");
        if (count == 0 || baseSize <= 0 || padding < 0) throw new InvalidDataException("a font without glyphs or size");
        var infos = new GlyphInfo[count];
        var recs = new Rectangle[count];
        for (int i = 0; i < count; i++)
        {
            infos[i] = new GlyphInfo { Value = r.ReadInt32(), OffsetX = r.ReadInt32(), OffsetY = r.ReadInt32(), AdvanceX = r.ReadInt32() };
            recs[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        }
        return FontGlyphs.FromTables(baseSize, padding, infos, recs);
    }

    /// <summary>Keeps the freshly drawn pages (before the upload takes them) and the font's tables; a failure is one warning, the game goes on.</summary>
    public static void Write(string path, string key, AtlasPages atlas, FontGlyphs? font, Log log)
    {
        var temp = path + ".tmp";
        try
        {
            var ms = new MemoryStream();
            using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(key);
                w.Write(atlas.PageCount);
                for (int p = 0; p < atlas.PageCount; p++) { w.Write(atlas.PageAt(p).Width); w.Write(atlas.PageAt(p).Height); }
                w.Write(atlas.Items.Count);
                foreach (var it in atlas.Items)
                {
                    w.Write((byte)it.Kind); w.Write(it.Drawn); w.Write(it.Name ?? "");
                    w.Write(it.Page); w.Write(it.X); w.Write(it.Y); w.Write(it.Width); w.Write(it.Height);
                }
                WriteGlyphs(w, font);
            }
            var header = ms.ToArray();
            ulong sum = Checksum.Of(header);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> head = stackalloc byte[16];
                ulong magic = Magic;
                int version = FormatVersion, length = header.Length;
                MemoryMarshal.Write(head, in magic);
                MemoryMarshal.Write(head[8..], in version);
                MemoryMarshal.Write(head[12..], in length);
                fs.Write(head);
                fs.Write(header);
                for (int p = 0; p < atlas.PageCount; p++)
                {
                    var img = atlas.PageAt(p);
                    var span = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
                    fs.Write(span);
                    sum = Checksum.Combine(sum, Checksum.Of(span));
                }
                Span<byte> tail = stackalloc byte[8];
                MemoryMarshal.Write(tail, in sum);
                fs.Write(tail);
            }
            // a start cut off while writing leaves the old file or none, never half a file under the real name
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            log.Warning($"atlas cache: could not be kept in {path} ({ex.Message}); the next start draws the sprite pages again");
        }
    }

    private static void WriteGlyphs(BinaryWriter w, FontGlyphs? glyphs)
    {
        w.Write(glyphs != null);
        if (glyphs == null) return;
        var f = glyphs.Font;
        w.Write(f.BaseSize); w.Write(f.GlyphPadding); w.Write(f.GlyphCount);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.AdvanceX);
            var rc = f.Recs[i];
            w.Write(rc.X); w.Write(rc.Y); w.Write(rc.Width); w.Write(rc.Height);
        }
    }

    /// <summary>Running sums over 64-bit words in four lanes (Fletcher's scheme): a changed, lost or moved word changes the result.</summary>
    private static class Checksum
    {
        public static ulong Of(ReadOnlySpan<byte> data)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(data);
            ulong a0 = 1, a1 = 2, a2 = 3, a3 = 4, b0 = 0, b1 = 0, b2 = 0, b3 = 0;
            int i = 0;
            for (; i + 4 <= words.Length; i += 4)
            {
                a0 += words[i]; b0 += a0;
                a1 += words[i + 1]; b1 += a1;
                a2 += words[i + 2]; b2 += a2;
                a3 += words[i + 3]; b3 += a3;
            }
            for (; i < words.Length; i++) { a0 += words[i]; b0 += a0; }
            for (int k = words.Length * 8; k < data.Length; k++) { a1 += data[k]; b1 += a1; }
            ulong h = Combine(Combine(Combine(Combine((ulong)data.Length, a0), a1), a2), a3);
            return Combine(Combine(Combine(Combine(h, b0), b1), b2), b3);
        }

        public static ulong Combine(ulong h, ulong v) => (h ^ v) * 0x100000001B3UL + (h >> 29);
    }
}
