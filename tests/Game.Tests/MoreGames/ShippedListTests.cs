using Engine.Services;
using Xunit;

namespace Game.Tests.MoreGames;

/// <summary>The more-app list the game ships: named in the settings, every entry readable and every icon a picture in the content folder.</summary>
public sealed class ShippedListTests
{
    [Fact]
    public async Task The_shipped_list_reads_whole_and_each_icon_is_a_picture()
    {
        var host = Game.Tests.Menus.MenuKit.Host(new Engine.Scenes.CodeSceneSource()).Load(SceneNames.Home);
        MoreAppList.ResetForTests();
        MoreAppList.EnsureLoaded(host.Runtime);

        var list = Assert.IsType<List<MoreAppObject>>(ConstantSdk.listMoreApp);
        Assert.NotEmpty(list);
        Assert.DoesNotContain(host.Runtime.Log.Recent, l => l.StartsWith("more games:"));
        var downloader = new WebImageDownloader(ContentPaths.FindContent());
        foreach (var e in list)
        {
            var d = downloader.Start(e.icon);
            await d.Completion;
            Assert.True(d.Succeeded, $"{e.icon}: {d.Error}");
            Assert.True(d.Width > 0 && d.Height > 0);
        }
    }
}
