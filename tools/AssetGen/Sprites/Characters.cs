/*
 * Draws the fire and ice characters and registers them as named sprites, each a size plus a
 * drawing callback. The fire character is split into head and body sprites, while IceFigure draws
 * the ice one whole. FireHead, Body and IceFigure are the building blocks; the death and victory
 * frames compose them on temporary canvases and let Place put the result into the frame. Animation
 * is a function of a phase or of t from 0 to 1, with no state kept between frames. Coordinates are
 * pixels, with y growing downward.
 */
namespace AssetGen;

/// <summary>The fire and ice characters: part sprites (body, head, glow) and the whole-body death and victory frames.</summary>
public static class Characters
{
    /// <summary>Whole-figure frame size; the character's centre is the frame's centre, its feet 0.5 units below it.</summary>
    public const int FigureW = 80, FigureH = 92;
    /// <summary>
    /// These sizes fix the offsets used when parts go into a figure frame: a 64 wide head or ice
    /// figure sits at x = (80 - 64) / 2 = 8, a 48 wide body at 16. IceH equals FigureH, so an ice
    /// figure needs no vertical offset. Change one and the literal 8, 16 and 48 below must follow.
    /// </summary>
    public const int HeadW = 64, HeadH = 56, BodyW = 48, BodyH = 30, IceW = 64, IceH = 92;

    private static readonly Col FireOuter = Col.Hex("#ff4a1c"), FireMid = Col.Hex("#ff8c1a"), FireCore = Col.Hex("#ffe066");
    private static readonly Col FireTorso = Col.Hex("#b53c18"), FireBelly = Col.Hex("#f08a2e");
    private static readonly Col IceLight = Col.Hex("#c9f3ff"), IceMid = Col.Hex("#6fcdf5"), IceDeep = Col.Hex("#2f8fd8");
    private static readonly Col IceTorso = Col.Hex("#2d6cc0"), IceBelly = Col.Hex("#7cc0f0");

    /// <summary>A pose of the body: leg swing and arm swing in radians, tuck (legs drawn up, 0..1) and arms raised (0..1).</summary>
    public readonly record struct Pose(float Legs = 0, float Arms = 0, float Tuck = 0, float Raise = 0);

    /// <summary>
    /// The last two poses are the first two negated, so four frames make a full stride and loop.
    /// Arms carry the opposite sign to legs, which makes the arm swing against the leg on its own
    /// side.
    /// </summary>
    private static readonly Pose[] RunPoses = { new(0.55f, -0.35f), new(0.2f, -0.1f), new(-0.55f, 0.35f), new(-0.2f, 0.1f) };

