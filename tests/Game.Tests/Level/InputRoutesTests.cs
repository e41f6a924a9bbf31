using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Levels;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Game.Tests.Level;

/// <summary>Every route of input presses the same controls on a shipped level: the camera follows a walk, a jump
/// held by a key or pad jumps again on each landing while a held jump button jumps once, each press of swap swaps once
/// and brings the camera onto the newly steered character at once, and left beats right.</summary>
public sealed class InputRoutesTests
{
    /// <summary>A shipped level with a long floor to the right of the ice character, bounds that let the camera follow it there, and room to jump.</summary>
    private const string Level = "30";
    public enum Route { Key, Pad, Pointer, Touch, ReplayKeys, ReplayButtons }
    public enum Behaviour { CameraFollows, JumpsPerHold, SwapsPerPress, WalkDirection }

    /// <summary>Where a resting thumb touches the screen, away from every control (the touch route's first finger).</summary>
    private static readonly Vector2 RestingThumb = new(960, 300);

    public static IEnumerable<object[]> Cases() =>
        from r in Enum.GetValues<Route>() from b in Enum.GetValues<Behaviour>() select new object[] { r, b };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_route_presses_the_same_controls(Route route, Behaviour behaviour)
    {
        var play = new Play(route);
        switch (behaviour)
        {
            case Behaviour.CameraFollows:
            {
                play.Idle(30);
                var cam = play.Host.Scene.FindComponent<cameraControll>()!;
                float x0 = play.Steered.Transform.Position.X, t0 = cam.targetCamPos.X;
                play.Hold(600, PlayerAction.Right);
                Assert.True(play.Steered.Transform.Position.X - x0 > 15f, $"the ice character walked right (from {x0} to {play.Steered.Transform.Position.X})");
                Assert.True(cam.targetCamPos.X - t0 > 10f, $"the camera's target went along (from {t0} to {cam.targetCamPos.X})");
                AssertFollowing(play);
                break;
            }
            case Behaviour.JumpsPerHold:
            {
                play.Idle(30);
                int jumps = play.CountJumps(() => play.Hold(300, PlayerAction.Jump));
                // the keys and pads are read as keys: a held jump jumps again on every landing; a finger on the jump
                // button (or a replay holding it) jumps once per hold
                int expected = route is Route.Key or Route.Pad or Route.ReplayKeys ? 4 : 1;
                Assert.Equal(expected, jumps);
                play.Idle(60);
                Assert.Equal(1, play.CountJumps(() => play.Hold(20, PlayerAction.Jump)));
                break;
            }
            case Behaviour.SwapsPerPress:
            {
                // the ice character walks far from the fire character, so the camera frames the steered one alone
                play.Idle(30);
                play.Hold(600, PlayerAction.Right);
                play.Idle(10);
                int flips = 0;
                bool fire = InputManager.fire;
                for (int i = 0; i < 3; i++)
                {
                    play.Hold(10, PlayerAction.Swap, onFrame: () => { if (InputManager.fire != fire) { fire = InputManager.fire; flips++; } });
                    play.Idle(10);
                    Assert.Equal(i + 1, flips);
                    Assert.Equal(i % 2 == 0, InputManager.fire);
                    AssertFollowing(play); // on the newly steered character at once, however short the press
                }
                break;
            }
            case Behaviour.WalkDirection:
            {
                play.Idle(30);
                Assert.True(play.Walked(150, PlayerAction.Right) > 3f, "right walks right");
                play.Idle(10);
                Assert.True(play.Walked(60, PlayerAction.Left) < -1f, "left walks left");
                play.Idle(10);
                // one mouse pointer cannot hold two buttons; every other route can
                if (route != Route.Pointer) Assert.True(play.Walked(60, PlayerAction.Left, PlayerAction.Right) < -1f, "left beats right");
                break;
            }
        }
        Assert.Null(play.Failure);
    }

    /// <summary>The camera's target is where the follow rule puts it for the characters as they stand now.</summary>
    private static void AssertFollowing(Play play)
    {
        var cam = play.Host.Scene.FindComponent<cameraControll>()!;
        var f = play.Host.Scene.FindWithTag("Player")!.Transform.Position;
        var w = play.Host.Scene.FindWithTag("PlayerIce")!.Transform.Position;
        bool apart = MathF.Abs(f.X - w.X) >= 16f || MathF.Abs(f.Y - w.Y) >= 5f;
        var aim = apart ? (InputManager.fire ? f : w) : (f + w) / 2f;
        float x = Math.Clamp(aim.X, cam.lowX, Math.Max(cam.lowX, cam.highX));
        float y = Math.Clamp(aim.Y, cam.lowY, Math.Max(cam.lowY, cam.highY));
        Assert.True(MathF.Abs(cam.targetCamPos.X - x) < 0.2f && MathF.Abs(cam.targetCamPos.Y - y) < 0.2f,
            $"the camera aims at ({cam.targetCamPos.X:0.00}, {cam.targetCamPos.Y:0.00}), the characters' frame is ({x:0.00}, {y:0.00})");
    }

