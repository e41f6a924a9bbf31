using System.Numerics;
using System.Text;
using Engine.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>Draws text in the shipped TTF font, keeping each string's UTF-8 bytes so a steady frame allocates nothing.</summary>
public sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>Pixel size the glyph atlas is rasterised at; labels scale down from it.</summary>
    public const int AtlasPixelSize = 64;
    private const int MaxCachedStrings = 2048;
    private const float SpacingPerPixel = 0f;

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private Font _font;
    private bool _ownFont;

    public TextDrawer(string fontsFolder, Log log)
    {
        var path = Path.Combine(fontsFolder, "DejaVuSans.ttf");
        if (File.Exists(path))
        {
            var cps = Codepoints();
            _font = Raylib.LoadFontEx(path, AtlasPixelSize, cps, cps.Length);
            _ownFont = _font.Texture.Id != 0;
        }
        if (!_ownFont)
        {
            log.Warning($"font {path} is missing; labels use the built-in font");
            _font = Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public Font Font => _font;
    /// <summary>True when the TTF loaded (not raylib's built-in font, which lives in raylib's own texture).</summary>
    public bool OwnsFont => _ownFont;
    private bool _moved;

    /// <summary>The glyphs were copied into an atlas page at (x, y): draw from there, and free the font's own texture.</summary>
    public void MoveInto(Texture2D page, int x, int y)
    {
        if (!_ownFont || _moved) return;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            _font.Recs[i].X += x;
            _font.Recs[i].Y += y;
        }
        Raylib.UnloadTexture(_font.Texture);
        _font.Texture = page;
        _moved = true;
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

    private byte[] Bytes(string s)
    {
        if (_utf8.TryGetValue(s, out var b)) return b;
        if (_utf8.Count >= MaxCachedStrings) _utf8.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        _utf8[s] = b;
        return b;
    }

    public Vector2 Measure(string text, float size)
    {
        fixed (byte* p = Bytes(text)) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, size * SpacingPerPixel);
    }

    public void Draw(string text, Vector2 topLeft, float size, Color color)
    {
        fixed (byte* p = Bytes(text)) Raylib.DrawTextEx(_font, (sbyte*)p, topLeft, size, size * SpacingPerPixel, color);
    }

    /// <summary>Draws text inside a rectangle: horizontally left (-1), centred (0) or right (1), vertically centred.</summary>
    public void DrawInRect(string text, Engine.Drawing.Rect r, float size, int align, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var m = Measure(text, size);
        float x = align < 0 ? r.X : align > 0 ? r.X + r.Width - m.X : r.X + (r.Width - m.X) / 2f;
        float y = r.Y + (r.Height - m.Y) / 2f;
        Draw(text, new Vector2(x, y), size, color);
    }

    public void Dispose()
    {
        if (_ownFont && _moved)
        {
            // the texture belongs to the atlas now: free only the glyph tables
            Raylib.UnloadFontData(_font.Glyphs, _font.GlyphCount);
            Raylib.MemFree(_font.Recs);
        }
        else if (_ownFont) Raylib.UnloadFont(_font);
        _ownFont = false;
    }
}
