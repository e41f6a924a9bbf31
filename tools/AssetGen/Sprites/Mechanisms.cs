/*
 * Draws the sprites of the puzzle mechanisms and doors from signed-distance shapes. Add registers
 * them by name and size, with one private drawing method for each plain sprite and a single Door
 * method that serves both elements and each opening step. A drawing method depends only on its
 * canvas and the shared palette, so the sprites can be drawn in any order. Within a method the
 * order matters, because later fills cover earlier ones. Pieces meant to repeat vertically are
 * built so that their top and bottom edges match.
 */
namespace AssetGen;

/// <summary>The puzzle pieces: box, pressure button, rope and gate, lever, beam source, mirror, receiver, chain, platform, push pad and the two doors.</summary>
public static class Mechanisms
{
    /// <summary>
    /// The palette is shared, so changing Metal or Warn recolours many pieces at once; outlines are
    /// mostly taken from a colour's Ink and follow along.
    /// </summary>
    private static readonly Col Wood = Col.Hex("#b07a3e"), WoodDark = Col.Hex("#7a4f24");
    private static readonly Col Metal = Col.Hex("#8e97a6"), MetalDark = Col.Hex("#4d5563");
    private static readonly Col Gold = Col.Hex("#e8b43a"), Warn = Col.Hex("#f2c230");
    private static readonly Col Beam = Col.Hex("#9ff3ff");
    private static readonly Col FireDoor = Col.Hex("#c23a1c"), IceDoor = Col.Hex("#2f7fd0");

    /// <summary>Door frames: closed, two opening steps, open (the door animation plays them in order).</summary>
    public static readonly string[] DoorSteps = { "closed", "opening_1", "opening_2", "open" };

    /// <summary>
    /// The names must not clash with any other sprite, as Catalog.All throws on duplicates. The
    /// sprites given "y" are the vertically repeating ones, so their heights must stay whole
    /// multiples of their pattern's period.
    /// </summary>
    public static void Add(List<SpriteDef> list)
    {
        list.Add(new("box", 64, 64, "object", Box));
        list.Add(new("button_base", 64, 16, "object", ButtonBase));
        list.Add(new("button_knob", 40, 14, "object", ButtonKnob));
        list.Add(new("rope", 16, 64, "object", Rope, "y"));
        list.Add(new("timer_back", 64, 16, "object", TimerBack, Slice: 8));
        list.Add(new("timer_fill", 64, 16, "object", TimerFill, Slice: 8));
        list.Add(new("timer_icon", 24, 24, "object", TimerIcon));
        list.Add(new("gate", 32, 128, "object", Gate, "y"));
        list.Add(new("lever_base", 64, 32, "object", LeverBase));
        list.Add(new("lever_stick", 14, 64, "object", LeverStick));
        list.Add(new("beam_source", 48, 48, "object", BeamSource));
        list.Add(new("beam_glow", 32, 32, "object", BeamGlow));
        list.Add(new("mirror", 16, 64, "object", Mirror));
        list.Add(new("receiver", 48, 48, "object", Receiver));
        list.Add(new("chain", 16, 32, "object", Chain, "y"));
        list.Add(new("chain_head", 40, 40, "object", ChainHead));
        list.Add(new("platform", 128, 24, "object", Platform));
        list.Add(new("pushpad", 64, 16, "object", PushPad));
        list.Add(new("pushpad_air", 64, 64, "object", PushAir, "y"));
        for (int i = 0; i < DoorSteps.Length; i++)
        {
            // The opening fraction comes from the index: 0, 1/3, 2/3 and 1 for the four steps.
            // Another entry in DoorSteps adds a sprite per door and respaces the ones between; the
            // names follow the strings.
            float open = i / (float)(DoorSteps.Length - 1);
            list.Add(new($"door_fire_{DoorSteps[i]}", 80, 112, "door", c => Door(c, true, open)));
        }
        for (int i = 0; i < DoorSteps.Length; i++)
        {
            float open = i / (float)(DoorSteps.Length - 1);
            list.Add(new($"door_ice_{DoorSteps[i]}", 80, 112, "door", c => Door(c, false, open)));
        }
    }