    /// <summary>The level driven by one route: live input frame by frame, or the same holds written as a replay and played by the replay reader.</summary>
    private sealed class Play
    {
        public readonly HeadlessHost Host;
        private readonly Route _route;
        private readonly List<(PlayerAction[] held, int frames)> _plan = new();

        public Play(Route route)
        {
            GameReplayTerms.ResetStatics();
            var content = ContentPaths.FindContent() ?? throw new InvalidOperationException("content folder not found");
            Host = new HeadlessHost(SceneList.Load(Path.Combine(content, "scenes.json")), new LevelSceneSource(content)).Load(Level);
            Assert.Null(Host.Runtime.LastLoadError);
            _route = route;
            if (route == Route.Pad) Host.Input.Pad(2).Connected = true; // any pad, not only the first
        }

        public SceneObject Steered => Host.Scene.FindWithTag(InputManager.fire ? "Player" : "PlayerIce")!;
        public string? Failure => _replay?.Failure;
        private ReplayInput? _replay;
        private bool Replayed => _route is Route.ReplayKeys or Route.ReplayButtons;

        public void Idle(int frames) => Hold(frames);

        public float Walked(int frames, params PlayerAction[] held)
        {
            float x0 = Steered.Transform.Position.X;
            HoldCore(frames, null, held);
            return Steered.Transform.Position.X - x0;
        }

        public void Hold(int frames, params PlayerAction[] held) => HoldCore(frames, null, held);
        public void Hold(int frames, PlayerAction held, Action onFrame) => HoldCore(frames, onFrame, new[] { held });

        /// <summary>Jumps of the steered character while <paramref name="run"/> plays: its jump sound plays once for each.</summary>
        public int CountJumps(Action run)
        {
            var sound = InputManager.fire ? Host.Scene.FindComponent<FireController>()!.audioJump : Host.Scene.FindComponent<IceController>()!.audioJump;
            int before = sound.PlayCount;
            run();
            return sound.PlayCount - before;
        }

        private void HoldCore(int frames, Action? onFrame, PlayerAction[] held)
        {
            if (Replayed) { PlayReplayed(frames, onFrame, held); return; }
            Press(held);
            for (int i = 0; i < frames; i++) { Host.Step(); onFrame?.Invoke(); }
        }

        // the replay of everything held so far and this hold, read from its text; the reader is run over the frames
        // already played (its steps are all "for" and "wait"), so it stands on the step the game stands on
        private void PlayReplayed(int frames, Action? onFrame, PlayerAction[] held)
        {
            _plan.Add((held, frames));
            _replay = new ReplayInput(Replay.Parse(Text(), "routes"), Host.Runtime, GameReplayTerms.Create());
            var scratch = new InputSnapshot();
            for (long f = 1; f <= Host.Runtime.SceneFrame; f++) _replay.Fill(scratch, f);
            Host.InputSource = _replay;
            for (int i = 0; i < frames; i++) { Host.Step(); onFrame?.Invoke(); }
        }

        private string Text()
        {
            var sb = new StringBuilder("level " + Level + "\n");
            foreach (var (held, frames) in _plan)
            {
                if (held.Length == 0) { sb.Append("wait ").Append(frames).Append('\n'); continue; }
                sb.Append("hold ").Append(string.Join('+', held.Select(Name))).Append(" for ").Append(frames).Append('\n');
            }
            return sb.ToString();
        }

        private string Name(PlayerAction a) => _route == Route.ReplayButtons
            ? OnScreenControls.NameOf(a)!
            : KeyOf(a).ToString();

        private static Key KeyOf(PlayerAction a) => a switch
        {
            PlayerAction.Left => Key.Left, PlayerAction.Right => Key.Right, PlayerAction.Jump => Key.Up, PlayerAction.Swap => Key.Tab,
            _ => throw new ArgumentOutOfRangeException(nameof(a)),
        };

        private static PadButton PadOf(PlayerAction a) => a switch
        {
            PlayerAction.Left => PadButton.DpadLeft, PlayerAction.Right => PadButton.DpadRight, PlayerAction.Jump => PadButton.South, PlayerAction.Swap => PadButton.North,
            _ => throw new ArgumentOutOfRangeException(nameof(a)),
        };

        private Vector2 CentreOf(PlayerAction a)
        {
            var r = Host.Scene.Find(OnScreenControls.NameOf(a)!)!.Get<RectTransform>().ScreenRect;
            return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        }

        private void Press(PlayerAction[] held)
        {
            var input = Host.Input;
            input.ReleaseAll();
            switch (_route)
            {
                case Route.Key:
                    foreach (var a in held) input.Hold(KeyOf(a));
                    break;
                case Route.Pad:
                    var pad = input.Pad(2);
                    foreach (var a in held) pad.Set(PadOf(a), true);
                    break;
                case Route.Pointer:
                    Assert.True(held.Length <= 1, "one pointer holds one button");
                    if (held.Length == 1) input.PointerDown(CentreOf(held[0]));
                    break;
                case Route.Touch:
                    if (held.Length > 0) input.Touch(new[] { RestingThumb }.Concat(held.Select(CentreOf)).ToArray());
                    break;
            }
        }
    }
}
