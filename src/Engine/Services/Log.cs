namespace Engine.Services;

/// <summary>Kind of a log message: plain, warning or error.</summary>
public enum LogKind { Log, Warning, Error, Exception }

/// <summary>The engine log: plain text lines, and a feed that hands every message to registered receivers.</summary>
public sealed class Log
{
    private readonly List<Action<string, string, LogKind>> _receivers = new();
    private readonly Queue<string> _recent = new();
    private readonly object _gate = new();

    /// <summary>How many recent lines are kept for tests and the crash report.</summary>
    public int Capacity { get; set; } = 2000;

    /// <summary>Also written to the console (the desktop game and tools turn it on).</summary>
    public TextWriter? Echo { get; set; }

    public IReadOnlyCollection<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    /// <summary>Registers a receiver of (text, trace, kind) for every message from now on.</summary>
    public void AddReceiver(Action<string, string, LogKind> receiver) { lock (_gate) _receivers.Add(receiver); }
    public void RemoveReceiver(Action<string, string, LogKind> receiver) { lock (_gate) _receivers.Remove(receiver); }

    public void Write(string text) => Write(text, LogKind.Log);
    public void Warning(string text) => Write(text, LogKind.Warning);
    public void Error(string text) => Write(text, LogKind.Error);

    public void Write(string text, LogKind kind, string trace = "")
    {
        Action<string, string, LogKind>[] receivers;
        lock (_gate)
        {
            _recent.Enqueue(text);
            while (_recent.Count > Capacity) _recent.Dequeue();
            receivers = _receivers.Count == 0 ? Array.Empty<Action<string, string, LogKind>>() : _receivers.ToArray();
        }
        Echo?.WriteLine(kind == LogKind.Log ? text : $"{kind}: {text}");
        foreach (var r in receivers) r(text, trace, kind);
    }

    public bool Contains(string text) { lock (_gate) return _recent.Contains(text); }
    public void ClearRecent() { lock (_gate) _recent.Clear(); }
}
