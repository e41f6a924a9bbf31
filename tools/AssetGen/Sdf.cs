namespace AssetGen;

/// <summary>A shape as a signed distance in pixels: negative inside, positive outside.</summary>
public delegate float Shape(float x, float y);

/// <summary>A colour as a function of the pixel position.</summary>
public delegate Col Paint(float x, float y);

/// <summary>Signed-distance shapes and their combinations, in pixel coordinates with y pointing down.</summary>
public static class Sdf
{
    public static Shape Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>An ellipse (a close approximation of the true distance, good enough for edges and outlines).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float px = (x - cx) / rx, py = (y - cy) / ry;
        float k0 = MathF.Sqrt(px * px + py * py);
        float qx = (x - cx) / (rx * rx), qy = (y - cy) / (ry * ry);
        float k1 = MathF.Sqrt(qx * qx + qy * qy);
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    };

    public static Shape Box(float cx, float cy, float hw, float hh, float r = 0) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    /// <summary>A capsule around the segment a-b.</summary>
    public static Shape Segment(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float l = bax * bax + bay * bay;
        float h = l <= 0 ? 0 : Math.Clamp((pax * bax + pay * bay) / l, 0, 1);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>A capsule whose radius changes from ra at a to rb at b (a tapered stroke).</summary>
    public static Shape Tapered(float ax, float ay, float ra, float bx, float by, float rb) => (x, y) =>
    {
        float px = x - ax, py = y - ay, qbx = bx - ax, qby = by - ay;
        float h = qbx * qbx + qby * qby;
        if (h < 1e-6f) return MathF.Sqrt(px * px + py * py) - MathF.Max(ra, rb);
        float qx = MathF.Abs((px * qby - py * qbx) / h), qy = (px * qbx + py * qby) / h;
        float b = (ra - rb);
        float hb = h - b * b;
        if (hb <= 0) return MathF.Sqrt(px * px + py * py) - ra;
        float cx = MathF.Sqrt(hb), cy = b;
        // work in units where the segment has length 1
        float sq = MathF.Sqrt(h);
        cx /= sq; cy /= sq;
        float k = cx * qy - cy * qx, m = cx * qx + cy * qy, n = qx * qx + qy * qy;
        if (k < 0) return sq * MathF.Sqrt(n) - ra;
        if (k > cx) return sq * MathF.Sqrt(n + 1 - 2 * qy) - rb;
        return sq * m - ra;
    };

    /// <summary>The exact distance to a closed polygon (any winding).</summary>
    public static Shape Polygon(params (float x, float y)[] v)
    {
        var pts = v.ToArray();
        return (x, y) =>
        {
            float d = float.MaxValue; float s = 1;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                float ex = pts[j].x - pts[i].x, ey = pts[j].y - pts[i].y;
                float wx = x - pts[i].x, wy = y - pts[i].y;
                float l = ex * ex + ey * ey;
                float h = l <= 0 ? 0 : Math.Clamp((wx * ex + wy * ey) / l, 0, 1);
                float bx = wx - ex * h, by = wy - ey * h;
                d = MathF.Min(d, bx * bx + by * by);
                bool c1 = y >= pts[i].y, c2 = y < pts[j].y, c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>A regular star or polygon: n points alternating between outer and inner radius (inner = outer gives a polygon with 2n corners).</summary>
    public static (float, float)[] StarPoints(float cx, float cy, int n, float outer, float inner, float rot = -MathF.PI / 2)
    {
        var p = new (float, float)[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = rot + i * MathF.PI / n, r = i % 2 == 0 ? outer : inner;
            p[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return p;
    }

    public static (float, float)[] RegularPoints(float cx, float cy, int n, float r, float rot = -MathF.PI / 2)
    {
        var p = new (float, float)[n];
        for (int i = 0; i < n; i++) { float a = rot + i * 2 * MathF.PI / n; p[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r); }
        return p;
    }

    public static Shape Union(params Shape[] s) => (x, y) => { float d = float.MaxValue; foreach (var f in s) d = MathF.Min(d, f(x, y)); return d; };
    public static Shape Inter(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Shape Sub(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    /// <summary>A union that melts the shapes together over k pixels.</summary>
    public static Shape Smooth(float k, params Shape[] s) => (x, y) =>
    {
        float d = s[0](x, y);
        for (int i = 1; i < s.Length; i++)
        {
            float e = s[i](x, y);
            float h = Math.Clamp(0.5f + 0.5f * (e - d) / k, 0, 1);
            d = e + (d - e) * h - k * h * (1 - h);
        }
        return d;
    };
    public static Shape Grow(this Shape s, float r) => (x, y) => s(x, y) - r;
    /// <summary>A band of the given width centred on the shape's edge.</summary>
    public static Shape Ring(this Shape s, float width) => (x, y) => MathF.Abs(s(x, y)) - width / 2;
    public static Shape Move(this Shape s, float dx, float dy) => (x, y) => s(x - dx, y - dy);
    public static Shape Rotate(this Shape s, float cx, float cy, float radians)
    {
        float c = MathF.Cos(-radians), n = MathF.Sin(-radians);
        return (x, y) => { float dx = x - cx, dy = y - cy; return s(cx + dx * c - dy * n, cy + dx * n + dy * c); };
    }
    public static Shape Scale(this Shape s, float cx, float cy, float sx, float sy) =>
        (x, y) => s(cx + (x - cx) / sx, cy + (y - cy) / sy) * MathF.Min(MathF.Abs(sx), MathF.Abs(sy));
    /// <summary>The half plane y &gt; y0 (below a line in image coordinates).</summary>
    public static Shape Below(float y0) => (x, y) => y0 - y;
    public static Shape Above(float y0) => (x, y) => y - y0;
    public static Shape LeftOf(float x0) => (x, y) => x - x0;
    public static Shape RightOf(float x0) => (x, y) => x0 - x;
}
