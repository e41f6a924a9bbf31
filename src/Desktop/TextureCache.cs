using Engine.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Sprite pictures by name from content/sprites, packed at start-up into atlas pages together with the label font and a
/// white patch that raylib's shapes draw with, so a frame of sprites, beams, bars and text is a handful of draw calls
/// (the software renderer pays per call). A missing sprite gets a neutral placeholder and one log line.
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
        public Image Image;
        public int Page, X, Y;
        public bool IsWhite, IsPlaceholder, IsFont, IsDot, IsGlow;
    }

    private void Build(TextDrawer? font)
    {
        var items = new List<Item>
        {
            new() { Image = Raylib.GenImageColor(WhiteSize, WhiteSize, Color.White), IsWhite = true },
            new() { Image = Raylib.GenImageChecked(PlaceholderSize, PlaceholderSize, PlaceholderSize / 2, PlaceholderSize / 2, new Color(150, 150, 150, 255), new Color(90, 90, 90, 255)), IsPlaceholder = true },
        };
        var dot = Raylib.GenImageColor(DotSize, DotSize, Color.Blank);
        Raylib.ImageDrawCircle(ref dot, DotSize / 2, DotSize / 2, DotSize / 2 - 1, Color.White);
        items.Add(new Item { Image = dot, IsDot = true });
        items.Add(new Item { Image = Raylib.GenImageGradientRadial(DotSize, DotSize, 0f, Color.White, Color.Blank), IsGlow = true });
        if (font != null && font.OwnsFont) items.Add(new Item { Image = Raylib.LoadImageFromTexture(font.Font.Texture), IsFont = true });
        if (Directory.Exists(_folder))
        {
            var files = Directory.GetFiles(_folder, "*.png");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var img = Raylib.LoadImage(f);
                var name = Path.GetFileNameWithoutExtension(f);
                if (!(bool)Raylib.IsImageValid(img)) { _log.Warning($"sprite '{name}' could not be read ({f}); drawing a placeholder"); continue; }
                if (img.Width > MaxPackedSide || img.Height > MaxPackedSide) { Raylib.UnloadImage(img); continue; }
                items.Add(new Item { Name = name, Image = img });
            }
        }

        // shelves, tallest first
        var order = items.OrderByDescending(i => i.Image.Height).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        var heights = new List<int>();
        int page = 0, x = Gap, y = Gap, shelf = 0;
        foreach (var it in order)
        {
            int w = it.Image.Width, h = it.Image.Height;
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
            foreach (var it in items)
            {
                if (it.Page != p) continue;
                Raylib.ImageFormat(ref it.Image, PixelFormat.UncompressedR8G8B8A8);
                Raylib.ImageDraw(ref canvas, it.Image, new Rectangle(0, 0, it.Image.Width, it.Image.Height),
                    new Rectangle(it.X, it.Y, it.Image.Width, it.Image.Height), Color.White);
            }
            var tex = Raylib.LoadTextureFromImage(canvas);
            Raylib.UnloadImage(canvas);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            _pages.Add(tex);
        }

        foreach (var it in items)
        {
            var tex = _pages[it.Page];
            var rect = new Rectangle(it.X, it.Y, it.Image.Width, it.Image.Height);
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
            Raylib.UnloadImage(it.Image);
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
