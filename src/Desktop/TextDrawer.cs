using System.Numerics;
using System.Text;
using Engine.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>Draws text in the shipped TTF font, keeping each string's UTF-8 bytes so a steady frame allocates nothing.</summary>
public sealed unsafe class TextDrawer : IDisposable
{
    private const int MaxCachedStrings = 2048;
    private const float SpacingPerPixel = 0f;

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private Font _font;
    private bool _ownFont;
    /// <summary>The glyph image until an atlas page takes it (or it becomes the font's own texture).</summary>
    private Image _glyphImage;
    private bool _moved;

    /// <summary>Rasterises the shipped font now; needs the window open.</summary>
    public TextDrawer(string fontsFolder, Log log) : this(FontGlyphs.Load(fontsFolder, log)) { }

    /// <summary>Draws with glyphs rasterised beforehand (null: raylib's built-in font); takes them over. Needs the window open.</summary>
    public TextDrawer(FontGlyphs? glyphs)
    {
        if (glyphs != null)
        {
            _glyphImage = glyphs.TakeImage();
            _font = glyphs.TakeFont();
            glyphs.Dispose();
            _ownFont = true;
        }
        else
        {
            _font = Raylib.GetFontDefault();
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
    }

    public Font Font => _font;
    /// <summary>True when the TTF loaded (not raylib's built-in font, which lives in raylib's own texture).</summary>
    public bool OwnsFont => _ownFont;

    /// <summary>Hands the glyph image to an atlas page (which frees it); <see cref="MoveInto"/> then says where it went.</summary>
    public Image? TakeGlyphImage()
    {
        if (!_ownFont || _glyphImage.Data == null) return null;
        var img = _glyphImage;
        _glyphImage = default;
        return img;
    }

    /// <summary>The glyphs were copied into an atlas page at (x, y): draw from there.</summary>
    public void MoveInto(Texture2D page, int x, int y)
    {
        if (!_ownFont || _moved) return;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            _font.Recs[i].X += x;
            _font.Recs[i].Y += y;
        }
        if (_font.Texture.Id != 0) Raylib.UnloadTexture(_font.Texture);
        _font.Texture = page;
        _moved = true;
    }

    /// <summary>Glyphs no page took get a texture of their own before the first text is drawn.</summary>
    private void EnsureTexture()
    {
        if (_moved || _font.Texture.Id != 0 || _glyphImage.Data == null) return;
        _font.Texture = Raylib.LoadTextureFromImage(_glyphImage);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(_glyphImage);
        _glyphImage = default;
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
        if (_ownFont && !_moved && _font.Texture.Id == 0) EnsureTexture();
        fixed (byte* p = Bytes(text)) Raylib.DrawTextEx(_font, (sbyte*)p, topLeft, size, size * SpacingPerPixel, color);
    }

    /// <summary>Draws text inside a rectangle: horizontally left (-1), centred (0) or right (1), vertically centred.</summary>
    public void DrawInRect(string text, Engine.Drawing.Rect r, float size, int align, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var m = Measure(text, size);
        if (m.X > r.Width && text.Contains(' '))
        {
            // a text wider than its box breaks at spaces into lines, the block centred in the box
            var lines = Wrapped(text, r.Width, size);
            float lineH = m.Y, y0 = r.Y + (r.Height - lineH * lines.Length) / 2f;
            for (int i = 0; i < lines.Length; i++)
            {
                var lm = Measure(lines[i], size);
                float lx = align < 0 ? r.X : align > 0 ? r.X + r.Width - lm.X : r.X + (r.Width - lm.X) / 2f;
                Draw(lines[i], new Vector2(lx, y0 + i * lineH), size, color);
            }
            return;
        }
        float x = align < 0 ? r.X : align > 0 ? r.X + r.Width - m.X : r.X + (r.Width - m.X) / 2f;
        float y = r.Y + (r.Height - m.Y) / 2f;
        Draw(text, new Vector2(x, y), size, color);
    }

    private readonly Dictionary<(string, int, int), string[]> _wrapped = new();

    /// <summary>The text broken greedily at spaces into lines no wider than the width (a single long word keeps its
    /// line); kept, so a steady frame breaks nothing again.</summary>
    private string[] Wrapped(string text, float width, float size)
    {
        var key = (text, (int)width, (int)(size * 10f));
        if (_wrapped.TryGetValue(key, out var done)) return done;
        if (_wrapped.Count >= MaxCachedStrings) _wrapped.Clear();
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string tryLine = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(tryLine, size).X > width) { lines.Add(line); line = word; }
            else line = tryLine;
        }
        if (line.Length > 0) lines.Add(line);
        return _wrapped[key] = lines.ToArray();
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
        if (_glyphImage.Data != null) Raylib.UnloadImage(_glyphImage);
        _glyphImage = default;
        _ownFont = false;
    }
}
