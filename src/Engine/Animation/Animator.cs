using Engine.Scenes;

namespace Engine.Animation;

/// <summary>A clip: its length in seconds, whether it loops, its frames (sprite names) and the method called when it ends.</summary>
public sealed class AnimationClip
{
    public string Name = "";
    public float Length = 1f;
    public bool Loop = true;
    /// <summary>Sprite frames shown in turn over the length (may be empty: the clip only moves or tints parts).</summary>
    public List<string> Frames = new();
    /// <summary>Method called on the object's components when the clip reaches its end (a clip-end event).</summary>
    public string? EndEvent;
}

/// <summary>A move between states when every named bool flag has the wanted value.</summary>
public sealed class AnimatorTransition
{
    /// <summary>Source state, or null for "from any state".</summary>
    public string? From;
    public string To = "";
    public List<(string flag, bool value)> Conditions = new();
}

/// <summary>The data of an animation controller: bool flags, states with clips, transitions (content).</summary>
public sealed class AnimatorController
{
    public string Name = "";
    public string DefaultState = "";
    public Dictionary<string, AnimationClip> States = new(StringComparer.Ordinal);
    public List<AnimatorTransition> Transitions = new();
    public List<string> Flags = new();
}

/// <summary>Plays an animation controller: named bool flags, states with clips, switched off and on, a clip-end event.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);

    /// <summary>Name of the controller in content/animations (scene-set).</summary>
    public string controller = "";
    public AnimatorController? Controller;

    public string CurrentState { get; private set; } = "";
    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime { get; private set; }
    /// <summary>Clip-end events raised, for tests.</summary>
    public int EndEvents { get; private set; }

    public override void Awake()
    {
        if (Controller == null && !string.IsNullOrEmpty(controller))
            Controller = Runtime.Services.Get<AnimationLibrary>()?.Find(controller);
        if (Controller != null)
        {
            foreach (var f in Controller.Flags) _flags.TryAdd(f, false);
            if (CurrentState == "") CurrentState = Controller.DefaultState;
        }
    }

    public void SetBool(string flag, bool value) => _flags[flag] = value;
    public bool GetBool(string flag) => _flags.TryGetValue(flag, out var v) && v;

    /// <summary>Plays a state from its start (layer kept for the callers that name one).</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        CurrentState = state;
        var clip = CurrentClip;
        StateTime = clip == null ? 0 : clip.Length * normalizedTime;
        _endRaised = false;
    }

    public AnimationClip? CurrentClip => Controller != null && Controller.States.TryGetValue(CurrentState, out var c) ? c : null;

    /// <summary>The sprite the current clip shows now, or null.</summary>
    public string? CurrentFrame
    {
        get
        {
            var c = CurrentClip;
            if (c == null || c.Frames.Count == 0) return null;
            float t = c.Length <= 0 ? 0 : (c.Loop ? StateTime % c.Length : Math.Min(StateTime, c.Length - 1e-4f)) / c.Length;
            return c.Frames[Math.Clamp((int)(t * c.Frames.Count), 0, c.Frames.Count - 1)];
        }
    }

    private bool _endRaised;

    public override void Update()
    {
        if (Controller == null) return;
        foreach (var tr in Controller.Transitions)
        {
            if (tr.To == CurrentState) continue;
            if (tr.From != null && tr.From != CurrentState) continue;
            bool ok = true;
            foreach (var (flag, value) in tr.Conditions) if (GetBool(flag) != value) { ok = false; break; }
            if (ok) { Play(tr.To); break; }
        }
        var clip = CurrentClip;
        if (clip == null) return;
        float before = StateTime;
        StateTime += Runtime.Clock.DeltaTime;
        if (clip.Loop)
        {
            if (clip.Length > 0 && clip.EndEvent != null && (int)(StateTime / clip.Length) > (int)(before / clip.Length)) RaiseEnd(clip);
        }
        else if (!_endRaised && StateTime >= clip.Length)
        {
            _endRaised = true;
            if (clip.EndEvent != null) RaiseEnd(clip);
        }
    }

    private void RaiseEnd(AnimationClip clip)
    {
        EndEvents++;
        foreach (var c in Object.Components.ToArray())
        {
            var m = Timing.DelayedCalls.FindMethod(c.GetType(), clip.EndEvent!);
            if (m != null) m.Invoke(c, null);
        }
    }
}

/// <summary>The animation controllers the content holds, by name.</summary>
public sealed class AnimationLibrary
{
    private readonly Dictionary<string, AnimatorController> _map = new(StringComparer.Ordinal);
    public void Add(AnimatorController c) => _map[c.Name] = c;
    public AnimatorController? Find(string name) => _map.TryGetValue(name, out var c) ? c : null;
    public IEnumerable<AnimatorController> All => _map.Values;
}
