using System.Numerics;

namespace Engine.Levels;

/// <summary>Where an object goes in the world: position, counter-clockwise rotation in degrees, flips, outline.</summary>
public readonly record struct Placement(Vector2 Position, float RotationDegrees, bool FlipX, bool FlipY, LevelShape Shape);

/// <summary>Converts Tiled's y-down, top-left-origin, clockwise geometry into the y-up world with centres and counter-clockwise rotation.</summary>
public static class TiledGeometry
{
    public const uint FlipHorizontalBit = 0x80000000, FlipVerticalBit = 0x40000000;
    public const uint GidMask = 0x0FFFFFFF;

    /// <summary>Converts an object (template already merged) placed with layer offsets, on a map <paramref name="mapHeightPx"/> pixels tall, at <paramref name="pixelsPerUnit"/>.</summary>
    public static Placement Place(TiledObject o, double offsetX, double offsetY, double mapHeightPx, double pixelsPerUnit)
    {
        double x = (o.X ?? 0) + offsetX, y = (o.Y ?? 0) + offsetY;
        double w = o.Width ?? 0, h = o.Height ?? 0;
        double r = o.Rotation ?? 0;
        double rad = r * Math.PI / 180.0, cos = Math.Cos(rad), sin = Math.Sin(rad);
        float u = (float)(1.0 / pixelsPerUnit);

        // a local offset (dx, dy) in Tiled's frame turned clockwise on screen about the origin
        (double X, double Y) Turn(double dx, double dy) => (x + dx * cos - dy * sin, y + dx * sin + dy * cos);
        Vector2 World((double X, double Y) p) => new((float)(p.X / pixelsPerUnit), (float)((mapHeightPx - p.Y) / pixelsPerUnit));

        var kind = KindOf(o);
        bool flipX = false, flipY = false;
        LevelShape shape;
        Vector2 pos;
        switch (kind)
        {
            case ShapeKind.Rectangle or ShapeKind.Ellipse or ShapeKind.Text:
                pos = World(Turn(w / 2, h / 2));
                shape = new LevelShape(kind, new Vector2((float)w * u, (float)h * u), Array.Empty<Vector2>());
                break;
            case ShapeKind.Tile:
                // tile objects hang from their bottom-left corner
                pos = World(Turn(w / 2, -h / 2));
                uint gid = (uint)(o.Gid!.Value & 0xFFFFFFFF);
                flipX = (gid & FlipHorizontalBit) != 0;
                flipY = (gid & FlipVerticalBit) != 0;
                shape = new LevelShape(kind, new Vector2((float)w * u, (float)h * u), Array.Empty<Vector2>());
                break;
            case ShapeKind.Polygon or ShapeKind.Polyline:
                pos = World((x, y));
                var src = kind == ShapeKind.Polygon ? o.Polygon! : o.Polyline!;
                var pts = new List<Vector2>(src.Count);
                foreach (var p in src) pts.Add(new Vector2((float)(p.X * u), (float)(-p.Y * u)));
                if (kind == ShapeKind.Polygon && SignedArea(pts) < 0) pts.Reverse();
                shape = new LevelShape(kind, Bounds(pts), pts);
                break;
            default:
                pos = World((x, y));
                shape = kind == ShapeKind.Point ? new LevelShape(ShapeKind.Point, Vector2.Zero, Array.Empty<Vector2>()) : LevelShape.None;
                break;
        }
        return new Placement(pos, (float)-NormalizeDegrees(r), flipX, flipY, shape);
    }

    public static ShapeKind KindOf(TiledObject o)
    {
        if (o.Point == true) return ShapeKind.Point;
        if (o.Polygon != null) return ShapeKind.Polygon;
        if (o.Polyline != null) return ShapeKind.Polyline;
        if (o.Text != null) return ShapeKind.Text;
        if (o.Gid is > 0) return ShapeKind.Tile;
        if (o.Ellipse == true) return ShapeKind.Ellipse;
        if ((o.Width ?? 0) > 0 || (o.Height ?? 0) > 0) return ShapeKind.Rectangle;
        return ShapeKind.Point; // a zero-sized rectangle is a marker
    }

    /// <summary>The signed area of a polygon, positive when its points run counter-clockwise in a y-up frame.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        double a = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % pts.Count];
            a += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return (float)(a / 2);
    }

    private static Vector2 Bounds(List<Vector2> pts)
    {
        if (pts.Count == 0) return Vector2.Zero;
        float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X), y0 = pts.Min(p => p.Y), y1 = pts.Max(p => p.Y);
        return new Vector2(x1 - x0, y1 - y0);
    }

    private static double NormalizeDegrees(double d)
    {
        d %= 360.0;
        if (d > 180) d -= 360;
        if (d <= -180) d += 360;
        return d;
    }
}
