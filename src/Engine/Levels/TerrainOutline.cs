namespace Engine.Levels;

/// <summary>The solid part of a terrain tile, in its cell. Slopes rise or fall to the right; the gentle ones come in pairs
/// (low, then high) that climb one cell over two.</summary>
public enum TileShape { None, Solid, SlopeUp, SlopeDown, SlopeUpLow, SlopeUpHigh, SlopeDownHigh, SlopeDownLow }

/// <summary>A point of a terrain outline in half cells: (2, 4) is the right edge of column 0, two cells up from the grid's bottom.</summary>
public readonly record struct HalfPoint(int X, int Y);

/// <summary>One straight piece of a terrain outline, from A to B with the solid ground on its left, with the outline's corners
/// just before A and after B: the physics then meets the next piece as the inside of one smooth chain, never as a corner.</summary>
public readonly record struct OutlinePiece(HalfPoint A, HalfPoint B, HalfPoint Before, HalfPoint After, int Tag);

/// <summary>Turns a grid of solid tiles into the outline of their union: shared edges between tiles vanish, so a row of
/// tiles is one flat segment and nothing walking or sliding along it meets a seam. The solid side is on the left of every
/// run (counter-clockwise around solid ground, clockwise around a hole).</summary>
public static class TerrainOutline
{
    /// <summary>One solid tile: its column, its row counted up from the bottom of the grid, its shape and flips (as painted in
    /// Tiled's y-down picture) and the number of its tag.</summary>
    public readonly record struct Cell(int Col, int Row, TileShape Shape, bool FlipX, bool FlipY, int Tag);

    public static TileShape? ParseShape(string s) => s switch
    {
        "solid" => TileShape.Solid,
        "slope_up" => TileShape.SlopeUp,
        "slope_down" => TileShape.SlopeDown,
        "slope_up_low" => TileShape.SlopeUpLow,
        "slope_up_high" => TileShape.SlopeUpHigh,
        "slope_down_high" => TileShape.SlopeDownHigh,
        "slope_down_low" => TileShape.SlopeDownLow,
        _ => null,
    };

    public const string ShapeNames = "solid, slope_up, slope_down, slope_up_low, slope_up_high, slope_down_high, slope_down_low";

    /// <summary>The shape's corners in half cells, y up, counter-clockwise.</summary>
    private static (int X, int Y)[] Corners(TileShape s) => s switch
    {
        TileShape.Solid => [(0, 0), (2, 0), (2, 2), (0, 2)],
        TileShape.SlopeUp => [(0, 0), (2, 0), (2, 2)],
        TileShape.SlopeDown => [(0, 0), (2, 0), (0, 2)],
        TileShape.SlopeUpLow => [(0, 0), (2, 0), (2, 1)],
        TileShape.SlopeUpHigh => [(0, 0), (2, 0), (2, 2), (0, 1)],
        TileShape.SlopeDownHigh => [(0, 0), (2, 0), (2, 1), (0, 2)],
        TileShape.SlopeDownLow => [(0, 0), (2, 0), (0, 1)],
        _ => [],
    };

    private readonly record struct Edge(HalfPoint A, HalfPoint B, int Tag);

