using Engine.Audio;
using Engine.Input;
using Engine.Preferences;
using Engine.Scenes;
using Engine.Services;

namespace Engine.Testing;

/// <summary>Runs the scene list frame by frame without a window, with scripted input, for tests, replays and the soak.</summary>
public sealed class HeadlessHost
{
    private readonly InputSnapshot _frameInput = new();

    public HeadlessHost(SceneList scenes, ISceneSource source, IPreferenceStore? prefs = null, Log? log = null)
    {
        Audio = new SilentAudioBackend();
        Runtime = new GameRuntime(scenes, source, prefs ?? new MemoryPreferenceStore(), log, Audio);
        Runtime.Services.Set<IBrowser>(Browser);
    }

    public GameRuntime Runtime { get; }
    public SilentAudioBackend Audio { get; }
    public RecordingBrowser Browser { get; } = new();
    public ScriptedInput Input { get; } = new();
    /// <summary>Where each frame's input comes from; the scripted input unless a replay takes over.</summary>
    public IInputSource? InputSource { get; set; }
    public Scene Scene => Runtime.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");
    public long Frame => Runtime.Clock.FrameCount;

    /// <summary>When a script hook throws, the runtime logs it and finishes the frame as the game does; the host then fails the test with <see cref="ScriptErrorException"/>. Off for soaks that count errors instead.</summary>
    public bool ThrowOnScriptErrors { get; set; } = true;

    public HeadlessHost Load(string name) { Runtime.LoadNow(name); ThrowIfScriptFailed(); return this; }
    public HeadlessHost Load(int index) { Runtime.LoadNow(index); ThrowIfScriptFailed(); return this; }

    /// <summary>Runs whole frames with the input source's input for each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            (InputSource ?? Input).Fill(_frameInput, Runtime.SceneFrame + 1);
            Runtime.RunFrame(_frameInput);
            ThrowIfScriptFailed();
        }
    }

    private void ThrowIfScriptFailed()
    {
        if (!ThrowOnScriptErrors) return;
        var e = Runtime.TakeScriptErrors();
        if (e != null) throw new ScriptErrorException(e, Frame);
    }

    /// <summary>Steps until the condition holds; returns the frames run. Fails with a clear message after maxFrames.</summary>
    public int RunUntil(Func<GameRuntime, bool> condition, int maxFrames, string what = "the condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition(Runtime)) return i;
            Step();
        }
        if (condition(Runtime)) return maxFrames;
        throw new TimeoutException($"{what} did not happen within {maxFrames} frames (scene '{Runtime.ActiveScene?.Name}', frame {Frame})");
    }

    /// <summary>A hash of the scene's state (objects, activity, placements, clock) for determinism checks.</summary>
    public ulong StateHash() => StateHasher.Hash(Runtime);
}

/// <summary>FNV-1a over what a player could see change: each object's name, active flag and world placement, and the clock.</summary>
public static class StateHasher
{
    public static ulong Hash(GameRuntime rt)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { for (int i = 0; i < 8; i++) { h ^= (v >> (i * 8)) & 0xff; h *= 1099511628211UL; } }
        void MixF(float f) => Mix((ulong)BitConverter.SingleToInt32Bits(f));
        Mix((ulong)rt.Clock.FrameCount);
        MixF(rt.Clock.TimeScale);
        var scene = rt.ActiveScene;
        if (scene == null) return h;
        Mix((ulong)scene.Index);
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed) continue;
            foreach (var ch in o.Name) Mix(ch);
            Mix(o.ActiveSelf ? 1UL : 0UL);
            var p = o.Transform.Position;
            MixF(p.X); MixF(p.Y); MixF(p.Z);
            var r = o.Transform.Rotation;
            MixF(r.Z); MixF(r.W);
        }
        return h;
    }
}
