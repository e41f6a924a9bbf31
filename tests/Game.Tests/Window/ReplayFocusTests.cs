using Desktop;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Window;

public sealed class ReplayFocusTests
{
    [Theory]
    [InlineData(false, null, true)]   // a player's run pauses when another window takes the focus
    [InlineData(true, null, false)]   // a replay plays the same whatever the focus
    [InlineData(false, 30, false)]    // a counted run (a screenshot) too
    public void Only_a_players_own_run_pauses_when_the_window_loses_the_focus(bool replay, int? frames, bool follows)
    {
        var host = new DesktopHost(new GameRuntime(Game.Tests.Menus.MenuKit.Scenes, new CodeSceneSource()));
        if (replay) host.InputOverride = new ScriptedInput();
        Assert.Equal(follows, host.FollowsFocus(frames));
    }
}