    /// <summary>
    /// The order here is the order of the contact sheet, and names must be unique over the entire
    /// catalog, since Catalog.All throws on a duplicate.
    /// </summary>
    public static void Add(List<SpriteDef> list)
    {
        // the clear sprite: what the whole-body object shows while the parts show the character
        list.Add(new("none", 4, 4, "character", _ => { }));
        // k copies i because lambdas capture the variable, not its value: with i itself, a
        // callback run after the loop would see 4. The phase advances a quarter turn per frame.
        for (int i = 0; i < 4; i++) { int k = i; list.Add(new($"fire_head_idle_{k}", HeadW, HeadH, "character", c => FireHead(c, 0, 0, 0, 1, k * MathF.PI / 2, 0))); }
        for (int i = 0; i < 4; i++) { int k = i; list.Add(new($"fire_head_run_{k}", HeadW, HeadH, "character", c => FireHead(c, 0, 0, -7, 0.95f, k * MathF.PI / 2, 1))); }
        list.Add(new("fire_head_jump_up", HeadW, HeadH, "character", c => FireHead(c, 0, 0, -2, 1.2f, 0.7f, -1.5f)));
        list.Add(new("fire_head_jump_down", HeadW, HeadH, "character", c => FireHead(c, 0, 0, 2, 1.4f, 2.2f, 1.5f)));
        list.Add(new("fire_body", BodyW, BodyH, "character", c => Body(c, 0, 0, FireTorso, FireBelly, default)));
        for (int i = 0; i < 4; i++) { int k = i; list.Add(new($"fire_body_run_{k}", BodyW, BodyH, "character", c => Body(c, 0, 0, FireTorso, FireBelly, RunPoses[k]))); }
        list.Add(new("fire_body_jump", BodyW, BodyH, "character", c => Body(c, 0, 0, FireTorso, FireBelly, new Pose(0.25f, 0, 0.7f, 0.6f))));
        list.Add(new("fire_glow", 128, 128, "character", c => GlowDisc(c, FireMid, 0.55f)));

        // Despite the name, an ice_head sprite holds the full character with its body, legs and
        // arms, which is why the run frames take RunPoses here and there is no separate ice body
        // sprite.
        for (int i = 0; i < 4; i++) { int k = i; list.Add(new($"ice_head_idle_{k}", IceW, IceH, "character", c => IceFigure(c, 0, 0, default, k / 4f, 0, 0))); }
        for (int i = 0; i < 4; i++) { int k = i; list.Add(new($"ice_head_run_{k}", IceW, IceH, "character", c => IceFigure(c, 0, 0, RunPoses[k], k / 4f, 0.1f, 0))); }
        list.Add(new("ice_head_jump_up", IceW, IceH, "character", c => IceFigure(c, 0, 0, new Pose(0.25f, 0, 0.7f, 0.6f), 0.1f, 0, 0.25f)));
        list.Add(new("ice_head_jump_down", IceW, IceH, "character", c => IceFigure(c, 0, 0, new Pose(-0.2f, 0.9f, 0.2f, 0.6f), 0.6f, -0.05f, 0.5f)));
        list.Add(new("ice_glow", 128, 128, "character", c => GlowDisc(c, IceMid, 0.55f)));

        const int frames = 6;
        // Six frames divided by 5 give t = 0, 0.2, 0.4, 0.6, 0.8 and 1, so both end states are
        // drawn exactly. The cast avoids integer division, and t is declared inside the loop, so
        // each lambda has its own.
        for (int i = 0; i < frames; i++) { float t = i / (float)(frames - 1); list.Add(new($"fire_die_{i}", FigureW, FigureH, "character", c => FireDie(c, t))); }
        for (int i = 0; i < frames; i++) { float t = i / (float)(frames - 1); list.Add(new($"fire_vic_{i}", FigureW, FigureH, "character", c => Victory(c, t, true))); }
        for (int i = 0; i < frames; i++) { float t = i / (float)(frames - 1); list.Add(new($"ice_die_{i}", FigureW, FigureH, "character", c => IceDie(c, t))); }
        for (int i = 0; i < frames; i++) { float t = i / (float)(frames - 1); list.Add(new($"ice_vic_{i}", FigureW, FigureH, "character", c => Victory(c, t, false))); }
    }

    /// <summary>The flame head; look shifts the pupils (-1 up, 1 down).</summary>
    public static void FireHead(Canvas c, float ox, float oy, float sway, float stretch, float phase, float look)
    {
        float cx = ox + 32, cy = oy + 38;
        var flame = Symbols.Flame(cx, cy, 26, sway, stretch, phase);
        c.Glow(flame, FireMid.WithA(0.5f), 6, 0.6f);
        Art.Blob(c, flame, FireOuter, paint: Art.Vertical(cy - 30 * stretch, cy + 13, FireOuter, FireMid));
        // The core repeats the flame smaller and lower, with less sway and a shifted phase, so it
        // doesn't move in step with the outer flame.
        var core = Symbols.Flame(cx + 0.5f, cy + 4, 15, sway * 0.6f, stretch * 0.9f, phase + 1.3f);
        c.Fill(core, Art.Vertical(cy - 18 * stretch, cy + 12, FireCore, FireCore.Lighter(0.6f)), 0.95f);
        Eyes(c, cx + 1.5f, cy + 1, look, Col.Hex("#5a1408"));
    }

    /// <summary>
    /// Nothing clips the pupil to the eye, so look must stay small. At 1.5 the pupil's lower edge
    /// is 0.6 + 1.5 + 2.1 = 4.2 below the eye's centre, just inside its half height of 4.6.
    /// </summary>
    private static void Eyes(Canvas c, float cx, float cy, float look, Col pupil)
    {
        foreach (float ex in new[] { cx - 5.5f, cx + 5.5f })
        {
            var eye = Sdf.Ellipse(ex, cy, 3.6f, 4.6f);
            c.Fill(eye, Col.White);
            c.Stroke(eye, 1.4f, pupil);
            c.Fill(Sdf.Circle(ex + 1.1f, cy + 0.6f + look, 2.1f), pupil);
            c.Fill(Sdf.Circle(ex + 0.2f, cy - 1.3f + look, 0.9f), Col.White);
        }
    }

