using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Engine.Scenes.Transform;

namespace Engine.Physics;

/// <summary>Maps a collider's local points into the space of the body it is a fixture of (the body may sit on an ancestor).</summary>
internal readonly struct ShapeFrame
{
    private readonly Transform _collider;
    private readonly bool _sameObject;
    private readonly Vector2 _scale;
    private readonly Vector2 _bodyPosition;
    private readonly float _cos, _sin;

    public ShapeFrame(Transform collider, Transform body)
    {
        _collider = collider;
        _sameObject = collider == body;
        var s = collider.LossyScale;
        _scale = new Vector2(s.X, s.Y);
        RadiusScale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        Mirrored = s.X * s.Y < 0f;
        var bp = body.Position;
        _bodyPosition = new Vector2(bp.X, bp.Y);
        float a = AetherConvert.ZRadians(body.Rotation);
        _cos = MathF.Cos(a); _sin = MathF.Sin(a);
        RelativeAngle = _sameObject ? 0f : AetherConvert.ZRadians(collider.Rotation) - a;
    }

    /// <summary>The collider object's turn relative to the body, in radians.</summary>
    public float RelativeAngle { get; }

    /// <summary>Circles grow with the larger scale axis.</summary>
    public float RadiusScale { get; }
    /// <summary>A negative scale on one axis reverses polygon winding.</summary>
    public bool Mirrored { get; }

    public AVec ToBody(Vector2 local)
    {
        // the body's own object: no round trip through world space, so axis-aligned boxes keep exact edges
        if (_sameObject) return new AVec(local.X * _scale.X, local.Y * _scale.Y);
        var w = _collider.TransformPoint(new Vector3(local.X, local.Y, 0f));
        float dx = w.X - _bodyPosition.X, dy = w.Y - _bodyPosition.Y;
        return new AVec(_cos * dx + _sin * dy, -_sin * dx + _cos * dy);
    }
}
