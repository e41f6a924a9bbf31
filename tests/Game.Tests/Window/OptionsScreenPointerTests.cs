using System.Numerics;
using Desktop;
using Xunit;

namespace Game.Tests.Window;

/// <summary>Where the mouse lands on the options screen: each row's band, and nothing beside or between the groups.</summary>
public sealed class OptionsScreenPointerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]   // text size, the last of the settings
    [InlineData(8)]   // the first key row, half a row lower
    [InlineData(15)]  // back, the last row
    public void A_point_in_a_row_band_picks_that_row(int row)
    {
        float y = OptionsScreen.RowTop(row) + 10f;
        Assert.Equal(row, OptionsScreen.RowAt(new Vector2(500f, y)));
        Assert.Equal(row, OptionsScreen.RowAt(new Vector2(1400f, y)));
    }

    [Theory]
    [InlineData(100f, 200f)]  // left of the list
    [InlineData(1700f, 200f)] // right of it
    [InlineData(500f, 40f)]   // the title
    [InlineData(500f, 1000f)] // the help line
    public void A_point_off_the_rows_picks_none(float x, float y) => Assert.Equal(-1, OptionsScreen.RowAt(new Vector2(x, y)));

    [Fact]
    public void The_gap_before_the_key_rows_belongs_to_no_row()
    {
        float gapY = OptionsScreen.RowTop(7) + 46f + 2f;
        Assert.True(gapY < OptionsScreen.RowTop(8) - 4f);
        Assert.Equal(-1, OptionsScreen.RowAt(new Vector2(500f, gapY)));
    }
}
