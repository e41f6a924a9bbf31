/*
 * Runs the two three-icon panels, moreGame and DemoScript, in a headless host and checks which
 * icons they show and which addresses their clicks open. Panel<T> builds a scene with three image
 * buttons, puts the app list into the static ConstantSdk.listMoreApp and registers a downloader
 * rooted at a given folder. A test then steps frames, clicks, and reads the recorded browser
 * addresses and the log. Since the list is static, the latest Panel call decides what a click
 * sees, so a test finishes with one host before it builds the next.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Menus;
using Xunit;

namespace Game.Tests.MoreGames;

public class ThreeIconPanelTests
{
    private static HeadlessHost Panel<T>(List<MoreAppObject>? apps, string contentRoot) where T : ThreeIconPanel, new()
    {
        var source = new CodeSceneSource().Add(SceneNames.Home, s =>
        {
            var panel = s.Obj("panel").AddComponent<T>();
            Image Slot(int i)
            {
                var o = s.Obj("mg" + i);
                o.AddComponent<Button>();
                var img = o.AddComponent<Image>();
                // A distinct name for each slot lets a test tell a picture left alone from one
                // that was replaced or put on the wrong button.
                img.sprite = "scene_icon" + i;
                return img;
            }
            panel.btn_mg1 = Slot(1); panel.btn_mg2 = Slot(2); panel.btn_mg3 = Slot(3);
        });
        var host = MenuKit.Host(source).Load(SceneNames.Home);
        // The list is set on each call, null included, so nothing from an earlier test stays in
        // it. It and the downloader are put in place after the load but before the first step,
        // when the panel needs them.
        ConstantSdk.listMoreApp = apps;
        host.Runtime.Services.Set<IImageDownloader>(new WebImageDownloader(contentRoot));
        return host;
    }

    private static void ClickAll(HeadlessHost h)
    {
        for (int i = 1; i <= 3; i++) h.Scene.Find("mg" + i)!.Get<Button>().Click();
    }

    [Fact]
    public void Without_a_list_the_buttons_keep_their_pictures_and_open_the_fallback_links()
    {
        var host = Panel<moreGame>(null, Path.GetTempPath());
        host.Step();
        ClickAll(host);
        Assert.Equal(Enumerable.Range(1, 3).Select(i => $"https://store.example.com/store/apps/details?id=com.example.moregame{i}"), host.Browser.Opened);
        Assert.Equal("scene_icon2", host.Scene.Find("mg2")!.Get<Image>().sprite);

        var demo = Panel<DemoScript>(null, Path.GetTempPath());
        demo.Step();
        ClickAll(demo);
        Assert.Equal(Enumerable.Range(1, 3).Select(i => $"https://store.example.com/store/apps/details?id=com.example.demogame{i}"), demo.Browser.Opened);
    }

    [Fact]
    public void With_a_list_the_icons_arrive_and_the_clicks_open_the_entries_read_at_click_time()
    {
        var root = Directory.CreateTempSubdirectory("moregames").FullName;
        File.WriteAllBytes(Path.Combine(root, "a.png"), MoreGamesKit.Png(32, 32));
        File.WriteAllBytes(Path.Combine(root, "b.jpg"), MoreGamesKit.Jpeg(40, 30));
        var apps = new List<MoreAppObject>
        {
            new() { icon = "file:a.png", url = "https://store.example/a", package_name = "a" },
            new() { icon = "file:b.jpg", url = "https://store.example/b", package_name = "b" },
            new() { icon = "file:missing.png", url = "https://store.example/c", package_name = "c" },
        };
        var host = Panel<moreGame>(apps, root);
        host.Step(3);
        // Two of the three icons exist in the folder, so the line logged for an arrived picture
        // must occur exactly twice.
        Assert.Equal(2, host.Runtime.Log.Recent.Count(l => l == "Lay dc data anh"));
        var b = (ImageDownload)host.Scene.Find("mg2")!.Get<Image>().texture!;
        Assert.Equal(("jpeg", 40, 30), (b.Format, b.Width, b.Height));
        Assert.Null(host.Scene.Find("mg3")!.Get<Image>().texture);
        Assert.Contains(host.Runtime.Log.Recent, l => l.StartsWith("more games: icon 'file:missing.png' not shown: no file"));

        // The entry is changed after its icon was shown. The click must open the new address,
        // which fails if the panel copies the addresses when it starts.
        apps[0].url = "https://store.example/a-moved";
        ClickAll(host);
        Assert.Equal(new[] { "https://store.example/a-moved", "https://store.example/b", "https://store.example/c" }, host.Browser.Opened);
    }

    [Fact]
    public void A_list_of_one_entry_fills_the_first_button_and_the_others_fall_back()
    {
        // With one entry for three buttons, indexes 1 and 2 lie past the end of the list, so the
        // second button must open its fallback link instead of failing. The missing icon file does
        // not stop the first button's link from working.
        var host = Panel<moreGame>(new List<MoreAppObject> { new() { icon = "file:none.png", url = "https://store.example/only", package_name = "x" } }, Path.GetTempPath());
        host.Step(2);
        ClickAll(host);
        Assert.Equal("https://store.example/only", host.Browser.Opened[0]);
        Assert.EndsWith("com.example.moregame2", host.Browser.Opened[1]);
    }

    [Fact]
    public void A_list_address_that_is_not_a_web_address_is_refused_on_click()
    {
        var host = Panel<moreGame>(new List<MoreAppObject> { new() { icon = "file:none.png", url = "javascript:alert(1)", package_name = "x" } }, Path.GetTempPath());
        host.Step();
        host.Scene.Find("mg1")!.Get<Button>().Click();
        Assert.Empty(host.Browser.Opened);
        Assert.Contains(host.Runtime.Log.Recent, l => l.StartsWith("browser: address refused: "));
    }

    [Fact]
    public void DemoScript_quits_on_Escape_and_moreGame_does_not()
    {
        // Both halves take the same steps, so the differing quit request comes from the panel type
        // alone.
        var demo = Panel<DemoScript>(null, Path.GetTempPath());
        demo.Step();
        demo.Press(Key.Escape);
        Assert.True(demo.Runtime.QuitRequested);

        var menu = Panel<moreGame>(null, Path.GetTempPath());
        menu.Step();
        menu.Press(Key.Escape);
        Assert.False(menu.Runtime.QuitRequested);
    }
}