    public static List<OutlinePiece> Build(IEnumerable<Cell> cells)
    {
        // every tile's edges, the straight ones cut into half-cell steps so a half-height side meets a full one step by step
        var edges = new List<Edge>();
        var index = new Dictionary<(HalfPoint, HalfPoint), int>();
        foreach (var c in cells)
        {
            var pts = Corners(c.Shape).Select(p =>
            {
                int x = c.FlipX ? 2 - p.X : p.X, y = c.FlipY ? 2 - p.Y : p.Y;
                return new HalfPoint(2 * c.Col + x, 2 * c.Row + y);
            }).ToList();
            if (pts.Count < 3) continue;
            if (c.FlipX != c.FlipY) pts.Reverse(); // one mirror turns the winding round
            for (int i = 0; i < pts.Count; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Count];
                int dx = b.X - a.X, dy = b.Y - a.Y;
                if (dx != 0 && dy != 0) { AddEdge(edges, index, new Edge(a, b, c.Tag)); continue; }
                int n = Math.Abs(dx + dy), sx = Math.Sign(dx), sy = Math.Sign(dy);
                for (int k = 0; k < n; k++)
                    AddEdge(edges, index, new Edge(new HalfPoint(a.X + sx * k, a.Y + sy * k), new HalfPoint(a.X + sx * (k + 1), a.Y + sy * (k + 1)), c.Tag));
            }
        }
        // an edge two tiles share runs both ways: it is inside the ground
        var alive = new bool[edges.Count];
        for (int i = 0; i < edges.Count; i++) alive[i] = !index.ContainsKey((edges[i].B, edges[i].A));
        var outgoing = new Dictionary<HalfPoint, List<int>>();
        for (int i = 0; i < edges.Count; i++)
        {
            if (!alive[i]) continue;
            if (!outgoing.TryGetValue(edges[i].A, out var l)) outgoing[edges[i].A] = l = new List<int>(2);
            l.Add(i);
        }
        var used = new bool[edges.Count];
        var pieces = new List<OutlinePiece>();
        for (int start = 0; start < edges.Count; start++)
        {
            if (!alive[start] || used[start]) continue;
            var loop = new List<Edge>();
            int e = start;
            while (!used[e])
            {
                used[e] = true;
                loop.Add(edges[e]);
                e = Next(edges, outgoing[edges[e].B], edges[e]);
            }
            Cut(loop, pieces);
        }
        return pieces;
    }

    private static void AddEdge(List<Edge> edges, Dictionary<(HalfPoint, HalfPoint), int> index, Edge e)
    {
        if (!index.TryAdd((e.A, e.B), edges.Count)) return; // overlapping tiles: the first one's edge stands
        edges.Add(e);
    }

    /// <summary>Where two pieces of ground touch at a corner the outline keeps to its own piece: it takes the leftmost turn.</summary>
    private static int Next(List<Edge> edges, List<int> candidates, Edge from)
    {
        if (candidates.Count == 1) return candidates[0];
        double dx = from.B.X - from.A.X, dy = from.B.Y - from.A.Y;
        int best = candidates[0];
        double bestTurn = double.NegativeInfinity;
        foreach (var i in candidates)
        {
            double ex = edges[i].B.X - edges[i].A.X, ey = edges[i].B.Y - edges[i].A.Y;
            double turn = Math.Atan2(dx * ey - dy * ex, dx * ex + dy * ey);
            if (turn > bestTurn) { bestTurn = turn; best = i; }
        }
        return best;
    }

    /// <summary>Cuts a closed loop of edges into straight pieces: edges running on in one direction with one tag become one piece.</summary>
    private static void Cut(List<Edge> loop, List<OutlinePiece> pieces)
    {
        int n = loop.Count;
        var corners = new List<int>(); // the edges that start a piece
        for (int i = 0; i < n; i++)
        {
            var prev = loop[(i + n - 1) % n]; var e = loop[i];
            long cross = (long)(prev.B.X - prev.A.X) * (e.B.Y - e.A.Y) - (long)(prev.B.Y - prev.A.Y) * (e.B.X - e.A.X);
            long dot = (long)(prev.B.X - prev.A.X) * (e.B.X - e.A.X) + (long)(prev.B.Y - prev.A.Y) * (e.B.Y - e.A.Y);
            if (cross != 0 || dot <= 0 || prev.Tag != e.Tag) corners.Add(i);
        }
        if (corners.Count == 0) return; // a loop without corners cannot come out of tiles
        int m = corners.Count;
        HalfPoint V(int k) => loop[corners[((k % m) + m) % m]].A;
        for (int k = 0; k < m; k++)
            pieces.Add(new OutlinePiece(V(k), V(k + 1), V(k - 1), V(k + 2), loop[corners[k]].Tag));
    }
}
