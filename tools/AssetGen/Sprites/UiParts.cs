/*
 * Paints the interface sprites, from panels and buttons to the logo and the menu backgrounds. A
 * draw method layers its picture from back to front, usually shadow or glow, body, outline and
 * then symbol, so the order of calls decides what stays visible. Some positions come from the
 * canvas size and others are fixed pixels that fit just the registered size. RoundButton and
 * TouchButton share DrawIcon, QuitPanel builds on Panel, and Banner builds on Ribbon. A flag or
 * icon name picks the variant, while the shared colours keep the set uniform.
 */
namespace AssetGen;

public static partial class Ui
{
    /// <summary>
    /// These must stay above RoundButtons in this file: static fields are initialised in textual
    /// order, so a table placed before them would copy unset colours.
    /// </summary>
    private static readonly Col Go = Col.Hex("#43b94f"), Neutral = Col.Hex("#3a86dc"), Stop = Col.Hex("#dc4430"), Off = Col.Hex("#7c7f8c");
    /// <summary>
    /// Light accents for fire and ice. Indicator pairs them as glows with the stronger Stop and
    /// Neutral discs.
    /// </summary>
    private static readonly Col Ember = Col.Hex("#ff8c1a"), Frost = Col.Hex("#6fcdf5");

    /// <summary>Round buttons: name and face colour.</summary>
    private static readonly (string name, Col kind)[] RoundButtons =
    {
        ("pause", Neutral), ("resume", Go), ("replay", Neutral), ("home", Neutral), ("next", Go), ("swap", Neutral),
        ("play", Go), ("back", Neutral), ("close", Stop), ("yes", Go), ("no", Stop), ("rate", Col.Hex("#e8a21a")), ("more", Neutral),
    };

    /// <summary>A dark panel with a gold double border; its corners stay within 48 pixels for nine-slice stretching.</summary>
    private static void Panel(Canvas c)
    {
        // The box runs from 6 to w - 6 across and from 8 to h - 6 down. With radius 26 the
        // rounding ends 32 px from the sides and 34 px from the top, inside the 48 px border. The
        // shadow, 4 px lower, ends at h - 2 and so is not cut off.
        float w = c.W, h = c.H;
        var shape = Sdf.Box(w / 2, h / 2 + 1, w / 2 - 6, h / 2 - 7, 26);
        c.Fill(shape.Move(0, 4), Col.Black, 0.35f);
        c.Fill(shape, Art.Vertical(0, h, PanelEdge, PanelFill));
        c.Stroke(shape.Grow(-1), 6, Gold);
        // The thin light line follows the same contour as the 6 px gold band, so it has to come
        // after it or the band would cover it.
        c.Stroke(shape.Grow(-1), 1.5f, Gold.Lighter(0.5f));
        c.Stroke(shape.Grow(-12), 2, Gold.Darker(0.35f));
        c.Stroke(shape.Grow(2.5f), 2.5f, GoldDark.Ink);
    }

    private static void QuitPanel(Canvas c)
    {
        // Panel adapts to the canvas, but the heading below is placed for a width of 512, with its
        // centre at x 256.
        Panel(c);
        // The heading spans y 18 to 70, within the 80 px top border, so stretching the panel in
        // height leaves it unchanged.
        var head = Sdf.Box(256, 44, 200, 26, 14);
        Art.Blob(c, head, Stop.Darker(0.15f), rim: 4);
        // an open door with an arrow leaving it: "leave the game"
        var door = Sdf.Box(238, 44, 11, 16, 2).Ring(4);
        // The arrow starts at x 244, inside the door that spans 227 to 249, and ends at 284, so it
        // appears to come out of it. It is painted second and overlaps the door's outline.
        var arrow = Symbols.ArrowRight(244, 284, 44, 7, 10);
        foreach (var sh in new[] { door, arrow })
        {
            c.Fill(sh, Col.White);
            c.Stroke(sh, 1.5f, Stop.Ink);
        }
    }

