namespace AssetGen;

/// <summary>A premultiplied floating-point RGBA image that shapes are painted onto, anti-aliased by supersampling their edges.</summary>
public sealed class Canvas
{
    /// <summary>Samples per pixel side on shape edges (4 × 4 = 16 samples).</summary>
    private const int EdgeSamples = 4;
    /// <summary>Distance in pixels beyond which a pixel is wholly in or out (a little over half the diagonal, for inexact distances).</summary>
    private const float EdgeBand = 1.0f;

    public readonly int W, H;
    /// <summary>Premultiplied RGBA, four floats per pixel, rows top to bottom.</summary>
    public readonly float[] Px;
    /// <summary>When set every shape also repeats one canvas width (TileX) or height (TileY) away, so the picture tiles seamlessly.</summary>
    public bool TileX, TileY;

    public Canvas(int w, int h) { W = w; H = h; Px = new float[w * h * 4]; }

    private float Dist(Shape s, float x, float y)
    {
        if (!TileX && !TileY) return s(x, y);
        float d = float.MaxValue;
        int ny = TileY ? 1 : 0, nx = TileX ? 1 : 0;
        for (int oy = -ny; oy <= ny; oy++)
            for (int ox = -nx; ox <= nx; ox++)
                d = MathF.Min(d, s(x + ox * W, y + oy * H));
        return d;
    }

    /// <summary>Fraction of the pixel (px, py) that lies inside the shape.</summary>
    public float Coverage(Shape s, int px, int py)
    {
        float d = Dist(s, px + 0.5f, py + 0.5f);
        if (d >= EdgeBand) return 0;
        if (d <= -EdgeBand) return 1;
        int inside = 0;
        for (int j = 0; j < EdgeSamples; j++)
            for (int i = 0; i < EdgeSamples; i++)
                if (Dist(s, px + (i + 0.5f) / EdgeSamples, py + (j + 0.5f) / EdgeSamples) < 0) inside++;
        return inside / (float)(EdgeSamples * EdgeSamples);
    }

    private void Blend(int i, Col c, float a)
    {
        if (a <= 0) return;
        a = MathF.Min(a, 1);
        float k = 1 - a;
        Px[i] = c.R * a + Px[i] * k;
        Px[i + 1] = c.G * a + Px[i + 1] * k;
        Px[i + 2] = c.B * a + Px[i + 2] * k;
        Px[i + 3] = a + Px[i + 3] * k;
    }

    /// <summary>Paints the shape with a colour field, over what is there.</summary>
    public void Fill(Shape s, Paint p, float opacity = 1f)
    {
        Parallel.For(0, H, y =>
        {
            for (int x = 0; x < W; x++)
            {
                float cov = Coverage(s, x, y);
                if (cov <= 0) continue;
                var c = p(x + 0.5f, y + 0.5f);
                Blend((y * W + x) * 4, c, cov * c.A * opacity);
            }
        });
    }

    public void Fill(Shape s, Col c, float opacity = 1f) => Fill(s, (_, _) => c, opacity);

    /// <summary>Draws a band of the given width on the shape's edge.</summary>
    public void Stroke(Shape s, float width, Col c) => Fill(s.Ring(width), c);

    /// <summary>A soft halo that fades out over radius pixels beyond the shape (and fills it at full strength).</summary>
    public void Glow(Shape s, Col c, float radius, float strength = 1f)
    {
        Parallel.For(0, H, y =>
        {
            for (int x = 0; x < W; x++)
            {
                float d = Dist(s, x + 0.5f, y + 0.5f);
                if (d >= radius) continue;
                float t = d <= 0 ? 1 : 1 - d / radius;
                Blend((y * W + x) * 4, c, strength * c.A * t * t);
            }
        });
    }

    /// <summary>Changes every pixel's straight colour through a function (alpha kept unless the function changes it).</summary>
    public void Map(Func<float, float, Col, Col> f)
    {
        Parallel.For(0, H, y =>
        {
            for (int x = 0; x < W; x++)
            {
                int i = (y * W + x) * 4;
                float a = Px[i + 3];
                var c = a > 0 ? new Col(Px[i] / a, Px[i + 1] / a, Px[i + 2] / a, a) : Col.Clear;
                var n = f(x + 0.5f, y + 0.5f, c);
                float na = Math.Clamp(n.A, 0, 1);
                Px[i] = n.R * na; Px[i + 1] = n.G * na; Px[i + 2] = n.B * na; Px[i + 3] = na;
            }
        });
    }

    /// <summary>Paints another canvas onto this one at an offset, scaled, with an opacity.</summary>
    public void Draw(Canvas src, float dx, float dy, float scale = 1f, float opacity = 1f)
    {
        Span<float> acc = stackalloc float[4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // bilinear sample of the source at the pixel centre
                float sx = (x + 0.5f - dx) / scale - 0.5f, sy = (y + 0.5f - dy) / scale - 0.5f;
                if (sx < -1 || sy < -1 || sx > src.W || sy > src.H) continue;
                int x0 = (int)MathF.Floor(sx), y0 = (int)MathF.Floor(sy);
                float fx = sx - x0, fy = sy - y0;
                acc.Clear();
                for (int j = 0; j < 2; j++)
                    for (int i = 0; i < 2; i++)
                    {
                        int xx = x0 + i, yy = y0 + j;
                        if (xx < 0 || yy < 0 || xx >= src.W || yy >= src.H) continue;
                        float w = (i == 0 ? 1 - fx : fx) * (j == 0 ? 1 - fy : fy);
                        int si = (yy * src.W + xx) * 4;
                        for (int k = 0; k < 4; k++) acc[k] += src.Px[si + k] * w;
                    }
                float a = acc[3] * opacity;
                if (a <= 0) continue;
                int di = (y * W + x) * 4;
                float keep = 1 - a;
                for (int k = 0; k < 3; k++) Px[di + k] = acc[k] * opacity + Px[di + k] * keep;
                Px[di + 3] = a + Px[di + 3] * keep;
            }
    }

    /// <summary>The straight colour at a point (nearest pixel, wrapping around the edges).</summary>
    public Col Sample(float x, float y)
    {
        int ix = (((int)MathF.Floor(x)) % W + W) % W, iy = (((int)MathF.Floor(y)) % H + H) % H;
        int i = (iy * W + ix) * 4;
        float a = Px[i + 3];
        return a > 0 ? new Col(Px[i] / a, Px[i + 1] / a, Px[i + 2] / a, a) : Col.Clear;
    }

    /// <summary>Straight RGBA bytes, rounded, for the PNG writer.</summary>
    public byte[] ToRgba()
    {
        var b = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            float a = Math.Clamp(Px[i * 4 + 3], 0, 1);
            byte A = (byte)MathF.Round(a * 255);
            if (A == 0) continue;
            for (int k = 0; k < 3; k++) b[i * 4 + k] = (byte)MathF.Round(Math.Clamp(Px[i * 4 + k] / a, 0, 1) * 255);
            b[i * 4 + 3] = A;
        }
        return b;
    }
}
