using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Level;

/// <summary>A replay played as the desktop's --replay plays it: the camera follows the steered character as it follows a player's.</summary>
public class ReplayCameraTests
{
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    /// <summary>Half the camera's view, in world units.</summary>
    private const float HalfViewX = 9.6f, HalfViewY = 5.4f;
    /// <summary>Frames the camera may take to glide to the newly steered character after a swap.</summary>
    private const int GlideFrames = 120;
    /// <summary>How far (world units) the aim may trail the character it follows.</summary>
    private const float AimSlack = 0.6f;

    [Theory]
    [InlineData("33")] // the characters far apart: each walks to the far side of the level alone
    [InlineData("27")] // a ride on moving ground and a pad
    public void The_camera_follows_the_steered_character_through_a_desktop_replay(string level)
    {
        GameReplayTerms.ResetStatics();
        var host = ContentHost.Create(Content);
        var replay = Replay.Parse(File.ReadAllText(Path.Combine(Content, "replays", level + ".replay")), level + ".replay");
        host.Load(replay.Level);
        host.InputSource = Desktop.ReplayHook.Input(replay, host.Runtime);
        var cam = host.Scene.FindComponent<cameraControll>()!;
        var fire = host.Scene.FindWithTag("Player")!;
        var ice = host.Scene.FindWithTag("PlayerIce")!;
        var terms = GameReplayTerms.Create();
        int followed = 0, inView = 0;
        long lastSwap = 0;
        bool steeredFire = InputManager.fire;
        while (!terms.Won(host.Runtime) && host.Runtime.SceneFrame < 20000)
        {
            host.Step();
            if (InputManager.fire != steeredFire) { steeredFire = InputManager.fire; lastSwap = host.Runtime.SceneFrame; }
            var steered = (InputManager.fire ? fire : ice).Transform.Position;
            var other = (InputManager.fire ? ice : fire).Transform.Position;
            bool apart = MathF.Abs(steered.X - other.X) >= 16f || MathF.Abs(steered.Y - other.Y) >= 5f;
            // the swap itself happens after the frame's physics steps, so the aim turns in the frame after it
            if (host.Runtime.Actions.HoldingControl && apart && host.Runtime.SceneFrame - lastSwap > 2)
            {
                // the camera heads for the steered character, as far as the level's rectangle lets it (aimed in the
                // last physics step, so up to two steps of movement behind)
                var want = new Vector2(Math.Clamp(steered.X, cam.lowX, cam.highX), Math.Clamp(steered.Y, cam.lowY, cam.highY));
                Assert.True(Vector2.Distance(want, new Vector2(cam.targetCamPos.X, cam.targetCamPos.Y)) < AimSlack,
                    $"frame {host.Runtime.SceneFrame}: the camera aims at {cam.targetCamPos}, the steered character stands at {steered}");
                followed++;
            }
            if (host.Runtime.SceneFrame - lastSwap > GlideFrames && host.Runtime.Actions.HoldingControl)
            {
                var c = cam.Transform.Position;
                Assert.True(MathF.Abs(c.X - steered.X) < HalfViewX && MathF.Abs(c.Y - steered.Y) < HalfViewY,
                    $"frame {host.Runtime.SceneFrame}: the steered character at {steered} is out of the view around {c}");
                inView++;
            }
        }
        Assert.True(terms.Won(host.Runtime), "the replay wins");
        Assert.True(followed > 60 && inView > 300, $"followed {followed} frames, checked in view {inView}");
    }
}
