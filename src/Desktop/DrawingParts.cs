using Engine.Services;

namespace Desktop;

/// <summary>
/// What the window draws with, made in main memory before the window exists (on a worker thread while it opens): the atlas
/// pages with the label font's glyph image in them, the label font's glyph tables and the GUI layer, uploaded once the
/// window is open.
/// </summary>
public sealed class DrawingParts
{
    private AtlasPages? _atlas;
    private FontGlyphs? _font;
    private ImGuiLayer? _gui;

    private DrawingParts(string spritesFolder, AtlasPages atlas, FontGlyphs? font, ImGuiLayer? gui)
    {
        SpritesFolder = spritesFolder;
        _atlas = atlas;
        _font = font;
        _gui = gui;
    }

    public string SpritesFolder { get; }

    /// <summary>Rasterises the fonts, and packs and draws the atlas pages of content/sprites, or reads them from the cache in <paramref name="cacheFolder"/> (and keeps fresh ones there); no GL call.</summary>
    public static DrawingParts Make(string contentFolder, Log log, bool withGui, string? cacheFolder)
    {
        var fonts = Path.Combine(contentFolder, "fonts");
        // the GUI's own font atlas is independent of the sprite pages: it builds beside them
        var gui = withGui ? Task.Run(() => new ImGuiLayer(log, Path.Combine(fonts, FontGlyphs.FileName))) : null;
        var sprites = Path.Combine(contentFolder, "sprites");
        var (atlas, font) = AtlasCache.ReadOrDraw(sprites, fonts, cacheFolder == null ? null : Path.Combine(cacheFolder, AtlasCache.FileName), log);
        return new DrawingParts(sprites, atlas, font, gui?.GetAwaiter().GetResult());
    }

    /// <summary>Once the window is open (on its thread): uploads the pages and the GUI font; the parts are the caller's to free from here.</summary>
    public (TextDrawer text, TextureCache textures, ImGuiLayer? gui) Upload(Log log)
    {
        var text = new TextDrawer(Take(ref _font));
        var atlas = Take(ref _atlas) ?? throw new InvalidOperationException("the drawing parts were uploaded already");
        var textures = new TextureCache(atlas, SpritesFolder, log, text);
        var gui = Take(ref _gui);
        gui?.UploadFont();
        return (text, textures, gui);
    }

    private static T? Take<T>(ref T? part) where T : class
    {
        var p = part;
        part = null;
        return p;
    }
}
