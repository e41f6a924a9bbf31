using System.Numerics;
using Engine.Scenes;

namespace Engine.Drawing;

/// <summary>How a sprite fills its drawn size.</summary>
public enum SpriteDrawMode { Simple, Tiled, Sliced }

/// <summary>Draws a sprite at the object's world placement, at a settable size, tinted; a negative scale flips it.</summary>
public sealed class SpriteRenderer : Component
{
    public string sprite = "";
    /// <summary>Drawn size in world units (the object's scale multiplies it).</summary>
    public Vector2 size = Vector2.One;
    public Color4 color = Color4.White;
    public int sortingOrder;
    public SpriteDrawMode drawMode;
    /// <summary>The material's texture offset ("_MainTex"), in texture repeats; scrolled by code.</summary>
    public Vector2 textureOffset;
    /// <summary>World units one texture repeat covers in tiled mode.</summary>
    public float tileSize = 1f;

    /// <summary>Sets the texture offset of the renderer's own material for a named texture property.</summary>
    public void SetTextureOffset(string property, Vector2 offset) { if (property == "_MainTex") textureOffset = offset; }
}

/// <summary>Draws a line through settable vertex positions (world space), as the beams do.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = new Vector3[2];

    public float width = 0.1f;
    public Color4 color = Color4.White;
    /// <summary>0 solid, 1 dashed, 2 dotted: beams differ by pattern as well as colour.</summary>
    public int pattern;
    public int sortingOrder = 10;

    public int positionCount
    {
        get => _positions.Length;
        set { if (value != _positions.Length) Array.Resize(ref _positions, Math.Max(0, value)); }
    }

    public void SetPosition(int index, Vector3 p) => _positions[index] = p;
    public Vector3 GetPosition(int index) => _positions[index];
    public ReadOnlySpan<Vector3> Positions => _positions;
}

/// <summary>An orthographic camera; the main camera of a scene draws the world.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 5.4f;
    public bool isMain = true;
    public Color4 background = new(0.08f, 0.09f, 0.12f);

    public static Camera? Main(Scene scene)
    {
        Camera? first = null;
        foreach (var c in scene.Scripts)
            if (c is Camera cam && cam.IsActiveAndEnabled) { if (cam.isMain) return cam; first ??= cam; }
        return first;
    }

    public float Aspect => Runtime.ScreenHeight == 0 ? 1 : (float)Runtime.ScreenWidth / Runtime.ScreenHeight;

    /// <summary>Turns a screen point (virtual screen units, origin top-left) with a depth into a world point on the plane that far in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pos = Transform.Position;
        float h = Runtime.ScreenHeight, w = Runtime.ScreenWidth;
        float unitsPerPixel = 2f * orthographicSize / h;
        float x = pos.X + (screen.X - w / 2f) * unitsPerPixel;
        float y = pos.Y + (h / 2f - screen.Y) * unitsPerPixel;
        return new Vector3(x, y, pos.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var pos = Transform.Position;
        float h = Runtime.ScreenHeight, w = Runtime.ScreenWidth;
        float pixelsPerUnit = h / (2f * orthographicSize);
        return new Vector2(w / 2f + (world.X - pos.X) * pixelsPerUnit, h / 2f - (world.Y - pos.Y) * pixelsPerUnit);
    }
}
