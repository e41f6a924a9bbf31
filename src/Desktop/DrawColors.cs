using Engine.Drawing;
using Raylib_cs;

namespace Desktop;

/// <summary>Conversions from the engine's colours to raylib's.</summary>
public static class DrawColors
{
    public static Color ToRaylib(this Color4 c) => new(To255(c.R), To255(c.G), To255(c.B), To255(c.A));

    public static Color ToRaylib(this Color4 c, float alphaFactor) => new(To255(c.R), To255(c.G), To255(c.B), To255(c.A * alphaFactor));

    /// <summary>The colour mixed toward white by a fraction (the bright core of a glowing line).</summary>
    public static Color Brighter(this Color4 c, float towardWhite) =>
        new(To255(c.R + (1 - c.R) * towardWhite), To255(c.G + (1 - c.G) * towardWhite), To255(c.B + (1 - c.B) * towardWhite), To255(c.A));

    /// <summary>Greyed form of a colour, for controls that are not interactable.</summary>
    public static Color4 Greyed(this Color4 c)
    {
        const float Keep = 0.45f, Grey = 0.35f;
        float g = (c.R + c.G + c.B) / 3f;
        return new Color4(c.R * Keep + g * Grey, c.G * Keep + g * Grey, c.B * Keep + g * Grey, c.A);
    }

    private static byte To255(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
