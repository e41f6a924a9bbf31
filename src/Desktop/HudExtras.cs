using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.Settings;
using Engine.UI;
using Game;
using Raylib_cs;

namespace Desktop;

/// <summary>What the desktop draws over a level beside its own interface: key or pad prompts under the on-screen buttons and the level's stats on the victory panel.</summary>
public sealed class HudExtras
{
    private const float PromptSize = 26f, PromptGap = 6f, StatsSize = 40f, StatsY = 860f, GridSize = 30f, GridInset = 4f;
    private static readonly (string button, GameAction action)[] Prompts =
    {
        (OnScreenControls.Left, GameAction.Left), (OnScreenControls.Right, GameAction.Right),
        (OnScreenControls.Jump, GameAction.Jump), (OnScreenControls.Swap, GameAction.Swap),
    };

    private readonly UiStrings _text;
    public HudExtras(UiStrings text) { _text = text; }

    public void Draw(TextDrawer text, GameRuntime runtime, Scene scene, KeyBindings keys, bool pad, float textScale)
    {
        var im = scene.FindComponent<InputManager>();
        if (im == null) { DrawGrid(text, runtime, scene, textScale); return; }
        // the prompts belong to play: under a panel, the revive offer and its video included, they would shine through the dark
        bool panelShown = (im.popPause?.ActiveSelf ?? false) || (im.popVic?.ActiveSelf ?? false) || (im.popGO?.ActiveSelf ?? false) || (im.popHS?.ActiveSelf ?? false);
        if (!panelShown)
            foreach (var (name, action) in Prompts)
            {
                var o = scene.Find(name);
                if (o == null || !o.ActiveInHierarchy || !o.TryGet<RectTransform>(out var rt)) continue;
                var r = rt.ScreenRect;
                var (a, b) = keys.Of(action);
                string label = pad ? _text["prompt.pad." + action] : b == Engine.Input.Key.None ? a.ToString() : a + " / " + b;
                float size = PromptSize * textScale;
                var m = text.Measure(label, size);
                // above the button: the walk and jump buttons sit on the bottom edge of the screen
                var at = new Vector2(r.X + (r.Width - m.X) / 2f, r.Y - m.Y - PromptGap);
                text.Draw(label, at + new Vector2(2, 2), size, new Color(0, 0, 0, 160));
                text.Draw(label, at, size, new Color(255, 255, 255, 220));
            }

        if (im.popVic?.ActiveSelf == true && runtime.Services.Get<LevelStatsKeeper>()?.Current is { } stats)
        {
            string line = stats.Describe(k => _text[k]);
            float size = StatsSize * textScale;
            var m = text.Measure(line, size);
            text.Draw(line, new Vector2((runtime.ScreenWidth - m.X) / 2f, StatsY), size, new Color(255, 236, 170, 255));
        }
    }

    // the best time of every won level, along the bottom edge of its grid button
    private static void DrawGrid(TextDrawer text, GameRuntime runtime, Scene scene, float textScale)
    {
        foreach (var b in scene.FindComponents<selectLevel>())
        {
            if (!b.Object.ActiveInHierarchy || !b.Object.TryGet<RectTransform>(out var rt)) continue;
            var st = LevelStats.Read(runtime.Prefs, b.level);
            if (!st.HasWin) continue;
            var t = TimeSpan.FromMilliseconds(st.BestMilliseconds);
            string line = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}.{2}", (int)t.TotalMinutes, t.Seconds, t.Milliseconds / 100);
            if (st.DiamondsTotal > 0) line += string.Format(System.Globalization.CultureInfo.InvariantCulture, "  {0}/{1}", st.DiamondsTaken, st.DiamondsTotal);
            var r = rt.ScreenRect;
            float size = GridSize * textScale;
            var m = text.Measure(line, size);
            var at = new Vector2(r.X + (r.Width - m.X) / 2f, r.Y + r.Height - m.Y - GridInset);
            // on a dark plate, so the line reads over the button's picture
            Raylib.DrawRectangleRec(new Rectangle(at.X - 6f, at.Y - 2f, m.X + 12f, m.Y + 4f), new Color(20, 16, 28, 190));
            text.Draw(line, at + new Vector2(1, 1), size, new Color(0, 0, 0, 180));
            text.Draw(line, at, size, new Color(255, 236, 170, 255));
        }
    }
}
