/*
 * Draws and synthesizes the game's assets afresh in memory and compares them with the files in the
 * content folder, so a definition changed without regenerating, or a file edited by hand, fails a
 * test. The picture and sound comparisons follow one path: check that the sizes match, then take
 * the largest difference between stored and fresh values and hold it to a small tolerance. The
 * sprite index and the sound groups are compared as exact text, the tileset description as JSON.
 * Further tests cover the PNG round trip, the seams of tiling sprites, the size budget and the
 * refusal of damaged or misspelt input.
 */
using AssetGen;
using Engine.Services;
using Xunit;

namespace Engine.Tests.Assets;

/// <summary>The committed sprites and sounds are exactly what the generator makes from its definitions, and stay within budget.</summary>
public class GeneratedContentTests
{
    /// <summary>Colour steps two files may differ by (another CPU's maths library may round a last bit differently).</summary>
    private const int PixelTolerance = 2;
    /// <summary>
    /// Applies to the integer sample values Wav.Decode returns, so a difference of 2 passes and 3
    /// fails.
    /// </summary>
    private const int SampleTolerance = 2;
    private const long SpriteBudgetBytes = 8L * 1024 * 1024;

    /// <summary>
    /// Looked up again on each use; a missing folder stops the test here with a clear message
    /// instead of a null path further on.
    /// </summary>
    private static string Content => ContentPaths.FindContent() ?? throw new InvalidOperationException("content folder not found");

    [Fact]
    public void Every_committed_sprite_is_what_the_generator_draws_and_the_index_lists_them_all()
    {
        var defs = Catalog.All();
        var dir = Path.Combine(Content, "sprites");
        var faults = new List<string>();
        // Sprites are checked in parallel and the list of faults is shared, so each Add holds the
        // lock. A return ends only the current sprite's check, which lets one run report the
        // faults of all sprites together.
        Parallel.ForEach(defs, d =>
        {
            var path = Path.Combine(dir, d.Name + ".png");
            if (!File.Exists(path)) { lock (faults) faults.Add(d.Name + ": missing (run: dotnet run --project tools/AssetGen -- all content)"); return; }
            var (w, h, px) = Png.Decode(File.ReadAllBytes(path));
            var fresh = d.Render().ToRgba();
            // Must come before the pixel loop, which indexes the fresh picture by the length of
            // the committed one.
            if (w != d.W || h != d.H) { lock (faults) faults.Add($"{d.Name}: {w}x{h}, the generator makes {d.W}x{d.H}"); return; }
            int worst = 0;
            // Bytes are subtracted as ints, so nothing wraps round: 250 against 253 gives 3, one
            // more than the tolerance.
            for (int i = 0; i < px.Length; i++) worst = Math.Max(worst, Math.Abs(px[i] - fresh[i]));
            if (worst > PixelTolerance) lock (faults) faults.Add($"{d.Name}: differs from the generator by {worst} colour steps");
        });
        Assert.Empty(faults);
        var names = defs.Select(d => d.Name).ToHashSet();
        // The loop above finds definitions without a file; this finds the reverse, a PNG left
        // behind after its definition was renamed or removed.
        var strays = Directory.GetFiles(dir, "*.png").Select(Path.GetFileNameWithoutExtension).Where(n => !names.Contains(n!)).ToList();
        Assert.Empty(strays);
        // Exact text comparison, so spacing and line ends count as well as the values.
        Assert.Equal(Generator.SpriteIndexJson(defs), File.ReadAllText(Path.Combine(dir, "index.json")));
        Assert.Equal(names, ContentAnimationTests.SpriteNames());
    }

