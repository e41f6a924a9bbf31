using Engine.Scenes;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>What plays sound: raylib's audio on the desktop, silence in tests.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip and returns a handle (0 when nothing could be played).</summary>
    int Play(string clip, bool loop, float volume);
    void Stop(int handle);
    bool IsPlaying(int handle);
    /// <summary>Pauses or resumes everything (the global audio pause).</summary>
    void SetPaused(bool paused);
    void SetVolume(int handle, float volume);
    /// <summary>Called once per frame with the unscaled frame time.</summary>
    void Update(float unscaledDt);
}

/// <summary>Plays nothing but keeps track of what would play, so tests can ask; a clip lasts one second unless told otherwise.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (string clip, bool loop, float left)> _playing = new();
    private int _next = 1;
    private bool _paused;

    public Dictionary<string, float> ClipLengths { get; } = new();
    public List<string> Played { get; } = new();

    public int Play(string clip, bool loop, float volume)
    {
        int h = _next++;
        _playing[h] = (clip, loop, ClipLengths.TryGetValue(clip, out var l) ? l : 1f);
        Played.Add(clip);
        return h;
    }
    public void Stop(int handle) => _playing.Remove(handle);
    public bool IsPlaying(int handle) => _playing.ContainsKey(handle);
    public void SetPaused(bool paused) => _paused = paused;
    public void SetVolume(int handle, float volume) { }
    public void Update(float dt)
    {
        if (_paused || _playing.Count == 0) return;
        // a kept list, so a frame with music playing allocates nothing
        _ticking.Clear();
        foreach (var (h, v) in _playing) if (!v.loop) _ticking.Add(h);
        foreach (var h in _ticking)
        {
            var v = _playing[h];
            if (v.left - dt <= 0) _playing.Remove(h);
            else _playing[h] = (v.clip, v.loop, v.left - dt);
        }
    }
    private readonly List<int> _ticking = new();
}

/// <summary>The global audio pause and the sound-group service (play a group by name, stop one group or everything).</summary>
public sealed class AudioMixer
{
    private readonly GameClock _clock;
    private readonly Dictionary<string, string[]> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<int>> _groupHandles = new(StringComparer.Ordinal);
    private bool _paused;

    public AudioMixer(IAudioBackend backend, GameClock clock) { Backend = backend; _clock = clock; }

    public IAudioBackend Backend { get; }
    /// <summary>Master volume from the options, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The global audio pause: every sound source is silent while true.</summary>
    public bool Paused
    {
        get => _paused;
        set { if (_paused == value) return; _paused = value; Backend.SetPaused(value); }
    }

    /// <summary>Declares a sound group: a name and the clips it plays (from content).</summary>
    public void DefineGroup(string name, params string[] clips) => _groups[name] = clips;
    public bool HasGroup(string name) => _groups.ContainsKey(name);
    public IReadOnlyCollection<string> GroupNames => _groups.Keys;

    /// <summary>Log of group calls, for tests ("play:name", "stop:name", "stopall").</summary>
    public List<string> GroupCalls { get; } = new();

    public void PlayGroup(string name, bool loop = false)
    {
        GroupCalls.Add("play:" + name);
        if (!_groups.TryGetValue(name, out var clips) || clips.Length == 0) return;
        var clip = clips.Length == 1 ? clips[0] : clips[(int)(_clock.FrameCount % clips.Length)];
        int h = Backend.Play(clip, loop, MasterVolume);
        if (!_groupHandles.TryGetValue(name, out var list)) _groupHandles[name] = list = new List<int>();
        list.Add(h);
    }

    public bool IsGroupPlaying(string name)
    {
        if (!_groupHandles.TryGetValue(name, out var list)) return false;
        foreach (var h in list) if (Backend.IsPlaying(h)) return true;
        return false;
    }

    public void StopGroup(string name)
    {
        GroupCalls.Add("stop:" + name);
        if (!_groupHandles.TryGetValue(name, out var list)) return;
        foreach (var h in list) Backend.Stop(h);
        list.Clear();
    }

    public void StopAll()
    {
        GroupCalls.Add("stopall");
        foreach (var list in _groupHandles.Values) { foreach (var h in list) Backend.Stop(h); list.Clear(); }
    }

    internal void Update() => Backend.Update(_clock.UnscaledDeltaTime);
}

/// <summary>A sound source on a scene object: a clip that plays and stops.</summary>
public sealed class SoundSource : Component
{
    private int _handle;

    /// <summary>Clip name (a file in content/sounds without extension).</summary>
    public string clip = "";
    public bool loop;
    public bool playOnAwake;
    public float volume = 1f;

    public bool IsPlaying => _handle != 0 && Runtime.Audio.Backend.IsPlaying(_handle);
    /// <summary>How many times Play was called, for tests.</summary>
    public int PlayCount { get; private set; }

    public override void OnEnable() { if (playOnAwake) Play(); }
    public override void OnDisable() => Stop();

    public void Play()
    {
        PlayCount++;
        if (_handle != 0) Runtime.Audio.Backend.Stop(_handle);
        _handle = string.IsNullOrEmpty(clip) ? 0 : Runtime.Audio.Backend.Play(clip, loop, volume * Runtime.Audio.MasterVolume);
    }

    public void Stop()
    {
        if (_handle == 0) return;
        Runtime.Audio.Backend.Stop(_handle);
        _handle = 0;
    }
}
