/*
 * Checks how the vertical list (Type1Control) and the horizontal list (Type2Control) size their
 * content, place their items and fill them. Vertical and Horizontal build a home scene with a
 * scroll rectangle, an empty content rectangle, profile objects and an inactive item template. The
 * horizontal list takes its entries from the static ConstantSdk.listMoreApp, or from its profiles
 * when that is null, and keeps what it has loaded in the static ObjLoadProfile. The download test
 * swaps in FakeDownloader, so it decides when each icon arrives and in which order.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;
using Game.Tests.Menus;
using Xunit;

namespace Game.Tests.MoreGames;

public class ListPanelTests
{
    /// <summary>
    /// Steps one frame before returning, so the items are already built when a test first looks at
    /// them.
    /// </summary>
    private static HeadlessHost Vertical(int profiles, Vector2 size, Vector2 gap)
    {
        var source = new CodeSceneSource().Add(SceneNames.Home, s =>
        {
            var list = s.Obj("list").AddComponent<Type1Control>();
            list._rect = MoreGamesKit.Rect(s, "scroll", new Vector2(400, 600));
            list._rectContent = MoreGamesKit.Rect(s, "content", new Vector2(0, 0), list._rect.Object);
            list.sizeObj = size;
            list.distanceObj = gap;
            list.ObjProfile = Enumerable.Range(0, profiles).Select(i =>
            {
                var p = s.Obj("profile " + i).AddComponent<Obj>();
                p._package = "org.example.g" + i; p._sprite = "icon" + i;
                return p;
            }).ToArray();
            list.ObjMore = MoreGamesKit.Template(s);
        });
        var host = MenuKit.Host(source).Load(SceneNames.Home);
        host.Step();
        return host;
    }

    /// <summary>
    /// The inactive template carries an itemMoreGame too, but the search leaves it out, so just the
    /// built copies are counted.
    /// </summary>
    private static List<itemMoreGame> Items(HeadlessHost h) => h.Scene.FindComponents<itemMoreGame>();

    [Fact]
    public void A_vertical_list_of_three_sizes_its_content_and_stacks_entry_0_lowest()
    {
        var host = Vertical(3, new Vector2(300, 200), new Vector2(0, 20));
        var content = host.Scene.Find("content")!.Get<Engine.UI.RectTransform>();
        // Three heights, two gaps and a fixed 100: 3 * 200 + 2 * 20 + 100 = 740.
        Assert.Equal(740f, content.Size.Y);
        var items = Items(host);
        // Entry 0 sits 150 above the content's lower end, half of the fixed 100 plus half an item:
        // -740 + 150 = -590. Each later entry is one height and one gap higher: -590 + 220 = -370,
        // then -150.
        Assert.Equal(new[] { -590f, -370f, -150f }, items.Select(i => i.Transform.LocalPosition.Y).ToArray());
        Assert.All(items, i => Assert.Equal(200f, i.Transform.LocalPosition.X)); // half the scroll view's width
        Assert.All(items, i => Assert.Same(content.Object.Transform, i.Transform.Parent));
        Assert.Equal(new[] { "icon0", "icon1", "icon2" }, items.Select(i => i._img!.sprite).ToArray());
        Assert.Equal(GameSettings.DefaultStorePageAddress + "org.example.g1", items[1].StoreLink);
        Assert.All(items, i => Assert.Equal(new Vector2(300, 200), i._rect!.sizeDelta));
    }

    [Fact]
    public void Items_of_one_list_shake_at_their_own_moments()
    {
        var host = Vertical(6, new Vector2(100, 100), new Vector2(0, 10));
        var items = Items(host);
        var shakeFrame = new Dictionary<itemMoreGame, int>();
        for (int f = 1; f <= 130; f++)
        {
            host.Step();
            // Keeps only the first frame in which each item is seen in "rung", so a state that
            // lasts several frames does not overwrite it.
            foreach (var i in items) if (!shakeFrame.ContainsKey(i) && i._ani!.CurrentState == "rung") shakeFrame[i] = f;
        }
        Assert.Equal(items.Count, shakeFrame.Count);
        // The delay is 0.8 to 2 s, or 48 to 120 frames at 60 a second, with one frame of slack on
        // either side. The loop runs to 130 so that the latest shake is still caught.
        Assert.All(shakeFrame.Values, f => Assert.InRange(f, 47, 121));
        Assert.True(shakeFrame.Values.Distinct().Count() > 1);
    }

    /// <summary>
    /// Returns without stepping, unlike Vertical, so a test can still replace services before the
    /// list builds in its first frame. The extra callback can add more objects to the scene.
    /// </summary>
    private static HeadlessHost Horizontal(List<MoreAppObject>? moreApps, int profiles = 0, Action<Scene>? extra = null)
    {
        var source = new CodeSceneSource().Add(SceneNames.Home, s =>
        {
            var list = s.Obj("list").AddComponent<Type2Control>();
            list._rect = MoreGamesKit.Rect(s, "scroll", new Vector2(900, 240));
            list._rectContent = MoreGamesKit.Rect(s, "content", new Vector2(0, 0), list._rect.Object);
            list.sizeObj = new Vector2(160, 160);
            list.distanceObj = new Vector2(30, 0);
            list.ObjProfile = Enumerable.Range(0, profiles).Select(i =>
            {
                var p = s.Obj("profile " + i).AddComponent<Obj1>();
                p._package = "org.example.h" + i; p._sprite = "hicon" + i;
                return p;
            }).ToArray();
            list.ObjMore = MoreGamesKit.Template(s);
            extra?.Invoke(s);
        });
        var host = MenuKit.Host(source).Load(SceneNames.Home);
        // Static, so it outlives a host; it is set on each call, null included, to keep one test's
        // list from reaching the next.
        ConstantSdk.listMoreApp = moreApps;
        return host;
    }

    [Fact]
    public void Without_a_more_app_list_the_horizontal_list_shows_its_profiles_from_the_far_right()
    {
        var host = Horizontal(null, profiles: 2);
        host.Step();
        var content = host.Scene.Find("content")!.Get<Engine.UI.RectTransform>();
        Assert.Equal(2 * 160 + 30 + 100, content.Size.X);
        var items = Items(host);
        // Entry 0 is 130 from the content's right end, half of the fixed 100 plus half a width:
        // 450 - 130 = 320. Entry 1 is one width and one gap further left: 320 - 190 = 130.
        Assert.Equal(new[] { 450f - 130f, 450f - 320f }, items.Select(i => i.Transform.LocalPosition.X).ToArray());
        Assert.All(items, i => Assert.Equal(-120f, i.Transform.LocalPosition.Y));
    }

    [Fact]
    public void An_empty_more_app_list_gives_a_content_of_100_less_one_gap_and_no_items()
    {
        var host = Horizontal(new List<MoreAppObject>(), profiles: 3);
        host.Step();
        // The width formula also runs for zero entries: 0 * 160 + (0 - 1) * 30 + 100 = 70. The
        // three profiles are not used, because an empty list is not null.
        Assert.Equal(100f - 30f, host.Scene.Find("content")!.Get<Engine.UI.RectTransform>().Size.X);
        Assert.Empty(Items(host));
        Assert.Empty(Type2Control.ObjLoadProfile!);
    }

    [Fact]
    public void A_list_entry_appears_when_its_icon_arrives_and_later_lists_build_from_the_cache_at_once()
    {
        var apps = new List<MoreAppObject>
        {
            new() { icon = "https://icons.example/one.png", package_name = "org.example.one", url = "https://store.example/one" },
            new() { icon = "https://icons.example/two.png", package_name = "org.example.two", url = "https://store.example/two" },
        };
        var host = Horizontal(apps);
        var fake = new FakeDownloader();
        host.Runtime.Services.Set<IImageDownloader>(fake);
        host.Step(3);
        Assert.Empty(Items(host));
        Assert.Contains("https://icons.example/one.png", host.Runtime.Log.Recent);

        // The second entry's icon is finished first, which shows that items appear in order of
        // arrival and not in list order.
        fake.Finish("https://icons.example/two.png", MoreGamesKit.Png(64, 64));
        host.Step(2);
        var first = Assert.Single(Items(host));
        Assert.Equal(GameSettings.DefaultStorePageAddress + "org.example.two", first.StoreLink);
        Assert.IsType<ImageDownload>(first._img!.texture);

        // A failed download still yields an item; it only lacks its own picture.
        fake.Finish("https://icons.example/one.png", "not a picture"u8.ToArray());
        host.Step(2);
        Assert.Equal(2, Items(host).Count);
        var second = Items(host).Single(i => i != first);
        Assert.Equal("template_icon", second._img!.sprite); // no picture: the template's stays
        Assert.Null(second._img.texture);
        Assert.Contains(host.Runtime.Log.Recent, l => l.StartsWith("more games: icon 'https://icons.example/one.png' not shown: "));
        // Each entry has its slot filled by now, the one with the failed icon included.
        Assert.All(Type2Control.ObjLoadProfile!, e => Assert.NotNull(e));

        int starts = fake.Started.Count;
        // The same scene is loaded again and no download is finished for it, so both items have to
        // come from what the first list kept.
        host.Runtime.LoadScene(SceneNames.Home);
        host.Step(2);
        Assert.Equal(2, Items(host).Count);
        Assert.Equal(starts, fake.Started.Count);
    }

    /// <summary>Downloads that end when the test says so.</summary>
    private sealed class FakeDownloader : IImageDownloader
    {
        public readonly Dictionary<string, ImageDownload> Started = new();
        /// <summary>
        /// Records the download and leaves it pending, so the list has to wait until Finish is
        /// called.
        /// </summary>
        public ImageDownload Start(string address) => Started[address] = new ImageDownload(address);

        /// <summary>
        /// Works only for an address that Start has already seen; any other makes the dictionary
        /// lookup throw.
        /// </summary>
        public void Finish(string address, byte[] bytes)
        {
            // The picture's header decides the outcome: the bytes from MoreGamesKit.Png give a
            // size and succeed, while plain text fails with a reason that the list then logs.
            if (Engine.Services.WebImageDownloader.TryReadPngSize(bytes, out var w, out var h)) Started[address].Succeed(bytes, "png", w, h);
            else Started[address].Fail("the answer is not a PNG or JPEG picture");
        }
    }
}
