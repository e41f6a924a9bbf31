using Engine.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Sprite pictures by name from content/sprites, packed at start-up into atlas pages together with the label font and a
/// white patch that raylib's shapes draw with, so a frame of sprites, beams, bars and text is a handful of draw calls
/// (the software renderer pays per call). A missing sprite gets a neutral placeholder and one log line.
/// Pages are packed from the PNG headers' sizes and filled a batch of decoded files at a time, which keeps the
/// start-up's peak memory to one page and a batch of pictures.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const int PlaceholderSize = 32;
    private const int WhiteSize = 4;
    private const int DotSize = 32;
    private const int PageWidth = 2048, MaxPageHeight = 4096;
    /// <summary>Pictures larger than this on a side get a texture of their own.</summary>
    private const int MaxPackedSide = 1024;
    /// <summary>Transparent pixels between packed pictures so filtering never picks up a neighbour.</summary>
    private const int Gap = 2;

    private readonly Dictionary<string, SpriteRef> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _standalone = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _pages = new();
    private readonly string _folder;
    private readonly Log _log;

    /// <summary>Packs every sprite in the folder (and the font's glyphs, when given) into atlas pages; needs the window open.</summary>
    public TextureCache(string spritesFolder, Log log, TextDrawer? font = null)
    {
        _folder = spritesFolder;
        _log = log;
        Build(font);
    }

    /// <summary>A white patch for flat colour quads (and raylib's shapes).</summary>
    public SpriteRef White { get; private set; }

    /// <summary>A round white dot (dotted beams, line joints) and a soft round glow, both one quad to draw.</summary>
    public SpriteRef Dot { get; private set; }
    public SpriteRef Glow { get; private set; }

    /// <summary>The grey checker shown where a sprite is missing.</summary>
    public SpriteRef Placeholder { get; private set; }

    public int PageCount => _pages.Count;

    /// <summary>The picture of a sprite name; the placeholder when the file is missing or unreadable.</summary>
    public SpriteRef Get(string name)
    {
        if (_byName.TryGetValue(name, out var r)) return r;
        // a file added after start-up, or one too large for a page
        var t = LoadTexture(name);
        r = t.Id == 0 ? Placeholder : new SpriteRef(t, new Rectangle(0, 0, t.Width, t.Height));
        if (t.Id == 0) _log.Warning($"sprite '{name}' is missing ({PathOf(name)}); drawing a placeholder");
        _byName[name] = r;
        return r;
    }

    /// <summary>A texture of the sprite alone that repeats past its edges (tiled drawing scrolls through it), or the placeholder.</summary>
    public SpriteRef GetRepeating(string name)
    {
        if (!_standalone.TryGetValue(name, out var t))
        {
            t = LoadTexture(name);
            if (t.Id != 0) Raylib.SetTextureWrap(t, TextureWrap.Repeat);
            _standalone[name] = t;
        }
        return t.Id == 0 ? Get(name) : new SpriteRef(t, new Rectangle(0, 0, t.Width, t.Height));
    }

    private string PathOf(string name) => Path.Combine(_folder, name + ".png");

    private Texture2D LoadTexture(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path)) return default;
        var img = Raylib.LoadImage(path);
        if (!(bool)Raylib.IsImageValid(img)) return default;
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    private sealed class Item
    {
        public string? Name;
        /// <summary>The PNG decoded only when its page is drawn (null for the generated pictures, whose image is made up front).</summary>
        public string? File;
        public Image Image;
        public int Width, Height;
        public bool Decoded;
        public int Page, X, Y;
        public bool IsWhite, IsPlaceholder, IsFont, IsDot, IsGlow;
    }

    /// <summary>How many PNGs are decoded at once, on worker threads, while the main thread draws the previous ones into the page.</summary>
    private const int DecodeBatch = 16;

    private static Item Made(Image img) => new() { Image = img, Width = img.Width, Height = img.Height, Decoded = true };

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

    private void Build(TextDrawer? font)
    {
        var white = Made(Raylib.GenImageColor(WhiteSize, WhiteSize, Color.White)); white.IsWhite = true;
        var placeholder = Made(Raylib.GenImageChecked(PlaceholderSize, PlaceholderSize, PlaceholderSize / 2, PlaceholderSize / 2, new Color(150, 150, 150, 255), new Color(90, 90, 90, 255)));
        placeholder.IsPlaceholder = true;
        var items = new List<Item> { white, placeholder };
        var dot = Raylib.GenImageColor(DotSize, DotSize, Color.Blank);
        Raylib.ImageDrawCircle(ref dot, DotSize / 2, DotSize / 2, DotSize / 2 - 1, Color.White);
        var dotItem = Made(dot); dotItem.IsDot = true; items.Add(dotItem);
        var glow = Made(Raylib.GenImageGradientRadial(DotSize, DotSize, 0f, Color.White, Color.Blank)); glow.IsGlow = true; items.Add(glow);
        if (font != null && font.OwnsFont) { var f = Made(Raylib.LoadImageFromTexture(font.Font.Texture)); f.IsFont = true; items.Add(f); }
        if (Directory.Exists(_folder))
        {
            var files = Directory.GetFiles(_folder, "*.png");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var name = Path.GetFileNameWithoutExtension(f);
                // packing needs only the sizes: the pixels are decoded page by page and freed once drawn in,
                // so the decoded sprites never all sit in memory together
                if (!TryPngSize(f, out int w, out int h))
                {
                    _log.Warning($"sprite '{name}' could not be read ({f}); drawing a placeholder");
                    continue;
                }
                if (w > MaxPackedSide || h > MaxPackedSide) continue;
                items.Add(new Item { Name = name, File = f, Width = w, Height = h });
            }
        }

        // shelves, tallest first
        var order = items.OrderByDescending(i => i.Height).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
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
            var onPage = items.Where(it => it.Page == p).ToList();
            for (int start = 0; start < onPage.Count; start += DecodeBatch)
            {
                int end = Math.Min(onPage.Count, start + DecodeBatch);
                // decoding is plain CPU work (no GL), so a batch decodes on worker threads
                Parallel.For(start, end, i =>
                {
                    var it = onPage[i];
                    if (it.File == null) return;
                    var img = Raylib.LoadImage(it.File);
                    it.Decoded = (bool)Raylib.IsImageValid(img) && img.Width == it.Width && img.Height == it.Height;
                    if (it.Decoded) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                    else if ((bool)Raylib.IsImageValid(img)) Raylib.UnloadImage(img);
                    it.Image = it.Decoded ? img : default;
                });
                for (int i = start; i < end; i++)
                {
                    var it = onPage[i];
                    if (!it.Decoded) continue;
                    Raylib.ImageDraw(ref canvas, it.Image, new Rectangle(0, 0, it.Width, it.Height),
                        new Rectangle(it.X, it.Y, it.Width, it.Height), Color.White);
                    Raylib.UnloadImage(it.Image);
                    it.Image = default;
                }
            }
            var tex = Raylib.LoadTextureFromImage(canvas);
            Raylib.UnloadImage(canvas);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            _pages.Add(tex);
        }

        foreach (var it in items)
        {
            var tex = _pages[it.Page];
            var rect = new Rectangle(it.X, it.Y, it.Width, it.Height);
            if (!it.Decoded)
            {
                _log.Warning($"sprite '{it.Name}' could not be read ({it.File}); drawing a placeholder");
                continue;
            }
            if (it.IsWhite)
            {
                // sample the inner texels only, so filtering never reaches the transparent gap
                White = new SpriteRef(tex, new Rectangle(it.X + 1, it.Y + 1, WhiteSize - 2, WhiteSize - 2));
                Raylib.SetShapesTexture(tex, White.Source);
            }
            else if (it.IsDot) Dot = new SpriteRef(tex, rect);
            else if (it.IsGlow) Glow = new SpriteRef(tex, rect);
            else if (it.IsPlaceholder) Placeholder = new SpriteRef(tex, rect, IsPlaceholder: true);
            else if (it.IsFont) font!.MoveInto(tex, it.X, it.Y);
            else _byName[it.Name!] = new SpriteRef(tex, rect);
        }
    }

    public void Dispose()
    {
        Raylib.SetShapesTexture(default, default);
        foreach (var t in _pages) Raylib.UnloadTexture(t);
        foreach (var t in _standalone.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        foreach (var r in _byName.Values) if (!_pages.Contains(r.Texture) && !r.IsPlaceholder) Raylib.UnloadTexture(r.Texture);
        _pages.Clear(); _standalone.Clear(); _byName.Clear();
    }
}
