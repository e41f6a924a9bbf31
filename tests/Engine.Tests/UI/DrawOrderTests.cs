using System.Numerics;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Controls stack panel by panel: a later top-level control covers an earlier one with everything inside it,
/// including copies made inside the earlier one after the later one was made.</summary>
public sealed class DrawOrderTests
{
    private static SceneObject Box(Scene s, string name, SceneObject? parent, bool button)
    {
        var o = s.CreateObject(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.sizeDelta = new Vector2(400, 400);
        o.AddComponent<Image>();
        if (button) o.AddComponent<Button>();
        return o;
    }

    [Fact]
    public void A_copy_made_inside_a_list_stays_under_an_overlay_placed_after_the_list()
    {
        var source = new CodeSceneSource().Add("a", s =>
        {
            var list = Box(s, "list", null, button: false);
            Box(s, "item", list, button: true);
            Box(s, "overlay", null, button: false);
        });
        var host = new HeadlessHost(SceneList.Of("a"), source).Load("a");
        var scene = host.Scene;
        var centre = new Vector2(host.Runtime.ScreenWidth / 2f, host.Runtime.ScreenHeight / 2f);
        Assert.Equal("overlay", host.Runtime.Events.HitTest(scene, centre)!.Name);

        var copy = scene.Instantiate(scene.Find("item")!, scene.Find("list"));
        Assert.True(copy.Order > scene.Find("overlay")!.Order);
        Assert.Equal("overlay", host.Runtime.Events.HitTest(scene, centre)!.Name);
        Assert.True(EventSystem.DrawsAbove(scene.Find("overlay")!, copy));
        // within the list the copy, made last, is on top of the item it copies
        Assert.True(EventSystem.DrawsAbove(copy, scene.Find("item")!));
        Assert.True(EventSystem.DrawsAbove(scene.Find("item")!, scene.Find("list")!));
    }
}
