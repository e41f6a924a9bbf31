/*
 * Registers the level artwork and paints it procedurally. Add appends one SpriteDef per picture,
 * each holding a delegate that paints a given Canvas, so nothing is drawn until that delegate is
 * invoked. Shapes are functions of (x, y) that are negative inside, with y growing downwards, and
 * a shape that returns -1 everywhere covers the whole canvas. Painters lay shapes over one
 * another, so the order of calls decides what stays visible. Animated painters use their phase
 * only inside sines and cosines that complete a full turn, which closes the loop. Slope and Temple
 * both build on Bricks.
 */
namespace AssetGen;

/// <summary>Hazards, surfaces, ground, slopes, walls and the temple backgrounds; the tiling ones repeat seamlessly.</summary>
public static class World
{
    private static readonly Col Water = Col.Hex("#2a78d6"), WaterLine = Col.Hex("#8fd0ff");
    private static readonly Col Lava = Col.Hex("#c2301a"), LavaTongue = Col.Hex("#ff9a2a"), LavaCore = Col.Hex("#ffe27a");
    private static readonly Col Poison = Col.Hex("#1f1826"), PoisonRing = Col.Hex("#79d45a"), PoisonDot = Col.Hex("#3e6b34");
    private static readonly Col Snow = Col.Hex("#eef6fc"), SnowShade = Col.Hex("#b9d6ee");
    private static readonly Col Frozen = Col.Hex("#9edcf3"), FrozenDeep = Col.Hex("#5fb4e0");
    /// <summary>
    /// Stone colours both the ground tile and the slope texture, and Mortar also draws the dark
    /// line under their caps, so a change here keeps the two matching.
    /// </summary>
    private static readonly Col Stone = Col.Hex("#7f6246"), Mortar = Col.Hex("#2a1e17");
    private static readonly Col WallStone = Col.Hex("#4f4c5c");

    /// <summary>
    /// One full turn. Waves are written as Tau * x / 32, so a 64 pixel tile holds exactly two of
    /// them and its left and right edges meet.
    /// </summary>
    private const float Tau = MathF.PI * 2;
    /// <summary>Frames of each hazard's looping animation.</summary>
    public const int HazardFrames = 4;

    /// <summary>A line along y = f(x) of the given width (distance corrected by the slope).</summary>
    public static Shape Curve(Func<float, float> f, Func<float, float> df, float width) =>
        (x, y) => MathF.Abs(y - f(x)) / MathF.Sqrt(1 + df(x) * df(x)) - width / 2;

    /// <summary>The region below y = f(x).</summary>
    public static Shape Under(Func<float, float> f, Func<float, float> df) =>
        (x, y) => (f(x) - y) / MathF.Sqrt(1 + df(x) * df(x));

