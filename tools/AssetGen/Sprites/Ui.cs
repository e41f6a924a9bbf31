/*
 * Registers the user-interface sprites by name, canvas size and draw action, and draws the
 * more-games frame. Add puts in the upright frame and its tilted copies, then hands over to
 * AddRest for everything else. Nothing is painted at that point: the lambdas run when
 * SpriteDef.Render calls them with a fresh canvas of the registered size. The draw methods partly
 * use fixed pixel positions, so a size given here and the drawing it belongs to have to change
 * together.
 */
namespace AssetGen;

/// <summary>The user interface: panels, buttons, banners, menu pieces, the loading screen and the more-games frame.</summary>
public static partial class Ui
{
    /// <summary>
    /// Gold is the body of the frames, and GoldDark ends their downward gradients and supplies the
    /// ink for many outlines.
    /// </summary>
    private static readonly Col Gold = Col.Hex("#f0b840"), GoldDark = Col.Hex("#9a6a1c");
    private static readonly Col PanelFill = Col.Hex("#2b2236"), PanelEdge = Col.Hex("#4a3a5a");

    /// <summary>Angles in degrees of the more-games frame during its shake.</summary>
    private static readonly float[] RungAngles = { -9, 8, -6, 5, -3, 1.5f };

    public static void Add(List<SpriteDef> list)
    {
        list.Add(new("ui_moregame_frame", 160, 160, "ui", c => MoreGameFrame(c, 0)));
        // The angle is copied into a local of the loop body because the lambda runs later. If it
        // read RungAngles[i] itself, the shared i would already be 6, past the last index.
        for (int i = 0; i < RungAngles.Length; i++) { float a = RungAngles[i]; list.Add(new($"ui_moregame_rung_{i}", 160, 160, "ui", c => MoreGameFrame(c, a))); }
        AddRest(list);
    }

    private static void AddRest(List<SpriteDef> list)
    {
        list.Add(new("ui_panel", 192, 192, "ui", Panel, Slice: 48));
        list.Add(new("ui_panel_quit", 512, 320, "ui", QuitPanel, Slice: 80));
        // The name is both the file suffix and the key DrawIcon looks up, so a misspelt one fails
        // at rendering, not here.
        foreach (var (name, kind) in RoundButtons)
            list.Add(new("ui_btn_" + name, 96, 96, "ui", c => RoundButton(c, name, kind)));
        list.Add(new("ui_btn_wide_green", 256, 96, "ui", Slice: 44, Draw: c => WideButton(c, Go)));
        list.Add(new("ui_btn_wide_blue", 256, 96, "ui", Slice: 44, Draw: c => WideButton(c, Neutral)));
        list.Add(new("ui_btn_wide_red", 256, 96, "ui", Slice: 44, Draw: c => WideButton(c, Stop)));
        foreach (var name in new[] { "left", "right", "jump" })
            list.Add(new("ui_btn_" + name, 128, 128, "ui", c => TouchButton(c, name)));
        list.Add(new("ui_sound_on", 96, 96, "ui", c => RoundButton(c, "sound_on", Neutral)));
        list.Add(new("ui_sound_off", 96, 96, "ui", c => RoundButton(c, "sound_off", Off)));
        list.Add(new("ui_banner_victory", 512, 176, "ui", c => Banner(c, true)));
        list.Add(new("ui_banner_gameover", 512, 176, "ui", c => Banner(c, false)));
        list.Add(new("ui_revive", 256, 192, "ui", Revive));
        list.Add(new("ui_grid_button", 112, 112, "ui", c => GridButton(c, false)));
        list.Add(new("ui_grid_button_locked", 112, 112, "ui", c => GridButton(c, true)));
        list.Add(new("ui_lock", 48, 56, "ui", LockIcon));
        list.Add(new("ui_page_prev", 80, 112, "ui", c => PageArrow(c, false)));
        list.Add(new("ui_page_next", 80, 112, "ui", c => PageArrow(c, true)));
        list.Add(new("ui_indicator_fire", 64, 64, "ui", c => Indicator(c, true)));
        list.Add(new("ui_indicator_ice", 64, 64, "ui", c => Indicator(c, false)));
        // Two borders of 24 use up the full height of 48, so the bar has no middle row and is made
        // to stretch in width.
        list.Add(new("ui_progress_back", 512, 48, "ui", ProgressBack, Slice: 24));
        list.Add(new("ui_progress_fill", 512, 48, "ui", ProgressFill, Slice: 24));
        list.Add(new("ui_logo", 768, 320, "ui", Logo));
        list.Add(new("ui_menu_bg", 1229, 692, "ui", c => MenuBackground(c, false)));
        list.Add(new("ui_loading_bg", 1229, 692, "ui", c => MenuBackground(c, true)));
    }

    /// <summary>A rounded frame with a clear window where the game's icon shows through; tilted for the shake frames.</summary>
    private static void MoreGameFrame(Canvas c, float degrees)
    {
        // Frame, window, badge and sparkle all turn by this angle about the canvas centre (80,
        // 80), so they tilt as one rigid piece.
        float a = degrees * MathF.PI / 180;
        var outer = Sdf.Box(80, 80, 66, 66, 20).Rotate(80, 80, a);
        var window = Sdf.Box(80, 80, 54, 54, 14).Rotate(80, 80, a);
        var ring = Sdf.Sub(outer, window);
        c.Glow(outer.Ring(2), Gold.WithA(0.5f), 8, 0.5f);
        Art.Blob(c, ring, Gold, rim: 4, paint: Art.Vertical(14, 146, Gold.Lighter(0.3f), GoldDark));
        c.Stroke(window, 2.5f, GoldDark.Ink);
        var badge = Sdf.Circle(136, 26, 14).Rotate(80, 80, a);
        Art.Blob(c, badge, Col.Hex("#e0452e"), rim: 3);
        c.Fill(Art.Sparkle(136, 26, 8).Rotate(80, 80, a), Col.White);
    }
}
