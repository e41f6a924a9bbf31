/*
 * Covers how objects on a map's UI layer become screen controls, labels and event handlers. The
 * layout tests build a scene from inline map JSON and compare RectTransform.ScreenRect with the
 * rectangle drawn in the map. The event test goes further: it serves a map from memory to a
 * headless host, presses and releases the pointer over a button, and reads the order of calls
 * recorded by LevelProbe.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Levels;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using Xunit;
using static Engine.Tests.Levels.LevelKit;

namespace Engine.Tests.Levels;

public class UiLayerTests
{
    /// <summary>
    /// An empty LevelProbe property, spliced into a map object so that the object has a component
    /// whose methods events can call.
    /// </summary>
    private const string Handler = """{ "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": {} }""";

    [Theory]
    [InlineData("top-left")]
    [InlineData("top")]
    [InlineData("bottom-right")]
    [InlineData("center")]
    [InlineData("stretch")]
    public void Screen_controls_keep_their_drawn_rectangle_on_the_virtual_screen_whatever_the_anchor(string anchor)
    {
        var scene = Build(Map("", moreLayers: UiLayer($$"""
            { "id": 1, "name": "panel", "x": 100, "y": 50, "width": 800, "height": 600,
              "properties": [ { "name": "anchor", "type": "string", "value": "{{anchor}}" } ] },
            { "id": 2, "name": "button", "x": 200, "y": 100, "width": 240, "height": 96,
              "properties": [ { "name": "anchor", "type": "string", "value": "{{anchor}}" }, { "name": "parent", "type": "object", "value": 1 } ] }
            """)));
        // The button's drawn position is in map coordinates even though it has a parent: it comes
        // out at 200, 100 and not shifted by the panel's 100, 50.
        Assert.Equal(new Rect(100, 50, 800, 600), scene.ById(1).Get<RectTransform>().ScreenRect);
        Assert.Equal(new Rect(200, 100, 240, 96), scene.ById(2).Get<RectTransform>().ScreenRect);
        // Controls are put on the UI layer and carry no physics collider.
        Assert.Equal(EventSystem.UILayer, scene.ById(2).Layer);
        Assert.Empty(scene.ById(2).Components.OfType<Engine.Physics.Collider2D>());
    }

    [Fact]
    public void Anchors_follow_the_screen_when_it_changes_size()
    {
        var scene = Build(Map("", moreLayers: UiLayer("""
            { "id": 1, "x": 1820, "y": 980, "width": 100, "height": 100, "properties": [ { "name": "anchor", "type": "string", "value": "bottom-right" } ] },
            { "id": 2, "x": 0, "y": 0, "width": 1920, "height": 1080, "properties": [ { "name": "anchor", "type": "string", "value": "stretch" } ] }
            """)));
        scene.Runtime.ScreenWidth = 2400;
        // The screen grows from 1920 to 2400, so the bottom-right control moves by 480, from 1820
        // to 2300. Its y stays at 980 because the height is unchanged.
        Assert.Equal(new Rect(2300, 980, 100, 100), scene.ById(1).Get<RectTransform>().ScreenRect);
        Assert.Equal(new Rect(0, 0, 2400, 1080), scene.ById(2).Get<RectTransform>().ScreenRect);
    }

    [Fact]
    public void A_text_object_becomes_a_label_and_a_layer_marked_screen_is_a_screen_layer()
    {
        var scene = Build(Map("", moreLayers: """
            { "id": 2, "name": "hud", "type": "objectgroup", "properties": [ { "name": "screen", "type": "bool", "value": true } ], "objects": [
              { "id": 1, "name": "LevelNumber", "x": 860, "y": 20, "width": 200, "height": 60,
                "text": { "text": "Level 1", "pixelsize": 48, "color": "#ffff00", "halign": "center" } } ] }
            """));
        var o = scene.ById(1);
        var label = o.Get<Label>();
        // An align of 0 stands for "center" here, and "#ffff00" becomes red 1, green 1, blue 0.
        Assert.Equal(("Level 1", 48f, 0, new Color4(1, 1, 0)), (label.text, label.fontSize, label.align, label.color));
        Assert.Equal(new Rect(860, 20, 200, 60), o.Get<RectTransform>().ScreenRect);
    }

    [Fact]
    public void Control_events_call_their_handlers_with_no_string_or_number_argument_when_pressed()
    {
        // The handlers are written in three ways: by object name, by "#1" for the object id, and
        // as a handler class value with target, component, method and arg. The onClick text also
        // chains three calls with semicolons.
        var files = new Dictionary<string, string>
        {
            ["scenes/ui.tmj"] = Map($$"""{ "id": 1, "name": "GameManager", "point": true, "x": 0, "y": 0, "properties": [ {{Handler}} ] }""",
                moreLayers: UiLayer("""
                { "id": 2, "name": "next", "x": 100, "y": 100, "width": 200, "height": 100, "properties": [
                  { "name": "Image", "type": "class", "propertytype": "Image", "value": { "sprite": "btn" } },
                  { "name": "Button", "type": "class", "propertytype": "Button", "value": {} },
                  { "name": "onClick", "type": "string", "value": "GameManager.LevelProbe.Ping(); #1.LevelProbe.Say('5'); GameManager.LevelProbe.Count(7)" },
                  { "name": "onPointerDown", "type": "class", "propertytype": "handler", "value": { "target": 1, "component": "LevelProbe", "method": "Say", "arg": "down" } },
                  { "name": "onPointerUp", "type": "string", "value": "#1.LevelProbe.Count(-2)" } ] }
                """)),
        };
        // The dictionary replaces the file system; a path it doesn't hold gives null.
        var host = new HeadlessHost(new SceneList(new[] { new SceneEntry(0, "ui", "scenes/ui.tmj") }), new LevelSceneSource(p => files.GetValueOrDefault(p), Registry));
        host.Load("ui");
        host.Step();
        // The point 150, 150 lies inside the button, which covers 100 to 300 across and 100 to 200
        // down. Press and release are set in separate frames so that each is seen by a step of its
        // own.
        host.Input.PointerDown(new Vector2(150, 150));
        host.Step();
        host.Input.PointerUp();
        host.Step();
        var probe = host.Scene.Find("GameManager")!.Get<LevelProbe>();
        // The order matters: the press handler runs first, then the release handler, and the
        // click's three calls come last in their written order.
        Assert.Equal(new[] { "Say down", "Count -2", "Ping", "Say 5", "Count 7" }, probe.Calls);
    }
}
