using Engine.Scenes;

namespace Desktop;

/// <summary>Turns and bobs a benchmark sprite so every frame draws something new.</summary>
public sealed class BenchSpinner : Component
{
    private const float DegreesPerSecond = 90f, BobUnits = 0.1f;
    public int phase;
    private float _baseY = float.NaN;

    public override void Update()
    {
        var p = Transform.LocalPosition;
        if (float.IsNaN(_baseY)) _baseY = p.Y;
        float t = Runtime.Clock.Time + phase * 0.1f;
        Transform.LocalPosition = p with { Y = _baseY + BobUnits * MathF.Sin(t * 3f) };
        Transform.RotationDegrees = t * DegreesPerSecond;
    }
}
