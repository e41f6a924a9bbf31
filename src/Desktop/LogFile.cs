using Engine.Services;

namespace Desktop;

/// <summary>Writes every log message of this run to log.txt in the user's data folder (the file of the last run).</summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly Log _log;
    private readonly object _gate = new();

    public LogFile(Log log, string folder)
    {
        _log = log;
        try
        {
            Directory.CreateDirectory(folder);
            Path = System.IO.Path.Combine(folder, "log.txt");
            _writer = new StreamWriter(Path, append: false) { AutoFlush = true };
            log.AddReceiver(Receive);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the log file cannot be written in {folder}: {ex.Message}");
            Path = null;
        }
    }

    public string? Path { get; }

    private void Receive(string text, string trace, LogKind kind)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            _writer.WriteLine(kind == LogKind.Log ? text : $"{kind}: {text}");
            if (!string.IsNullOrEmpty(trace)) _writer.WriteLine(trace);
        }
    }

    public void Dispose()
    {
        _log.RemoveReceiver(Receive);
        lock (_gate) _writer?.Dispose();
    }
}
