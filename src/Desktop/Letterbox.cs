using System.Numerics;

namespace Desktop;

/// <summary>Where the fixed virtual screen sits inside the window: one uniform scale and the bars around it.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float VirtualWidth, float VirtualHeight)
{
    /// <summary>The largest uniform fit of a virtual screen into a window, centred, with bars on the short sides.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight, float virtualWidth, float virtualHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || virtualWidth <= 0 || virtualHeight <= 0)
            return new Letterbox(1, 0, 0, virtualWidth, virtualHeight);
        float scale = MathF.Min(windowWidth / virtualWidth, windowHeight / virtualHeight);
        float ox = (windowWidth - virtualWidth * scale) / 2f, oy = (windowHeight - virtualHeight * scale) / 2f;
        return new Letterbox(scale, ox, oy, virtualWidth, virtualHeight);
    }

    /// <summary>A window point (pixels, origin top-left) on the virtual screen; points on the bars land outside 0..size.</summary>
    public Vector2 WindowToVirtual(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>A virtual-screen point in window pixels.</summary>
    public Vector2 VirtualToWindow(Vector2 v) => new(OffsetX + v.X * Scale, OffsetY + v.Y * Scale);

    /// <summary>True when a window point falls on the virtual screen rather than on a bar.</summary>
    public bool Contains(Vector2 window)
    {
        var v = WindowToVirtual(window);
        return v.X >= 0 && v.Y >= 0 && v.X <= VirtualWidth && v.Y <= VirtualHeight;
    }
}
