using System.Text.Json.Nodes;
using Xunit;

namespace Game.Tests.LevelSet;

/// <summary>The level report: what it sees in a play, how it judges a level against the rules of the set, and the shipped levels held to them.</summary>
public class LevelReportTests
{
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    [Fact]
    public void Every_redesigned_shipped_level_keeps_the_level_rules()
    {
        var report = LevelReport.Build(Content);
        var text = new StringWriter();
        LevelReport.Write(report, text);
        Assert.True(report.Holds, text.ToString());
        // every normal level has a replay the report played
        Assert.All(LevelReport.NormalLevels, i => Assert.Contains(report.Levels, e => e.Index == i));
    }

    [Theory]
    [InlineData("5", "box pushed", "own button by a box", "gate opened")]
    [InlineData("6", "shared button by ice", "pad ridden by ice", "gate opened")]
    [InlineData("24", "shared button by fire", "gate opened", null)]
    [InlineData("9", "timed button by fire", "timed button by ice", "gate opened")]
    [InlineData("27", "platform ridden by ice", "pad ridden by fire", "white diamond taken ×2")]
    [InlineData("29", "lever turned", "gate opened", null)]
    [InlineData("30", "beam on a receiver ×2", "box pushed", null)]
    [InlineData("31", "pool frozen", "own button by ice", null)]
    public void The_report_sees_the_mechanisms_a_winning_play_sets_off(string level, string a, string b, string? c)
    {
        var e = LevelReport.PlayOne(Content, Path.Combine(Content, "replays", level + ".replay"));
        Assert.True(e.Won, e.Failure);
        // "gate opened" stands for "gate opened ×2" too
        foreach (var m in new[] { a, b, c }.OfType<string>())
            Assert.Contains(e.Mechanisms, x => x == m || x.StartsWith(m + " ×", StringComparison.Ordinal));
    }

    [Fact]
    public void Floors_turns_and_swaps_come_from_the_characters_footing_and_walking()
    {
        // level 33: each character walks left to a pad, rises to the ledge and walks back right along it; two swaps
        var e = LevelReport.PlayOne(Content, Path.Combine(Content, "replays", "33.replay"));
        Assert.True(e.Won, e.Failure);
        Assert.Equal(2, e.Swaps);
        foreach (var c in new[] { e.Fire, e.Ice })
        {
            Assert.Equal(1, c.Turns);
            Assert.Contains(2.5f, c.Floors);
            Assert.True(c.Floors.Count >= 3, LevelReport.Floors(c));
            Assert.All(c.Floors, f => Assert.Equal(0f, f % LevelPlayWatch.FloorStep));
        }
    }

    // ---- a level judged: a small test level (scenes/test/puddles.tmj, the easy level 22 as it once was) and its replay under another index with the description under test ----

