using System.Numerics;
using Desktop;
using Xunit;

namespace Game.Tests.Window;

/// <summary>Window pixels to the virtual 1920x1080 screen through the letterbox, the mapping every pointer press goes through.</summary>
public sealed class LetterboxTests
{
    [Theory]
    // window w, h, window point x, y -> virtual x, y
    [InlineData(1280, 720, 0, 0, 0, 0)]                // same aspect: no bars
    [InlineData(1280, 720, 640, 360, 960, 540)]
    [InlineData(1280, 720, 1280, 720, 1920, 1080)]
    [InlineData(1920, 1080, 100, 200, 100, 200)]       // native size
    [InlineData(1000, 1000, 500, 500, 960, 540)]       // square window: bars above and below
    [InlineData(1000, 1000, 0, 218.75, 0, 0)]          // top-left corner of the picture sits below the top bar
    [InlineData(2560, 1080, 320, 0, 0, 0)]             // wide window: bars left and right
    [InlineData(2560, 1080, 2240, 1080, 1920, 1080)]
    public void Window_points_land_on_the_virtual_screen(float ww, float wh, float px, float py, float vx, float vy)
    {
        var lb = Letterbox.Fit(ww, wh, 1920, 1080);
        var v = lb.WindowToVirtual(new Vector2(px, py));
        Assert.Equal(vx, v.X, 2);
        Assert.Equal(vy, v.Y, 2);
        var back = lb.VirtualToWindow(v);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void Presses_on_the_bars_fall_outside_the_screen_and_hit_no_control()
    {
        var lb = Letterbox.Fit(1000, 1000, 1920, 1080);
        Assert.False(lb.Contains(new Vector2(500, 100)));
        Assert.True(lb.WindowToVirtual(new Vector2(500, 100)).Y < 0);
        Assert.True(lb.Contains(new Vector2(500, 500)));
    }

    [Fact]
    public void A_window_with_no_area_maps_one_to_one_instead_of_dividing_by_zero()
    {
        var lb = Letterbox.Fit(0, 0, 1920, 1080);
        Assert.Equal(new Vector2(10, 20), lb.WindowToVirtual(new Vector2(10, 20)));
    }
}
