using System.Numerics;
using Engine.Drawing;

namespace Desktop;

/// <summary>The orthographic view of the world on the virtual screen: world units to virtual pixels, y flipped.</summary>
public readonly record struct WorldView(float CenterX, float CenterY, float PixelsPerUnit, float VirtualWidth, float VirtualHeight)
{
    /// <summary>Half-height used when a scene has no camera.</summary>
    public const float DefaultOrthographicSize = 5.4f;

    public static WorldView Of(Camera? cam, float virtualWidth, float virtualHeight)
    {
        float ortho = cam != null && cam.orthographicSize > 0 ? cam.orthographicSize : DefaultOrthographicSize;
        var p = cam?.Transform.Position ?? Vector3.Zero;
        return new WorldView(p.X, p.Y, virtualHeight / (2f * ortho), virtualWidth, virtualHeight);
    }

    public Vector2 ToScreen(float x, float y) =>
        new(VirtualWidth / 2f + (x - CenterX) * PixelsPerUnit, VirtualHeight / 2f - (y - CenterY) * PixelsPerUnit);

    public Vector2 ToScreen(Vector3 p) => ToScreen(p.X, p.Y);

    /// <summary>Whether a circle (virtual pixels) touches the screen.</summary>
    public bool Visible(Vector2 centre, float radius) =>
        centre.X + radius >= 0 && centre.X - radius <= VirtualWidth && centre.Y + radius >= 0 && centre.Y - radius <= VirtualHeight;
}