    /// <summary>The small body under a head: torso, belly, arms, legs and feet.</summary>
    public static void Body(Canvas c, float ox, float oy, Col torso, Col belly, Pose p)
    {
        float cx = ox + 24;
        // A full tuck shortens the leg from 9 to 5.85 pixels. Untucked and upright, the foot's
        // centre is at 16 + 9 + 2 = 27 and its lower edge at 29.8, just within BodyH.
        float hipY = oy + 16, legLen = 9 * (1 - 0.35f * p.Tuck);
        Col limb = torso.Darker(0.2f);
        // back leg and arm first, so the near ones overlap them
        void Leg(float x, float ang)
        {
            // Angle 0 points straight down and a positive angle swings to the right, hence sine
            // for x and cosine for y; Arm uses the same convention.
            float fx = x + MathF.Sin(ang) * legLen, fy = hipY + MathF.Cos(ang) * legLen;
            Art.Blob(c, Sdf.Segment(x, hipY, fx, fy, 3.3f), limb, rim: 1.5f, outline: 2f);
            Art.Blob(c, Sdf.Ellipse(fx + 1.5f, fy + 2, 4.6f, 2.8f), limb.Darker(0.25f), rim: 1.2f, outline: 2f);
        }
        void Arm(float x, float side, float ang)
        {
            float sy = oy + 6;
            // side mirrors the resting angle, so both arms hang slightly outward at 0.45 rad.
            // Raise 1 gives 2.65 rad, where the cosine is about -0.88 and the hand ends some 8
            // pixels above the shoulder. That is above the top of a plain body sprite, so full
            // raise suits only a figure with room over the body.
            float a = side * (0.45f + 2.2f * p.Raise) + ang;
            float hx = x + MathF.Sin(a) * 9, hy = sy + MathF.Cos(a) * 9;
            Art.Blob(c, Sdf.Segment(x, sy, hx, hy, 2.6f), limb, rim: 1f, outline: 2f);
            Art.Blob(c, Sdf.Circle(hx, hy, 3f), limb.Lighter(0.1f), rim: 1f, outline: 2f);
        }
        Leg(cx - 4, p.Legs);
        Arm(cx - 9, -1, p.Arms);
        var body = Sdf.Box(cx, oy + 9, 9.5f, 8.5f, 6.5f);
        Art.Blob(c, body, torso, rim: 2.5f);
        c.Fill(Sdf.Ellipse(cx + 1, oy + 10.5f, 5.5f, 5f), belly, 0.9f);
        // The near limbs take the negated swing, so the two legs, and likewise the two arms, move
        // opposite to each other.
        Leg(cx + 4, -p.Legs);
        Arm(cx + 9, 1, -p.Arms);
    }

    /// <summary>The ice character: its crystal head over a small body, in one sprite; shine 0..1 moves the glint, tilt leans the head.</summary>
    public static void IceFigure(Canvas c, float ox, float oy, Pose p, float shine, float tilt, float shardsUp)
    {
        // Body centres itself 24 pixels from its origin, so an offset of 8 puts it under the
        // crystal's centre at 32. It is drawn first so that the head overlaps the torso.
        Body(c, ox + 8, oy + 48, IceTorso, IceBelly, p);
        float cx = ox + 32, pivotY = oy + 50;
        // The three crystals and the ridges turn about one pivot at the neck, so the head leans as
        // one piece while the body stays upright.
        var main = Sdf.Polygon(Symbols.Crystal(cx, oy + 10, 30, 40)).Rotate(cx, pivotY, tilt);
        var left = Sdf.Polygon(Symbols.Crystal(cx - 14, oy + 16 - shardsUp * 4, 11, 24, -0.5f - shardsUp * 0.2f)).Rotate(cx, pivotY, tilt);
        var right = Sdf.Polygon(Symbols.Crystal(cx + 14, oy + 16 - shardsUp * 4, 11, 24, 0.5f + shardsUp * 0.2f)).Rotate(cx, pivotY, tilt);
        var all = Sdf.Union(main, left, right);
        c.Glow(all, IceMid.WithA(0.45f), 6, 0.6f);
        Art.Blob(c, left, IceMid, paint: Art.Vertical(oy + 10, oy + 40, IceLight, IceDeep));
        Art.Blob(c, right, IceMid, paint: Art.Vertical(oy + 10, oy + 40, IceLight, IceDeep));
        Art.Blob(c, main, IceMid, paint: Art.Vertical(oy + 10, oy + 50, IceLight, IceDeep));
        // facet ridges
        var ridge = Sdf.Union(
            Sdf.Segment(cx, oy + 12, cx, oy + 20, 0.7f), Sdf.Segment(cx - 13, oy + 21.5f, cx, oy + 20, 0.6f), Sdf.Segment(cx + 13, oy + 21.5f, cx, oy + 20, 0.6f)).Rotate(cx, pivotY, tilt);
        c.Fill(ridge, IceLight.Lighter(0.5f), 0.8f);
        // a glint that slides across the crystal
        float gx = cx - 14 + shine * 28;
        // Clipping to the main crystal shrunk by 2 keeps the glint off the outline. With shine at
        // 0, 0.25, 0.5 and 0.75 it stands 14 and 7 pixels left of centre, on the centre, and 7
        // right of it.
        c.Fill(Sdf.Inter(main.Grow(-2), Sdf.Box(gx, oy + 30, 2.2f, 30).Rotate(gx, oy + 30, 0.45f)), Col.White, 0.45f);
        // The eyes are shifted rather than rotated: they lie 17 pixels above the pivot, so tilt *
        // 20 roughly follows the lean, 2 pixels for a tilt of 0.1.
        Eyes(c, cx + 1.5f + tilt * 20, oy + 33, p.Raise > 0 ? -1 : 0, Col.Hex("#0e3160"));
    }