    private static void Box(Canvas c)
    {
        var outer = Sdf.Box(32, 32, 30, 30, 3);
        Art.Blob(c, outer, Wood);
        for (int i = 0; i < 3; i++) c.Fill(Sdf.Box(32, 14 + i * 18, 24, 0.7f), WoodDark, 0.6f);
        var inner = Sdf.Box(32, 32, 22, 22, 1);
        // The frame is painted after the plank lines and covers their ends: the lines run from x =
        // 8 to 56, the inner panel only from 10 to 54.
        c.Fill(Sdf.Sub(outer.Grow(-2), inner), Wood.Darker(0.1f));
        c.Stroke(inner, 2f, WoodDark.Ink);
        var brace = Sdf.Inter(Sdf.Segment(12, 52, 52, 12, 4.5f), inner);
        Art.Blob(c, brace, Wood.Lighter(0.1f), rim: 2, outline: 2);
        foreach (var (x, y) in new[] { (7f, 7f), (57f, 7f), (7f, 57f), (57f, 57f) })
        {
            c.Fill(Sdf.Circle(x, y, 2.4f), Metal);
            c.Stroke(Sdf.Circle(x, y, 2.4f), 1.2f, MetalDark.Ink);
        }
        // The outline is stroked again at the end, so the frame fill and the rivets can't leave it
        // partly covered.
        c.Stroke(outer, Art.OutlineWidth, WoodDark.Ink);
    }

    private static void ButtonBase(Canvas c)
    {
        var plate = Sdf.Polygon((2, 15), (8, 4), (56, 4), (62, 15));
        Art.Blob(c, plate, Metal, rim: 2.5f, outline: 2);
        c.Fill(Sdf.Box(32, 7, 20, 1.5f, 1), MetalDark, 0.8f);
    }

    private static void ButtonKnob(Canvas c)
    {
        var knob = Sdf.Box(20, 8, 17, 5.5f, 4);
        Art.Blob(c, knob, Col.Hex("#e0452e"), rim: 2.5f, outline: 2);
        c.Fill(Sdf.Box(20, 5.5f, 11, 1.2f, 1), Col.White, 0.55f);
    }

    private static void Rope(Canvas c)
    {
        var rope = Col.Hex("#c9a060");
        // The half height of 40 around y = 32 overshoots the 64 pixel tile by 8 at both ends, so
        // no rounded or softened edge shows at the seam. The clip box below uses the same extent.
        c.Fill(Sdf.Box(8, 32, 5, 40), rope);
        for (int i = 0; i < 4; i++)
        {
            // Four strands at a spacing of 16 fill the 64 pixels exactly, so the last strand is
            // followed by the first of the next tile at the same distance.
            float y = i * 16;
            var twist = Sdf.Inter(Sdf.Segment(3, y + 2, 13, y + 12, 2.2f), Sdf.Box(8, 32, 5, 40));
            c.Fill(twist, rope.Darker(0.35f));
            c.Fill(Sdf.Inter(Sdf.Segment(3, y + 6, 9, y + 12, 0.8f), Sdf.Box(8, 32, 5, 40)), rope.Lighter(0.4f), 0.8f);
        }
        c.Fill(Sdf.Box(2.5f, 32, 1.2f, 40), rope.Ink);
        c.Fill(Sdf.Box(13.5f, 32, 1.2f, 40), rope.Ink);
    }

    /// <summary>The track of a timed button's slider (the open time left).</summary>
    private static void TimerBack(Canvas c)
    {
        // The round ends finish at x = 7.5, inside the Slice of 8 given in Add, which leaves the
        // stretch between the ends straight.
        var track = Sdf.Box(32, 8, 30, 5.5f, 5.5f);
        c.Fill(track, Col.Hex("#15121c"), 0.85f);
        c.Stroke(track, 2, Metal);
    }

