using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;
using Engine.UI;

namespace Desktop;

/// <summary>Scenes built in code for the window test and the frame benchmark; they need no level file.</summary>
public static class TestScenes
{
    public const string Smoke = "@smoke", Bench = "@bench";

    /// <summary>Background of the smoke scene, in 0..255 (the window test looks for it).</summary>
    public static readonly Color4 SmokeBackground = new(0.1f, 0.1f, 0.3f);

    /// <summary>
    /// The smoke scene: a red square left of centre, a mirrored blue square right of it, a missing sprite between
    /// them, a green beam below, a yellow panel in the top-left corner, a greyed button in the top-right one and a GUI window
    /// below the middle.
    /// </summary>
    public static void BuildSmoke(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.background = SmokeBackground;

        Sprite(scene, "red", "", new Vector3(-4, 1, 0), new Color4(1, 0, 0));
        var blue = Sprite(scene, "blue", "", new Vector3(4, 1, 0), new Color4(0, 0, 1));
        blue.Transform.LocalScale = new Vector3(-1, 1, 1);
        blue.Transform.RotationDegrees = 30;
        Sprite(scene, "missing", "no-such-sprite", new Vector3(0, 1, 0), Color4.White);

        var beam = scene.CreateObject("beam").AddComponent<LineRenderer>();
        beam.width = 0.2f;
        beam.color = new Color4(0, 1, 0);
        beam.SetPosition(0, new Vector3(-6, -3, 0));
        beam.SetPosition(1, new Vector3(6, -3, 0));

        var panel = Control(scene, "panel", new Vector2(0, 0), new Vector2(60, 60), new Vector2(300, 150));
        panel.AddComponent<Image>().color = new Color4(1, 1, 0);

        var swap = Control(scene, Engine.Input.OnScreenControls.Swap, new Vector2(1, 0), new Vector2(-60, 60), new Vector2(300, 150));
        swap.AddComponent<Image>().color = new Color4(1, 1, 1);
        swap.AddComponent<Button>().interactable = false;

        var caption = Control(scene, "caption", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1200, 100));
        var label = caption.AddComponent<Label>();
        label.text = "Fire and Ice smoke test";
        label.fontSize = 64;

        scene.CreateObject("gui").AddComponent<SmokeGuiWindow>();
    }

    /// <summary>The benchmark scene: a screenful of textured and flat sprites that move, beams and labels.</summary>
    public static void BuildBench(Scene scene)
    {
        const int Columns = 24, Rows = 12, MaxSprites = 16;
        scene.CreateObject("Main Camera").AddComponent<Camera>();
        var folder = Path.Combine(Engine.Services.ContentPaths.FindContent() ?? ".", "sprites");
        var names = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).Take(MaxSprites).ToArray()
            : Array.Empty<string>();
        if (names.Length == 0) names = new[] { "bench-tile" };
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var o = Sprite(scene, "s", (r + c) % 3 == 0 ? "" : names[(r * Columns + c) % names.Length], new Vector3(-9.2f + c * 0.8f, -5 + r * 0.85f, 0),
                    new Color4(0.3f + 0.7f * c / Columns, 0.4f, 0.3f + 0.7f * r / Rows));
                o.Get<SpriteRenderer>().size = new Vector2(0.7f, 0.7f);
                o.AddComponent<BenchSpinner>().phase = r * Columns + c;
            }
        for (int i = 0; i < 8; i++)
        {
            var line = scene.CreateObject("beam").AddComponent<LineRenderer>();
            line.positionCount = 4;
            line.pattern = i % 3;
            line.color = new Color4(1, 0.5f + i * 0.06f, 0.2f);
            for (int k = 0; k < 4; k++) line.SetPosition(k, new Vector3(-9 + k * 6, -4 + i + (k % 2), 0));
        }
        // chains: tiled sprites whose drawn length changes and whose texture scrolls
        for (int i = 0; i < 3; i++)
        {
            var chain = Sprite(scene, "chain", "chain", new Vector3(-6 + i * 6, 2, 0), Color4.White);
            var sr = chain.Get<SpriteRenderer>();
            sr.drawMode = SpriteDrawMode.Tiled;
            sr.size = new Vector2(0.5f, 4f);
            sr.tileSize = 0.5f;
            sr.sortingOrder = 20;
            chain.AddComponent<BenchChain>();
        }
        for (int i = 0; i < 20; i++)
        {
            var l = Control(scene, "label", new Vector2(0, 0), new Vector2(20 + (i % 4) * 470, 20 + (i / 4) * 200), new Vector2(440, 60));
            var label = l.AddComponent<Label>();
            label.text = "Label " + i;
            label.align = -1;
        }
    }

    private static SceneObject Sprite(Scene scene, string name, string sprite, Vector3 at, Color4 color)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = at;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.size = new Vector2(2, 2);
        sr.color = color;
        return o;
    }

    /// <summary>A control anchored at one point of the screen (pivot on that same point).</summary>
    private static SceneObject Control(Scene scene, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = scene.CreateObject(name);
        o.Layer = EventSystem.UILayer;
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        return o;
    }
}
