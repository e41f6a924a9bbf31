/*
 * Checks the panel that shows a single game (Type3Control): which candidate it draws, where it
 * puts the item, when the item shakes and what its clicks do. Panel builds a home scene with the
 * panel, its candidates and an inactive item template, seeds the random source and steps one
 * frame, in which the item is placed. Shown then fetches that item for the tests to inspect.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Menus;
using Xunit;

namespace Game.Tests.MoreGames;

public class SingleItemPanelTests
{
    /// <summary>
    /// Candidate i gets the sprite "icon_" + i, so a test can tell from the sprite which one was
    /// drawn. A size or position of zero means that the template's own is kept.
    /// </summary>
    private static HeadlessHost Panel(string[] packages, Vector2 size, Vector2 position, int seed = 1, bool templateInFrame = false)
    {
        var source = new CodeSceneSource().Add(SceneNames.Home, s =>
        {
            // the home scene keeps the template inside the quit panel's frame, off the screen's centre
            SceneObject? frame = null;
            if (templateInFrame)
            {
                frame = s.Obj("quit frame");
                var fr = frame.AddComponent<RectTransform>();
                fr.anchoredPosition = new Vector2(660, -80);
                fr.sizeDelta = new Vector2(480, 520);
            }
            var panelObj = s.Obj("quit panel");
            var pr = panelObj.AddComponent<RectTransform>();
            pr.sizeDelta = new Vector2(600, 600);
            var panel = panelObj.AddComponent<Type3Control>();
            panel.sizeObj = size;
            panel.PosObj = position;
            panel.ObjProfile = packages.Select((p, i) =>
            {
                var o = s.Obj("profile " + i).AddComponent<Obj2>();
                o._package = p; o._sprite = "icon_" + i;
                return o;
            }).ToArray();
            var tpl = s.Obj("item template", active: false, parent: frame);
            var rt = tpl.AddComponent<RectTransform>();
            // Either way the template lies away from the panel's centre, so an item that merely
            // landed in the middle of the panel would not match it.
            rt.anchoredPosition = templateInFrame ? new Vector2(0, 60) : new Vector2(-700, 300);
            rt.sizeDelta = new Vector2(180, 180);
            var item = tpl.AddComponent<itemMoreGame>();
            item._rect = rt;
            item._img = tpl.AddComponent<Image>();
            item._ani = tpl.AddComponent<Animator>();
            panel.ObjMore = tpl;
        });
        var host = MenuKit.Host(source).Load(SceneNames.Home);
        // Must come after Load, which provides the runtime, and before Step, in which the
        // candidate is drawn; later it would have no effect on the choice.
        host.Runtime.Random = new Random(seed);
        host.Step();
        return host;
    }

    /// <summary>
    /// Throws unless exactly one item is active, so each use also checks that the panel placed one
    /// item and no more. The inactive template is not counted.
    /// </summary>
    private static itemMoreGame Shown(HeadlessHost h) => h.Scene.FindComponents<itemMoreGame>().Single();

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(123)]
    public void One_candidate_is_always_the_one_shown_and_its_click_opens_its_store_page(int seed)
    {
        var host = Panel(new[] { "org.example.only" }, new Vector2(200, 200), new Vector2(0, -120), seed);
        var item = Shown(host);
        Assert.Equal("icon_0", item._img!.sprite);
        Assert.Same(host.Scene.Find("quit panel")!.Transform, item.Transform.Parent);
        Assert.Equal(new Vector2(200, 200), item._rect!.sizeDelta);
        var panelRect = host.Scene.Find("quit panel")!.Get<RectTransform>().ScreenRect;
        // Screen Y grows downwards while anchored Y grows upwards, so the position (0, -120) turns
        // into +120 here.
        Assert.Equal(panelRect.Center + new Vector2(0, 120), item._rect.ScreenRect.Center); // 120 down from the panel's pivot
        item.ClickMe();
        host.Scene.FindComponent<Type3Control>()!.ClickMe();
        // One opening comes from the item's own ClickMe and one from the panel's, so both lead to
        // the same page.
        Assert.Equal(2, host.Browser.Opened.Count(u => u == GameSettings.DefaultStorePageAddress + "org.example.only"));
    }

    [Fact]
    public void The_candidate_is_drawn_from_the_whole_list()
    {
        var seen = new HashSet<string>();
        // Each seed builds a fresh panel, and the set collects the distinct sprites. The seeds are
        // fixed, so the draws are the same on every run.
        for (int seed = 0; seed < 40; seed++)
            seen.Add(Shown(Panel(new[] { "a.one", "b.two", "c.three" }, Vector2.Zero, Vector2.Zero, seed))._img!.sprite);
        Assert.Equal(new[] { "icon_0", "icon_1", "icon_2" }, seen.Order().ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_item_placed_with_size_and_position_zero_keeps_the_template_size_and_its_place_on_screen(bool templateInFrame)
    {
        var host = Panel(new[] { "org.example.only" }, Vector2.Zero, Vector2.Zero, templateInFrame: templateInFrame);
        var tpl = host.Scene.FindIncludingInactive("item template")!.Get<RectTransform>();
        var item = Shown(host);
        Assert.Equal(new Vector2(180, 180), item._rect!.sizeDelta);
        // Compares places on screen, not local offsets: in the framed case the template's (0, 60)
        // is relative to a frame at (660, -80), and the same offset under another parent would
        // land elsewhere.
        Assert.Equal(tpl.ScreenRect, item._rect.ScreenRect);
        Assert.NotNull(item.Transform.Parent);
    }

    [Fact]
    public void The_item_shakes_once_between_0_8_and_2_seconds_after_it_is_placed()
    {
        for (int seed = 0; seed < 12; seed++)
        {
            var host = Panel(new[] { "org.example.only" }, Vector2.Zero, Vector2.Zero, seed);
            var ani = Shown(host)._ani!;
            Assert.Equal("idle", ani.CurrentState);
            int frames = host.RunUntil(_ => ani.CurrentState == "rung", 200, "the shake");
            // At 60 frames a second the bounds are 48 - 1 = 47 and 120 + 1 = 121, one frame of
            // slack on either side.
            Assert.InRange(frames, (int)(itemMoreGame.ShakeDelayMinSeconds * 60) - 1, (int)(itemMoreGame.ShakeDelayMaxSeconds * 60) + 1);
            // Put back to idle by hand so that another shake would be visible; the 200 frames that
            // follow are longer than the longest delay of 120.
            ani.Play("idle");
            host.Step(200);
            Assert.Equal("idle", ani.CurrentState); // no second shake
        }
    }

    [Fact]
    public void Close_quits_the_game()
    {
        var host = Panel(new[] { "org.example.only" }, Vector2.Zero, Vector2.Zero);
        host.Scene.FindComponent<Type3Control>()!.Close();
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void A_panel_without_candidates_shows_nothing_and_says_so()
    {
        var host = Panel(Array.Empty<string>(), Vector2.Zero, Vector2.Zero);
        Assert.Empty(host.Scene.FindComponents<itemMoreGame>());
        // With no candidate drawn, a click must neither throw nor open a page.
        host.Scene.FindComponent<Type3Control>()!.ClickMe();
        Assert.Empty(host.Browser.Opened);
        Assert.Contains(host.Runtime.Log.Recent, l => l.StartsWith("more games: the single-item panel has no candidates"));
    }
}
