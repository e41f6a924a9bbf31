/*
 * Checks FontCheck.Problem, which returns null for a sound font and otherwise a text with the
 * reason. The shipped files must pass, while the damage cases read one real font and break a copy
 * in memory, leaving the file on disk alone.
 */
using Desktop;
using Xunit;

namespace Game.Tests.Window;

public sealed class FontCheckTests
{
    /// <summary>
    /// Five steps up from the folder of Desktop.dll pass the configuration, bin, Desktop and src
    /// folders and end at the repository root.
    /// </summary>
    private static readonly string Fonts = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Game.Tests.Window.DesktopProcess.DesktopDll())!, "..", "..", "..", "..", "..", "content", "fonts"));

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_shipped_fonts_are_whole(string file) => Assert.Null(FontCheck.Problem(File.ReadAllBytes(Path.Combine(Fonts, file))));

    public static TheoryData<string, string> Damages() => new()
    {
        { "empty", "too short for a font" },
        { "random", "not a TrueType font" },
        { "cut 5000", "runs past the end of the file" },
        { "cut 12", "table directory is cut off" },
        { "flip glyph", "checksum is wrong" },
        { "flip last", "checksum is wrong" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_the_reason(string damage, string reason)
    {
        var real = File.ReadAllBytes(Path.Combine(Fonts, FontGlyphs.FileName));
        // "cut 12" keeps 14 bytes: the 12-byte header and two bytes of the table directory. The
        // flips change one bit and keep the length, leaving the checksum to reveal them.
        var bytes = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "random" => new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 700),
            "cut 5000" => real[..5000],
            "cut 12" => real[..14],
            "flip glyph" => real.Select((b, i) => i == real.Length / 3 ? (byte)(b ^ 0x40) : b).ToArray(),
            _ => real.Select((b, i) => i == real.Length - 1 ? (byte)(b ^ 1) : b).ToArray(),
        };
        Assert.Contains(reason, FontCheck.Problem(bytes));
    }
}