    private static void TimerFill(Canvas c)
    {
        // The bar is 2 pixels smaller than the track on each side, so the track stays visible as a
        // rim around it.
        var bar = Sdf.Box(32, 8, 28, 3.5f, 3.5f);
        c.Fill(bar, Art.Horizontal(4, 60, Warn, Col.Hex("#ff8c1a")));
        c.Fill(Sdf.Inter(bar, Sdf.Box(32, 6, 28, 1, 1)), Col.White, 0.5f);
    }

    /// <summary>A small stopwatch shown beside the slider.</summary>
    private static void TimerIcon(Canvas c)
    {
        var face = Sdf.Circle(12, 13.5f, 8.5f);
        // The case and its top button are joined before drawing, so they get one common outline
        // instead of a line between them.
        Art.Blob(c, Sdf.Union(face, Sdf.Box(12, 3.5f, 2.5f, 2, 1)), Warn, rim: 1.5f, outline: 1.8f);
        c.Fill(Sdf.Circle(12, 13.5f, 6), Col.White);
        c.Fill(Sdf.Union(Sdf.Segment(12, 13.5f, 12, 9, 0.9f), Sdf.Segment(12, 13.5f, 15, 15, 0.9f)), Col.Hex("#2b2b30"));
    }

    private static void Gate(Canvas c)
    {
        // The bar runs from y = -6 to 134, past both ends of the 128 pixel tile, to keep its top
        // and bottom free of edges where gates stack.
        var bar = Sdf.Box(16, 64, 13, 70, 0);
        c.Fill(bar, Art.Horizontal(3, 29, Metal.Lighter(0.35f), MetalDark));
        for (int i = 0; i < 4; i++)
        {
            float y = i * 32;
            // Each 32 pixel period holds a yellow and a dark band 16 pixels apart, both rising 6
            // pixels from left to right. Four periods fill the tile exactly, so the stripes carry
            // on across the seam.
            var band = Sdf.Inter(Sdf.Polygon((3, y + 6), (29, y + 0), (29, y + 10), (3, y + 16)), bar);
            c.Fill(band, Warn);
            c.Fill(Sdf.Inter(Sdf.Polygon((3, y + 22), (29, y + 16), (29, y + 26), (3, y + 32)), bar), Col.Hex("#2b2b30"));
            c.Fill(Sdf.Circle(16, y + 19.5f, 2f), Metal.Lighter(0.5f));
        }
        c.Fill(Sdf.Box(2.5f, 64, 1.3f, 70), MetalDark.Ink);
        c.Fill(Sdf.Box(29.5f, 64, 1.3f, 70), MetalDark.Ink);
    }

    private static void LeverBase(Canvas c)
    {
        // Above(30) keeps the upper half of the circle, a dome from y = 10 to 30. The plate spans
        // 23 to 31 and overlaps it, so the union has no gap.
        var dome = Sdf.Inter(Sdf.Circle(32, 30, 20), Sdf.Above(30));
        var plate = Sdf.Box(32, 27, 30, 4, 2);
        Art.Blob(c, Sdf.Union(dome, plate), Metal);
        c.Fill(Sdf.Circle(32, 18, 4), MetalDark);
        c.Stroke(Sdf.Circle(32, 18, 4), 1.5f, MetalDark.Ink);
    }

    private static void LeverStick(Canvas c)
    {
        var stick = Sdf.Box(7, 38, 2.6f, 24, 2);
        Art.Blob(c, stick, Col.Hex("#6b4a2a"), rim: 1.5f, outline: 2);
        var knob = Sdf.Circle(7, 8, 6);
        Art.Blob(c, knob, Col.Hex("#e0452e"), rim: 2.5f, outline: 2);
    }

