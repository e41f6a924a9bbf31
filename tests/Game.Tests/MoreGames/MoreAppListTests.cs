/*
 * Feeds JSON text straight to MoreAppList.Parse and checks both the entries it returns and the
 * lines it logs. A bad entry costs only itself, while text that is no array at all gives null.
 */
using Engine.Services;
using Xunit;

namespace Game.Tests.MoreGames;

public class MoreAppListTests
{
    [Fact]
    public void A_list_keeps_its_good_entries_and_skips_the_broken_ones_with_a_line_each()
    {
        // Entry 0 has an unknown number field, which is ignored. Entries 1 to 3 each break a
        // different rule: no url, an icon that is a number, and a bare string. Entry 4 has just
        // icon, package_name and url, so the other fields may be missing.
        const string json = """
        [
          { "icon": "https://i.example/1.png", "info": "i", "id": "7", "name": "One", "package_name": "org.one", "status": "live", "url": "https://s.example/one", "extra": 5 },
          { "icon": "https://i.example/2.png", "package_name": "org.two" },
          { "icon": 3, "package_name": "org.three", "url": "https://s.example/three" },
          "just text",
          { "icon": "https://i.example/4.png", "package_name": "org.four", "url": "https://s.example/four" }
        ]
        """;
        var log = new Log();
        var list = MoreAppList.Parse(json, "apps.json", log)!;
        Assert.Equal(new[] { "org.one", "org.four" }, list.Select(e => e.package_name));
        Assert.Equal(("One", "7", "live", "i"), (list[0].name, list[0].id, list[0].status, list[0].info));
        // Entries are numbered from zero by their place in the file, skipped ones included.
        Assert.Contains("more games: apps.json entry 1 skipped: \"url\" is missing", log.Recent);
        Assert.Contains("more games: apps.json entry 2 skipped: \"icon\" must be text", log.Recent);
        Assert.Contains("more games: apps.json entry 3 skipped: an entry is an object, not String", log.Recent);
    }

    [Theory]
    [InlineData("{ \"icon\": \"x\" }", "must hold a JSON array")]
    [InlineData("[ { \"icon\": ", "is not valid JSON")]
    [InlineData("", "is not valid JSON")]
    public void A_file_that_is_not_a_list_gives_no_list_and_says_why(string json, string why)
    {
        var log = new Log();
        Assert.Null(MoreAppList.Parse(json, "apps.json", log));
        Assert.Contains(log.Recent, l => l.StartsWith("more games: apps.json ") && l.Contains(why));
    }
}
