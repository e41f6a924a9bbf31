namespace AssetGen;

/// <summary>The three diamonds, each its own cut so colour is not the only clue: blue drop-rhombus, red flame cut, white round brilliant.</summary>
public static class Pickups
{
    public static void Add(List<SpriteDef> list)
    {
        list.Add(new("diamond_blue", 40, 40, "pickup", Blue));
        list.Add(new("diamond_red", 40, 40, "pickup", Red));
        list.Add(new("diamond_white", 40, 40, "pickup", White));
    }

    private static void Facets(Canvas c, Shape clip, Col col, params ((float, float) a, (float, float) b)[] lines)
    {
        foreach (var (a, b) in lines) c.Fill(Sdf.Inter(Sdf.Segment(a.Item1, a.Item2, b.Item1, b.Item2, 0.6f), clip), col, 0.85f);
    }

    private static void Finish(Canvas c, Shape gem, Col col)
    {
        c.Stroke(gem, 2.2f, col.Ink);
        c.Fill(Art.Sparkle(13, 11, 5), Col.White, 0.95f);
    }

    private static void Blue(Canvas c)
    {
        var col = Col.Hex("#3b9cff");
        var gem = Sdf.Polygon((20, 3), (33, 19), (20, 37), (7, 19));
        c.Glow(gem, col.WithA(0.6f), 4, 0.7f);
        c.Fill(gem, Art.Vertical(3, 37, col.Lighter(0.45f), col.Darker(0.3f)));
        c.Fill(Sdf.Polygon((20, 3), (33, 19), (20, 19)), col.Darker(0.15f), 0.6f);
        c.Fill(Sdf.Polygon((7, 19), (20, 19), (20, 37)), col.Darker(0.3f), 0.5f);
        Facets(c, gem, col.Lighter(0.6f), ((20, 3), (20, 37)), ((7, 19), (33, 19)), ((13, 11), (27, 27)));
        Finish(c, gem, col);
    }

    private static void Red(Canvas c)
    {
        var col = Col.Hex("#ff3b3b");
        // a faceted gem whose crown rises into a flame's point
        var gem = Sdf.Polygon((22, 2), (27, 9), (33, 16), (33, 25), (20, 38), (7, 25), (7, 16), (14, 12), (17, 6));
        c.Glow(gem, col.WithA(0.6f), 4, 0.7f);
        c.Fill(gem, Art.Vertical(2, 38, Col.Hex("#ffb08a"), col.Darker(0.3f)));
        c.Fill(Sdf.Polygon((7, 25), (33, 25), (20, 38)), col.Darker(0.25f), 0.6f);
        Facets(c, gem, col.Lighter(0.6f), ((7, 16), (33, 16)), ((7, 25), (33, 25)), ((14, 16), (20, 38)), ((26, 16), (20, 38)), ((17, 6), (14, 16)), ((22, 2), (26, 16)));
        Finish(c, gem, col);
    }

    private static void White(Canvas c)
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
        Finish(c, gem, Col.Hex("#b8c6e0"));
    }
}
