namespace AssetGen;

/// <summary>The three diamonds, each its own cut so colour is not the only clue: blue drop-rhombus, red flame cut, white round brilliant.</summary>
public static class Pickups
{
    /// <summary>Frames of the glint loop; the first frame has no number and is the still sprite.</summary>
    public const int GlintFrames = 4;

    public static void Add(List<SpriteDef> list)
    {
        foreach (var (name, draw) in new (string, Action<Canvas, int>)[] { ("diamond_blue", Blue), ("diamond_red", Red), ("diamond_white", White) })
            for (int f = 0; f < GlintFrames; f++)
            {
                int k = f;
                list.Add(new(f == 0 ? name : $"{name}_{f}", 40, 40, "pickup", c => draw(c, k)));
            }
    }

    private static void Facets(Canvas c, Shape clip, Col col, params ((float, float) a, (float, float) b)[] lines)
    {
        foreach (var (a, b) in lines) c.Fill(Sdf.Inter(Sdf.Segment(a.Item1, a.Item2, b.Item1, b.Item2, 0.6f), clip), col, 0.85f);
    }

    private static void Finish(Canvas c, Shape gem, Col col, int glint)
    {
        c.Stroke(gem, 2.2f, col.Ink);
        // the glint: a sparkle that swells and fades on the upper left, then a small one on the lower right
        float[] big = { 5, 6.5f, 3.5f, 0 }, small = { 0, 0, 2.5f, 3.5f };
        if (big[glint] > 0) c.Fill(Art.Sparkle(13, 11, big[glint]), Col.White, 0.95f);
        if (small[glint] > 0) c.Fill(Art.Sparkle(27, 27, small[glint]), Col.White, 0.9f);
    }

    private static void Blue(Canvas c, int glint)
    {
        var col = Col.Hex("#3b9cff");
        var gem = Sdf.Polygon((20, 3), (33, 19), (20, 37), (7, 19));
        c.Glow(gem, col.WithA(0.6f), 4, 0.7f);
        c.Fill(gem, Art.Vertical(3, 37, col.Lighter(0.45f), col.Darker(0.3f)));
        c.Fill(Sdf.Polygon((20, 3), (33, 19), (20, 19)), col.Darker(0.15f), 0.6f);
        c.Fill(Sdf.Polygon((7, 19), (20, 19), (20, 37)), col.Darker(0.3f), 0.5f);
        Facets(c, gem, col.Lighter(0.6f), ((20, 3), (20, 37)), ((7, 19), (33, 19)), ((13, 11), (27, 27)));
        Finish(c, gem, col, glint);
    }

    private static void Red(Canvas c, int glint)
    {
        var col = Col.Hex("#ff3b3b");
        // a faceted gem whose crown rises into a flame's point
        var gem = Sdf.Polygon((22, 2), (27, 9), (33, 16), (33, 25), (20, 38), (7, 25), (7, 16), (14, 12), (17, 6));
        c.Glow(gem, col.WithA(0.6f), 4, 0.7f);
        c.Fill(gem, Art.Vertical(2, 38, Col.Hex("#ffb08a"), col.Darker(0.3f)));
        c.Fill(Sdf.Polygon((7, 25), (33, 25), (20, 38)), col.Darker(0.25f), 0.6f);
        Facets(c, gem, col.Lighter(0.6f), ((7, 16), (33, 16)), ((7, 25), (33, 25)), ((14, 16), (20, 38)), ((26, 16), (20, 38)), ((17, 6), (14, 16)), ((22, 2), (26, 16)));
        Finish(c, gem, col, glint);
    }

    private static void White(Canvas c, int glint)
    {
        var col = Col.Hex("#e8f0ff");
        var gem = Sdf.Polygon(Sdf.RegularPoints(20, 20, 8, 17, -MathF.PI / 8));
        c.Glow(gem, Col.White.WithA(0.7f), 4, 0.7f);
        c.Fill(gem, Art.Radial(16, 15, 22, Col.White, Col.Hex("#aebfd8")));
        var table = Sdf.Polygon(Sdf.RegularPoints(20, 20, 8, 8.5f, 0));
        c.Fill(table, Col.White, 0.9f);
        c.Stroke(table, 1.2f, Col.Hex("#8fa3c4"));
        var outer = Sdf.RegularPoints(20, 20, 8, 17, -MathF.PI / 8);
        var inner = Sdf.RegularPoints(20, 20, 8, 8.5f, 0);
        var lines = new List<((float, float), (float, float))>();
        for (int i = 0; i < 8; i++) { lines.Add((outer[i], inner[i])); lines.Add((outer[(i + 1) % 8], inner[i])); }
        Facets(c, gem, Col.Hex("#9fb3d4"), lines.ToArray());
        Finish(c, gem, Col.Hex("#b8c6e0"), glint);
    }
}
