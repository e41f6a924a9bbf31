/*
 * Feeds whole and damaged PNG bytes to SpriteFiles.Problem, then runs the check command over a
 * real folder to see the same verdict reach its exit code and output. Files lists each kind of
 * damage by name with the reason expected, and Make turns the name into bytes, so the two must
 * keep the same names. The constructor and Dispose give each test case a temporary folder of its
 * own.
 */
using Engine.Levels;
using Xunit;

namespace Engine.Tests.Levels;

/// <summary>The checker's look at the sprite pictures: a file the game could not draw is named, not passed.</summary>
public class SpriteFilesTests : IDisposable
{
    /// <summary>
    /// The random part keeps test runs that overlap from sharing a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "spritecheck-" + Guid.NewGuid().ToString("N"));

    public SpriteFilesTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// An IOException, such as from a file still in use, is swallowed so that cleaning up cannot
    /// fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Four bytes to a pixel, all zero: the tests depend on the size and the file's structure, not
    /// on the picture.
    /// </summary>
    private static byte[] Picture(int w, int h) => AssetGen.Png.Encode(w, h, new byte[w * h * 4]);

    /// <summary>
    /// A null reason marks the picture that must pass. The last name has no arm of its own in Make
    /// and falls to its default.
    /// </summary>
    public static TheoryData<string, string?> Files()
    {
        var whole = Picture(16, 16);
        return new TheoryData<string, string?>
        {
            { "whole", null },
            { "empty", "it is empty" },
            { "garbage", "it is not a PNG picture" },
            { "cut in the header", "it is not a PNG picture" },
            { "cut in the picture data", "it is cut off" },
            { "no end chunk", "no end chunk" },
            { "damaged picture data", "its picture data" },
            { "17000 x 8", "it is 17000 x 8 pixels; a sprite may be at most 8192 on a side" },
        };
    }

    /// <summary>
    /// Damage is placed by the PNG layout. Byte 20 falls inside the header chunk, idat + 10 keeps
    /// the tag and six bytes of its data, and the last 12 bytes are the end chunk. The damaged case
    /// changes one data byte and keeps the length, so the file is still complete in structure. The
    /// random bytes are seeded and thus the same in each run.
    /// </summary>
    private static byte[] Make(string what)
    {
        var whole = Picture(16, 16);
        int idat = IndexOf(whole, "IDAT"u8);
        return what switch
        {
            "whole" => whole,
            "empty" => Array.Empty<byte>(),
            "garbage" => new Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300),
            "cut in the header" => whole[..20],
            "cut in the picture data" => whole[..(idat + 10)],
            "no end chunk" => whole[..^12],
            "damaged picture data" => whole.Select((b, i) => i == idat + 8 ? (byte)0xFF : b).ToArray(),
            _ => Picture(17000, 8),
        };
    }

    private static int IndexOf(byte[] b, ReadOnlySpan<byte> tag) => b.AsSpan().IndexOf(tag);

    [Theory]
    [MemberData(nameof(Files))]
    public void A_sprite_the_game_could_not_draw_is_named_with_the_reason(string what, string? reason)
    {
        var problem = SpriteFiles.Problem(Make(what));
        if (reason == null) Assert.Null(problem);
        else Assert.Contains(reason, problem);
    }

    /// <summary>
    /// The same folder is checked three times: without a sprites folder, with a picture too wide,
    /// and with a good one. A new writer each time keeps an earlier run's text from satisfying a
    /// later assertion.
    /// </summary>
    [Fact]
    public void The_check_fails_on_a_bad_sprite_file_and_on_a_missing_sprites_folder()
    {
        File.WriteAllText(Path.Combine(_dir, "scenes.json"), """[ { "index": 0, "name": "a", "file": "scenes/a.tmj" } ]""");
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "scenes", "a.tmj"), LevelKit.Map("""
            { "id": 1, "x": 0, "y": 0, "width": 32, "height": 32, "properties": [
              { "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "sprite": "crate" } } ] }
            """));

        var w = new StringWriter();
        Assert.Equal(1, GameCli.CheckCommand.Check(_dir, allowMissing: false, w));
        Assert.Contains("there is no sprite 'crate' (sprites/*.png)", w.ToString());

        Directory.CreateDirectory(Path.Combine(_dir, "sprites"));
        File.WriteAllBytes(Path.Combine(_dir, "sprites", "crate.png"), Picture(17000, 8));
        w = new StringWriter();
        Assert.Equal(1, GameCli.CheckCommand.Check(_dir, allowMissing: false, w));
        Assert.Contains("sprites/crate.png: it is 17000 x 8 pixels", w.ToString());

        File.WriteAllBytes(Path.Combine(_dir, "sprites", "crate.png"), Picture(32, 32));
        w = new StringWriter();
        // Exit code 0 proves that the two failures came from the sprite and not from the level;
        // the output is passed along to explain a failure.
        Assert.True(GameCli.CheckCommand.Check(_dir, allowMissing: false, w) == 0, w.ToString());
    }
}