    public static void Add(List<SpriteDef> list)
    {
        // each hazard has HazardFrames frames (the first without a number) that loop seamlessly
        void Hazard(string name, int h, Action<Canvas, float> draw, string tiles)
        {
            for (int f = 0; f < HazardFrames; f++)
            {
                // Runs 0, 0.25, 0.5, 0.75 for four frames; phase 1 is left out because it would
                // repeat frame 0. The local is needed for the lambda below: it is new in each
                // pass, while a captured f would read HazardFrames once the loop had ended.
                float phase = f / (float)HazardFrames;
                list.Add(new(f == 0 ? name : $"{name}_{f}", 64, h, "hazard", c => draw(c, phase), tiles));
            }
        }
        Hazard("hazard_water", 64, WaterBody, "xy");
        Hazard("hazard_water_top", 16, WaterTop, "x");
        Hazard("hazard_fire", 64, FireBody, "xy");
        Hazard("hazard_fire_top", 24, FireTop, "x");
        Hazard("hazard_black", 64, BlackBody, "xy");
        Hazard("hazard_black_top", 16, BlackTop, "x");
        list.Add(new("snow", 64, 64, "surface", SnowBody, "xy"));
        list.Add(new("snow_top", 64, 16, "surface", SnowTop, "x"));
        list.Add(new("freeze", 64, 64, "surface", FreezeBody, "xy"));
        list.Add(new("freeze_top", 64, 16, "surface", FreezeTop, "x"));
        list.Add(new("ground", 128, 128, "ground", c => Bricks(c, Stone, 64, 32, 0.5f, 11), "xy"));
        list.Add(new("ground_top", 128, 24, "ground", GroundTop, "x"));
        list.Add(new("wall", 128, 128, "ground", c => Bricks(c, WallStone, 64, 64, 0.5f, 23), "xy"));
        // All four slopes share one painter that takes the angle from the canvas size: 128x64
        // climbs one pixel in two, 64x64 climbs at 45 degrees.
        list.Add(new("slope_right", 128, 64, "ground", c => Slope(c, true)));
        list.Add(new("slope_left", 128, 64, "ground", c => Slope(c, false)));
        list.Add(new("slope_steep_right", 64, 64, "ground", c => Slope(c, true)));
        list.Add(new("slope_steep_left", 64, 64, "ground", c => Slope(c, false)));
        list.Add(new("bg_temple_brown", 256, 256, "background", c => Temple(c, Col.Hex("#33271d"), 5), "xy"));
        list.Add(new("bg_temple_green", 256, 256, "background", c => Temple(c, Col.Hex("#1e2b22"), 6), "xy"));
        list.Add(new("bg_temple_blue", 256, 256, "background", c => Temple(c, Col.Hex("#1c2234"), 7), "xy"));
    }

    private static void WaterBody(Canvas c, float phase)
    {
        c.Fill((x, y) => -1, Water);
        for (int k = 0; k < 4; k++)
        {
            // alternate lines drift opposite ways: the waves roll
            float y0 = 8 + 16 * k, ph = k * 1.7f + (k % 2 == 0 ? 1 : -1) * Tau * phase, amp = 2.6f;
            c.Fill(Curve(x => y0 + amp * MathF.Sin(Tau * x / 32 + ph), x => amp * Tau / 32 * MathF.Cos(Tau * x / 32 + ph), k % 2 == 0 ? 2.4f : 1.5f), WaterLine, k % 2 == 0 ? 0.75f : 0.45f);
        }
        Art.Grain(c, 0.03f, 3);
    }

    private static void WaterTop(Canvas c, float phase)
    {
        float ph = Tau * phase;
        // The surface swings between y = 4 and 8. The lines below are this curve shifted by a
        // constant, which leaves the slope unchanged, so they can all share df.
        Func<float, float> f = x => 6 + 2 * MathF.Sin(Tau * x / 32 + ph), df = x => 2 * Tau / 32 * MathF.Cos(Tau * x / 32 + ph);
        var body = Sdf.Sub((x, y) => -1, Under(f, df));
        c.Fill(body, Water);
        c.Fill(Curve(x => f(x) + 4.5f, df, 1.6f), WaterLine, 0.55f);
        c.Fill(Curve(f, df, 3f), Col.Hex("#d6f0ff"));
        // Drawn last, over the foam line. At a crest its centre is at 4 - 1.8 = 2.2, so the 1.3
        // wide line still fits under the canvas top.
        c.Fill(Curve(x => f(x) - 1.8f, df, 1.3f), Water.Ink, 0.9f);
    }