    private static void RoundButton(Canvas c, string icon, Col face)
    {
        // The centre sits 2 px high to leave room for the shadow: on a 96 px canvas the disc
        // covers y 4 to 88 and its shadow reaches 92.
        float cx = c.W / 2f, cy = c.H / 2f - 2;
        var outer = Sdf.Circle(cx, cy, 42);
        c.Fill(outer.Move(0, 4), Col.Black, 0.35f);
        Art.Blob(c, outer, Gold, rim: 4, paint: Art.Vertical(cy - 42, cy + 42, Gold.Lighter(0.35f), GoldDark));
        // Radius 34 inside 42 leaves an 8 px gold rim.
        var inner = Sdf.Circle(cx, cy, 34);
        c.Fill(inner, Art.Vertical(cy - 34, cy + 34, face.Lighter(0.25f), face.Darker(0.25f)));
        c.Stroke(inner, 2, face.Ink);
        c.Fill(Sdf.Inter(Sdf.Ellipse(cx, cy - 16, 26, 14), inner), Col.White, 0.22f);
        // Comes after the gloss, which would otherwise lie over the icon.
        DrawIcon(c, icon, cx, cy, 30, face);
    }

    /// <summary>A white icon with a dark outline and a small drop shadow, centred on (cx, cy), s pixels across.</summary>
    private static void DrawIcon(Canvas c, string icon, float cx, float cy, float s, Col face, float alpha = 1)
    {
        // Offsets and sizes are fractions of s, so the same recipes serve s = 30 on round buttons
        // and 56 on touch buttons. For "back", a right arrow is built at negated x and mirrored
        // about x = 0: with cx 48 and s 30 it runs from -64.5 to -31.5, which flips to a tail at
        // 64.5 and a tip at 31.5. Names without a recipe give null, and so does "swap", which is
        // handled next.
        Shape? shape = icon switch
        {
            "pause" => Symbols.Pause(cx, cy, s * 1.1f),
            "resume" or "play" => Symbols.Triangle(cx + s * 0.1f, cy, s * 0.62f, 0),
            "next" => Sdf.Union(Symbols.Triangle(cx - s * 0.12f, cy, s * 0.5f, 0), Sdf.Box(cx + s * 0.42f, cy, s * 0.09f, s * 0.42f, 2)),
            "back" => Symbols.ArrowRight(-(cx + s * 0.55f), -(cx - s * 0.55f), cy, s * 0.26f, s * 0.42f).Scale(0, 0, -1, 1),
            "replay" => Symbols.ArcArrow(cx, cy, s * 0.45f, MathF.PI * 0.55f, MathF.PI * 2.15f, s * 0.2f),
            "home" => Symbols.House(cx, cy + s * 0.05f, s * 1.0f),
            "close" or "no" => Symbols.Cross(cx, cy, s * 0.38f, s * 0.22f),
            "yes" => Symbols.Check(cx, cy, s * 0.5f, s * 0.22f),
            "rate" => Sdf.Polygon(Sdf.StarPoints(cx, cy + 1, 5, s * 0.6f, s * 0.26f)),
            "more" => Sdf.Union(Sdf.Box(cx - s * 0.22f, cy - s * 0.22f, s * 0.17f, s * 0.17f, 3), Sdf.Box(cx + s * 0.22f, cy - s * 0.22f, s * 0.17f, s * 0.17f, 3),
                                Sdf.Box(cx - s * 0.22f, cy + s * 0.22f, s * 0.17f, s * 0.17f, 3), Sdf.Box(cx + s * 0.22f, cy + s * 0.22f, s * 0.17f, s * 0.17f, 3)),
            "sound_on" => Sdf.Union(Symbols.Speaker(cx - s * 0.15f, cy, s * 0.8f), Symbols.Waves(cx + s * 0.05f, cy, s * 0.7f, s * 0.11f)),
            "sound_off" => Sdf.Union(Symbols.Speaker(cx - s * 0.2f, cy, s * 0.8f), Symbols.Cross(cx + s * 0.38f, cy, s * 0.17f, s * 0.12f)),
            "left" => Symbols.Triangle(cx - s * 0.08f, cy, s * 0.55f, MathF.PI),
            "right" => Symbols.Triangle(cx + s * 0.08f, cy, s * 0.55f, 0),
            "jump" => Symbols.Triangle(cx, cy - s * 0.06f, s * 0.55f, -MathF.PI / 2),
            _ => null,
        };
        // This has to precede the null check, since "swap" has no shape in the switch. It needs
        // several colours, while the other icons are one white shape.
        if (icon == "swap") { Swap(c, cx, cy, s); return; }
        if (shape == null) throw new ArgumentException("unknown icon " + icon);
        // Shadow, fill and outline are all scaled by alpha, so a see-through icon fades as a
        // whole. The 2.5 px drop and 2 px outline do not grow with s.
        c.Fill(shape.Move(0, 2.5f), face.Ink, 0.5f * alpha);
        c.Fill(shape, Col.White, alpha);
        c.Stroke(shape, 2f, face.Ink.WithA(alpha));
    }

