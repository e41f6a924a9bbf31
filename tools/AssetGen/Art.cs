namespace AssetGen;

/// <summary>The house style: flat fills with a lit top rim, a shaded bottom rim, a dark outline and soft glows.</summary>
public static class Art
{
    /// <summary>Outline width in pixels (at 64 pixels per world unit).</summary>
    public const float OutlineWidth = 2.5f;
    /// <summary>How far the shade and light rims reach into a shape, in pixels.</summary>
    public const float RimDepth = 4f;

    /// <summary>A flat-shaded shape: fill, bottom shade, top light and outline.</summary>
    public static void Blob(Canvas c, Shape s, Col fill, float rim = RimDepth, float outline = OutlineWidth, Col? ink = null, Paint? paint = null)
    {
        if (paint != null) c.Fill(s, paint); else c.Fill(s, fill);
        if (rim > 0)
        {
            c.Fill(Sdf.Sub(s, s.Move(0, -rim)), fill.Darker(0.28f), 0.8f);
            c.Fill(Sdf.Sub(s, s.Move(0, rim * 0.6f)).Grow(-0.8f), fill.Lighter(0.45f), 0.75f);
        }
        if (outline > 0) c.Stroke(s, outline, ink ?? fill.Ink);
    }

    public static Paint Vertical(float y0, float y1, Col top, Col bottom) => (x, y) => top.Lerp(bottom, Math.Clamp((y - y0) / (y1 - y0), 0, 1));
    public static Paint Horizontal(float x0, float x1, Col left, Col right) => (x, y) => left.Lerp(right, Math.Clamp((x - x0) / (x1 - x0), 0, 1));
    public static Paint Radial(float cx, float cy, float r, Col inner, Col outer) =>
        (x, y) => inner.Lerp(outer, Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r, 0, 1));

    /// <summary>A small four-pointed sparkle.</summary>
    public static Shape Sparkle(float cx, float cy, float r) => Sdf.Polygon(Sdf.StarPoints(cx, cy, 4, r, r * 0.28f));

    /// <summary>Adds fine grain so large flat areas do not band (periodic when the canvas tiles).</summary>
    public static void Grain(Canvas c, float amount, int seed, int cell = 2)
    {
        int px = c.TileX || c.TileY ? c.W / cell : 0;
        c.Map((x, y, col) =>
        {
            if (col.A <= 0) return col;
            float n = (Noise.Value(x / cell, y / cell, seed, px) - 0.5f) * amount;
            return new Col(col.R + n, col.G + n, col.B + n, col.A);
        });
    }
}