    private static void BeamSource(Canvas c)
    {
        var body = Sdf.Box(22, 24, 18, 16, 5);
        Art.Blob(c, body, MetalDark.Lighter(0.15f));
        var barrel = Sdf.Box(40, 24, 7, 8, 2);
        Art.Blob(c, barrel, Metal, rim: 2);
        var lens = Sdf.Circle(44, 24, 5);
        // The glow comes before the lens itself, so the halo lies over the barrel but not over the
        // bright centre. The lens sits at the right end, so the unrotated source faces right.
        c.Glow(lens, Beam, 6, 0.9f);
        c.Fill(lens, Art.Radial(43, 23, 5, Col.White, Beam));
        c.Stroke(lens, 1.5f, Beam.Ink);
        for (int i = 0; i < 3; i++) c.Fill(Sdf.Box(12 + i * 7, 24, 1.4f, 8, 1), MetalDark.Darker(0.3f), 0.8f);
    }

    private static void BeamGlow(Canvas c)
    {
        c.Map((x, y, _) =>
        {
            float d = MathF.Sqrt((x - 16) * (x - 16) + (y - 16) * (y - 16)) / 16;
            // The cut at d = 1 is needed because the square would grow again beyond the rim: in a
            // corner, where d is about 1.41, it would give an alpha of 0.17 instead of 0.
            return d >= 1 ? Col.Clear : Beam.Lighter(0.5f).WithA((1 - d) * (1 - d));
        });
        c.Fill(Art.Sparkle(16, 16, 10), Col.White, 0.9f);
    }

    private static void Mirror(Canvas c)
    {
        var frame = Sdf.Box(8, 32, 6.5f, 30.5f, 3);
        Art.Blob(c, frame, Gold, rim: 2);
        var glass = Sdf.Box(8, 32, 3.5f, 27, 1.5f);
        c.Fill(glass, Art.Vertical(5, 59, Col.Hex("#f2fbff"), Col.Hex("#9fb6c8")));
        // Both streaks are cut to the glass, so their ends don't run over the gold frame.
        c.Fill(Sdf.Inter(glass, Sdf.Segment(2, 22, 14, 10, 1.5f)), Col.White);
        c.Fill(Sdf.Inter(glass, Sdf.Segment(2, 40, 14, 28, 0.8f)), Col.White, 0.8f);
        c.Stroke(glass, 1.2f, MetalDark.Ink);
    }

    private static void Receiver(Canvas c)
    {
        var plate = Sdf.Box(24, 24, 21, 21, 6);
        Art.Blob(c, plate, MetalDark.Lighter(0.2f));
        foreach (float r in new[] { 15f, 9.5f })
            c.Stroke(Sdf.Circle(24, 24, r), 2.6f, Warn);
        var eye = Sdf.Circle(24, 24, 4.5f);
        c.Glow(eye, Beam, 5, 0.7f);
        c.Fill(eye, Art.Radial(23, 23, 4.5f, Col.White, Beam));
        c.Stroke(eye, 1.2f, Beam.Ink);
    }

    private static void Chain(Canvas c)
    {
        // one link seen face-on (an open oval) and one seen edge-on (a bar), repeating every 32 pixels
        var face = Sdf.Ellipse(8, 9, 5.6f, 9.5f);
        var ring = Sdf.Sub(face, Sdf.Ellipse(8, 9, 2.4f, 6.2f));
        // The bar spans y = 15.5 to 34.5 and so crosses the tile's lower edge at 32, where the
        // next tile's oval begins. It is drawn first, so the oval overlaps it like a linked chain.
        var edge = Sdf.Box(8, 25, 2.3f, 9.5f, 2.3f);
        Art.Blob(c, edge, Metal.Darker(0.2f), rim: 1.2f, outline: 1.6f);
        Art.Blob(c, ring, Metal, rim: 1.5f, outline: 1.6f);
        c.Fill(Sdf.Segment(5, 4, 5, 12, 0.7f), Col.White, 0.5f);
    }

