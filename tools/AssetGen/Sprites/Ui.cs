namespace AssetGen;

/// <summary>The user interface: panels, buttons, banners, menu pieces, the loading screen and the more-games frame.</summary>
public static partial class Ui
{
    private static readonly Col Gold = Col.Hex("#f0b840"), GoldDark = Col.Hex("#9a6a1c");
    private static readonly Col PanelFill = Col.Hex("#2b2236"), PanelEdge = Col.Hex("#4a3a5a");

    /// <summary>Angles in degrees of the more-games frame during its shake.</summary>
    private static readonly float[] RungAngles = { -9, 8, -6, 5, -3, 1.5f };

    public static void Add(List<SpriteDef> list)
    {
        list.Add(new("ui_moregame_frame", 160, 160, "ui", c => MoreGameFrame(c, 0)));
        for (int i = 0; i < RungAngles.Length; i++) { float a = RungAngles[i]; list.Add(new($"ui_moregame_rung_{i}", 160, 160, "ui", c => MoreGameFrame(c, a))); }
        AddRest(list);
    }

    static partial void AddMore(List<SpriteDef> list);
    private static void AddRest(List<SpriteDef> list) => AddMore(list);

    /// <summary>A rounded frame with a clear window where the game's icon shows through; tilted for the shake frames.</summary>
    private static void MoreGameFrame(Canvas c, float degrees)
    {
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
