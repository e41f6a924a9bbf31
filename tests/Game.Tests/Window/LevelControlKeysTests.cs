using Desktop;
using Engine.Input;
using Engine.Levels;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Window;

/// <summary>The keyboard reaches the shipped level's on-screen buttons by their names: Tab swaps the steered character, Up holds the jump button.</summary>
public sealed class LevelControlKeysTests
{
    private static HeadlessHost Level1()
    {
        GameReplayTerms.ResetStatics();
        var content = ContentPaths.FindContent() ?? throw new InvalidOperationException("content folder not found");
        var host = new HeadlessHost(SceneList.Load(Path.Combine(content, "scenes.json")), new LevelSceneSource(content)).Load("1");
        Assert.Null(host.Runtime.LastLoadError);
        return host;
    }

    private static InputSnapshot Holding(params Key[] keys)
    {
        var s = new InputSnapshot();
        foreach (var k in keys) s.SetKey(k, true, false, false);
        return s;
    }

    private static void Frames(HeadlessHost h, ControlKeys keys, InputSnapshot input, int n)
    {
        for (int i = 0; i < n; i++) { keys.Apply(h.Runtime, input, false); h.Runtime.RunFrame(input); }
    }

    [Theory]
    [InlineData(ControlKeys.SwapButton)]
    [InlineData(ControlKeys.JumpButton)]
    [InlineData(ControlKeys.LeftButton)]
    [InlineData(ControlKeys.RightButton)]
    public void The_level_interface_names_its_buttons_as_the_keys_expect(string name)
    {
        var h = Level1();
        Assert.NotNull(h.Scene.Find(name));
    }

    [Fact]
    public void Tab_swaps_the_steered_character_and_up_holds_the_jump_button()
    {
        var h = Level1();
        var keys = new ControlKeys();
        Frames(h, keys, new InputSnapshot(), 5);
        bool before = InputManager.fire;
        Frames(h, keys, Holding(Key.Tab), 3);
        Frames(h, keys, new InputSnapshot(), 3);
        Assert.NotEqual(before, InputManager.fire);

        var jump = h.Scene.Find(ControlKeys.JumpButton)!.Get<touchButton>();
        Frames(h, keys, Holding(Key.Up), 3);
        Assert.Equal(InputManager.ButtonState.Held, jump.CurrentState);
        Frames(h, keys, new InputSnapshot(), 3);
        Assert.Equal(InputManager.ButtonState.None, jump.CurrentState);
    }
}