    private static void FireBody(Canvas c, float phase)
    {
        // Both ends have the same colour, so the base is flat; a real gradient would show a step
        // wherever two tiles meet vertically.
        c.Fill((x, y) => -1, Art.Vertical(0, 64, Lava, Lava));
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 4; i++)
            {
                // Row 1 is shifted by half the 16 pixel spacing to stagger the tongues. The first
                // tongue of row 0 is centred on x = 0 and the bases of row 1 at y = 60 reach past
                // 64, so the picture depends on wrapping in both axes.
                float bx = i * 16 + row * 8, by = 28 + row * 32;
                float flick = MathF.Sin(Tau * phase + i * 1.9f + row * 0.8f);
                float tip = 17 + 3 * flick, sway = 2 + 1.5f * MathF.Cos(Tau * phase + i * 1.3f);
                var tongue = Sdf.Smooth(3, Sdf.Circle(bx, by, 5.5f), Sdf.Tapered(bx, by, 5f, bx + sway, by - tip, 0.8f));
                c.Fill(tongue, LavaTongue, 0.9f);
                // The core takes half the sway and about half the tip height of its tongue, so it
                // leans the same way and stays inside it.
                c.Fill(Sdf.Smooth(2, Sdf.Circle(bx, by + 1, 2.8f), Sdf.Tapered(bx, by, 2.6f, bx + sway * 0.5f, by - tip * 0.53f, 0.5f)), LavaCore, 0.9f);
            }
        Art.Grain(c, 0.03f, 4);
    }

    private static void FireTop(Canvas c, float phase)
    {
        // rounded tongues of two heights that lean a little, so the edge reads as flames, not spikes
        var parts = new List<Shape> { (x, y) => 16 - y };
        var cores = new List<Shape>();
        for (int i = 0; i < 4; i++)
        {
            float flick = MathF.Sin(Tau * phase + i * 2.2f);
            // Even tongues are the tall ones: h runs from 8 to 12, which puts the tip centre at 16
            // - h - 4, between y = 4 and 0. Odd ones run from 5 to 9, with tips between y = 7 and
            // 3. A larger h would push the tall tips off the canvas.
            float bx = i * 16 + 8, h = (i % 2 == 0 ? 10 : 7) + 2f * flick, lean = (i % 2 == 0 ? 2.5f : -2f) + 1.2f * MathF.Cos(Tau * phase + i);
            parts.Add(Sdf.Circle(bx, 16, 6.5f));
            parts.Add(Sdf.Tapered(bx, 15, 5.8f, bx + lean, 16 - h - 4, 1.4f));
            cores.Add(Sdf.Smooth(2, Sdf.Circle(bx, 19, 3.4f), Sdf.Tapered(bx, 18, 3.2f, bx + lean * 0.6f, 18 - h * 0.7f, 0.9f)));
        }
        var top = Sdf.Smooth(3.5f, parts.ToArray());
        // The glow goes first so that the fill covers its inner part and only the halo around the
        // flames remains.
        c.Glow(top, LavaTongue.WithA(0.5f), 4, 0.6f);
        // The gradient ends in plain Lava at y = 24, the flat base colour of FireBody, so the edge
        // runs into the body without a step.
        c.Fill(top, Art.Vertical(0, 24, LavaTongue.Lighter(0.2f), Lava));
        c.Fill(Sdf.Union(cores.ToArray()), LavaCore, 0.9f);
        c.Stroke(top, 1.6f, Lava.Ink);
    }

    private static void Bubble(Canvas c, float x, float y, float r, float a = 1)
    {
        // The parameter a scales the opacity of all three layers together. The highlight sits up
        // and left; its far side is about 0.57r + 0.25r = 0.82r from the centre, so it stays
        // within the ring at any radius.
        var b = Sdf.Circle(x, y, r);
        c.Fill(b, PoisonRing.Darker(0.55f), 0.6f * a);
        c.Stroke(b, 1.6f, PoisonRing.WithA(a));
        c.Fill(Sdf.Circle(x - r * 0.4f, y - r * 0.4f, r * 0.25f), Col.White, 0.7f * a);
    }

    private static void BlackBody(Canvas c, float phase)
    {
        c.Fill((x, y) => -1, Poison);
        (float x, float y, float r)[] bubbles = { (12, 14, 6), (44, 10, 4), (30, 40, 7.5f), (56, 46, 4.5f), (8, 52, 3.5f) };
        for (int i = 0; i < bubbles.Length; i++)
        {
            // bubbles wobble and swell in place, so the loop has no seam
            float a = Tau * phase + i * 1.7f;
            var b = bubbles[i];
            Bubble(c, b.x + 1.5f * MathF.Sin(a), b.y - 2f * MathF.Cos(a), b.r * (1 + 0.1f * MathF.Sin(a * 1f)));
        }
        for (int i = 0; i < 14; i++)
        {
            // No phase enters here, so the dots hold their places in each frame while the bubbles
            // move. The second argument separates the draws for x, y and radius; sharing one would
            // tie the values together.
            float x = Noise.Rand(i, 0, 77) * 64, y = Noise.Rand(i, 1, 77) * 64;
            c.Fill(Sdf.Circle(x, y, 1.2f + Noise.Rand(i, 2, 77) * 1.2f), PoisonDot);
        }
        Art.Grain(c, 0.03f, 5);
    }

    private static void BlackTop(Canvas c, float phase)
    {
        var parts = new List<Shape> { (x, y) => 9 - y };
        (float x, float r)[] lumps = { (6, 5), (20, 6.5f), (36, 4.5f), (50, 6), (62, 4) };
        // Each radius breathes by 1.2 at its own offset. The largest lump reaches up to 10 - 6.5 -
        // 1.2 = 2.3 before blending, which leaves room for the outline.
        for (int i = 0; i < lumps.Length; i++) parts.Add(Sdf.Circle(lumps[i].x, 10, lumps[i].r + 1.2f * MathF.Sin(Tau * phase + i * 2.1f)));
        var top = Sdf.Smooth(2.5f, parts.ToArray());
        c.Fill(top, Poison);
        c.Stroke(top, 2f, PoisonRing.Darker(0.2f));
        // Sine here and cosine below put the two bubbles a quarter of the loop apart, so they
        // don't swell together.
        Bubble(c, 20, 6, 2.6f + 0.8f * MathF.Sin(Tau * phase));
        Bubble(c, 50, 7, 2.2f + 0.6f * MathF.Cos(Tau * phase));
    }

    private static void SnowBody(Canvas c)
    {
        c.Fill((x, y) => -1, Snow);
        c.Map((x, y, col) =>
        {
            // Dividing by 16 makes the 64 pixel tile span 4 noise cells, equal to the period
            // passed last, so the pattern repeats at the edges. Change both together.
            float n = Noise.Fbm(x / 16, y / 16, 9, 3, 4);
            return col.Lerp(SnowShade, MathF.Max(0, n - 0.45f) * 0.9f);
        });
        for (int i = 0; i < 5; i++)
        {
            // Centres stay between 6 and 58, so flakes with arms of 4.5 are not cut by the tile
            // edge.
            float x = 6 + Noise.Rand(i, 0, 31) * 52, y = 6 + Noise.Rand(i, 1, 31) * 52;
            c.Fill(Symbols.Snowflake(x, y, 4.5f, 0.6f), SnowShade.Darker(0.1f), 0.8f);
        }
        for (int i = 0; i < 18; i++)
            c.Fill(Sdf.Circle(Noise.Rand(i, 3, 32) * 64, Noise.Rand(i, 4, 32) * 64, 0.9f), SnowShade, 0.9f);
    }

    private static void SnowTop(Canvas c)
    {
        var parts = new List<Shape> { (x, y) => 9 - y };
        // The circles sit at 2, 18, 34, 50 and 66. The last is the first one moved by the tile
        // width, with the same radius as both indices are even, so the bump runs on across the
        // seam.
        for (int i = 0; i < 5; i++) parts.Add(Sdf.Circle(i * 16 + 2, 9, 5.5f + (i % 2) * 1.5f));
        var top = Sdf.Smooth(3, parts.ToArray());
        c.Fill(top, Snow);
        // Subtracting the shape moved down by 2.5 leaves a thin band along its upper contour: the
        // lit rim.
        c.Fill(Sdf.Sub(top, top.Move(0, 2.5f)), Col.White, 1);
        c.Stroke(top, 2f, SnowShade.Darker(0.35f));
    }

    private static void FreezeBody(Canvas c)
    {
        c.Fill((x, y) => -1, Frozen);
        c.Map((x, y, col) => col.Lerp(FrozenDeep, Noise.Fbm(x / 21.33f, y / 21.33f, 12, 3, 3) * 0.45f));
        // diagonal shine streaks: ice reads as glossy where snow reads as grainy
        for (int i = 0; i < 2; i++)
        {
            float o = i * 32;
            // The double remainder keeps the value in 0 to 64 although C# gives negative
            // remainders: x + y - o = -32 becomes 32. Since x + y is taken modulo 64, the streaks
            // continue over both tile edges.
            Shape streak = (x, y) => MathF.Abs(((x + y - o) % 64 + 64) % 64 - 16) - (i == 0 ? 3f : 1.5f);
            c.Fill(streak, Col.White, 0.35f);
        }
        var crack = Sdf.Union(Sdf.Segment(8, 40, 20, 34, 0.6f), Sdf.Segment(20, 34, 26, 44, 0.6f), Sdf.Segment(20, 34, 24, 22, 0.5f), Sdf.Segment(44, 12, 54, 20, 0.5f));
        c.Fill(crack, FrozenDeep.Darker(0.35f), 0.8f);
    }

    private static void FreezeTop(Canvas c)
    {
        var top = (Shape)((x, y) => 5 - y);
        c.Fill(top, Frozen);
        c.Fill(Sdf.Inter(top, (x, y) => y - 8), Col.White, 0.7f);
        // The half width of 40 on a 64 pixel tile puts the ends of the bar outside the canvas, so
        // they never show at a seam.
        c.Fill(Sdf.Box(32, 6.5f, 40, 0.8f), Col.White);
        c.Stroke(top, 2f, FrozenDeep.Darker(0.4f));
        for (int i = 0; i < 4; i++)
        {
            float x = i * 16 + 8;
            c.Fill(Sdf.Polygon((x - 3, 12), (x + 3, 12), (x, 16)), FrozenDeep.Lighter(0.3f), 0.6f);
        }
    }

    /// <summary>Staggered stone blocks with varied tones, mortar joints, a lit top rim and a stony grain.</summary>
    public static void Bricks(Canvas c, Col baseCol, int bw, int bh, float offset, int seed)
    {
        // The canvas size should be a multiple of the block size, with an even number of rows;
        // otherwise the stagger breaks where tiles meet. The mortar goes first and shows through
        // the gaps.
        c.Fill((x, y) => -1, Mortar);
        int rows = c.H / bh, cols = c.W / bw;
        for (int r = 0; r < rows; r++)
            for (int k = 0; k <= cols; k++)
            {
                float x0 = k * bw + (r % 2) * bw * offset, y0 = r * bh;
                // The extra block at k == cols lies one canvas width right of block 0 and lands on
                // it when the canvas wraps, so k % cols gives both the same tone.
                float v = (Noise.Rand(k % cols, r, seed) - 0.5f) * 0.18f;
                var col = baseCol.Lerp(v > 0 ? Col.White : Col.Black, MathF.Abs(v));
                // Each side is inset by 1.5, which leaves a 3 pixel joint between neighbours.
                var brick = Sdf.Box(x0 + bw / 2f, y0 + bh / 2f, bw / 2f - 1.5f, bh / 2f - 1.5f, 3);
                Art.Blob(c, brick, col, rim: 3, outline: 0);
            }
        // One period serves both axes, so the grain closes vertically only if the height is a
        // multiple of the width, as in the square tiles used here.
        int period = c.W / 16;
        c.Map((x, y, col) =>
        {
            float n = Noise.Fbm(x / 16, y / 16, seed + 5, 4, period);
            float speck = Noise.Rand((int)x, (int)y, seed) > 0.985f ? -0.08f : 0;
            float k = (n - 0.5f) * 0.22f + speck;
            return new Col(col.R + k, col.G + k, col.B + k, col.A);
        });
    }

    private static void GroundTop(Canvas c)
    {
        var cap = Sdf.Box(64, 12, 80, 9, 0);
        var trim = Col.Hex("#a58a5c");
        c.Fill(cap, Art.Vertical(3, 21, trim.Lighter(0.25f), trim.Darker(0.25f)));
        c.Fill(Sdf.Box(64, 4, 80, 1.2f), trim.Lighter(0.55f));
        for (int i = 0; i < 4; i++) c.Fill(Sdf.Box(i * 32 + 16, 13, 7, 2.2f, 2), trim.Darker(0.45f), 0.8f);
        c.Fill(Sdf.Box(64, 21.5f, 80, 1.5f), Mortar);
        c.Fill(Sdf.Box(64, 2, 80, 1.2f), trim.Ink);
    }

    private static void Slope(Canvas c, bool risesRight)
    {
        var tex = new Canvas(128, 128) { TileX = true, TileY = true };
        // The same arguments as the "ground" sprite, so the stones of a slope have the size, tones
        // and grain of the ground beside it.
        Bricks(tex, Stone, 64, 32, 0.5f, 11);
        float w = c.W, h = c.H;
        var tri = risesRight ? Sdf.Polygon((0, h), (w, 0), (w, h)) : Sdf.Polygon((0, 0), (w, h), (0, h));
        c.Fill(tri, (x, y) => tex.Sample(x, y));
        float len = MathF.Sqrt(w * w + h * h), nx = h / len, ny = w / len;
        // the lit stone cap along the slope
        var edge = risesRight ? Sdf.Segment(0, h, w, 0, 0) : Sdf.Segment(0, 0, w, h, 0);
        var trim = Col.Hex("#a58a5c");
        c.Fill(Sdf.Inter(tri, edge.Grow(-0.01f).Grow(7)), trim);
        c.Fill(Sdf.Inter(tri, edge.Grow(2.5f)), trim.Lighter(0.45f));
        c.Fill(Sdf.Inter(tri, Sdf.Sub(edge.Grow(8.5f), edge.Grow(7))), Mortar);
        c.Fill(Sdf.Inter(tri.Grow(1.2f), edge.Grow(1.2f)), trim.Ink);
        _ = nx; _ = ny;
    }

    /// <summary>A dark temple wall: big low-contrast blocks with carved rings and bands.</summary>
    public static void Temple(Canvas c, Col tint, int seed)
    {
        Bricks(c, tint.Lighter(0.06f), 128, 64, 0.5f, seed);
        // far wall: flatter and darker than the ground the characters walk on
        c.Map((x, y, col) => col.Lerp(tint, 0.62f).Darker(0.18f));
        var carve = tint.Darker(0.45f);
        var glint = tint.Lighter(0.12f);
        // carved glyphs on alternate blocks
        foreach (var (gx, gy) in new[] { (64f, 32f), (128f, 160f), (0f, 160f), (192f, 96f) })
        {
            var ring = Sdf.Circle(gx, gy, 14).Ring(2.5f);
            var dot = Sdf.Circle(gx, gy, 4);
            // The light copy goes one pixel lower and first, so only a thin sliver shows under the
            // dark carving and gives it depth.
            c.Fill(Sdf.Union(ring, dot).Move(0, 1), glint, 0.6f);
            c.Fill(Sdf.Union(ring, dot), carve, 0.75f);
        }
        foreach (float by in new[] { 224f })
        {
            var band = Sdf.Box(128, by, 140, 2, 0);
            c.Fill(band.Move(0, 1), glint, 0.5f);
            c.Fill(band, carve, 0.7f);
            for (int i = 0; i < 8; i++)
            {
                // Eight teeth, 32 pixels apart, fill the 256 pixel width exactly, so their rhythm
                // holds across tiles.
                var tri = Sdf.Polygon((i * 32 + 8, by + 6), (i * 32 + 24, by + 6), (i * 32 + 16, by + 16));
                c.Fill(tri, carve, 0.6f);
            }
        }
    }
}
