using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>Tells the player when progress is not reaching the disk: a banner the first time in a run, then a small line in the corner while it lasts.</summary>
public sealed class SaveNotice
{
    /// <summary>How long the banner stays, in drawn frames (about eight seconds).</summary>
    public const int BannerFrames = 8 * 60;
    public const string CornerLine = "Progress is not being saved";
    private const float BannerSize = 30f, CornerSize = 22f, Pad = 14f, Top = 24f;

    private int _bannerLeft;
    private bool _told;
    private string? _banner;

    /// <summary>What to show this frame for the store's problem (null: none): the banner's text, and whether the corner line shows.</summary>
    public (string? banner, bool corner) Next(string? problem)
    {
        if (problem != null && !_told)
        {
            _told = true;
            _banner = problem;
            _bannerLeft = BannerFrames;
        }
        if (_bannerLeft > 0)
        {
            _bannerLeft--;
            return (_banner, false);
        }
        return (null, problem != null);
    }

    /// <summary>Draws in the virtual screen's coordinates.</summary>
    public void Draw(TextDrawer text, string? problem, int screenWidth, int screenHeight, float textScale)
    {
        var (banner, corner) = Next(problem);
        if (banner != null)
        {
            float size = BannerSize * textScale;
            var m = text.Measure(banner, size);
            // a line wider than the screen is scaled down to fit
            if (m.X > screenWidth - 4 * Pad) { size *= (screenWidth - 4 * Pad) / m.X; m = text.Measure(banner, size); }
            var at = new Vector2((screenWidth - m.X) / 2f, Top);
            Raylib.DrawRectangle((int)(at.X - Pad), (int)(at.Y - Pad), (int)(m.X + 2 * Pad), (int)(m.Y + 2 * Pad), new Color(20, 20, 20, 220));
            text.Draw(banner, at, size, new Color(255, 214, 120, 255));
        }
        else if (corner)
        {
            float size = CornerSize * textScale;
            var m = text.Measure(CornerLine, size);
            text.Draw(CornerLine, new Vector2(screenWidth - m.X - Pad, screenHeight - m.Y - Pad) + new Vector2(1, 1), size, new Color(0, 0, 0, 180));
            text.Draw(CornerLine, new Vector2(screenWidth - m.X - Pad, screenHeight - m.Y - Pad), size, new Color(255, 214, 120, 230));
        }
    }
}
