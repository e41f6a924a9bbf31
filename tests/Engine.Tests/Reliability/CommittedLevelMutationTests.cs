using Engine.Levels;
using Engine.Scenes;
using Engine.Services;
using Engine.Tests.Levels;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Tests.Reliability;

/// <summary>The shipped scenes all build; random damage to them and the templates they use either still builds or gives the loader's own error, never an exception of its own.</summary>
public class CommittedLevelMutationTests
{
    /// <summary>Damaged copies built per scene; five scenes make three thousand in all.</summary>
    private const int CasesPerScene = 600;
    private const int Seed = 20261224;
    /// <summary>One case in this many damages a template the scene names instead of the scene file.</summary>
    private const int TemplateOneIn = 5;

    /// <summary>Two levels (an early and a late one), the test level and the two largest menu scenes.</summary>
    private static readonly string[] Scenes = { "1", "39", "lv0", "MainMenu", "SelectLevel" };

    private readonly ITestOutputHelper _out;
    public CommittedLevelMutationTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Every_scene_of_the_list_has_its_file_and_passes_the_checker()
    {
        var results = LevelChecker.CheckContent(ContentPaths.FindContent()!, out var listErrors);
        Assert.Empty(listErrors);
        Assert.NotEmpty(results);
        var bad = results.Where(r => r.Stats == null).Select(r => $"{r.Entry.Name} ({r.Entry.File ?? "no file"}): {string.Join("; ", r.Errors)}").ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void Damaged_copies_of_the_shipped_scenes_give_the_loaders_own_error_only()
    {
        var content = ContentPaths.FindContent()!;
        var list = SceneList.Load(Path.Combine(content, "scenes.json"));
        var runtime = new GameRuntime(list, new CodeSceneSource());
        var disk = ContentFiles.FolderReader(content);
        var templates = Directory.GetFiles(Path.Combine(content, "templates"), "*.tj")
            .Select(f => "templates/" + Path.GetFileName(f)).ToArray();
        var rng = new Random(Seed);
        int loaded = 0, refused = 0;
        foreach (var name in Scenes)
        {
            var entry = list.ByName(name)!;
            Assert.NotNull(entry.File);
            var sound = LevelChecker.CheckScene(runtime, entry, disk, ComponentRegistry.Default);
            Assert.True(sound.Stats != null, $"{entry.File} does not load as shipped: {string.Join("; ", sound.Errors)}");
            var used = templates.Where(t => disk(entry.File!)!.Contains(Path.GetFileName(t), StringComparison.Ordinal)).ToArray();
            for (int i = 0; i < CasesPerScene; i++)
            {
                var target = used.Length > 0 && rng.Next(TemplateOneIn) == 0 ? used[rng.Next(used.Length)] : entry.File!;
                var damaged = LevelMutationTests.Mutate(disk(target)!, rng);
                Func<string, string?> read = rel => ContentFiles.Combine("", rel) == target ? damaged : disk(rel);
                SceneCheck check;
                try { check = LevelChecker.CheckScene(runtime, entry, read, ComponentRegistry.Default); }
                catch (Exception ex)
                {
                    Assert.Fail($"{name} case {i} ({target}): {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                    throw;
                }
                if (check.Stats != null) { loaded++; continue; }
                refused++;
                Assert.NotEmpty(check.Errors);
                Assert.DoesNotContain(check.Errors, e => e.Contains("the loader failed", StringComparison.Ordinal));
            }
        }
        _out.WriteLine($"{Scenes.Length * CasesPerScene} damaged copies: {loaded} loaded, {refused} refused with the loader's error");
        // the damage must reach both outcomes, or it tests nothing
        Assert.True(loaded > CasesPerScene / 10 && refused > CasesPerScene / 10, $"loaded {loaded}, refused {refused}");
    }
}
