using System.Collections;
using Engine.Scenes;

namespace Engine.Timing;

/// <summary>Wait instruction for a timed sequence: seconds of scaled time (0 resumes next frame).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Wait instruction for seconds of unscaled (real) time.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>A running timed sequence; yield null to wait a frame, a <see cref="WaitSeconds"/> to wait scaled seconds, or another IEnumerator to run it first.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;        // scaled seconds
    internal double ResumeAtReal = -1;
    internal long ReadyFrame;
    public Component Owner { get; }
    public bool Finished { get; internal set; }

    internal Sequence(Component owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }

    public void Stop() => Finished = true;
}

/// <summary>Runs timed sequences in the sequence phase of each frame.</summary>
public sealed class Sequences
{
    private readonly GameClock _clock;
    private readonly List<Sequence> _running = new();

    public Sequences(GameClock clock) { _clock = clock; }

    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        Advance(s);
        if (!s.Finished) _running.Add(s);
        return s;
    }

    private void Advance(Sequence s)
    {
        while (s.Stack.Count > 0)
        {
            var top = s.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                // a sequence that throws ends; the frame and the other sequences go on
                s.Stack.Clear();
                s.Finished = true;
                s.Owner.Runtime.ReportScriptError(s.Owner, "a timed sequence", ex);
                return;
            }
            if (!more) { s.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                case WaitSeconds w:
                    s.ResumeAt = _clock.TimePrecise + Math.Max(0f, w.Seconds);
                    s.ResumeAtReal = -1;
                    break;
                case WaitRealSeconds r:
                    s.ResumeAtReal = _clock.UnscaledTime + Math.Max(0f, r.Seconds);
                    s.ResumeAt = 0;
                    break;
                default:
                    s.ResumeAt = 0; s.ResumeAtReal = -1;
                    break;
            }
            s.ReadyFrame = _clock.FrameCount + 1;
            return;
        }
        s.Finished = true;
    }

    internal void RunDue()
    {
        int n = _running.Count;
        for (int i = 0; i < n && i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.Finished) continue;
            if (s.Owner.Object.IsDestroyed || !s.Owner.Object.ActiveInHierarchy) { s.Finished = true; continue; }
            if (_clock.FrameCount < s.ReadyFrame) continue;
            bool ready = s.ResumeAtReal >= 0 ? _clock.UnscaledTime >= s.ResumeAtReal - 1e-6 : _clock.Reached(s.ResumeAt);
            if (ready) Advance(s);
        }
        _running.RemoveAll(static s => s.Finished);
    }

    internal void StopInactive(SceneObject obj)
    {
        foreach (var s in _running)
            if (s.Owner.Object.Transform.IsChildOf(obj.Transform)) s.Finished = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running) if (s.Owner == owner) s.Finished = true;
    }

    /// <summary>Ends the sequences of an unloaded scene's objects; those of objects moving into the next scene go on.</summary>
    internal void RemoveFor(Scene scene) => _running.RemoveAll(s => s.Owner.Object.Scene == scene && !GameRuntime.Survives(s.Owner.Object));
    internal void Clear() => _running.Clear();
}
