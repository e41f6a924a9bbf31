using Engine.Services;

namespace Desktop;

/// <summary>Writes every log message of this run to log.txt in the user's data folder (the file of the last run).</summary>
/// <remarks>A file that cannot be written (a full disk) stops the file with one line on standard error; logging goes on
/// on the console and never fails the code that logged.</remarks>
public sealed class LogFile : IDisposable
{
    private StreamWriter? _writer;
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
            try
            {
                _writer.WriteLine(kind == LogKind.Log ? text : $"{kind}: {text}");
                if (!string.IsNullOrEmpty(trace)) _writer.WriteLine(trace);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                StopWriting();
                Console.Error.WriteLine($"the log file {Path} cannot be written any more ({ex.Message}); the log goes on on the console only");
            }
        }
    }

    /// <summary>The file has stopped after a failed write.</summary>
    public bool Stopped { get; private set; }

    private void StopWriting()
    {
        var w = _writer;
        _writer = null;
        Stopped = true;
        // what is still buffered cannot be written either; the file keeps what reached it
        try { w?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        _log.RemoveReceiver(Receive);
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _writer = null;
        }
    }
}
