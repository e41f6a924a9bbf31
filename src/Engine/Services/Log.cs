namespace Engine.Services;

/// <summary>Kind of a log message: plain, warning or error.</summary>
public enum LogKind { Log, Warning, Error, Exception }

/// <summary>The engine log: plain text lines, and a feed that hands every message to registered receivers.</summary>
/// <remarks>Writing to the log never throws: a console that is gone stops the echo and a receiver that fails is reported once on
/// standard error, so a full disk or a closed terminal cannot stop the code that logged.</remarks>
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
        if (Echo is { } echo)
        {
            try { echo.WriteLine(kind == LogKind.Log ? text : $"{kind}: {text}"); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { Echo = null; }
        }
        foreach (var r in receivers)
        {
            try { r(text, trace, kind); }
            catch (Exception ex) { ReportFailedReceiver(ex); }
        }
    }

    private bool _receiverFailureReported;

    private void ReportFailedReceiver(Exception ex)
    {
        lock (_gate)
        {
            if (_receiverFailureReported) return;
            _receiverFailureReported = true;
        }
        try { Console.Error.WriteLine($"a log receiver failed ({ex.GetType().Name}: {ex.Message}); the log goes on without it where it cannot write"); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public bool Contains(string text) { lock (_gate) return _recent.Contains(text); }
    public void ClearRecent() { lock (_gate) _recent.Clear(); }
}