    /// <summary>The swap icon: a flame and a snowflake with arrows turning between them.</summary>
    private static void Swap(Canvas c, float cx, float cy, float s)
    {
        var flame = Symbols.FlameIcon(cx - s * 0.28f, cy - s * 0.02f, s * 0.62f);
        var flake = Symbols.Snowflake(cx + s * 0.3f, cy + s * 0.02f, s * 0.25f, s * 0.055f);
        // Angles grow clockwise because y points down, so the first arc passes over the top and
        // the second under the bottom. Both cover 0.7 of a half turn (126°), leaving 54° gaps at
        // the left and right.
        var arrows = Sdf.Union(Symbols.ArcArrow(cx, cy, s * 0.62f, MathF.PI * 1.15f, MathF.PI * 1.85f, s * 0.12f),
                               Symbols.ArcArrow(cx, cy, s * 0.62f, MathF.PI * 0.15f, MathF.PI * 0.85f, s * 0.12f));
        c.Fill(arrows, Col.White);
        c.Stroke(arrows, 1.5f, Neutral.Ink);
        c.Fill(flame, Art.Vertical(cy - s * 0.4f, cy + s * 0.3f, Col.Hex("#ffe066"), Ember));
        c.Stroke(flame, 1.5f, Ember.Ink);
        c.Fill(flake, Col.Hex("#dff6ff"));
        c.Stroke(flake, 1.2f, Frost.Ink);
    }

    private static void WideButton(Canvas c, Col face)
    {
        float w = c.W, h = c.H;
        // The body covers x 6 to w - 6 and y 6 to h - 10. Its radius of 30 ends the rounding at 36
        // px, inside the 44 px slice border, so the corners keep their form when the button is
        // widened.
        var outer = Sdf.Box(w / 2, h / 2 - 2, w / 2 - 6, h / 2 - 8, 30);
        c.Fill(outer.Move(0, 4), Col.Black, 0.35f);
        Art.Blob(c, outer, Gold, rim: 4, paint: Art.Vertical(6, h - 10, Gold.Lighter(0.35f), GoldDark));
        // Derived from the outer shape rather than given its own numbers, so the gold rim stays 7
        // px wide if the outer box changes.
        var inner = outer.Grow(-7);
        c.Fill(inner, Art.Vertical(12, h - 16, face.Lighter(0.25f), face.Darker(0.25f)));
        c.Stroke(inner, 2, face.Ink);
        c.Fill(Sdf.Inter(Sdf.Box(w / 2, h / 2 - 20, w / 2 - 26, 10, 10), inner), Col.White, 0.2f);
    }

    /// <summary>The on-screen hold buttons: see-through so the level shows behind them.</summary>
    private static void TouchButton(Canvas c, string icon)
    {
        float cx = c.W / 2f, cy = c.H / 2f;
        // Radius 58 leaves 6 px around the disc on the 128 px canvas. There is no drop shadow, so
        // the centre is not raised as it is in RoundButton.
        var disc = Sdf.Circle(cx, cy, 58);
        c.Fill(disc, Col.Hex("#1a1626"), 0.35f);
        c.Stroke(disc.Grow(-2), 5, Col.White.WithA(0.7f));
        c.Stroke(disc.Grow(0.5f), 1.5f, Col.Black.WithA(0.4f));
        DrawIcon(c, icon, cx, cy, 56, Col.Hex("#1a1626"), 0.9f);
    }

