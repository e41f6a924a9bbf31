/*
 * Composes symbols from Sdf primitives and returns them as Shapes that the caller fills, strokes
 * or combines; nothing is drawn here and no state is kept. Crystal is the exception: it returns
 * corner points. Positions are in canvas pixels with y growing downwards, so a smaller y is higher
 * and growing angles turn clockwise. Most icons are given as fractions of one size, so they keep
 * their proportions at any scale.
 */
namespace AssetGen;

/// <summary>Reusable picture shapes: flames, snowflakes, arrows and the icons of the buttons.</summary>
public static class Symbols
{
    /// <summary>A flame of three tongues around a round base; sway moves the tips sideways (pixels), stretch makes it taller.</summary>
    public static Shape Flame(float cx, float cy, float size, float sway = 0, float stretch = 1, float phase = 0)
    {
        float r = size * 0.5f;
        // The offsets 0, 2.1 and 4.2 are about a third of a turn apart, so the three tips never
        // swing in step. A phase that advances by a full turn returns to the same shape.
        float s1 = MathF.Sin(phase) * 0.08f * size, s2 = MathF.Sin(phase + 2.1f) * 0.1f * size, s3 = MathF.Sin(phase + 4.2f) * 0.1f * size;
        // For size 20 and stretch 1 the middle tip is 21 above cy; the side tips reach about 0.6
        // of that.
        float tall = size * 1.05f * stretch;
        return Sdf.Smooth(size * 0.16f,
            Sdf.Circle(cx, cy, r),
            Sdf.Tapered(cx, cy - r * 0.1f, r * 0.86f, cx + sway + s1, cy - tall, size * 0.035f),
            Sdf.Tapered(cx - r * 0.55f, cy + r * 0.05f, r * 0.5f, cx - r * 0.95f + sway * 0.8f + s2, cy - tall * 0.62f, size * 0.03f),
            Sdf.Tapered(cx + r * 0.55f, cy + r * 0.05f, r * 0.5f, cx + r * 0.95f + sway * 0.8f + s3, cy - tall * 0.6f, size * 0.03f));
    }

    /// <summary>A single flame tongue (a drop with a pointed top), as on the fire door and icons.</summary>
    public static Shape FlameIcon(float cx, float cy, float h) =>
        Sdf.Smooth(h * 0.07f,
            Sdf.Circle(cx, cy + h * 0.2f, h * 0.28f),
            Sdf.Tapered(cx, cy + h * 0.12f, h * 0.25f, cx + h * 0.05f, cy - h * 0.5f, h * 0.015f),
            Sdf.Tapered(cx - h * 0.17f, cy + h * 0.2f, h * 0.14f, cx - h * 0.33f, cy - h * 0.2f, h * 0.015f),
            Sdf.Tapered(cx + h * 0.17f, cy + h * 0.2f, h * 0.14f, cx + h * 0.33f, cy - h * 0.1f, h * 0.015f));

    /// <summary>A six-armed snowflake with side branches.</summary>
    public static Shape Snowflake(float cx, float cy, float r, float thick)
    {
        // The thickness goes to Sdf.Segment as it is, while ArcArrow, Cross and Check halve
        // theirs, so the same number gives lines twice as wide here.
        var parts = new List<Shape> { Sdf.Circle(cx, cy, thick * 1.2f) };
        for (int i = 0; i < 6; i++)
        {
            // Starts straight up and steps by 60 degrees.
            float a = -MathF.PI / 2 + i * MathF.PI / 3;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            parts.Add(Sdf.Segment(cx, cy, cx + dx * r, cy + dy * r, thick));
            foreach (float t in new[] { 0.5f, 0.75f })
            {
                // The branches halfway out are 0.3r long, those at three quarters 0.2r, which
                // gives the arm its taper.
                float bx = cx + dx * r * t, by = cy + dy * r * t, l = r * (t < 0.6f ? 0.3f : 0.2f);
                foreach (float side in new[] { -1f, 1f })
                {
                    float b = a + side * MathF.PI / 3.2f;
                    parts.Add(Sdf.Segment(bx, by, bx + MathF.Cos(b) * l, by + MathF.Sin(b) * l, thick * 0.8f));
                }
            }
        }
        return Sdf.Union(parts.ToArray());
    }

