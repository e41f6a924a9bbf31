using System.Reflection;
using Engine.Scenes;

namespace Engine.Timing;

/// <summary>Calls a component's own method by name after a delay in scaled seconds.</summary>
public sealed class DelayedCalls
{
    private readonly GameClock _clock;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

    private sealed record Entry(Component Owner, MethodInfo Method, Action Call, double Due, long Frame);

    public DelayedCalls(GameClock clock) { _clock = clock; }

    public int Count => _entries.Count;

    /// <summary>Schedules <paramref name="methodName"/>; an unknown name or a method that needs arguments is an error now, not a silent no-op later.</summary>
    public void Schedule(Component owner, string methodName, float delaySeconds)
    {
        var m = FindMethod(owner.GetType(), methodName)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no method '{methodName}' without arguments to call later.", nameof(methodName));
        var call = m.ReturnType == typeof(void)
            ? (Action)Delegate.CreateDelegate(typeof(Action), owner, m)
            : () => m.Invoke(owner, null); // the value is dropped, as for any call by name
        // a negative or NaN delay means "as soon as possible": the next frame
        double delay = delaySeconds > 0f ? delaySeconds : 0.0;
        _entries.Add(new Entry(owner, m, call, _clock.TimePrecise + delay, _clock.FrameCount));
    }

    public bool IsScheduled(Component owner, string methodName)
    {
        foreach (var e in _entries) if (e.Owner == owner && e.Method.Name == methodName) return true;
        return false;
    }

    public void Cancel(Component owner, string? methodName = null)
        => _entries.RemoveAll(e => e.Owner == owner && (methodName == null || e.Method.Name == methodName));

    internal void Cancel(SceneObject o) => _entries.RemoveAll(e => e.Owner.Object == o);

    internal static MethodInfo? FindMethod(Type t, string name)
    {
        for (var type = t; type != null; type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    /// <summary>Runs the calls that are due; a call scheduled in this frame runs in a later frame at the earliest.</summary>
    internal void RunDue()
    {
        if (_entries.Count == 0) return;
        _due.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Frame < _clock.FrameCount && _clock.Reached(e.Due)) _due.Add(e);
        }
        if (_due.Count == 0) return;
        foreach (var e in _due) _entries.Remove(e);
        foreach (var e in _due)
        {
            if (e.Owner.Object.IsDestroyed) continue;
            try { e.Call(); }
            catch (Exception ex) { e.Owner.Runtime.ReportScriptError(e.Owner, e.Method.Name + " (delayed call)", ex); }
        }
    }

    internal void Clear() => _entries.Clear();
    /// <summary>Ends the calls of an unloaded scene's objects; those of objects moving into the next scene stay.</summary>
    internal void RemoveFor(Scene scene) => _entries.RemoveAll(e => e.Owner.Object.Scene == scene && !GameRuntime.Survives(e.Owner.Object));
}
