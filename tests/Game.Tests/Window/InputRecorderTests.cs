using System.Numerics;
using Desktop;
using Engine.Input;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Window;

/// <summary>Live play recorded as replay lines: runs of held keys, pointer presses, one level only.</summary>
public sealed class InputRecorderTests
{
    private static InputSnapshot Keys(params Key[] held)
    {
        var s = new InputSnapshot();
        foreach (var k in held) s.SetKey(k, true, false, false);
        return s;
    }

    [Fact]
    public void Held_keys_become_frame_ranges_and_a_pointer_press_its_point()
    {
        var host = new HeadlessHost(SceneList.Of("5", "6"), new CodeSceneSource()).Load("5");
        var rec = new InputRecorder(host.Runtime);
        var frames = new[]
        {
            Keys(), Keys(Key.Right), Keys(Key.Right), Keys(Key.Right, Key.Up), Keys(Key.Right), Keys(), Keys(),
        };
        long f = 1;
        foreach (var s in frames) rec.Capture(f++, s);
        var tap = Keys();
        tap.SetPointer(new Vector2(400, 900.25f), true, null);
        rec.Capture(f++, tap);
        rec.Capture(f++, tap);
        rec.Capture(f++, Keys());

        var lines = rec.Text().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('#')).ToArray();
        Assert.Equal(new[] { "level 5", "hold Right 2-3", "hold Right+Up 4-4", "hold Right 5-5", "press 400,900.3 8-9" }, lines);
    }

    [Fact]
    public void Recording_ends_with_the_level_and_keeps_a_hold_that_was_still_running()
    {
        var host = new HeadlessHost(SceneList.Of("5", "6"), new CodeSceneSource()).Load("5");
        var rec = new InputRecorder(host.Runtime);
        rec.Capture(1, Keys(Key.Left));
        rec.Capture(2, Keys(Key.Left));
        host.Runtime.LoadNow("6");
        rec.Capture(1, Keys(Key.Right));
        var text = rec.Text();
        Assert.Contains("level 5\n", text);
        Assert.Contains("hold Left 1-2\n", text);
        Assert.DoesNotContain("Right", text);
    }
}