    /// <summary>A content folder holding one level (a copy of the test level Puddles, its description replaced) at the given index, with what it uses.</summary>
    private static string OneLevel(int index, string? title, string? needs, string? teaches)
    {
        var root = Directory.CreateTempSubdirectory("level-report-").FullName;
        foreach (var dir in new[] { "templates", "prefabs", "animations", "tilesets" }) CopyDir(Path.Combine(Content, dir), Path.Combine(root, dir));
        var scenes = new JsonArray();
        for (int i = 0; i <= index; i++)
            scenes.Add(new JsonObject { ["index"] = i, ["name"] = i.ToString(), ["file"] = i == index ? "scenes/levels/t.tmj" : null });
        File.WriteAllText(Path.Combine(root, "scenes.json"), scenes.ToJsonString());
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "scenes/test/puddles.tmj")))!.AsObject();
        var props = map["properties"] as JsonArray ?? new JsonArray();
        foreach (var old in props.Where(p => p?["name"]?.GetValue<string>() is "title" or "needs" or "teaches").ToList()) props.Remove(old);
        foreach (var (name, value) in new[] { ("title", title), ("needs", needs), ("teaches", teaches) })
            if (value != null) props.Add(new JsonObject { ["name"] = name, ["type"] = "string", ["value"] = value });
        map["properties"] = props;
        Directory.CreateDirectory(Path.Combine(root, "scenes/levels"));
        File.WriteAllText(Path.Combine(root, "scenes/levels/t.tmj"), map.ToJsonString());
        Directory.CreateDirectory(Path.Combine(root, "replays"));
        var replay = File.ReadAllText(Path.Combine(Content, "scenes/test/puddles.replay")).Replace("level 22\n", $"level {index}\n");
        File.WriteAllText(Path.Combine(root, "replays", "t.replay"), replay);
        return root;
    }

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    public static TheoryData<int, string?, string?, string?, string[]> Judged => new()
    {
        // the ice character walks to its door alone, so a level that says it needs help is contradicted
        { 4, "Test", "ice", "", new[] { "the ice character needs help, but its solo play reaches its open door" } },
        { 4, "Test", "both", "", new[] { "the ice character needs help" } },
        { 8, "Test", "ice", "", new[] { "the ice character needs help", "from level 8 on each character needs the other" } },
        { 4, "Test", "none", "", new[] { "from level 3 on one character needs the other" } },
        // one floor, no turn back, a small map and a short par: every rule of points 1 and 3
        { 4, "Test", "fire", "", new[] { "the fire character stands on 1 floor heights (2.5), at least 3", "the ice character's path never turns back",
                                         "area 1.04 screens (18.0 x 12.0), at least 2", "par 9.7 s, between 20 and 150 s" } },
        { 4, "Test", "sometimes", "", new[] { "needs 'sometimes', which is not one of none, fire, ice, both" } },
        { 4, "Test", "fire", "boxes", new[] { "teaches 'boxes', which is not a family id" } },
        { 4, "Test", "fire", "box", new[] { "teaches 'box', but the level holds none" } },
        { 4, null, "fire", null, new[] { "no 'title'", "no 'teaches'" } },
        // a title alone does not make a level redesigned (see the next test); needs does
        // level 2 is only held to what applies before level 3 and 4: the solo plays and the area and par
        { 2, "Test", "none", "pools", new[] { "area 1.04 screens", "par 9.7 s" } },
    };

    [Theory, MemberData(nameof(Judged))]
    public void A_described_level_is_held_to_the_rules(int index, string? title, string? needs, string? teaches, string[] breaches)
    {
        var root = OneLevel(index, title, needs, teaches);
        try
        {
            var report = LevelReport.Build(root);
            var e = Assert.Single(report.Levels);
            Assert.True(e.Won, e.Failure);
            Assert.True(e.IceSolo);
            Assert.False(e.FireSolo); // the idle ice character stands in its way at the start
            foreach (var b in breaches) Assert.Contains(e.Broken, x => x.Contains(b, StringComparison.Ordinal));
            if (index < LevelReport.FloorsFromLevel) Assert.DoesNotContain(e.Broken, x => x.Contains("floor heights") || x.Contains("turns back"));
            if (needs != "both") Assert.DoesNotContain(e.Broken, x => x.Contains("fire character needs help"));
            Assert.False(report.Holds);
        }
        finally { Directory.Delete(root, true); }
    }

    public static TheoryData<int, string, string[], string[]> JudgedEasy => new()
    {
        // level 22 may need no help and stands on one floor; the small map and the short par still break the easy rules
        { 22, "none", new[] { "area 1.04 screens (18.0 x 12.0), at least 1.5", "par 9.7 s, between 15 and 90 s" },
          new[] { "needs 'none'", "floor heights", "turns back", "at least 2" } },
        // from level 25 on two floor heights; an easy level is not told to need 'both' nor to turn back
        { 30, "fire", new[] { "the fire character stands on 1 floor heights (2.5), at least 2", "the ice character stands on 1 floor heights (2.5), at least 2" },
          new[] { "from level 8 on", "turns back" } },
        // the solo plays hold an easy level to its needs as a normal one
        { 24, "both", new[] { "the ice character needs help, but its solo play reaches its open door" }, new[] { "fire character needs help", "floor heights" } },
    };

    [Theory, MemberData(nameof(JudgedEasy))]
    public void An_easy_level_is_held_to_the_easy_rules(int index, string needs, string[] breaches, string[] never)
    {
        var root = OneLevel(index, "Test", needs, "pools");
        try
        {
            var report = LevelReport.Build(root);
            var e = Assert.Single(report.Levels);
            Assert.True(e.Easy && e.Won, e.Failure);
            foreach (var b in breaches) Assert.Contains(e.Broken, x => x.Contains(b, StringComparison.Ordinal));
            foreach (var n in never) Assert.DoesNotContain(e.Broken, x => x.Contains(n, StringComparison.Ordinal));
            Assert.False(report.Holds);
            var text = new StringWriter();
            LevelReport.Write(report, text);
            Assert.Contains($"level {index} (scene {index}, t.replay): \"Test\", an easy level, needs {needs}, teaches pools", text.ToString());
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_level_without_a_description_is_reported_but_not_judged()
    {
        var root = OneLevel(4, "Puddles", null, null);
        try
        {
            var report = LevelReport.Build(root);
            var e = Assert.Single(report.Levels);
            Assert.Empty(e.Broken);
            Assert.True(report.Holds);
            var text = new StringWriter();
            LevelReport.Write(report, text);
            Assert.Contains("level 4 (scene 4, t.replay): \"Puddles\", not yet redesigned", text.ToString());
            Assert.Contains("pending: 0 of the 22 normal levels carry their description", text.ToString());
        }
        finally { Directory.Delete(root, true); }
    }

    // ---- the rules of the whole set, on a made-up set of 22 levels ----

    private static LevelReportResult Set(Func<int, float> par, Func<int, string[]> families, bool allDescribed = true)
    {
        var levels = LevelReport.NormalLevels.Select(i => new LevelReportEntry
        {
            Index = i, Name = i.ToString(), Replay = $"{i}.replay",
            Description = allDescribed || i != 7 ? new LevelDescription("T", i < 8 ? "fire" : "both", "") : new(null, null, null),
        }).ToList();
        foreach (var e in levels)
        {
            e.Won = true;
            e.Frames = (long)(par(e.Index) * 60);
            e.Families = new SortedSet<string>(families(e.Index), StringComparer.Ordinal);
        }
        var r = new LevelReportResult(levels, new List<string>());
        LevelReport.Judge(r);
        return r;
    }

    [Fact]
    public void The_set_wide_rules_wait_for_every_normal_level_then_hold_families_and_the_par_curve()
    {
        // every family in three levels: family k in levels k+1 .. k+3 (the last ones wrap round)
        string[] Fams(int i) => LevelFamilies.Ids.Where((f, k) => i <= 21 && ((i - 1 - k + 21) % 21) < 3).ToArray();
        var good = Set(i => 20 + (i == 51 ? 22 : i) * 5, Fams);
        Assert.Empty(good.SetBroken);
        Assert.Empty(good.Pending);

        var flat = Set(i => i == 12 ? 30 : 20 + (i == 51 ? 22 : i) * 5, Fams);
        Assert.Equal(new[] { "par of level 12 (30.0 s) is not above level 11's (75.0 s)" }, flat.SetBroken);

        var thin = Set(i => 20 + (i == 51 ? 22 : i) * 5, i => Fams(i).Where(f => f != "chains" || i == 19).ToArray());
        Assert.Equal(new[] { "the family 'chains' is in 1 of the levels 1-21 (19), at least 3" }, thin.SetBroken);

        var pending = Set(i => 150 - i, _ => Array.Empty<string>(), allDescribed: false);
        Assert.Empty(pending.SetBroken);
        Assert.StartsWith("21 of the 22 normal levels", pending.Pending[0]);
    }

    [Fact]
    public void A_family_is_new_when_neither_the_curriculum_nor_an_earlier_redesigned_level_brought_it_in()
    {
        // level 3 may use what levels 1 and 2 bring in (pools, white) and teach the shared buttons; chains come far later
        var r = Set(i => 20 + i, i => i switch { 3 => new[] { "pools", "shared", "chains" }, 12 => new[] { "beam", "receiver", "box" }, 13 => new[] { "chains" }, _ => new[] { "pools" } });
        var three = r.Levels.Single(e => e.Index == 3);
        Assert.Equal(new[] { "chains", "shared" }, three.NewFamilies);
        Assert.Contains("2 families new to the set (chains, shared), at most one", three.Broken);
        // the beam and its receiver are one idea; teaches says nothing, which the report names
        Assert.Contains("'beam' is new to the set, but teaches says 'nothing'", r.Levels.Single(e => e.Index == 12).Broken);
        // chains, held by the redesigned level 3, are no longer new at level 13
        Assert.Empty(r.Levels.Single(e => e.Index == 13).NewFamilies);
    }
}
