/*
 * Checks the atlas cache by comparing whole starts. The constructor lays out a small sprite folder
 * with one unreadable file, and the label font if it can be found. Start calls
 * AtlasCache.ReadOrDraw and copies the result into a Drawn record before freeing it. A start
 * without a cache path gives the reference, and SamePicture holds the cached starts against it.
 * Between starts the tests damage the cache, change a sprite or block the path, then look at the
 * cache's log lines.
 */
using Desktop;
using Engine.Services;
using Raylib_cs;
using Xunit;

namespace Game.Tests.Window;

/// <summary>
/// The start-up cache of drawn atlas pages: a second start reads what the first drew, byte for byte with the glyph tables;
/// a missing, stale, damaged or unwritable cache costs one log line and a fresh drawing, never an error. raylib's image
/// work needs no window, so these run in the test process.
/// </summary>
public sealed unsafe class AtlasCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "atlas-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Nothing in the constructor creates the folder that _cache lies in, so the first start that
    /// writes the cache has to make it.
    /// </summary>
    private readonly string _sprites, _fonts, _cache;

    public AtlasCacheTests()
    {
        _sprites = Path.Combine(_dir, "sprites");
        _fonts = Path.Combine(_dir, "fonts");
        _cache = Path.Combine(_dir, "data", AtlasCache.FileName);
        Directory.CreateDirectory(_sprites);
        Directory.CreateDirectory(_fonts);
        // The two sprites differ in size, colour and opacity, so swapped places or a lost alpha
        // value would show in the comparison.
        Sprite("red", 12, 7, new Color(200, 30, 30, 255));
        Sprite("half", 5, 9, new Color(20, 200, 90, 128));
        // Five bytes that are no PNG. The sprite must still be listed, with drawn=False.
        File.WriteAllBytes(Path.Combine(_sprites, "broken.png"), [1, 2, 3, 4, 5]);
        // Without the font the tests still run on the sprites, and the check on the glyph count is
        // left out.
        var font = FindContentFont();
        if (font != null) File.Copy(font, Path.Combine(_fonts, FontGlyphs.FileName));
    }

    private void Sprite(string name, int w, int h, Color c)
    {
        // The image lives in native memory that the garbage collector does not free, hence the
        // finally.
        var img = Raylib.GenImageColor(w, h, c);
        try { Assert.True((bool)Raylib.ExportImage(img, Path.Combine(_sprites, name + ".png"))); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Climbs from the test program's folder towards the root and takes the first content folder
    /// that holds the font. Null means that no parent has one.
    /// </summary>
    private static string? FindContentFont()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var f = Path.Combine(dir.FullName, "content", "fonts", FontGlyphs.FileName);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>What a start gets: every page's bytes, each picture's place, the glyph tables; and the cache's log lines.</summary>
    private sealed record Drawn(List<byte[]> Pages, List<string> Places, List<string> Glyphs, List<string> CacheLines);

    /// <summary>
    /// Stands for one start of the game. A null path draws without a cache, while the same path
    /// given twice lets the second call read what the first one kept. Each call has its own log, so
    /// its lines belong to that start alone.
    /// </summary>
    private Drawn Start(string? cachePath)
    {
        var log = new Log();
        var (atlas, font) = AtlasCache.ReadOrDraw(_sprites, _fonts, cachePath, log);
        try
        {
            var pages = new List<byte[]>();
            for (int p = 0; p < atlas.PageCount; p++)
            {
                var img = atlas.PageAt(p);
                // Four bytes per pixel. The bytes are copied out of native memory, because the
                // pointer is no longer valid once the atlas is disposed.
                pages.Add(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray());
            }
            var places = atlas.Items.Select(i => $"{i.Kind} {i.Name} drawn={i.Drawn} page={i.Page} {i.X},{i.Y} {i.Width}x{i.Height}").ToList();
            var glyphs = new List<string>();
            if (font != null)
            {
                var f = font.Font;
                // The first row holds the font's own numbers; one row per glyph follows, so a
                // difference in any of them shows up as a differing string.
                glyphs.Add($"{f.BaseSize} {f.GlyphPadding} {f.GlyphCount}");
                for (int i = 0; i < f.GlyphCount; i++)
                    glyphs.Add($"{f.Glyphs[i].Value} {f.Glyphs[i].OffsetX} {f.Glyphs[i].OffsetY} {f.Glyphs[i].AdvanceX} {f.Recs[i].X},{f.Recs[i].Y} {f.Recs[i].Width}x{f.Recs[i].Height}");
            }
            // Other log lines, such as a warning about the broken sprite, must not count as the
            // cache's.
            return new Drawn(pages, places, glyphs, log.Recent.Where(l => l.StartsWith("atlas cache:", StringComparison.Ordinal)).ToList());
        }
        finally { atlas.Dispose(); font?.Dispose(); }
    }

    /// <summary>
    /// Places and glyph tables are compared as text, so a failure shows the differing row. Pages
    /// are compared as raw bytes, and a failure names just the page.
    /// </summary>
    private static void SamePicture(Drawn expected, Drawn actual)
    {
        Assert.Equal(expected.Places, actual.Places);
        Assert.Equal(expected.Glyphs, actual.Glyphs);
        Assert.Equal(expected.Pages.Count, actual.Pages.Count);
        for (int p = 0; p < expected.Pages.Count; p++) Assert.True(expected.Pages[p].AsSpan().SequenceEqual(actual.Pages[p]), $"page {p} differs");
    }

    [Fact]
    public void A_second_start_reads_what_the_first_drew_and_says_nothing()
    {
        // The reference is drawn without the cache, so a fault shared by writing and reading
        // cannot hide.
        var fresh = Start(cachePath: null);
        var first = Start(_cache);
        var second = Start(_cache);

        Assert.Single(first.CacheLines, l => l.Contains("none yet", StringComparison.Ordinal));
        Assert.True(File.Exists(_cache));
        Assert.Empty(second.CacheLines);
        SamePicture(fresh, first);
        SamePicture(fresh, second);
        // the unreadable file keeps its row, so the upload warns about it on every start, cached or not
        Assert.Contains(second.Places, p => p.StartsWith("Sprite broken drawn=False", StringComparison.Ordinal));
        // The rows are one for the font and one for each glyph.
        if (FindContentFont() != null) Assert.True(second.Glyphs.Count > 300, "the font's glyph tables came back");
    }

    public static TheoryData<string> Damages => new() { "truncated", "pixel flipped", "key flipped", "tail flipped", "garbage", "empty", "other version" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_is_drawn_anew_with_one_line_and_kept_whole_again(string damage)
    {
        var fresh = Start(cachePath: null);
        // Writes a good cache, which is then damaged on disk.
        Start(_cache);
        var bytes = File.ReadAllBytes(_cache);
        // The flips XOR one byte with a non-zero mask, so that byte is sure to change while the
        // length stays the same. The garbage keeps the length too, and its seed makes it the same
        // on each run.
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            case "pixel flipped": bytes[bytes.Length - 100] ^= 0x40; break;
            case "key flipped": bytes[24] ^= 0x01; break;
            case "tail flipped": bytes[^1] ^= 0x80; break;
            case "garbage": new Random(7).NextBytes(bytes); break;
            case "empty": bytes = []; break;
            case "other version": bytes[8] ^= 0x7F; break;
        }
        File.WriteAllBytes(_cache, bytes);

        // The order matters: the first start must notice the damage and write a new cache, and the
        // second must find that one good and stay silent.
        var after = Start(_cache);
        var again = Start(_cache);

        Assert.Single(after.CacheLines);
        Assert.Contains("drawn anew", after.CacheLines[0]);
        SamePicture(fresh, after);
        Assert.Empty(again.CacheLines);
        SamePicture(fresh, again);
    }

    [Fact]
    public void A_changed_sprite_makes_the_cache_stale_and_the_new_picture_is_drawn()
    {
        // The cache now holds the red sprite at 12x7, and the file is then replaced by one of
        // 14x7.
        Start(_cache);
        File.Delete(Path.Combine(_sprites, "red.png"));
        Sprite("red", 14, 7, new Color(10, 10, 220, 255));
        // Drawn after the change, as the reference must show the new picture.
        var fresh = Start(cachePath: null);

        var after = Start(_cache);

        Assert.Single(after.CacheLines, l => l.Contains("changed", StringComparison.Ordinal));
        SamePicture(fresh, after);
        Assert.Contains(after.Places, p => p.StartsWith("Sprite red drawn=True", StringComparison.Ordinal) && p.EndsWith("14x7", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_leaves_a_warning_and_the_pages_drawn()
    {
        // A plain file where the cache's folder should be, so that neither the folder nor the file
        // can be made.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var fresh = Start(cachePath: null);

        // Done by hand and not through Start, because the warning is looked for in the whole log
        // and Start keeps just the lines with the cache's prefix.
        var log = new Log();
        var (atlas, font) = AtlasCache.ReadOrDraw(_sprites, _fonts, Path.Combine(blocker, AtlasCache.FileName), log);
        atlas.Dispose();
        font?.Dispose();
        var blocked = Start(Path.Combine(blocker, AtlasCache.FileName));

        Assert.Single(log.Recent, l => l.Contains("could not be kept", StringComparison.Ordinal));
        // Failing to keep the cache must not change what is drawn.
        SamePicture(fresh, blocked);
    }

    public void Dispose()
    {
        // Clean-up that fails must not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
