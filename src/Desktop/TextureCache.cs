using Engine.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Sprite pictures by name from content/sprites, packed at start-up into atlas pages together with the label font and a
/// white patch that raylib's shapes draw with, so a frame of sprites, beams, bars and text is a handful of draw calls
/// (the software renderer pays per call). A missing sprite gets a neutral placeholder and one log line.
/// The pages are drawn in main memory by <see cref="AtlasPages"/> (a worker's job at start-up) and uploaded here.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, SpriteRef> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _standalone = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _pages = new();
    private readonly string _folder;
    private readonly Log _log;

    /// <summary>Packs every sprite in the folder (and the font's glyphs, when given) into atlas pages; needs the window open.</summary>
    public TextureCache(string spritesFolder, Log log, TextDrawer? font = null)
        : this(AtlasPages.Build(spritesFolder, font?.TakeGlyphImage()), spritesFolder, log, font) { }

    /// <summary>Uploads pages drawn beforehand (on any thread) from this folder's sprites; needs the window open. The pages are freed.</summary>
    public TextureCache(AtlasPages atlas, string spritesFolder, Log log, TextDrawer? font = null)
    {
        _folder = spritesFolder;
        _log = log;
        try { Upload(atlas, font); }
        finally { atlas.Dispose(); }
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
        if (t.Id == 0 && !_tooLarge.Contains(name)) _log.Warning($"sprite '{name}' is missing ({PathOf(name)}); drawing a placeholder");
        _byName[name] = r;
        return r;
    }

    /// <summary>Decodes the pictures the scene draws tiled (each a texture of its own), with no GL call: a worker's job while the
    /// window opens, so the first frame does not decode them. The files that cannot be read are left to <see cref="GetRepeating"/>.</summary>
    public static List<(string name, Image image)> DecodeTiled(Engine.Scenes.Scene scene, string spritesFolder)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var sr in scene.FindComponents<Engine.Drawing.SpriteRenderer>(includeInactive: true))
            if (sr.drawMode == Engine.Drawing.SpriteDrawMode.Tiled && !string.IsNullOrEmpty(sr.sprite)) names.Add(sr.sprite);
        var decoded = new List<(string, Image)>();
        foreach (var name in names)
        {
            var path = Path.Combine(spritesFolder, name + ".png");
            if (!File.Exists(path)) continue;
            var img = Raylib.LoadImage(path);
            if ((bool)Raylib.IsImageValid(img)) decoded.Add((name, img));
        }
        return decoded;
    }

    /// <summary>Uploads pictures decoded beforehand (<see cref="DecodeTiled"/>) as repeating textures, and frees them.</summary>
    public void AddRepeating(IEnumerable<(string name, Image image)> pictures)
    {
        foreach (var (name, image) in pictures)
        {
            if (!_standalone.ContainsKey(name)) _standalone[name] = Repeating(Upload(image));
            Raylib.UnloadImage(image);
        }
    }

    private static Texture2D Repeating(Texture2D t)
    {
        if (t.Id != 0) Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    /// <summary>A texture of the sprite alone that repeats past its edges (tiled drawing scrolls through it), or the placeholder.</summary>
    public SpriteRef GetRepeating(string name)
    {
        if (!_standalone.TryGetValue(name, out var t))
        {
            t = Repeating(LoadTexture(name));
            _standalone[name] = t;
        }
        return t.Id == 0 ? Get(name) : new SpriteRef(t, new Rectangle(0, 0, t.Width, t.Height));
    }

    private string PathOf(string name) => Path.Combine(_folder, name + ".png");

    private readonly Dictionary<string, Texture2D> _sheets = new(StringComparer.Ordinal);

    /// <summary>A tileset's picture by its content-relative path (tile layers cut their tiles from it), read the first time it is
    /// drawn; a texture of id 0 when it is missing (logged once).</summary>
    public Texture2D GetSheet(string contentPath)
    {
        if (_sheets.TryGetValue(contentPath, out var t)) return t;
        var root = Path.GetDirectoryName(Path.GetFullPath(_folder)) ?? _folder;
        var path = Path.Combine(root, contentPath);
        if (File.Exists(path))
        {
            var img = Raylib.LoadImage(path);
            if ((bool)Raylib.IsImageValid(img)) { t = Upload(img); Raylib.UnloadImage(img); }
        }
        if (t.Id == 0) _log.Warning($"tileset picture '{contentPath}' is missing or unreadable ({path}); its tiles are drawn as placeholders");
        _sheets[contentPath] = t;
        return t;
    }

    /// <summary>Sprites refused for their size (said once, then drawn as the placeholder).</summary>
    private readonly HashSet<string> _tooLarge = new(StringComparer.Ordinal);

    private Texture2D LoadTexture(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path)) return default;
        // a texture larger than the graphics card holds would be made without a picture and drawn as nothing, without a word
        if (SizeFromHeader(path) is { } size && (size.w > Engine.Levels.SpriteFiles.MaxSide || size.h > Engine.Levels.SpriteFiles.MaxSide))
        {
            if (_tooLarge.Add(name))
                _log.Warning($"sprite '{name}' is {size.w} x {size.h} pixels, more than the {Engine.Levels.SpriteFiles.MaxSide} a side every graphics card can draw; drawing a placeholder");
            return default;
        }
        var img = Raylib.LoadImage(path);
        if (!(bool)Raylib.IsImageValid(img)) return default;
        var t = Upload(img);
        Raylib.UnloadImage(img);
        return t;
    }

    private static (int w, int h)? SizeFromHeader(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) < head.Length) return null;
            return Engine.Services.WebImageDownloader.TryReadPngSize(head, out int w, out int h) ? (w, h) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    private static Texture2D Upload(Image img)
    {
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    private void Upload(AtlasPages atlas, TextDrawer? font)
    {
        for (int p = 0; p < atlas.PageCount; p++)
        {
            var canvas = atlas.TakePage(p);
            var tex = Raylib.LoadTextureFromImage(canvas);
            Raylib.UnloadImage(canvas);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            _pages.Add(tex);
        }

        foreach (var it in atlas.Items)
        {
            if (!it.Drawn)
            {
                _log.Warning($"sprite '{it.Name}' could not be read ({it.File}); drawing a placeholder");
                continue;
            }
            var tex = _pages[it.Page];
            var rect = new Rectangle(it.X, it.Y, it.Width, it.Height);
            switch (it.Kind)
            {
                case AtlasPages.Kind.White:
                    // sample the inner texels only, so filtering never reaches the transparent gap
                    White = new SpriteRef(tex, new Rectangle(it.X + 1, it.Y + 1, AtlasPages.WhiteSize - 2, AtlasPages.WhiteSize - 2));
                    Raylib.SetShapesTexture(tex, White.Source);
                    break;
                case AtlasPages.Kind.Dot: Dot = new SpriteRef(tex, rect); break;
                case AtlasPages.Kind.Glow: Glow = new SpriteRef(tex, rect); break;
                case AtlasPages.Kind.Placeholder: Placeholder = new SpriteRef(tex, rect, IsPlaceholder: true); break;
                case AtlasPages.Kind.Font: font?.MoveInto(tex, it.X, it.Y); break;
                default: _byName[it.Name!] = new SpriteRef(tex, rect); break;
            }
        }
    }

    /// <summary>Draws one small quad from the atlas into the back buffer (the first frame clears it), so the software
    /// renderer builds its code for textured quads now, while the game's side may still be loading, not in the first frame.</summary>
    public void PrimeDrawing()
    {
        Raylib.DrawTexturePro(White.Texture, White.Source, new Rectangle(0, 0, PrimeQuadSize, PrimeQuadSize), System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Side of the quad <see cref="PrimeDrawing"/> draws, in pixels.</summary>
    private const int PrimeQuadSize = 4;

    public void Dispose()
    {
        Raylib.SetShapesTexture(default, default);
        foreach (var t in _pages) Raylib.UnloadTexture(t);
        foreach (var t in _standalone.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        foreach (var t in _sheets.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        foreach (var r in _byName.Values) if (!_pages.Contains(r.Texture) && !r.IsPlaceholder) Raylib.UnloadTexture(r.Texture);
        _pages.Clear(); _standalone.Clear(); _byName.Clear(); _sheets.Clear();
    }
}