    private static void Ribbon(Canvas c, float cy, Col col)
    {
        // The right tail mirrors the left through w - x. The band starts at x 62 while the tails
        // run to 80, so it hides their inner ends by 18 px and must be painted after them.
        float w = c.W;
        var left = Sdf.Polygon((10, cy - 14), (80, cy - 14), (80, cy + 42), (10, cy + 42), (34, cy + 14));
        var right = Sdf.Polygon((w - 10, cy - 14), (w - 80, cy - 14), (w - 80, cy + 42), (w - 10, cy + 42), (w - 34, cy + 14));
        Art.Blob(c, left, col.Darker(0.3f));
        Art.Blob(c, right, col.Darker(0.3f));
        // cy is a reference line and not the band's middle: the band spans cy - 30 to cy + 46, so
        // Banner's 108 puts it at y 78 to 154.
        var band = Sdf.Box(w / 2, cy + 8, w / 2 - 62, 38, 8);
        Art.Blob(c, band, col, rim: 6, paint: Art.Vertical(cy - 30, cy + 46, col.Lighter(0.25f), col.Darker(0.2f)));
        c.Stroke(band.Grow(-7), 2, col.Lighter(0.45f));
    }

    private static void Banner(Canvas c, bool win)
    {
        if (win)
        {
            // The glow goes first, so it shows around the ribbon and not over it.
            c.Glow(Sdf.Box(256, 110, 200, 40, 20), Col.Hex("#fff1a8").WithA(0.6f), 24, 0.6f);
            Ribbon(c, 108, Col.Hex("#e8a21a"));
            (float x, float y, float r)[] stars = { (176, 48, 30), (256, 36, 40), (336, 48, 30) };
            foreach (var (x, y, r) in stars)
            {
                var st = Sdf.Polygon(Sdf.StarPoints(x, y, 5, r, r * 0.45f));
                c.Glow(st, Col.Hex("#fff1a8"), 8, 0.7f);
                Art.Blob(c, st, Col.Hex("#ffd23f"), rim: 4);
            }
        }
        else
        {
            Ribbon(c, 108, Col.Hex("#7d2e3a"));
            // a cracked diamond: the run is over
            var gem = Sdf.Polygon((256, 10), (296, 50), (256, 92), (216, 50));
            // The gem reaches down to y 92 and the band begins at 78, so the gem has to follow
            // Ribbon to lie on top of it.
            Art.Blob(c, gem, Col.Hex("#8a93a6"), rim: 5);
            // The three segments share end points (262, 38) and (248, 58), which makes them one
            // unbroken zigzag. Move such a point in both segments.
            var crack = Sdf.Union(Sdf.Segment(250, 14, 262, 38, 1.8f), Sdf.Segment(262, 38, 248, 58, 1.8f), Sdf.Segment(248, 58, 258, 86, 1.8f));
            c.Fill(crack, Col.Hex("#2a2630"));
            foreach (float x in new[] { 190f, 322f })
                c.Fill(Sdf.Union(Sdf.Circle(x, 40, 7), Sdf.Circle(x + 6, 30, 5), Sdf.Circle(x - 3, 24, 4)), Col.Hex("#b8bcc8"), 0.7f);
        }
    }

    private static void Revive(Canvas c)
    {
        var badge = Sdf.Box(128, 96, 112, 82, 36);
        c.Glow(badge, Col.Hex("#ffd27a").WithA(0.5f), 12, 0.5f);
        Art.Blob(c, badge, Go, rim: 6, paint: Art.Vertical(14, 178, Go.Lighter(0.25f), Go.Darker(0.3f)));
        c.Stroke(badge.Grow(-8), 3, Gold);
        var cam = Symbols.VideoCamera(112, 100, 100);
        c.Fill(cam.Move(0, 3), Go.Ink, 0.5f);
        c.Fill(cam, Col.White);
        c.Stroke(cam, 2.5f, Go.Ink);
        var play = Symbols.Triangle(100, 100, 18, 0);
        // Painted in nearly the badge's own green, so the triangle reads as a hole cut through the
        // white camera.
        c.Fill(play, Go.Darker(0.1f));
        var heart = Symbols.Heart(188, 50, 50);
        Art.Blob(c, heart, Stop, rim: 3);
        // Two crossed bars of 22 by 7 px form a white plus on the heart.
        c.Fill(Sdf.Union(Sdf.Box(188, 52, 11, 3.5f, 1), Sdf.Box(188, 52, 3.5f, 11, 1)), Col.White);
    }

