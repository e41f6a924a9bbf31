using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Window;

/// <summary>
/// The release folders a player downloads: the Linux one starts and draws level 1 on a machine without .NET (no dotnet
/// on the path, no DOTNET_ROOT); the Windows and macOS ones, which cannot run here, hold their launcher, raylib's native
/// library and the content. Each is published the way tools/release/pack.sh does (but not precompiled), into a folder
/// of the test's own.
/// </summary>
public sealed class ReleaseBuildTests : IDisposable
{
    private const int PublishTimeout = 600_000, RunTimeout = 120_000;
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("release-build-").FullName;

    public ReleaseBuildTests(ITestOutputHelper output) { _out = output; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_linux_release_starts_without_dotnet_and_draws_level_1()
    {
        using var desktop = new DesktopProcess();
        if (desktop.Display == null) { _out.WriteLine("SKIPPED: " + desktop.SkipReason); return; }
        var folder = Publish("linux-x64", out var skip);
        if (folder == null) { _out.WriteLine("SKIPPED: " + skip); return; }
        HoldsTheGame(folder, "fire-and-ice", "libraylib.so", "libcimgui.so");
        foreach (var f in new[] { "fire-and-ice.desktop", "fire-and-ice.png", "install-desktop-entry.sh" })
            Assert.True(File.Exists(Path.Combine(folder, f)), $"the Linux release lacks {f}");

        var exe = Path.Combine(folder, "fire-and-ice");
        var (code, output) = RunBare(exe, desktop.Display, "--version");
        Assert.True(code == 0, $"--version exited with {code}: {output}");
        Assert.Matches(@"^Fire and Ice \d+\.\d+\.\d+", output.Trim());

        var png = Path.Combine(_dir, "level1.png");
        (code, output) = RunBare(exe, desktop.Display, "--scene", "1", "--screenshot", png, "--frames", "30");
        _out.WriteLine(output);
        Assert.True(code == 0, $"the release exited with {code}:\n{output}");
        Assert.Contains("sceneindex: 1", output);
        var img = PngImage.Read(png);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        var seen = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < img.Height; y += 5) for (int x = 0; x < img.Width; x += 5) { var p = img.Pixel(x, y); seen.Add((p.R, p.G, p.B)); }
        Assert.True(seen.Count > 200, $"the screenshot of level 1 is nearly blank ({seen.Count} colours)");
    }

    [Fact]
    public void The_windows_and_macos_releases_hold_their_launcher_native_library_and_content()
    {
        var systems = new[] { ("win-x64", "FireAndIce.exe", "raylib.dll", "cimgui.dll"), ("osx-x64", "fire-and-ice", "libraylib.dylib", "libcimgui.dylib"), ("osx-arm64", "fire-and-ice", "libraylib.dylib", "libcimgui.dylib") };
        var built = systems.AsParallel().Select(s => (s, folder: Publish(s.Item1, out var why), why)).ToList();
        foreach (var (s, folder, why) in built)
        {
            if (folder == null) { _out.WriteLine($"SKIPPED {s.Item1}: {why}"); continue; }
            HoldsTheGame(folder, s.Item2, s.Item3, s.Item4);
        }
    }

    /// <summary>Every release: the launcher, the native libraries, no debug symbols, the whole content, the credits and licences, the player's guide.</summary>
    private static void HoldsTheGame(string folder, params string[] programFiles)
    {
        foreach (var f in programFiles.Concat(["CREDITS.md", "PLAYING.md"]))
            Assert.True(File.Exists(Path.Combine(folder, f)), $"{Path.GetFileName(folder)} lacks {f}");
        Assert.Empty(Directory.GetFiles(folder, "*.pdb"));
        var content = Path.Combine(folder, "content");
        var repoContent = Path.Combine(RepoRoot(), "content");
        var missing = Directory.GetFiles(repoContent, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(repoContent, f))
            .Where(f => !File.Exists(Path.Combine(content, f)))
            .ToList();
        Assert.True(missing.Count == 0, $"{Path.GetFileName(folder)} lacks content files: {string.Join(", ", missing.Take(8))}");
        Assert.True(File.Exists(Path.Combine(content, "fonts", "LICENSE-DejaVu.txt")), "the font's licence travels with the font");
    }

    /// <summary>Publishes the desktop game for <paramref name="rid"/> as a release; null with the reason when the runtime for it cannot be had here.</summary>
    private string? Publish(string rid, out string? skip)
    {
        skip = null;
        var folder = Path.Combine(_dir, rid);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = RepoRoot() };
        foreach (var a in new[] { "publish", "src/Desktop", "-c", "Release", "-r", rid, "-o", folder, "--artifacts-path", Path.Combine(_dir, "build-" + rid), "-nologo" })
            psi.ArgumentList.Add(a);
        // precompiling only speeds up a start and costs minutes of every processor per system: what is checked here
        // (the folder runs without .NET, it holds what a player needs) does not depend on it
        psi.ArgumentList.Add("-p:PublishReadyToRun=false");
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(PublishTimeout)) { p.Kill(entireProcessTree: true); Assert.Fail($"publishing for {rid} took longer than {PublishTimeout / 1000} s"); }
        p.WaitForExit();
        var output = stdout.Result + stderr.Result;
        if (p.ExitCode == 0) return folder;
        // the runtime of another system comes from the package feed; without the feed there is nothing to check
        if (output.Contains("NU1301", StringComparison.Ordinal) || output.Contains("NU1101", StringComparison.Ordinal) || output.Contains("NU1102", StringComparison.Ordinal))
        {
            skip = $"the .NET runtime for {rid} could not be restored here: {output.Split('\n').FirstOrDefault(l => l.Contains("NU1", StringComparison.Ordinal))?.Trim()}";
            return null;
        }
        Assert.Fail($"publishing for {rid} failed ({p.ExitCode}):\n{output}");
        return null;
    }

    /// <summary>Runs a program with nothing of .NET in its environment: an empty path, no DOTNET_ variables, its own data folder.</summary>
    private (int code, string output) RunBare(string exe, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _dir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Clear();
        var emptyPath = Directory.CreateDirectory(Path.Combine(_dir, "empty-path")).FullName;
        psi.Environment["PATH"] = emptyPath;
        psi.Environment["HOME"] = _dir;
        psi.Environment["DISPLAY"] = display;
        psi.Environment["FIRE_ICE_DATA"] = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(RunTimeout)) { p.Kill(entireProcessTree: true); p.WaitForExit(); return (-1, "timed out\n" + stdout.Result + stderr.Result); }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.sln"))) return dir.FullName;
        throw new FileNotFoundException("the repository root (Game.sln) is not above the test folder");
    }
}
