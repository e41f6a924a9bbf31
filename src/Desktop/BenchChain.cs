using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;

namespace Desktop;

/// <summary>Lengthens and shortens a benchmark chain and scrolls its links, as a moving chain does.</summary>
public sealed class BenchChain : Component
{
    private const float MinLength = 2f, MaxLength = 6f, LinksPerSecond = 2f;
    private SpriteRenderer? _sr;

    public override void Start() => _sr = Get<SpriteRenderer>();

    public override void Update()
    {
        if (_sr == null) return;
        float t = Runtime.Clock.Time;
        _sr.size = _sr.size with { Y = MinLength + (MaxLength - MinLength) * (0.5f + 0.5f * MathF.Sin(t)) };
        _sr.textureOffset = new Vector2(0, t * LinksPerSecond);
    }
}
