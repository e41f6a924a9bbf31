/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, its
 * output and the files it leaves. The smoke test has DesktopProcess supply a display and run the
 * game for a screenshot, which PngImage decodes so that single pixels can be compared with the
 * scene's layout. The other test starts the game with no display and expects a short refusal. Each
 * works in a temporary data folder of its own and deletes it at the end, even when an assertion
 * fails.
 */
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Window;

/// <summary>The real window: the game draws its built-in smoke scene under X and the screenshot shows each thing (sprites, beam, controls, text, GUI window) where the scene put it.</summary>
public sealed class WindowSmokeTests
{
    /// <summary>
    /// In milliseconds, so two minutes.
    /// </summary>
    private const int Timeout = 120_000;
    /// <summary>
    /// The largest difference allowed in each colour channel, on the 0 to 255 scale.
    /// </summary>
    private const int Tolerance = 12;
    private readonly ITestOutputHelper _out;

    public WindowSmokeTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Smoke_scene_screenshot_shows_each_drawing_where_the_scene_put_it()
    {
        using var desktop = new DesktopProcess();
        // Without a display the test returns early and counts as passed; only the output line
        // tells that nothing was checked.
        if (desktop.Display == null) { _out.WriteLine("SKIPPED: " + desktop.SkipReason); return; }
        var dir = Directory.CreateTempSubdirectory("desktop-smoke-").FullName;
        try
        {
            var png = Path.Combine(dir, "out.png");
            var (code, output) = desktop.Run(dir, Timeout, "--scene", "@smoke", "--screenshot", png, "--frames", "30");
            _out.WriteLine(output);
            // Checked before the picture is opened, so that a failed run shows the game's own
            // output instead of a missing file.
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");
            var img = PngImage.Read(png);

            Assert.Equal((1280, 720), (img.Width, img.Height));
            var seen = new HashSet<(byte, byte, byte)>();
            // Every seventh pixel both ways is enough to tell a drawn scene from a blank one: 183
            // x 103 = 18849 samples.
            for (int y = 0; y < img.Height; y += 7) for (int x = 0; x < img.Width; x += 7) { var p = img.Pixel(x, y); seen.Add((p.R, p.G, p.B)); }
            Assert.True(seen.Count > 8, $"the picture is nearly blank ({seen.Count} colours)");

            // the virtual 1920x1080 screen fills the 1280x720 window at two thirds scale
            Expect(img, 1200, 420, 26, 26, 77, "background (camera colour)");
            Expect(img, 373, 293, 255, 0, 0, "red sprite left of centre");
            Expect(img, 907, 293, 0, 0, 255, "blue mirrored, turned sprite right of centre");
            Expect(img, 140, 90, 255, 255, 0, "yellow panel in the top-left corner");
            // Equal channels mean no tint, and the range rules out both black and full white.
            var grey = img.Pixel(1140, 90);
            Assert.True(grey.R == grey.G && grey.G == grey.B && grey.R is > 120 and < 240, $"the greyed button reads {grey}");
            var holder = img.Pixel(606, 260);
            Assert.True(holder.R == holder.G && holder.G == holder.B && holder.R is > 60 and < 180, $"the missing sprite's placeholder reads {holder}");
            var beam = img.Pixel(640, 560);
            Assert.True(beam.G > 200 && beam.R < 160 && beam.B < 160, $"the green beam's core reads {beam}");
            // 15 pixels above the core the light must still be clearly green, yet weaker than the
            // core, so a beam drawn as a flat band fails.
            var glow = img.Pixel(640, 545);
            Assert.True(glow.G > glow.R + 20 && glow.G < beam.G, $"the beam's glow reads {glow}");

            var gui = img.Pixel(600, 470);
            Assert.True(gui.R < 30 && gui.G < 30 && gui.B < 40, $"the GUI window's body reads {gui}");
            var title = img.Pixel(560, 405);
            Assert.True(title.B > title.R + 30, $"the GUI window's title bar reads {title}");

            int bright = 0;
            // Counts within a box of 420 x 40 pixels around the caption. Asking for strong red and
            // blue together leaves out the green of the beam and the yellow of the panel.
            for (int y = 640; y < 680; y++) for (int x = 430; x < 850; x++) if (img.Pixel(x, y).R > 200 && img.Pixel(x, y).B > 200) bright++;
            Assert.True(bright > 500, $"the caption's text is not drawn ({bright} white pixels)");

            Assert.True(File.Exists(Path.Combine(dir, "log.txt")), "log.txt is written in the data folder");
            Assert.Contains("screenshot saved", File.ReadAllText(Path.Combine(dir, "log.txt")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_2()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-nodisplay-").FullName;
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(DesktopProcess.DesktopDll());
            // The child inherits a copy of this process's environment, so the variable has to be
            // taken out for the test to hold on a desktop machine too.
            psi.Environment.Remove("DISPLAY");
            psi.Environment["FIRE_ICE_DATA"] = dir;
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Returns once the error stream is closed, so the whole message is in hand before the
            // exit code is looked at.
            var err = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(Timeout));
            Assert.Equal(2, p.ExitCode);
            Assert.Contains("no display", err);
            // Exactly one line is wanted, not a stack trace; Trim drops the final line break,
            // which would otherwise count as a second, empty line.
            Assert.Single(err.Trim().Split('\n'));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Compares each channel by itself: an expected 77 accepts 65 to 89. The message names the
    /// drawing and the colour found, so a failure can be read without opening the screenshot.
    /// </summary>
    private static void Expect(PngImage img, int x, int y, int r, int g, int b, string what)
    {
        var p = img.Pixel(x, y);
        bool ok = Math.Abs(p.R - r) <= Tolerance && Math.Abs(p.G - g) <= Tolerance && Math.Abs(p.B - b) <= Tolerance;
        Assert.True(ok, $"{what}: expected about ({r},{g},{b}) at ({x},{y}), found ({p.R},{p.G},{p.B})");
    }
}
