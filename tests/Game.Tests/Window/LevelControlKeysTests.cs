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

    /// <summary>Walks the ice character right, swaps, walks the fire character right then left, with or without the desktop's key path; returns the steered character's place every frame and the camera's target at the end of each fire walk.</summary>
    private static (List<System.Numerics.Vector3> path, List<System.Numerics.Vector3> targets, System.Numerics.Vector3 start) Walk(bool throughKeyPath)
    {
        var h = Level1();
        var keys = new ControlKeys();
        var path = new List<System.Numerics.Vector3>();
        var targets = new List<System.Numerics.Vector3>();
        var cam = h.Scene.FindComponent<cameraControll>()!;
        void Run(InputSnapshot input, int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (throughKeyPath) keys.Apply(h.Runtime, input, false);
                h.Runtime.RunFrame(input);
                path.Add(h.Scene.FindWithTag(InputManager.fire ? "Player" : "PlayerIce")!.Transform.Position);
            }
        }
        Run(new InputSnapshot(), 30);
        var start = cam.targetCamPos;
        Run(Holding(Key.Right), 360);
        // the swap is the same click in both runs, so only the walk keys differ
        var swap = h.Scene.Find(ControlKeys.SwapButton)!;
        h.Runtime.Events.PressControl(swap);
        Run(new InputSnapshot(), 3);
        h.Runtime.Events.ReleaseControl(swap);
        Run(new InputSnapshot(), 10);
        Assert.True(InputManager.fire);
        Run(Holding(Key.Right), 300);
        targets.Add(cam.targetCamPos);
        // where the camera frames the pair: halfway between them (they are close enough to be framed together)
        targets.Add((h.Scene.FindWithTag("Player")!.Transform.Position + h.Scene.FindWithTag("PlayerIce")!.Transform.Position) / 2f);
        Run(Holding(Key.Left), 120);
        Run(Holding(Key.Left, Key.Right), 20);
        Run(new InputSnapshot(), 30);
        return (path, targets, start);
    }

    [Fact]
    public void Walking_with_the_arrow_keys_moves_the_same_through_the_walk_buttons_and_the_camera_follows()
    {
        var plain = Walk(throughKeyPath: false);
        var pressed = Walk(throughKeyPath: true);
        Assert.True(plain.path[389].X - plain.path[29].X > 1f, "the ice character walked");
        Assert.True(plain.path[700].X - plain.path[400].X > 1f, "the fire character walked");
        Assert.Equal(plain.path, pressed.path);

        // without a held control the camera's target stays where the level put it; holding the walk buttons it follows
        Assert.Equal(plain.start, plain.targets[0]);
        Assert.True(pressed.targets[0].X > pressed.start.X, "the camera's target went right with the walk, to the middle of the pair");
        Assert.Equal(pressed.targets[1].X, pressed.targets[0].X, 3);
    }
}