    private static void GridButton(Canvas c, bool locked)
    {
        // Locked and open plates share this geometry and differ in colours and padlock, so one can
        // replace the other without a visible jump. The plate covers y 6 to 102, and its shadow
        // reaches 106 of 112.
        float cx = 56, cy = 54;
        var plate = Sdf.Box(cx, cy, 48, 48, 16);
        c.Fill(plate.Move(0, 4), Col.Black, 0.35f);
        var face = locked ? Off.Darker(0.25f) : Col.Hex("#7a5a3a");
        Art.Blob(c, plate, face, rim: 5, paint: Art.Vertical(6, 102, face.Lighter(0.2f), face.Darker(0.25f)));
        c.Stroke(plate.Grow(-5), 3, locked ? Off.Lighter(0.2f) : Gold);
        c.Fill(Sdf.Box(cx, cy, 34, 34, 10), face.Darker(0.2f), 0.5f);
        if (locked)
        {
            var lk = Symbols.Padlock(cx, cy, 52);
            Art.Blob(c, lk, Col.Hex("#c8ccd6"), rim: 3);
        }
    }

    private static void LockIcon(Canvas c)
    {
        var lk = Symbols.Padlock(24, 28, 48);
        Art.Blob(c, lk, Col.Hex("#e8b43a"), rim: 3);
    }

    private static void PageArrow(Canvas c, bool next)
    {
        var arrow = Sdf.Polygon((14, 12), (70, 56), (14, 100), (28, 56));
        // Mirrors about x = 40, half the 80 px width: the tip moves from 70 to 10 and the rear
        // corners from 14 to 66. Doing it before the shadow is made gives both arrows the same
        // downward shadow.
        if (!next) arrow = arrow.Scale(40, 56, -1, 1);
        c.Fill(arrow.Move(0, 4), Col.Black, 0.35f);
        Art.Blob(c, arrow, Gold, rim: 5, paint: Art.Vertical(12, 100, Gold.Lighter(0.35f), GoldDark));
    }

    private static void Indicator(Canvas c, bool fire)
    {
        // Radius 27 about 32 leaves 5 px on each side, matching the glow's 5.
        var disc = Sdf.Circle(32, 32, 27);
        Col col = fire ? Stop : Neutral;
        c.Glow(disc, (fire ? Ember : Frost).WithA(0.6f), 5, 0.7f);
        Art.Blob(c, disc, col, rim: 3);
        if (fire)
        {
            var f = Symbols.FlameIcon(32, 30, 34);
            c.Fill(f, Art.Vertical(16, 48, Col.Hex("#ffe066"), Ember));
            c.Stroke(f, 1.5f, Ember.Ink);
        }
        else
        {
            var f = Symbols.Snowflake(32, 32, 16, 2.2f);
            c.Fill(f, Col.White);
            c.Stroke(f, 1.2f, Neutral.Ink);
        }
    }

    private static void ProgressBack(Canvas c)
    {
        // The radius equals the half height of 18, giving round ends. They run from x 6 to 24,
        // just filling the 24 px slice border, so stretching does not distort them.
        var track = Sdf.Box(256, 24, 250, 18, 18);
        c.Fill(track, Col.Hex("#15121c"));
        c.Stroke(track, 4, Gold);
        c.Stroke(track.Grow(2.5f), 1.5f, GoldDark.Ink);
        c.Fill(Sdf.Box(256, 14, 236, 3, 3), Col.White, 0.08f);
    }

    private static void ProgressFill(Canvas c)
    {
        // Lies 6 px inside the track of ProgressBack on every side, on a canvas of the same size,
        // so the two line up when laid over each other. Its round ends also finish at x 24, the
        // slice border.
        var bar = Sdf.Box(256, 24, 244, 12, 12);
        c.Fill(bar, Art.Horizontal(12, 500, Ember, Frost));
        // The highlight is as wide as the bar, so it is clipped to it. At y 13.5 the rounded end
        // only begins near x 18, and without the clip the strip would stick out at both ends.
        c.Fill(Sdf.Inter(bar, Sdf.Box(256, 17, 244, 3.5f, 3)), Col.White, 0.45f);
        c.Stroke(bar, 1.5f, Col.Hex("#2a2038"));
    }