    private static void ChainHead(Canvas c)
    {
        // The ring is drawn before the weight, whose upper edge then covers the ring's bottom and
        // makes it look attached.
        var ring = Sdf.Circle(20, 7, 5.5f).Ring(3f);
        Art.Blob(c, ring, Metal, rim: 1.5f, outline: 1.8f);
        var weight = Sdf.Polygon((8, 14), (32, 14), (37, 36), (3, 36));
        Art.Blob(c, Sdf.Smooth(2, weight, Sdf.Box(20, 14, 12, 2, 2)), MetalDark.Lighter(0.1f));
        c.Fill(Sdf.Box(20, 26, 8, 2, 1), Warn, 0.9f);
    }

    private static void Platform(Canvas c)
    {
        var slab = Sdf.Box(64, 12, 62, 10, 4);
        Art.Blob(c, slab, Metal);
        for (int i = 0; i < 6; i++)
        {
            // The stripes are slanted parallelograms 22 pixels apart. The last one would reach x =
            // 134, so the clip box ends it at 122, inside the slab.
            var stripe = Sdf.Inter(Sdf.Polygon((i * 22 + 8, 17), (i * 22 + 16, 17), (i * 22 + 24, 8), (i * 22 + 16, 8)), Sdf.Box(64, 12.5f, 58, 4.5f));
            c.Fill(stripe, i % 2 == 0 ? Warn : Col.Hex("#2b2b30"), 0.9f);
        }
        foreach (float x in new[] { 8f, 120f }) { c.Fill(Sdf.Circle(x, 12, 2.3f), Metal.Lighter(0.5f)); c.Stroke(Sdf.Circle(x, 12, 2.3f), 1.1f, MetalDark.Ink); }
    }

    private static void PushPad(Canvas c)
    {
        var baseS = Sdf.Box(32, 10, 30, 5.5f, 3);
        Art.Blob(c, baseS, MetalDark.Lighter(0.15f), rim: 2);
        // Six vents at a spacing of 9.2 run from x = 9 to 55, which centres them on the pad's
        // middle at 32.
        for (int i = 0; i < 6; i++) c.Fill(Sdf.Box(9 + i * 9.2f, 9, 2.4f, 3, 1), Col.Hex("#151821"));
        c.Fill(Sdf.Box(32, 4.5f, 26, 1, 1), Beam, 0.8f);
    }

    private static void PushAir(Canvas c)
    {
        var air = Col.Hex("#dff8ff");
        foreach (var (x, y, s) in new[] { (16f, 20f, 1f), (48f, 52f, 1f), (48f, 12f, 0.7f), (16f, 50f, 0.7f) })
        {
            // Each chevron points up, with its tip at y - 2 * s. s scales size, thickness and
            // alpha together, so the small ones look farther away. All four stay clear of the top
            // and bottom edges, so none is cut at a seam.
            var chevron = Sdf.Union(Sdf.Segment(x - 8 * s, y + 6 * s, x, y - 2 * s, 2.2f * s), Sdf.Segment(x, y - 2 * s, x + 8 * s, y + 6 * s, 2.2f * s));
            c.Fill(chevron, air, 0.55f * s);
        }
        foreach (float x in new[] { 6f, 32f, 58f })
            c.Fill(Sdf.Box(x, 32, 0.8f, 40), air, 0.18f);
    }

