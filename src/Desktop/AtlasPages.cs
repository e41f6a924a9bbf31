using Raylib_cs;

namespace Desktop;

/// <summary>
/// The atlas pages drawn in main memory, ready for the GPU: every sprite of the folder, the label font's glyphs and the
/// generated patches (white, placeholder, dot, glow), packed on shelves. Making them touches no GL, so it runs on a worker
/// thread while the window opens; <see cref="TextureCache"/> uploads the pages once the window exists.
/// Pages are packed from the PNG headers' sizes and the pictures decoded and drawn in in parallel, each freed once drawn,
/// so the peak memory stays one page and a picture per worker.
/// </summary>
public sealed unsafe class AtlasPages : IDisposable
{
    private const int PlaceholderSize = 32;
    public const int WhiteSize = 4;
    private const int DotSize = 32;
    private const int PageWidth = 2048, MaxPageHeight = 4096;
    /// <summary>Pictures larger than this on a side get a texture of their own.</summary>
    public const int MaxPackedSide = 1024;
    /// <summary>Transparent pixels between packed pictures so filtering never picks up a neighbour.</summary>
    private const int Gap = 2;

    /// <summary>What the pages depend on besides the pictures (the start-up cache keys on it).</summary>
    public static string Signature => $"pages {PageWidth}x{MaxPageHeight} gap {Gap} packed up to {MaxPackedSide} patches {WhiteSize}/{PlaceholderSize}/{DotSize}";

    /// <summary>What a packed picture is: a sprite file, or one of the generated pictures.</summary>
    public enum Kind { Sprite, White, Placeholder, Dot, Glow, Font }

    /// <summary>A picture's place in the pages; <see cref="Drawn"/> is false for a sprite file that could not be read (it has no place then).</summary>
    public sealed class Item
    {
        public Kind Kind;
        public string? Name;
        /// <summary>The PNG, decoded only when its page is drawn (null for the generated pictures, whose image is made up front).</summary>
        public string? File;
        public Image Image;
        public int Width, Height;
        public bool Drawn;
        public int Page, X, Y;
    }

    private readonly List<Image> _pages = new();
    private readonly List<Item> _items = new();

    private AtlasPages() { }

    /// <summary>Pages read back as they were drawn (the start-up cache): the items with their places, and the page images, now owned here.</summary>
    internal static AtlasPages FromParts(IEnumerable<Item> items, IEnumerable<Image> pages)
    {
        var a = new AtlasPages();
        a._items.AddRange(items);
        a._pages.AddRange(pages);
        return a;
    }

    /// <summary>A page's pixels while not taken yet (the cache writes them before the upload takes them).</summary>
    public Image PageAt(int page) => _pages[page];

    /// <summary>The page images, each freed by <see cref="TakePage"/> or <see cref="Dispose"/>.</summary>
    public int PageCount => _pages.Count;
    public IReadOnlyList<Item> Items => _items;

    /// <summary>Hands over the page's pixels (the caller frees them); the pages are taken in order, once each.</summary>
    public Image TakePage(int page)
    {
        var img = _pages[page];
        _pages[page] = default;
        return img;
    }

    /// <summary>Packs and draws the pages of every PNG in the folder and of the font's glyph image (taken over and freed), with no GL call.</summary>
    public static AtlasPages Build(string spritesFolder, Image? fontGlyphs = null)
    {
        var a = new AtlasPages();
        a.Pack(spritesFolder, fontGlyphs);
        return a;
    }

    private static Item Made(Kind kind, Image img) => new() { Kind = kind, Image = img, Width = img.Width, Height = img.Height, Drawn = true };

    /// <summary>A PNG's size from its header (signature, then the IHDR chunk's width and height, big-endian); false when it is no PNG.</summary>
    private static bool TryPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || head[12] != (byte)'I' || head[13] != (byte)'H' || head[14] != (byte)'D' || head[15] != (byte)'R') return false;
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return width > 0 && height > 0;
    }

    private void Pack(string folder, Image? fontGlyphs)
    {
        var items = _items;
        items.Add(Made(Kind.White, Raylib.GenImageColor(WhiteSize, WhiteSize, Color.White)));
        items.Add(Made(Kind.Placeholder, Raylib.GenImageChecked(PlaceholderSize, PlaceholderSize, PlaceholderSize / 2, PlaceholderSize / 2, new Color(150, 150, 150, 255), new Color(90, 90, 90, 255))));
        var dot = Raylib.GenImageColor(DotSize, DotSize, Color.Blank);
        Raylib.ImageDrawCircle(ref dot, DotSize / 2, DotSize / 2, DotSize / 2 - 1, Color.White);
        items.Add(Made(Kind.Dot, dot));
        items.Add(Made(Kind.Glow, Raylib.GenImageGradientRadial(DotSize, DotSize, 0f, Color.White, Color.Blank)));
        if (fontGlyphs is { } f) items.Add(Made(Kind.Font, f));
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*.png");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                // packing needs only the sizes: the pixels are decoded while the page is drawn and freed once drawn in,
                // so the decoded sprites never all sit in memory together
                // an unreadable file keeps its row (not drawn): the upload says so once, with or without the cache
                if (!TryPngSize(file, out int w, out int h)) { items.Add(new Item { Name = name, File = file }); continue; }
                if (w > MaxPackedSide || h > MaxPackedSide) continue;
                items.Add(new Item { Name = name, File = file, Width = w, Height = h });
            }
        }

        // shelves, tallest first
        var order = items.Where(i => i.File == null || i.Width > 0).OrderByDescending(i => i.Height).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        var heights = new List<int>();
        int page = 0, x = Gap, y = Gap, shelf = 0;
        foreach (var it in order)
        {
            int w = it.Width, h = it.Height;
            if (x + w + Gap > PageWidth) { x = Gap; y += shelf + Gap; shelf = 0; }
            if (y + h + Gap > MaxPageHeight) { heights.Add(y); page++; x = Gap; y = Gap; shelf = 0; }
            it.Page = page; it.X = x; it.Y = y;
            x += w + Gap;
            shelf = Math.Max(shelf, h);
        }
        heights.Add(y + shelf + Gap);

        for (int p = 0; p < heights.Count; p++)
        {
            var canvas = Raylib.GenImageColor(PageWidth, heights[p], Color.Blank);
            var onPage = order.Where(it => it.Page == p).ToArray();
            // each picture covers its own rectangle of the page (gaps between), so workers decode and draw side by side;
            // raylib's image calls are plain CPU work on the memory they are given
            Parallel.ForEach(onPage, it =>
            {
                if (it.File != null)
                {
                    var img = Raylib.LoadImage(it.File);
                    bool valid = (bool)Raylib.IsImageValid(img);
                    it.Drawn = valid && img.Width == it.Width && img.Height == it.Height;
                    if (it.Drawn) { Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8); it.Image = img; }
                    else if (valid) Raylib.UnloadImage(img);
                }
                if (!it.Drawn) return;
                var target = canvas;
                Raylib.ImageDraw(ref target, it.Image, new Rectangle(0, 0, it.Width, it.Height),
                    new Rectangle(it.X, it.Y, it.Width, it.Height), Color.White);
                Raylib.UnloadImage(it.Image);
                it.Image = default;
            });
            _pages.Add(canvas);
        }
    }

    public void Dispose()
    {
        for (int p = 0; p < _pages.Count; p++)
            if (_pages[p].Data != null) Raylib.UnloadImage(TakePage(p));
        foreach (var it in _items)
            if (it.Image.Data != null) { Raylib.UnloadImage(it.Image); it.Image = default; }
    }
}
