using BenchmarkDotNet.Attributes;
using Engine.Scenes;
using Engine.Testing;

namespace Bench;

/// <summary>Cost of the frame loop itself: an empty scene (must allocate nothing) and 500 objects with one script each.</summary>
[MemoryDiagnoser]
public class EngineBench
{
    /// <summary>Objects in the busy scene.</summary>
    public const int BusyObjects = 500;
    /// <summary>Frames run before measuring, so every object has had its first-frame call.</summary>
    private const int WarmFrames = 120;

    private HeadlessHost _empty = null!;
    private HeadlessHost _busy = null!;
    private HeadlessHost _music = null!;

    /// <summary>A script with work in every per-frame hook, as a small mechanism has.</summary>
    private sealed class Spinner : Component
    {
        private float _angle;
        public override void FixedUpdate() => _angle += 1f;
        public override void Update() => _angle += Runtime.Clock.DeltaTime;
        public override void LateUpdate() { if (_angle > 1e6f) _angle = 0; }
    }

    [GlobalSetup]
    public void Setup()
    {
        var source = new CodeSceneSource()
            .Add("empty", _ => { })
            .Add("busy", s =>
            {
                for (int i = 0; i < BusyObjects; i++) s.CreateObject("o" + i).AddComponent<Spinner>();
            });
        var list = SceneList.Of("empty", "busy");
        _empty = new HeadlessHost(list, source).Load("empty");
        _busy = new HeadlessHost(list, source).Load("busy");
        _music = new HeadlessHost(list, source).Load("empty");
        _music.Audio.ClipLengths["click"] = 1e9f; // still playing when measured
        _music.Runtime.Audio.Backend.Play("music", loop: true, volume: 1f);
        _music.Runtime.Audio.Backend.Play("click", loop: false, volume: 1f);
        _empty.Step(WarmFrames);
        _music.Step(WarmFrames);
        _busy.Step(WarmFrames);
    }

    [Benchmark(Baseline = true, Description = "empty scene, one frame")]
    public void EmptyFrame() => _empty.Step();

    [Benchmark(Description = "empty scene with sounds playing, one frame")]
    public void MusicFrame() => _music.Step();

    [Benchmark(Description = "500 objects with one script, one frame")]
    public void BusyFrame() => _busy.Step();
}
