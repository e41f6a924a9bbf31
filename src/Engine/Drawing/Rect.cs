using System.Numerics;

namespace Engine.Drawing;

/// <summary>An axis-aligned rectangle given by its lower-left (or top-left, in screen units) corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#rrggbb" or "#aarrggbb" (Tiled's form).</summary>
    public static bool TryParse(string s, out Color4 c)
    {
        c = White;
        if (string.IsNullOrEmpty(s) || s[0] != '#') return false;
        var hex = s.AsSpan(1);
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        if (hex.Length == 6) { c = new(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f); return true; }
        if (hex.Length == 8) { c = new(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, ((v >> 24) & 255) / 255f); return true; }
        return false;
    }
}
