using Engine.Audio;
using Engine.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>Sound on raylib's audio device: clips from content/sounds/&lt;name&gt;.wav loaded once; with no sound device the game runs silent (tracked like the headless backend) after one log line.</summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly string _folder;
    private readonly Log _log;
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private readonly SilentAudioBackend? _silent;
    private int _next = 1;
    private bool _paused;

    private sealed class Voice
    {
        public string Clip = "";
        public Sound Sound;
        public bool Loop;
        /// <summary>Set after the first frame: raylib reports a sound as playing only once its stream has started.</summary>
        public bool Started;
    }

    /// <summary>Looping clips are the music, the rest are effects: each kind has its own volume from the options, 0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;

    private float Kind(bool loop) => Math.Clamp(loop ? MusicVolume : EffectsVolume, 0f, 1f);

    public RaylibAudioBackend(string soundsFolder, Log log)
    {
        _folder = soundsFolder;
        _log = log;
        AlsaQuiet.Install();
        // raylib's own warning would say again what the log line below says
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!(bool)Raylib.IsAudioDeviceReady())
        {
            _log.Write("audio: no sound device; the game runs silent");
            _silent = new SilentAudioBackend();
        }
    }

    public bool DeviceReady => _silent == null;

    public int Play(string clip, bool loop, float volume)
    {
        if (_silent != null) return _silent.Play(clip, loop, volume);
        if (!TryGet(clip, out var sound)) return 0;
        // one voice per clip: a clip started again restarts, as a single source does
        foreach (var (h, v) in _voices) if (v.Clip == clip) { _voices.Remove(h); break; }
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f) * Kind(loop));
        Raylib.PlaySound(sound);
        if (_paused) Raylib.PauseSound(sound);
        int handle = _next++;
        _voices[handle] = new Voice { Clip = clip, Sound = sound, Loop = loop };
        return handle;
    }

    public void Stop(int handle)
    {
        if (_silent != null) { _silent.Stop(handle); return; }
        if (_voices.Remove(handle, out var v)) Raylib.StopSound(v.Sound);
    }

    public bool IsPlaying(int handle)
    {
        if (_silent != null) return _silent.IsPlaying(handle);
        return _voices.ContainsKey(handle);
    }

    public void SetPaused(bool paused)
    {
        if (_silent != null) { _silent.SetPaused(paused); return; }
        if (_paused == paused) return;
        _paused = paused;
        foreach (var v in _voices.Values)
            if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int handle, float volume)
    {
        if (_silent != null) { _silent.SetVolume(handle, volume); return; }
        if (_voices.TryGetValue(handle, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f) * Kind(v.Loop));
    }

    public void Update(float unscaledDt)
    {
        if (_silent != null) { _silent.Update(unscaledDt); return; }
        if (_paused || _voices.Count == 0) return;
        _finished.Clear();
        foreach (var (h, v) in _voices)
        {
            bool playing = (bool)Raylib.IsSoundPlaying(v.Sound);
            if (!v.Started) { v.Started = true; continue; }
            if (playing) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound); else _finished.Add(h);
        }
        foreach (var h in _finished) _voices.Remove(h);
    }

    private bool TryGet(string clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return true;
        if (_missing.Contains(clip)) return false;
        var path = Path.Combine(_folder, clip + ".wav");
        if (File.Exists(path))
        {
            sound = Raylib.LoadSound(path);
            if ((bool)Raylib.IsSoundValid(sound)) { _sounds[clip] = sound; return true; }
        }
        _missing.Add(clip);
        _log.Warning($"sound '{clip}' is missing or unreadable ({path}); it stays silent");
        return false;
    }

    public void Dispose()
    {
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        _voices.Clear();
        if (_silent == null && (bool)Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
