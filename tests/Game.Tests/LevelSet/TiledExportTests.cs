/*
 * Round-trips the game's scenes through the Tiled editor and checks that the game sees no
 * difference. The content folder is copied to a temporary folder, maps in the copy are overwritten
 * with Tiled's own JSON export, and both folders are then loaded and played. Scenes are compared
 * as text, one line per object, and replays by win, frame count and hash. The editor is searched
 * for once on the PATH, and the test attribute turns a missing editor into a skip.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Levels;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Game.Tests.LevelSet;

/// <summary>The program Tiled, found on the PATH once per run.</summary>
internal static class TiledProgram
{
    /// <summary>
    /// Null when no PATH folder holds the program. The field hides System.IO.Path inside this
    /// class, so Find has to write that name in full.
    /// </summary>
    public static readonly string? Path = Find();

    private static string? Find()
    {
        // Empty entries are dropped because combining one with "tiled" gives a relative path,
        // which would match a file in the current directory.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = System.IO.Path.Combine(dir, "tiled");
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>A test that runs only where the Tiled editor is installed; elsewhere it is reported as skipped, with the reason.</summary>
public sealed class NeedsTiledFactAttribute : FactAttribute
{
    public NeedsTiledFactAttribute()
    {
        // A non-null Skip keeps the test body from running, so Export can rely on the path being
        // there.
        if (TiledProgram.Path == null) Skip = "the Tiled editor (the Debian package 'tiled') is not installed, so no scene was exported";
    }
}

/// <summary>Every scene as Tiled itself writes it loads to the same objects and plays the same games.</summary>
public sealed class TiledExportTests : IDisposable
{
    /// <summary>
    /// Climbs from the output folder (bin, configuration, framework) past the project and tests
    /// folders to the repository root.
    /// </summary>
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    /// <summary>
    /// xUnit makes a new instance for each test, so each run gets its own folder name; the folder
    /// itself appears only when Copy creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tiled-export-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Copies a folder tree by recursion. File.Copy without overwrite throws on an existing file,
    /// so the target must start out empty.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>Runs "tiled --export-map json" on a map of the copy, writing the export over it.</summary>
    private void Export(string rel)
    {
        var file = Path.Combine(_dir, rel);
        // Exporting to a sibling leaves the map whole if Tiled fails, and relative references
        // written for this folder still hold after the move.
        var output = file + ".export.tmj";
        var psi = new ProcessStartInfo(TiledProgram.Path!) { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = Path.GetDirectoryName(file)! };
        foreach (var a in new[] { "--export-map", "json", file, output }) psi.ArgumentList.Add(a);
        // no window, and a settings folder of its own so nothing of the machine's editor session comes in
        psi.Environment["QT_QPA_PLATFORM"] = "offscreen";
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(_dir, ".config");
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(_dir, ".runtime");
        Directory.CreateDirectory(Path.Combine(_dir, ".runtime"));
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is drained; reading them
        // one after the other could hang once the unread pipe fills up.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), $"tiled did not finish exporting {rel}");
        Assert.True(p.ExitCode == 0 && File.Exists(output), $"tiled could not export {rel} (exit {p.ExitCode}): {err.Result}");
        File.Move(output, file, overwrite: true);
    }

    /// <summary>What the game makes of a scene: each object's name, tag, state, placement and components, in order.</summary>
    private static string Objects(string root, SceneEntry entry)
    {
        var runtime = new GameRuntime(SceneList.Load(Path.Combine(root, "scenes.json")), new CodeSceneSource());
        var scene = new Scene(runtime, entry.Name, entry.Index);
        scene.BeginBuild();
        try
        {
            LevelLoader.ForFolder(root).Load(scene, entry.File!);
            // Object order counts in the comparison, and numbers are rounded to three decimals, so
            // smaller differences pass. The invariant culture keeps the decimal point the same on
            // every machine.
            return string.Join("\n", scene.Objects.Select(o => string.Create(CultureInfo.InvariantCulture,
                $"{o.FileId} {o.Name} [{o.Tag}] {o.ActiveSelf} {o.Transform.Position.X:F3},{o.Transform.Position.Y:F3},{o.Transform.Position.Z:F3} {o.Transform.LocalScale.X:F3} {string.Join(",", o.Components.Select(c => c.GetType().Name))}")));
        }
        finally { scene.Unload(_ => false); }
    }

    [NeedsTiledFact]
    public void Every_scene_exported_by_Tiled_builds_the_same_objects_and_plays_the_same_replays()
    {
        Copy(Content, _dir);
        var entries = SceneList.Load(Path.Combine(Content, "scenes.json")).Entries.Where(e => e.File != null && File.Exists(Path.Combine(Content, e.File))).ToList();
        // Prefab maps are exported along with the scenes. Distinct keeps a file named twice from
        // being exported twice.
        foreach (var rel in entries.Select(e => e.File!).Concat(Directory.GetFiles(Path.Combine(Content, "prefabs"), "*.tmj").Select(f => "prefabs/" + Path.GetFileName(f))).Distinct())
            Export(rel);

        // Guards against an empty pass: with a wrong folder or an empty list the loops below would
        // check nothing.
        Assert.True(entries.Count > 50);
        foreach (var e in entries)
            Assert.True(Objects(Content, e) == Objects(_dir, e), $"{e.File}: Tiled's export builds other objects");

        var before = ContentHost.PlayFolder(Content, Path.Combine(Content, "replays"), GameReplayTerms.Create, GameReplayTerms.ResetStatics);
        var after = ContentHost.PlayFolder(_dir, Path.Combine(_dir, "replays"), GameReplayTerms.Create, GameReplayTerms.ResetStatics);
        // Results are paired by index below, so the counts must agree first.
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++)
        {
            var (file, a) = before[i];
            var b = after[i].result;
            Assert.True((a.Won, a.Frames, a.Hash) == (b.Won, b.Frames, b.Hash), $"{file}: won {a.Won} in {a.Frames} frames before the export, {b.Won} in {b.Frames} after ({b.Failure})");
        }
    }
}
