/*
 * Checks that Instantiate redirects references inside the copied object: an event binding and a
 * component field that point at the template's own component must point at the copy's. Counter
 * counts calls, so a click shows which object it reached and how often.
 */
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Scenes;

public class CloneTests
{
    private sealed class Counter : Component
    {
        public int Clicks;
        public Counter? Partner;
        public void Hit() => Clicks++;
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_bound_component_once()
    {
        SceneObject template = null!;
        var source = new CodeSceneSource().Add("a", s =>
        {
            template = s.CreateObject("item");
            var counter = template.AddComponent<Counter>();
            // Refers to itself so that the copy has a plain field to remap; left alone, it would
            // still hold the template's counter.
            counter.Partner = counter;
            template.AddComponent<RectTransform>();
            template.AddComponent<Button>();
            var events = template.AddComponent<ControlEvents>();
            events.onClick.Add(new EventBinding { target = counter, method = "Hit" });
        });
        var host = new HeadlessHost(SceneList.Of("a"), source).Load("a");
        var copy = host.Scene.Instantiate(template);

        copy.Get<Button>().Click();
        // A 2 here would mean that the copy's click was wired twice.
        Assert.Equal(1, copy.Get<Counter>().Clicks);
        Assert.Equal(0, template.Get<Counter>().Clicks);
        Assert.Same(copy.Get<Counter>(), copy.Get<Counter>().Partner);

        template.Get<Button>().Click();
        Assert.Equal(1, template.Get<Counter>().Clicks);
        Assert.Equal(1, copy.Get<Counter>().Clicks);
    }
}
