using System.Numerics;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>A scroll view hides what lies outside it from the pointer, drags its content within range, and a drag is not a click.</summary>
public sealed class ScrollRectTests
{
    private static readonly Vector2 TopItem = new(200, 170), LowItem = new(200, 570);

    /// <summary>The 200×200 view at (100, 100) every case scrolls.</summary>
    private static SceneObject View(Scene s)
    {
        var view = s.CreateObject("view");
        var vr = view.AddComponent<RectTransform>();
        vr.anchorMin = vr.anchorMax = vr.pivot = Vector2.Zero;
        vr.anchoredPosition = new Vector2(100, 100);
        vr.sizeDelta = new Vector2(200, 200);
        return view;
    }

    /// <summary>A 200×200 view at (100, 100) over a content of the given height with a button near its top ("top") and one 400 below it ("low").</summary>
    private static (HeadlessHost Host, RectTransform Content, List<string> Clicks) Build(float contentHeight = 600)
    {
        RectTransform? content = null;
        var clicks = new List<string>();
        var source = new CodeSceneSource().Add("a", s =>
        {
            var view = View(s);
            var c = s.CreateObject("content", view);
            content = c.AddComponent<RectTransform>();
            content.anchorMin = content.pivot = Vector2.Zero;
            content.anchorMax = new Vector2(1, 0);
            content.sizeDelta = new Vector2(0, contentHeight);
            var scroll = view.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.horizontal = false;
            foreach (var (name, y) in new[] { ("top", 20f), ("low", 420f) })
            {
                var item = s.CreateObject(name, c);
                var ir = item.AddComponent<RectTransform>();
                ir.anchorMin = ir.anchorMax = ir.pivot = Vector2.Zero;
                ir.anchoredPosition = new Vector2(0, y);
                ir.sizeDelta = new Vector2(200, 100);
                item.AddComponent<Image>();
                item.AddComponent<Button>().onClick.Add(() => clicks.Add(name));
            }
        });
        var host = new HeadlessHost(SceneList.Of("a"), source).Load("a");
        host.Step();
        return (host, content!, clicks);
    }

    private static void Tap(HeadlessHost h, Vector2 p)
    {
        h.Input.PointerDown(p); h.Step();
        h.Input.PointerUp(); h.Step();
    }

    private static void Drag(HeadlessHost h, Vector2 from, Vector2 to)
    {
        h.Input.PointerDown(from); h.Step();
        h.Input.PointerMove((from + to) / 2); h.Step();
        h.Input.PointerMove(to); h.Step();
        h.Input.PointerUp(); h.Step();
    }

    [Fact]
    public void Only_the_part_inside_the_view_takes_presses()
    {
        var (host, _, clicks) = Build();
        Tap(host, LowItem);   // the low button lies below the view's edge
        Tap(host, TopItem);
        Assert.Equal(new[] { "top" }, clicks);
    }

    [Theory]
    [InlineData(-150, -150)]  // a drag moves the content with the pointer
    [InlineData(-900, -400)]  // never past the content's far end (600 content in a 200 view)
    [InlineData(300, 0)]      // nor before its start
    public void A_drag_scrolls_the_content_within_its_range(float dy, float expected)
    {
        var (host, content, clicks) = Build();
        Drag(host, TopItem, TopItem + new Vector2(40, dy));
        Assert.Equal(new Vector2(0, expected), content.anchoredPosition); // the vertical view never moves sideways
        Assert.Empty(clicks); // the drag began on the top button but is no click
    }

    [Fact]
    public void Scrolled_into_view_a_button_takes_presses_and_the_one_scrolled_out_does_not()
    {
        var (host, _, clicks) = Build();
        Drag(host, TopItem, TopItem - new Vector2(0, 400));
        Tap(host, TopItem);   // now the low button is here
        Tap(host, new Vector2(200, 90)); // above the view, where the top button went
        Assert.Equal(new[] { "low" }, clicks);
    }

    [Fact]
    public void Content_that_fits_does_not_move()
    {
        var (host, content, _) = Build(contentHeight: 150);
        Drag(host, TopItem, TopItem - new Vector2(0, 100));
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
    }

    [Fact]
    public void A_control_is_clipped_by_every_scroll_view_above_it()
    {
        var (host, _, _) = Build();
        var low = host.Scene.Objects.First(o => o.Name == "low");
        Assert.Equal(new Engine.Drawing.Rect(100, 100, 200, 200), ScrollRect.ClipOf(low));
        Assert.Null(ScrollRect.ClipOf(host.Scene.Objects.First(o => o.Name == "view")));
    }

    [Theory]
    [InlineData(-1f, 200f, -110f)]   // a notch toward the player brings later items in
    [InlineData(-3f, 200f, -330f)]
    [InlineData(-10f, 200f, -400f)]  // never past the far end
    [InlineData(2f, 200f, 0f)]       // nor before the start
    [InlineData(-1f, 350f, 0f)]      // the pointer below the view: the wheel is not the list's
    public void The_wheel_over_the_view_scrolls_it_within_its_range(float notches, float pointerY, float expected)
    {
        var (host, content, clicks) = Build();
        host.Input.PointerMove(new Vector2(200, pointerY));
        host.Input.Scroll(new Vector2(0, notches));
        host.Step();
        Assert.Equal(new Vector2(0, expected), content.anchoredPosition);
        host.Step(3); // a turn counts in its own frame only
        Assert.Equal(new Vector2(0, expected), content.anchoredPosition);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_list_that_only_scrolls_sideways_takes_the_ordinary_wheel_sideways()
    {
        RectTransform? content = null;
        var source = new CodeSceneSource().Add("a", s =>
        {
            var view = View(s);
            content = s.CreateObject("content", view).AddComponent<RectTransform>();
            content.anchorMin = content.anchorMax = content.pivot = Vector2.Zero;
            content.sizeDelta = new Vector2(600, 200);
            var scroll = view.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.vertical = false;
        });
        var host = new HeadlessHost(SceneList.Of("a"), source).Load("a");
        host.Input.PointerMove(new Vector2(200, 200));
        host.Input.Scroll(new Vector2(0, -2));
        host.Step();
        Assert.Equal(new Vector2(-220, 0), content!.anchoredPosition);
        host.Input.Scroll(new Vector2(1, 0)); // a sideways turn to the right brings the items on the right in
        host.Step();
        Assert.Equal(new Vector2(-330, 0), content.anchoredPosition);
    }

    [Fact]
    public void A_clip_inset_keeps_scrolled_items_off_the_views_frame()
    {
        SceneObject? item = null;
        var source = new CodeSceneSource().Add("a", s =>
        {
            var view = View(s);
            view.AddComponent(new ScrollRect { clipInset = 10f });
            item = s.CreateObject("item", view);
            item.AddComponent<RectTransform>();
        });
        var host = new HeadlessHost(SceneList.Of("a"), source).Load("a");
        Assert.Equal(new Engine.Drawing.Rect(110, 110, 180, 180), ScrollRect.ClipOf(item!));
        Assert.False(ScrollRect.ClipAllows(item!, new Vector2(105, 150))); // on the frame
        Assert.True(ScrollRect.ClipAllows(item!, new Vector2(115, 150)));
        GC.KeepAlive(host);
    }
}