    private static void GlowDisc(Canvas c, Col col, float strength)
    {
        float cx = c.W / 2f, cy = c.H / 2f, r = c.W / 2f;
        c.Map((x, y, _) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
            // The squared falloff gives 0.55 at the centre, about 0.14 halfway out and 0 at the
            // rim for a strength of 0.55. The radius comes from the width, so the canvas should be
            // square.
            float a = d >= 1 ? 0 : (1 - d) * (1 - d) * strength;
            return col.WithA(a);
        });
    }

    /// <summary>The whole fire figure drawn into a figure frame, scaled about the character's centre.</summary>
    private static void FireFigure(Canvas c, float dy, float scaleY, float opacity, Pose pose, float flame)
    {
        var head = new Canvas(HeadW, HeadH);
        FireHead(head, 0, 0, 0, flame, 0.4f, pose.Raise > 0 ? -1 : 0);
        var fig = new Canvas(FigureW, FigureH);
        Body(fig, 16, 48, FireTorso, FireBelly, pose);
        // Head at 8 and body at 16 both centre on x = 40. The head goes on last so the flame
        // covers the top of the torso.
        fig.Draw(head, 8, 0);
        Place(c, fig, dy, scaleY, opacity);
    }

    private static void Place(Canvas c, Canvas fig, float dy, float scale, float opacity)
    {
        // scale about the feet so a shrinking figure sinks to the ground
        float footY = FigureH / 2f + 32;
        // The offsets cancel the shrink at the feet: for scale 0.55, y starts at 78 * 0.45 = 35.1,
        // and 35.1 + 0.55 * 78 is 78 again. dy is added afterwards, unscaled.
        c.Draw(fig, FigureW / 2f * (1 - scale), footY * (1 - scale) + dy, scale, opacity);
    }

    private static void FireDie(Canvas c, float t)
    {
        // doused: the flame shrinks and darkens, steam rises
        float s = 1 - 0.45f * t;
        // Opacity is clamped to 1 at t = 0, is 0.92 at t = 0.2 and reaches 0 at t = 1, so the last
        // frame shows only steam.
        FireFigure(c, 0, s, Math.Clamp(1.15f - t * 1.15f, 0, 1), new Pose(0, 0, 0.3f * t), 1 - 0.5f * t);
        for (int i = 0; i < 5; i++)
        {
            // k is a puff's age, staggered by i and wrapped at 1.2, so a puff that has risen
            // starts again at the bottom. For i = 4 and t = 0.6, 1.54 wraps to 0.34, giving y =
            // 43. The alpha below falls to 0 as k nears 1.2, which hides the jump.
            float k = (t * 1.3f + i * 0.19f) % 1.2f;
            float px = 40 + MathF.Sin(i * 2.3f + t * 4) * (8 + 10 * k), py = 60 - k * 50;
            float r = 4 + 9 * k;
            float a = (1 - k / 1.2f) * Math.Clamp(t * 3, 0, 1) * (t >= 1 ? 0.45f : 0.8f);
            var puff = Sdf.Circle(px, py, r);
            c.Fill(puff, Col.Hex("#dfe6ee"), a);
            c.Stroke(puff, 1.5f, Col.Hex("#8996a8").WithA(a));
        }
    }

    private static void IceDie(Canvas c, float t)
    {
        // melted: cracks, then the crystal breaks into shards and drops
        var fig = new Canvas(IceW, IceH);
        IceFigure(fig, 0, 0, new Pose(0, 0, 0.3f * t), 0.5f, 0, t * 0.5f);
        if (t > 0)
        {
            var crack = Sdf.Union(Sdf.Segment(32, 14, 28, 26, 0.8f), Sdf.Segment(28, 26, 35, 34, 0.8f), Sdf.Segment(35, 34, 30, 46, 0.8f), Sdf.Segment(28, 26, 21, 30, 0.7f));
            // The crack is drawn on the figure's own canvas before Place, so it shrinks and fades
            // together with the crystal.
            fig.Fill(crack, Col.Hex("#0e3160"), Math.Clamp(t * 4, 0, 1));
        }
        var frame = new Canvas(FigureW, FigureH);
        frame.Draw(fig, 8, 0);
        Place(c, frame, 0, 1 - 0.4f * t, Math.Clamp(1.2f - t * 1.3f, 0, 1));
        if (t <= 0) return;
        for (int i = 0; i < 7 && t > 0.3f; i++)
        {
            float a = -MathF.PI / 2 + (i - 3) * 0.45f;
            float dist = 10 + 28 * t;
            // Shards fly out in a fan around straight up, and the 26 * t * t term pulls them down
            // like gravity: the middle one is at y = 19 for t = 0.4 and at 24 for t = 1.
            float px = 40 + MathF.Cos(a) * dist, py = 36 + MathF.Sin(a) * dist + 26 * t * t;
            float op = t >= 1 ? 0.35f : 1 - t * 0.5f;
            var shard = Sdf.Polygon(Symbols.Crystal(px, py - 4, 5, 9, a + MathF.PI / 2));
            Art.Blob(c, shard, IceMid, rim: 1, outline: 1.5f, paint: (x, y) => IceLight.WithA(op));
        }
        for (int i = 0; i < 3; i++)
        {
            float px = 28 + i * 12, py = 70 + 10 * t + i % 2 * 4;
            var drop = Sdf.Smooth(1.5f, Sdf.Circle(px, py, 3f), Sdf.Tapered(px, py, 2.6f, px, py - 6, 0.3f));
            Art.Blob(c, drop, IceDeep, rim: 1, outline: 1.5f, paint: (x, y) => IceMid.WithA(Math.Clamp(t * 2, 0, 1)));
        }
    }

    /// <summary>
    /// Internal because Icon.Render also draws this pose, at t = 1; changes to the final frame
    /// alter the program's icon as well.
    /// </summary>
    internal static void Victory(Canvas c, float t, bool fire)
    {
        // a happy hop with arms up, a ring of light and sparkles
        Col glow = fire ? FireMid : IceMid;
        // The hop peaks 10 pixels up at t = 0.4 and lands at t = 0.8. Min holds the sine's
        // argument at pi from then on; without it the figure would sink below the ground.
        float hop = -MathF.Sin(MathF.PI * Math.Min(t * 1.25f, 1)) * 10;
        var ring = Sdf.Circle(40, 42 + hop * 0.5f, 16 + 16 * t);
        c.Glow(ring.Ring(3), glow.WithA(0.55f * (1 - t * 0.6f)), 6, 0.8f);
        var pose = new Pose(0.2f * MathF.Sin(t * 9), 0, t < 0.8f ? 0.4f : 0, 1);
        if (fire) FireFigure(c, hop, 1, 1, pose, 1.15f);
        else
        {
            var fig = new Canvas(IceW, IceH);
            IceFigure(fig, 0, 0, pose, t, 0, 0.6f);
            var frame = new Canvas(FigureW, FigureH);
            frame.Draw(fig, 8, 0);
            Place(c, frame, hop, 1, 1);
        }
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3 + t * 2.2f;
            float r = 22 + 10 * t;
            float px = 40 + MathF.Cos(a) * r, py = 40 + MathF.Sin(a) * r * 0.9f;
            float sz = 3.5f + 2.5f * MathF.Abs(MathF.Sin(t * 6 + i));
            var sp = Art.Sparkle(px, py, sz);
            c.Fill(sp, i % 2 == 0 ? Col.Hex("#fff6b0") : Col.White);
            c.Stroke(sp, 1.2f, glow.Darker(0.3f));
        }
    }
}
