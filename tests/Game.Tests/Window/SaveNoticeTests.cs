using Desktop;
using Engine.Preferences;
using Xunit;

namespace Game.Tests.Window;

public sealed class SaveNoticeTests
{
    [Fact]
    public void The_player_is_told_once_with_a_banner_and_then_by_a_corner_line_while_saving_fails()
    {
        var notice = new SaveNotice();
        Assert.Equal((null, false), notice.Next(null));

        for (int f = 0; f < SaveNotice.BannerFrames; f++) Assert.Equal((SaveNotices.WriteFailed, false), notice.Next(SaveNotices.WriteFailed));
        Assert.Equal((null, true), notice.Next(SaveNotices.WriteFailed));
        // the disk takes the write again: nothing shows; a later failure gets the corner line, not a second banner
        Assert.Equal((null, false), notice.Next(null));
        Assert.Equal((null, true), notice.Next(SaveNotices.WriteFailed));
    }
}