    private static void Logo(Canvas c)
    {
        float w = c.W, h = c.H;
        // The plate runs from x 40 to w - 40 and, at height 320, from y 60 to 272. The medals are
        // centred 96 px from the sides with radius 78, so they overhang it by 22 px and are
        // painted after it.
        var plate = Sdf.Box(w / 2, h / 2 + 6, w / 2 - 40, h / 2 - 54, 40);
        c.Glow(plate, Col.Hex("#ffd27a").WithA(0.35f), 30, 0.5f);
        c.Fill(plate.Move(0, 6), Col.Black, 0.4f);
        var stone = Col.Hex("#5c4a3c");
        Art.Blob(c, plate, stone, rim: 8, paint: Art.Vertical(60, 270, stone.Lighter(0.15f), stone.Darker(0.3f)));
        c.Stroke(plate.Grow(-10), 5, Gold);
        c.Stroke(plate.Grow(-17), 1.5f, Gold.Darker(0.3f));
        // the two emblems on either end: fire on the left, ice on the right
        foreach (bool fire in new[] { true, false })
        {
            float ex = fire ? 96 : w - 96, ey = h / 2 + 6;
            var medal = Sdf.Circle(ex, ey, 78);
            c.Glow(medal, (fire ? Ember : Frost).WithA(0.7f), 18, 0.7f);
            Art.Blob(c, medal, Gold, rim: 6, paint: Art.Vertical(ey - 78, ey + 78, Gold.Lighter(0.35f), GoldDark));
            var face = Sdf.Circle(ex, ey, 64);
            // The gradient's centre lies 20 px above the medal's, so the face looks lit from
            // above.
            c.Fill(face, Art.Radial(ex, ey - 20, 80, fire ? Col.Hex("#ff8a3a") : Col.Hex("#7fd6ff"), fire ? Col.Hex("#8e1e10") : Col.Hex("#1b4f9c")));
            c.Stroke(face, 2.5f, GoldDark.Ink);
            if (fire)
            {
                var f = Symbols.Flame(ex, ey + 20, 56, 0, 1, 0.6f);
                c.Fill(f, Art.Vertical(ey - 40, ey + 48, Col.Hex("#fff0a0"), Ember));
                c.Stroke(f, 2.5f, Ember.Ink);
            }
            else
            {
                var f = Symbols.Snowflake(ex, ey, 46, 5);
                c.Fill(f, Col.White);
                c.Stroke(f, 2f, Neutral.Ink);
            }
        }
        // A darkened field from x 194 to 574, 20 px clear of both medals. No lettering is drawn on
        // it.
        c.Fill(Sdf.Box(w / 2, h / 2 + 6, 190, 58, 20), Col.Black, 0.22f);
    }

