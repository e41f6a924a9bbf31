using System.Numerics;

namespace Engine.Levels;

/// <summary>The outline a Tiled object draws, which becomes its collider.</summary>
public enum ShapeKind { None, Point, Rectangle, Ellipse, Polygon, Polyline, Tile, Text }

/// <summary>An object's outline in world units, relative to its scene object's position (before its rotation).</summary>
public sealed record LevelShape(ShapeKind Kind, Vector2 Size, IReadOnlyList<Vector2> Points)
{
    public static readonly LevelShape None = new(ShapeKind.None, Vector2.Zero, Array.Empty<Vector2>());
}