    [Fact]
    public void The_terrain_tileset_is_what_the_generator_cuts_and_its_file_says_what_the_generator_says()
    {
        // The same tile list feeds the sheet and the JSON below, so picture and description are
        // checked against one source.
        var tiles = Terrain.Tiles();
        var sheet = Terrain.Sheet(tiles);
        var (w, h, px) = Png.Decode(File.ReadAllBytes(Path.Combine(Content, Terrain.Folder, Terrain.Image)));
        Assert.Equal((sheet.W, sheet.H), (w, h));
        var fresh = sheet.ToRgba();
        int worst = 0;
        for (int i = 0; i < px.Length; i++) worst = Math.Max(worst, Math.Abs(px[i] - fresh[i]));
        Assert.True(worst <= PixelTolerance, $"terrain.png differs from the generator by {worst} colour steps (run: dotnet run --project tools/AssetGen -- tileset content)");
        // compared as JSON: a save from Tiled may lay the file out otherwise
        var committed = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Content, Terrain.Folder, Terrain.TilesetFile)));
        // DeepEquals ignores the order of properties within an object, but the order of array
        // items still counts.
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(Terrain.TilesetJson(tiles)), committed),
            "terrain.tsj is not what the generator writes (run: dotnet run --project tools/AssetGen -- tileset content)");
    }

    [Fact]
    public void Drawing_is_deterministic_and_the_png_round_trips()
    {
        foreach (var name in new[] { "fire_head_run_2", "ground", "door_ice_opening_1", "ui_btn_swap" })
        {
            var d = Catalog.All().Single(s => s.Name == name);
            // Two separate renders must give identical bytes. No tolerance is needed, as both run
            // on the same machine.
            var a = Png.Encode(d.W, d.H, d.Render().ToRgba());
            var b = Png.Encode(d.W, d.H, d.Render().ToRgba());
            Assert.Equal(a, b);
            var (w, h, px) = Png.Decode(a);
            Assert.Equal((d.W, d.H), (w, h));
            Assert.Equal(d.Render().ToRgba(), px);
        }
    }

    [Fact]
    public void The_program_icon_is_what_the_generator_draws()
    {
        var (w, h, px) = Png.Decode(File.ReadAllBytes(Path.Combine(Content, "icon", "fire-and-ice.png")));
        var fresh = Icon.Render();
        Assert.Equal((fresh.W, fresh.H), (w, h));
        var rgba = fresh.ToRgba();
        int worst = 0;
        for (int i = 0; i < px.Length; i++) worst = Math.Max(worst, Math.Abs(px[i] - rgba[i]));
        Assert.True(worst <= PixelTolerance, $"content/icon/fire-and-ice.png differs from the generator by {worst} colour steps (run: dotnet run --project tools/AssetGen -- icon content/icon/fire-and-ice.png)");
    }

    [Fact]
    public void A_damaged_png_is_refused_not_misread()
    {
        var d = Catalog.All().Single(s => s.Name == "box");
        var bytes = Png.Encode(d.W, d.H, d.Render().ToRgba());
        // XOR with 0xFF flips all eight bits, so the byte changes whatever it held.
        bytes[40] ^= 0xFF; // inside the IDAT chunk: its CRC no longer matches
        Assert.Throws<InvalidDataException>(() => Png.Decode(bytes));
        // Twenty bytes hold the 8-byte signature and the header chunk only as far as the width.
        // The byte damaged above lies outside this slice, so the cut alone must cause the refusal.
        Assert.Throws<InvalidDataException>(() => Png.Decode(bytes[..20]));
    }

    [Fact]
    public void Tiling_sprites_join_seamlessly_at_their_edges()
    {
        foreach (var d in Catalog.All().Where(s => s.Tiles != ""))
        {
            var px = d.Render().ToRgba();
            // Gives the largest difference in any of the four RGBA channels between two pixels; a
            // pixel starts at (y * width + x) * 4.
            double Step(int x0, int y0, int x1, int y1)
            {
                int i = (y0 * d.W + x0) * 4, j = (y1 * d.W + x1) * 4;
                return Enumerable.Range(0, 4).Max(k => Math.Abs(px[i + k] - px[j + k]));
            }
            // the jump across the seam must look like the jumps inside the picture, on average
            if (d.Tiles.Contains('x'))
            {
                double seam = Enumerable.Range(0, d.H).Average(y => Step(d.W - 1, y, 0, y));
                // The yardstick is the one pair of neighbouring columns in the middle of the
                // picture, averaged over its rows.
                double inside = Enumerable.Range(0, d.H).Average(y => Step(d.W / 2 - 1, y, d.W / 2, y));
                // With an average of 5 inside, the seam may reach 16. The added 6 leaves some room
                // for flat pictures, where the inside average is 0.
                Assert.True(seam <= inside * 2 + 6, $"{d.Name}: horizontal seam {seam:F1} against {inside:F1} inside");
            }
            if (d.Tiles.Contains('y'))
            {
                double seam = Enumerable.Range(0, d.W).Average(x => Step(x, d.H - 1, x, 0));
                double inside = Enumerable.Range(0, d.W).Average(x => Step(x, d.H / 2 - 1, x, d.H / 2));
                Assert.True(seam <= inside * 2 + 6, $"{d.Name}: vertical seam {seam:F1} against {inside:F1} inside");
            }
        }
    }

    [Fact]
    public void The_sprites_stay_within_their_size_budget()
    {
        // Counts every file directly in the folder, so index.json uses up budget too.
        long total = Directory.GetFiles(Path.Combine(Content, "sprites")).Sum(f => new FileInfo(f).Length);
        Assert.True(total < SpriteBudgetBytes, $"content/sprites holds {total / 1024} KiB");
    }

    [Fact]
    public void Every_committed_sound_is_what_the_synthesizer_makes_and_the_groups_name_them()
    {
        var book = SoundBook.Builtin();
        var dir = Path.Combine(Content, "sounds");
        foreach (var (name, samples, loop) in book.RenderAll())
        {
            var path = Path.Combine(dir, name + ".wav");
            Assert.True(File.Exists(path), name + ".wav is missing");
            var (rate, channels, bits, committed) = Wav.Decode(File.ReadAllBytes(path));
            Assert.Equal((44100, 1, 16), (rate, channels, bits));
            // The fresh samples go through the encoder and back, so both sides have had the same
            // rounding to 16 bits and can be compared as integers.
            var (_, _, _, fresh) = Wav.Decode(Wav.Encode(samples));
            Assert.Equal(fresh.Length, committed.Length);
            int worst = 0;
            for (int i = 0; i < fresh.Length; i++) worst = Math.Max(worst, Math.Abs(fresh[i] - committed[i]));
            Assert.True(worst <= SampleTolerance, $"{name}: differs from the synthesizer by {worst}");
            if (loop)
            {
                // a loop must join: the last sample leads into the first like any two neighbours
                int seam = Math.Abs(committed[^1] - committed[0]);
                // Mean step between neighbouring samples, with the fraction dropped. A typical
                // step of 100 allows a seam of 1000; a silent loop still allows 200.
                int typical = (int)Enumerable.Range(1, committed.Length - 1).Average(i => Math.Abs(committed[i] - committed[i - 1]));
                Assert.True(seam <= typical * 8 + 200, $"{name}: loop seam jumps {seam}, neighbours differ by {typical}");
            }
        }
        var defined = book.Effects.Keys.Concat(book.Tunes.Keys).ToHashSet();
        var strayWavs = Directory.GetFiles(dir, "*.wav").Select(Path.GetFileNameWithoutExtension).Where(n => !defined.Contains(n!)).ToList();
        Assert.Empty(strayWavs);
        Assert.Equal(book.GroupsJson(), File.ReadAllText(Path.Combine(dir, "groups.json")));
        foreach (var clips in book.Groups.Values)
            foreach (var c in clips) Assert.True(File.Exists(Path.Combine(dir, c + ".wav")), c);
    }

    [Fact]
    public void Sound_definitions_with_unknown_keys_or_bad_notes_are_refused()
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => SoundBook.Parse("""{ "effects": { "x": [ { "wave": "sine", "frequency": 440 } ] } }"""));
        // Parsing accepts the unknown note H4; it is refused on rendering. ToList walks the whole
        // result, so the error appears even if the sounds are produced lazily.
        var bad = SoundBook.Parse("""{ "tunes": { "t": { "tracks": [ { "notes": "H4 - -" } ] } } }""");
        Assert.Throws<InvalidDataException>(() => bad.RenderAll().ToList());
        // A group naming a clip that is not defined also parses, and is refused only when the
        // groups are written out.
        var group = SoundBook.Parse("""{ "groups": { "g": ["nothing"] } }""");
        Assert.Throws<InvalidDataException>(() => group.GroupsJson());
    }
}
