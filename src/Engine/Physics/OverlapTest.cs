using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>
/// Whether two shape children overlap: the same distance test Aether's own overlap check makes, but
/// each child's distance proxy is kept and rebuilt only when the shape's geometry changes, so the
/// trigger query run every step allocates nothing once the level stands.
/// </summary>
internal sealed class OverlapTest
{
    /// <summary>Aether's own overlap threshold: a distance below ten float epsilons counts as touching.</summary>
    private const float TouchDistance = 10f * AetherSettings.Epsilon;

    /// <summary>A shape child's proxy with the geometry it was built from, to see when a resize made it stale.</summary>
    private sealed class Entry
    {
        public DistanceProxy Proxy;
        public AVec[] Points = System.Array.Empty<AVec>();
        public int Count = -1;
        public float Radius;
    }

    private readonly Dictionary<(Shape, int), Entry> _proxies = new();
    private readonly AVec[] _scratch = new AVec[AetherSettings.MaxPolygonVertices];
    private DistanceInput _input;

    public bool Overlaps(Shape a, int childA, Shape b, int childB, ref AetherTransform xfA, ref AetherTransform xfB)
    {
        if (!TryProxy(a, childA, out _input.ProxyA) || !TryProxy(b, childB, out _input.ProxyB))
            return Collision.TestOverlap(a, childA, b, childB, ref xfA, ref xfB);
        _input.TransformA = xfA;
        _input.TransformB = xfB;
        _input.UseRadii = true;
        Distance.ComputeDistance(out DistanceOutput output, out _, _input);
        return output.Distance < TouchDistance;
    }

    /// <summary>Forgets every kept proxy (a new level's shapes share nothing with the old ones).</summary>
    public void Clear() => _proxies.Clear();

    private bool TryProxy(Shape shape, int child, out DistanceProxy proxy)
    {
        proxy = default;
        int n = Geometry(shape, child, out float radius);
        if (n < 0) return false;
        if (!_proxies.TryGetValue((shape, child), out var entry))
        {
            entry = new Entry();
            _proxies.Add((shape, child), entry);
        }
        if (!Same(entry, n, radius))
        {
            entry.Proxy = new DistanceProxy(shape, child);
            if (entry.Points.Length < n) entry.Points = new AVec[n];
            System.Array.Copy(_scratch, entry.Points, n);
            entry.Count = n; entry.Radius = radius;
        }
        proxy = entry.Proxy;
        return true;
    }

    private bool Same(Entry entry, int n, float radius)
    {
        if (entry.Count != n || entry.Radius != radius) return false;
        for (int i = 0; i < n; i++)
            if (entry.Points[i] != _scratch[i]) return false;
        return true;
    }

    /// <summary>Copies the points a child's proxy is built from into the scratch array; -1 for a shape it does not know.</summary>
    private int Geometry(Shape shape, int child, out float radius)
    {
        radius = shape.Radius;
        switch (shape)
        {
            case CircleShape circle:
                _scratch[0] = circle.Position;
                return 1;
            case PolygonShape polygon:
            {
                int n = polygon.Vertices.Count;
                if (n > _scratch.Length) return -1;
                for (int i = 0; i < n; i++) _scratch[i] = polygon.Vertices[i];
                return n;
            }
            case ChainShape chain:
                _scratch[0] = chain.Vertices[child];
                _scratch[1] = child + 1 < chain.Vertices.Count ? chain.Vertices[child + 1] : chain.Vertices[0];
                return 2;
            case EdgeShape edge:
                _scratch[0] = edge.Vertex1; _scratch[1] = edge.Vertex2;
                return 2;
            default:
                return -1;
        }
    }
}
