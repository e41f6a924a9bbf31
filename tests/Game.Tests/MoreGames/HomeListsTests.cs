using System.Numerics;
using Engine.Levels;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Menus;
using Xunit;

namespace Game.Tests.MoreGames;

/// <summary>The home scene's two more-games lists: built inside scroll views that clip them, and a list dragged to its far end opens the game found there.</summary>
public sealed class HomeListsTests
{
    private static HeadlessHost Home()
    {
        var source = new CodeSceneSource { Fallback = new LevelSceneSource(MenuKit.ContentFolder) };
        var host = MenuKit.Host(source);
        host.Load("lv0");
        Assert.Null(host.Runtime.LastLoadError);
        host.Step();
        return host;
    }

    private static List<itemMoreGame> ItemsIn(HeadlessHost h, string view)
    {
        var v = h.Scene.FindIncludingInactive(view)!.Transform;
        return h.Scene.FindComponents<itemMoreGame>().Where(i => i.Transform.IsChildOf(v) && i.Object.ActiveInHierarchy).ToList();
    }

    [Theory]
    [InlineData("more games column")]
    [InlineData("more games row")]
    public void Each_list_holds_its_three_games_clipped_to_its_view(string view)
    {
        var host = Home();
        var items = ItemsIn(host, view);
        Assert.Equal(3, items.Count);
        var viewObj = host.Scene.FindIncludingInactive(view)!;
        var viewRect = viewObj.Get<RectTransform>().ScreenRect;
        // cut off inside the view's frame
        float inset = viewObj.Get<ScrollRect>().clipInset;
        Assert.True(inset > 0f);
        var inside = new Engine.Drawing.Rect(viewRect.X + inset, viewRect.Y + inset, viewRect.Width - 2 * inset, viewRect.Height - 2 * inset);
        Assert.All(items, i => Assert.Equal(inside, ScrollRect.ClipOf(i.Object)));
        // the content is longer than the view: one game starts out partly hidden
        Assert.Contains(items, i => { var r = i.Object.Get<RectTransform>().ScreenRect; return r.YMax > viewRect.YMax || r.XMax > viewRect.XMax; });
    }

    [Fact]
    public void Dragged_up_the_column_shows_its_first_game_and_a_click_opens_it()
    {
        var host = Home();
        var view = host.Scene.FindIncludingInactive("more games column")!.Get<RectTransform>().ScreenRect;
        var start = new Vector2(view.Center.X, view.YMax - 20);
        host.Input.PointerDown(start); host.Step();
        host.Input.PointerMove(start - new Vector2(0, 100)); host.Step();
        host.Input.PointerMove(start - new Vector2(0, 400)); host.Step();
        host.Input.PointerUp(); host.Step();
        Assert.Empty(host.Browser.Opened); // the drag is no click

        // entry 0 sits at the far (lower) end of the column
        var first = ItemsIn(host, "more games column").OrderByDescending(i => i.Object.Get<RectTransform>().ScreenRect.Y).First();
        var r = first.Object.Get<RectTransform>().ScreenRect;
        Assert.True(r.YMax <= view.YMax + 0.5f, $"the first game still runs past the view's bottom ({r.YMax} > {view.YMax})");
        host.Input.PointerDown(r.Center); host.Step();
        host.Input.PointerUp(); host.Step();
        Assert.Single(host.Browser.Opened, u => u.EndsWith("com.example.lavaandfrost"));
    }
}