    /// <summary>A hexagonal ice crystal pointing up, with its facet ridge.</summary>
    public static (float, float)[] Crystal(float cx, float top, float w, float h, float tilt = 0)
    {
        // The five corners run clockwise from the apex. The height h is measured from the apex
        // down to the flat base, and the shoulders sit 28% of the way down.
        float hw = w / 2;
        var p = new (float x, float y)[]
        {
            (cx, top), (cx + hw, top + h * 0.28f), (cx + hw, top + h), (cx - hw, top + h), (cx - hw, top + h * 0.28f),
        };
        if (tilt == 0) return p.Select(q => (q.x, q.y)).ToArray();
        // Rotates about the middle of the base, which therefore stays in place. A positive tilt,
        // in radians, leans the apex right: with h = 20 and tilt = 0.1 it moves by about 2 pixels.
        float c = MathF.Cos(tilt), s = MathF.Sin(tilt), oy = top + h;
        return p.Select(q => (cx + (q.x - cx) * c - (q.y - oy) * s, oy + (q.x - cx) * s + (q.y - oy) * c)).ToArray();
    }

    /// <summary>A thick arrow pointing right from (x0) to (x1) at height cy.</summary>
    public static Shape ArrowRight(float x0, float x1, float cy, float shaft, float head)
    {
        // The head is as long as its half height. From x0 = 0 to x1 = 20 with head 6 it starts at
        // 14, and the shaft spans -1 to 15: the extra pixel at each end hides the joint under the
        // head.
        float hx = x1 - head * 1.0f;
        return Sdf.Union(Sdf.Box((x0 + hx) / 2, cy, (hx - x0) / 2 + 1, shaft / 2, shaft * 0.2f),
            Sdf.Polygon((hx, cy - head), (x1, cy), (hx, cy + head)).Grow(-0.01f));
    }

    public static Shape Triangle(float cx, float cy, float r, float rot) =>
        Sdf.Polygon(Sdf.RegularPoints(cx, cy, 3, r, rot));

    /// <summary>A curved arrow (an arc ending in a head), for replay and swap.</summary>
    public static Shape ArcArrow(float cx, float cy, float r, float from, float to, float thick)
    {
        var parts = new List<Shape>();
        // The arc is approximated by 24 straight pieces whatever its length.
        int n = 24;
        for (int i = 0; i < n; i++)
        {
            float a0 = from + (to - from) * i / n, a1 = from + (to - from) * (i + 1) / n;
            parts.Add(Sdf.Segment(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r, cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r, thick / 2));
        }
        float ae = to, dir = MathF.Sign(to - from);
        float ex = cx + MathF.Cos(ae) * r, ey = cy + MathF.Sin(ae) * r;
        // The sign makes the head follow the drawing direction, so swapping from and to reverses
        // the arrow. If they are equal the sign is 0 and the head collapses to a line.
        float tx = -MathF.Sin(ae) * dir, ty = MathF.Cos(ae) * dir; // tangent
        float nx = MathF.Cos(ae), ny = MathF.Sin(ae);
        float hs = thick * 1.25f;
        // The tip lies 1.875 times the thickness beyond the angle to, so a nearly closed circle
        // needs a gap there.
        parts.Add(Sdf.Polygon((ex + nx * hs, ey + ny * hs), (ex + tx * hs * 1.5f, ey + ty * hs * 1.5f), (ex - nx * hs, ey - ny * hs)));
        return Sdf.Union(parts.ToArray());
    }

    /// <summary>
    /// The door reaches 0.49s below the centre and the wall only 0.48s, so the cut leaves the
    /// doorway open at the bottom. The wall top overlaps the roof by 0.02s to avoid a gap.
    /// </summary>
    public static Shape House(float cx, float cy, float s) => Sdf.Union(
        Sdf.Polygon((cx, cy - s * 0.55f), (cx + s * 0.55f, cy - s * 0.02f), (cx - s * 0.55f, cy - s * 0.02f)),
        Sdf.Sub(Sdf.Box(cx, cy + s * 0.22f, s * 0.36f, s * 0.26f, s * 0.03f), Sdf.Box(cx, cy + s * 0.32f, s * 0.1f, s * 0.17f, s * 0.03f)));

