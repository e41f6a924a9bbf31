using Engine.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The label font rasterised in main memory: raylib's glyph tables and the glyph image, made with no GL call (so on a
/// worker thread while the window opens). The image goes into an atlas page; <see cref="TextDrawer"/> draws from there.
/// </summary>
public sealed unsafe class FontGlyphs : IDisposable
{
    public const string FileName = "DejaVuSans.ttf";
    /// <summary>Pixel size the glyph image is rasterised at; labels scale down from it.</summary>
    public const int PixelSize = 64;
    /// <summary>Transparent pixels around each glyph in the glyph image, as raylib's own font loading leaves.</summary>
    private const int GlyphPadding = 4;
    /// <summary>raylib's default packing of the glyph image (rectangles by size).</summary>
    private const int PackDefault = 0;

    /// <summary>What the rasterised glyphs depend on besides the font file (the start-up cache keys on it).</summary>
    public static string Signature => $"glyphs {PixelSize}px pad {GlyphPadding} pack {PackDefault} codepoints {Codepoints().Length}";

    private Font _font;
    private Image _image;

    private FontGlyphs(Font font, Image image) { _font = font; _image = image; }

    /// <summary>The glyph tables; the texture is unset until the glyphs are placed in a page.</summary>
    public Font Font => _font;

    /// <summary>Hands over the glyph image (the caller frees it); empty once taken.</summary>
    public Image TakeImage()
    {
        var img = _image;
        _image = default;
        return img;
    }

    /// <summary>Hands over the glyph tables (the caller frees them with the font); the glyphs keep nothing after.</summary>
    public Font TakeFont()
    {
        var f = _font;
        _font = default;
        return f;
    }

    /// <summary>Rasterises the shipped TTF; null after one log line when it is missing or cannot be read (labels then use raylib's built-in font).</summary>
    public static FontGlyphs? Load(string fontsFolder, Log log)
    {
        var path = Path.Combine(fontsFolder, FileName);
        // a damaged file is refused before raylib parses it: its rasteriser trusts the file's offsets
        if (FontCheck.FileProblem(path, out var data) is { } problem)
        {
            log.Warning($"font {path}: {problem}; labels use the built-in font");
            return null;
        }
        var cps = Codepoints();
        GlyphInfo* glyphs = null;
        if (data.Length > 0)
            fixed (byte* d = data)
            fixed (int* c = cps)
                glyphs = Raylib.LoadFontData(d, data.Length, PixelSize, c, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            log.Warning($"font {path} is missing; labels use the built-in font");
            return null;
        }
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, PixelSize, GlyphPadding, PackDefault);
        // as raylib's font loading does: each glyph keeps its own picture, cut from the glyph image
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(image, recs[i]);
        }
        // the glyph image is made a power of two on a side and the glyphs fill its top left: the rest would only take room in the
        // atlas page (and a full 2048 wide image would not fit a page with its gap)
        int usedW = 0, usedH = 0;
        for (int i = 0; i < cps.Length; i++)
        {
            usedW = Math.Max(usedW, (int)MathF.Ceiling(recs[i].X + recs[i].Width) + GlyphPadding);
            usedH = Math.Max(usedH, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
        }
        if (usedW < image.Width || usedH < image.Height)
            Raylib.ImageCrop(ref image, new Rectangle(0, 0, Math.Min(usedW, image.Width), Math.Min(usedH, image.Height)));
        var font = new Font { BaseSize = PixelSize, GlyphCount = cps.Length, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs };
        return new FontGlyphs(font, image);
    }

    /// <summary>Glyph tables read back from the start-up cache (their image is in the cached atlas page already).</summary>
    public static FontGlyphs FromTables(int baseSize, int padding, GlyphInfo[] infos, Rectangle[] recs)
    {
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * infos.Length));
        var rects = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * recs.Length));
        for (int i = 0; i < infos.Length; i++) { glyphs[i] = infos[i]; rects[i] = recs[i]; }
        var font = new Font { BaseSize = baseSize, GlyphCount = infos.Length, GlyphPadding = padding, Recs = rects, Glyphs = glyphs };
        return new FontGlyphs(font, default);
    }

    /// <summary>ASCII, Latin-1, Latin Extended-A and the Vietnamese letters the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        list.AddRange(new[] { 0x1A0, 0x1A1, 0x1AF, 0x1B0, 0x300, 0x301, 0x303, 0x309, 0x323, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D });
        for (int c = 0x1EA0; c <= 0x1EF9; c++) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_image.Data != null) Raylib.UnloadImage(TakeImage());
        if (_font.Glyphs != null) Raylib.UnloadFontData(_font.Glyphs, _font.GlyphCount);
        if (_font.Recs != null) Raylib.MemFree(_font.Recs);
        _font = default;
    }
}
