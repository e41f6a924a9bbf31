/*
 * Holds the shipped scene list to the scenes the game asks for, in two ways. One test goes through
 * the names and indices SceneNames declares and the numbered levels; the other searches the game's
 * source text for loads written with a literal name or number.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Game.Tests.Menus;

public class SceneListTests
{
    [Fact]
    public void Every_scene_the_menus_load_is_in_the_scene_list()
    {
        var list = MenuKit.Scenes;
        Assert.All(SceneNames.AllNames, n => Assert.NotNull(list.ByName(n)));
        Assert.All(SceneNames.AllIndices, i => Assert.NotNull(list.ByIndex(i)));
        // the grids reach every level by index, levels 1 to 51 at their own index
        for (int level = 1; level <= 51; level++) Assert.Equal(level.ToString(), list.ByIndex(level)!.Name);
        Assert.Equal(SceneNames.Splash, list.ByIndex(0)!.Name);
    }

    /// <summary>Scene loads written with a literal anywhere in the game's code: LoadScene("x"), LoadScene(3), SceneNames.Load(rt, "x").</summary>
    private static readonly Regex LiteralLoad = new(@"(?:LoadScene|LoadNow|SceneNames\.Load)\s*\(\s*(?:[A-Za-z_.]+\s*,\s*)?(?:""(?<name>[^""]*)""|(?<index>\d+)\s*\))", RegexOptions.Compiled);

    [Fact]
    public void Every_scene_loaded_by_a_literal_in_the_game_code_is_in_the_scene_list()
    {
        // The source folder is found as a neighbour of the content folder, so the test needs the
        // source tree and not only the built output.
        var src = Path.Combine(Path.GetDirectoryName(MenuKit.ContentFolder)!, "src", "Game");
        Assert.True(Directory.Exists(src), src);
        var missing = new List<string>();
        int seen = 0;
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Build output folders can hold generated code, which is not part of what is searched.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in LiteralLoad.Matches(File.ReadAllText(file)))
            {
                seen++;
                // A match has either a name or an index. LoadScene(3) is looked up by index, while
                // SceneNames.Load(rt, "x") skips the first argument and is looked up as x.
                bool found = m.Groups["name"].Success ? MenuKit.Scenes.ByName(m.Groups["name"].Value) != null : MenuKit.Scenes.ByIndex(int.Parse(m.Groups["index"].Value)) != null;
                if (!found) missing.Add($"{Path.GetFileName(file)}: {m.Value}");
            }
        }
        // Misses are gathered over the whole search first, so one failing run lists them together
        // with their source files.
        Assert.Empty(missing);
        Assert.True(seen > 0, "the scan found no scene loads at all; the pattern no longer matches the code");
    }
}