    /// <summary>
    /// Here s is half the width, not the full size as in House or Pause.
    /// </summary>
    public static Shape Cross(float cx, float cy, float s, float thick) => Sdf.Union(
        Sdf.Segment(cx - s, cy - s, cx + s, cy + s, thick / 2), Sdf.Segment(cx - s, cy + s, cx + s, cy - s, thick / 2));

    public static Shape Check(float cx, float cy, float s, float thick) => Sdf.Union(
        Sdf.Segment(cx - s, cy, cx - s * 0.3f, cy + s * 0.65f, thick / 2), Sdf.Segment(cx - s * 0.3f, cy + s * 0.65f, cx + s, cy - s * 0.6f, thick / 2));

    /// <summary>
    /// Each bar is 0.32s wide, and so is the gap between them.
    /// </summary>
    public static Shape Pause(float cx, float cy, float s) => Sdf.Union(
        Sdf.Box(cx - s * 0.32f, cy, s * 0.16f, s * 0.5f, s * 0.06f), Sdf.Box(cx + s * 0.32f, cy, s * 0.16f, s * 0.5f, s * 0.06f));

    /// <summary>
    /// One outline for box and cone. It ends at cx + 0.1s, which leaves the right side free for
    /// Waves.
    /// </summary>
    public static Shape Speaker(float cx, float cy, float s) => Sdf.Polygon(
        (cx - s * 0.55f, cy - s * 0.2f), (cx - s * 0.25f, cy - s * 0.2f), (cx + s * 0.1f, cy - s * 0.55f),
        (cx + s * 0.1f, cy + s * 0.55f), (cx - s * 0.25f, cy + s * 0.2f), (cx - s * 0.55f, cy + s * 0.2f));

    /// <summary>Arcs of sound waves to the right of a speaker.</summary>
    public static Shape Waves(float cx, float cy, float s, float thick)
    {
        // The wedge opens about 35 degrees up and down and reaches out to 2s, well past the larger
        // arc, so it trims only the ends of the arcs.
        Shape Arc(float r) => Sdf.Inter(Sdf.Circle(cx, cy, r).Ring(thick), Sdf.Polygon((cx, cy), (cx + s * 2, cy - s * 1.4f), (cx + s * 2, cy + s * 1.4f)));
        return Sdf.Union(Arc(s * 0.45f), Arc(s * 0.8f));
    }

    /// <summary>
    /// The short legs overlap both the cut ring and the top of the body, joining them without a
    /// gap.
    /// </summary>
    public static Shape Padlock(float cx, float cy, float s) => Sdf.Union(
        Sdf.Sub(Sdf.Box(cx, cy + s * 0.2f, s * 0.45f, s * 0.36f, s * 0.08f), Sdf.Union(Sdf.Circle(cx, cy + s * 0.12f, s * 0.09f), Sdf.Box(cx, cy + s * 0.27f, s * 0.04f, s * 0.13f))),
        Sdf.Inter(Sdf.Circle(cx, cy - s * 0.2f, s * 0.3f).Ring(s * 0.13f), Sdf.Above(cy - s * 0.1f)),
        Sdf.Box(cx - s * 0.3f, cy - s * 0.12f, s * 0.065f, s * 0.1f), Sdf.Box(cx + s * 0.3f, cy - s * 0.12f, s * 0.065f, s * 0.1f));

    /// <summary>A video camera: the icon of the rewarded video.</summary>
    public static Shape VideoCamera(float cx, float cy, float s) => Sdf.Union(
        Sdf.Box(cx - s * 0.15f, cy, s * 0.42f, s * 0.3f, s * 0.08f),
        Sdf.Polygon((cx + s * 0.3f, cy - s * 0.08f), (cx + s * 0.62f, cy - s * 0.3f), (cx + s * 0.62f, cy + s * 0.3f), (cx + s * 0.3f, cy + s * 0.08f)));

    /// <summary>
    /// The lobes overlap at the middle, and the small blend softens the notch and the joints with
    /// the lower triangle.
    /// </summary>
    public static Shape Heart(float cx, float cy, float s) => Sdf.Smooth(s * 0.05f,
        Sdf.Circle(cx - s * 0.25f, cy - s * 0.12f, s * 0.28f), Sdf.Circle(cx + s * 0.25f, cy - s * 0.12f, s * 0.28f),
        Sdf.Polygon((cx - s * 0.5f, cy - s * 0.02f), (cx + s * 0.5f, cy - s * 0.02f), (cx, cy + s * 0.52f)));
}