    /// <summary>The menu and loading backgrounds: a temple hall lit warm from the left and cold from the right.</summary>
    private static void MenuBackground(Canvas c, bool loading)
    {
        float w = c.W, h = c.H;
        // The tile flags matter because sampling runs to about x 922, far past the 256 px of this
        // canvas.
        var wall = new Canvas(256, 256) { TileX = true, TileY = true };
        World.Temple(wall, Col.Hex("#2a2230"), 8);
        // A distance of -1 everywhere counts as inside, so the whole canvas is painted. The factor
        // 0.75 enlarges the wall by a third, repeating it about every 341 px.
        c.Fill((x, y) => -1, (x, y) => wall.Sample(x * 0.75f, y * 0.75f));
        c.Map((x, y, col) =>
        {
            // Light strength is 1 at the side edge, 70 % of the way down, and falls to 0 at 0.55
            // w, about 676 px. Squaring it below softens the fade: at 0.5 the warm blend is 0.25 ×
            // 0.55, about 0.14.
            float l = MathF.Max(0, 1 - MathF.Sqrt((x - 0) * (x - 0) + (y - h * 0.7f) * (y - h * 0.7f)) / (w * 0.55f));
            float r = MathF.Max(0, 1 - MathF.Sqrt((x - w) * (x - w) + (y - h * 0.7f) * (y - h * 0.7f)) / (w * 0.55f));
            var k = col.Lerp(Ember, l * l * 0.55f).Lerp(Frost, r * r * 0.5f);
            float vx = (x / w - 0.5f) * 2, vy = (y / h - 0.5f) * 2;
            // Darkens towards the rim: the centre keeps full brightness, the middle of an edge
            // 0.775 and a corner 0.55.
            float vig = 1 - 0.45f * MathF.Min(1, (vx * vx + vy * vy) * 0.5f);
            return new Col(k.R * vig, k.G * vig, k.B * vig, 1);
        });
        var stone = Col.Hex("#4a3c32");
        // Pillars and floor come after the lighting pass, so they keep their own colours without
        // tint or vignette.
        foreach (float px in new[] { 90f, w - 90f })
        {
            // The half height exceeds the canvas by 10 px, which pushes the top and bottom
            // outlines out of sight.
            var pillar = Sdf.Box(px, h / 2, 52, h / 2 + 10, 0);
            Art.Blob(c, pillar, stone, rim: 0, outline: 4, paint: Art.Horizontal(px - 52, px + 52, stone.Lighter(0.2f), stone.Darker(0.4f)));
            for (int i = 0; i < 3; i++) c.Fill(Sdf.Box(px - 26 + i * 26, h / 2, 4, h / 2 + 10, 0), stone.Darker(0.45f), 0.6f);
            Art.Blob(c, Sdf.Box(px, 40, 70, 22, 6), stone.Lighter(0.1f));
            Art.Blob(c, Sdf.Box(px, h - 90, 70, 18, 6), stone.Lighter(0.1f));
        }
        // Starts at h - 70, just below the pillar bases that end at h - 72, and covers the
        // pillars' lower ends.
        var floor = Sdf.Box(w / 2, h - 34, w / 2 + 10, 36, 0);
        Art.Blob(c, floor, Col.Hex("#5c4a3c"), rim: 6, paint: Art.Vertical(h - 70, h, Col.Hex("#7a6450"), Col.Hex("#3a2e26")));
        for (int i = 0; i < 40; i++)
        {
            // Even numbers become embers on the left and odd ones snowflakes on the right, 20
            // each. For Rand values from 0 to 1, x stays within the outer 40 % of its side and y
            // between 40 and h - 120, above the floor.
            bool left = i % 2 == 0;
            float x = left ? Noise.Rand(i, 0, 90) * w * 0.4f : w - Noise.Rand(i, 0, 91) * w * 0.4f;
            float y = 40 + Noise.Rand(i, 1, 92) * (h - 160);
            float r = 1.5f + Noise.Rand(i, 2, 93) * 3;
            if (left) { c.Glow(Sdf.Circle(x, y, r), Ember.WithA(0.8f), r * 3, 0.6f); c.Fill(Sdf.Circle(x, y, r * 0.6f), Col.Hex("#ffe27a")); }
            else c.Fill(Symbols.Snowflake(x, y, r * 2.2f, 0.9f), Col.White, 0.75f);
        }
        if (loading)
        {
            // Dims all that is painted so far to 70 %. The emblem follows, so it keeps full
            // brightness against the hall.
            c.Map((x, y, col) => new Col(col.R * 0.7f, col.G * 0.7f, col.B * 0.7f, 1));
            float cx = w / 2, cy = h / 2 - 40;
            var disc = Sdf.Circle(cx, cy, 130);
            c.Glow(disc, Col.White.WithA(0.25f), 40, 0.6f);
            Art.Blob(c, disc, Gold, rim: 8, paint: Art.Vertical(cy - 130, cy + 130, Gold.Lighter(0.3f), GoldDark));
            // Both halves are cut from the same circle at cx, so they meet without a step. The 4
            // px bar painted later covers the seam, and radius 112 inside 130 leaves an 18 px gold
            // ring.
            var leftHalf = Sdf.Inter(Sdf.Circle(cx, cy, 112), Sdf.LeftOf(cx));
            var rightHalf = Sdf.Inter(Sdf.Circle(cx, cy, 112), Sdf.RightOf(cx));
            c.Fill(leftHalf, Art.Radial(cx - 40, cy, 120, Col.Hex("#ff8a3a"), Col.Hex("#8e1e10")));
            c.Fill(rightHalf, Art.Radial(cx + 40, cy, 120, Col.Hex("#7fd6ff"), Col.Hex("#1b4f9c")));
            c.Stroke(Sdf.Circle(cx, cy, 112), 3, GoldDark.Ink);
            c.Fill(Sdf.Box(cx, cy, 2, 112), GoldDark.Ink);
            var f = Symbols.Flame(cx - 54, cy + 22, 58, 0, 1, 0.6f);
            c.Fill(f, Art.Vertical(cy - 50, cy + 50, Col.Hex("#fff0a0"), Ember));
            c.Stroke(f, 2.5f, Ember.Ink);
            var s = Symbols.Snowflake(cx + 56, cy, 44, 5);
            c.Fill(s, Col.White);
            c.Stroke(s, 2, Neutral.Ink);
        }
    }
}