    /// <summary>A stone archway; its door panel rises as it opens, showing the lit way through and the glowing symbol.</summary>
    private static void Door(Canvas c, bool fire, float open)
    {
        Col tone = fire ? FireDoor : IceDoor, light = fire ? Col.Hex("#ffd27a") : Col.Hex("#c8f1ff");
        var stone = Col.Hex("#7d6a56");
        var arch = Sdf.Union(Sdf.Box(40, 70, 36, 40, 3), Sdf.Circle(40, 34, 36));
        var archClip = Sdf.Inter(arch, Sdf.Above(110));
        Art.Blob(c, archClip, stone);
        // keystone blocks around the arch
        for (int i = 0; i < 7; i++)
        {
            // Angles from pi to 2 pi in steps of 30 degrees cover the upper half circle, as y
            // grows downward; each block is turned by its own angle to follow the arch.
            float a = MathF.PI + i * MathF.PI / 6;
            float bx = 40 + MathF.Cos(a) * 31, by = 36 + MathF.Sin(a) * 31;
            c.Stroke(Sdf.Box(bx, by, 3.5f, 3.5f, 1).Rotate(bx, by, a), 1.2f, stone.Darker(0.45f));
        }
        var hole = Sdf.Union(Sdf.Box(40, 76, 24, 34, 0), Sdf.Circle(40, 42, 24));
        // The opening ends at y = 108, which is also the lower edge of the closed panel and the
        // centre of the sill drawn over it later.
        var holeClip = Sdf.Inter(hole, Sdf.Above(108));
        c.Fill(holeClip, Art.Vertical(18, 108, tone.Darker(0.55f), tone.Darker(0.75f)));
        // The light fades in with open and is painted before the panel, so it shows only where the
        // panel has already risen.
        if (open > 0) c.Fill(holeClip, Art.Radial(40, 70, 40, light, tone), open);
        // the panel slides up behind the arch
        float lift = open * 70;
        // The lift is 0, about 23, about 47 and 70 pixels for the four steps, putting the panel's
        // lower edge at 108, 84.7, 61.3 and 38. Clipping to the opening makes the panel vanish
        // behind the arch.
        var panel = Sdf.Inter(Sdf.Union(Sdf.Box(40, 76 - lift, 22, 32, 0), Sdf.Circle(40, 44 - lift, 22)), holeClip);
        // A fully lifted panel would still hang 20 pixels into the opening, whose top is at y =
        // 18, so the open frame leaves it out altogether.
        if (open < 1)
        {
            Art.Blob(c, panel, tone.Darker(0.25f), rim: 3, outline: 2);
            for (int i = 0; i < 3; i++)
                c.Fill(Sdf.Inter(Sdf.Box(27 + i * 13, 74 - lift, 1, 40), panel), tone.Darker(0.5f), 0.8f);
        }
        // Stroked after the panel, so the rim of the opening stays on top of it.
        c.Stroke(holeClip, 2.5f, stone.Ink);
        c.Fill(Sdf.Box(40, 108, 38, 3, 1.5f), stone.Darker(0.3f));
        // the door's own symbol on the keystone: flame for fire, snowflake for ice; it glows when open
        var symbol = fire ? Symbols.FlameIcon(40, 10, 15) : Symbols.Snowflake(40, 10, 7.5f, 1.3f);
        var plaque = Sdf.Circle(40, 10, 9.5f);
        Art.Blob(c, plaque, Gold, rim: 2, outline: 2);
        // The glow goes between plaque and symbol: earlier the plaque would hide it, later it
        // would wash out the symbol.
        if (open > 0) c.Glow(symbol, light, 6, open);
        c.Fill(symbol, fire ? Col.Hex("#ff5a1f") : Col.Hex("#2f8fd8"));
        c.Stroke(symbol, 1.1f, tone.Ink);
        // the big symbol on the door panel (or floating in the open doorway)
        var big = fire ? Symbols.FlameIcon(40, 66 - lift, 30) : Symbols.Snowflake(40, 66 - lift, 15, 2.4f);
        var bigClip = Sdf.Inter(big, holeClip);
        if (open < 1)
        {
            c.Fill(bigClip, tone.Lighter(0.35f), 1);
            c.Stroke(bigClip, 1.6f, tone.Ink);
        }
        // The floating symbol starts past the halfway point, with a strength rescaled to 0..1: 1/3
        // at an opening of 2/3 and 1 when open. It ignores lift and stays in the doorway, so the
        // second opening step shows both it and the remains of the rising one.
        if (open > 0.5f)
        {
            var glowSym = fire ? Symbols.FlameIcon(40, 68, 26) : Symbols.Snowflake(40, 68, 13, 2.2f);
            c.Glow(glowSym, light, 8, (open - 0.5f) * 2);
            c.Fill(glowSym, light.Lighter(0.5f), (open - 0.5f) * 2);
        }
    }
}
