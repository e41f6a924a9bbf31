using System.Globalization;
using System.Text.Json;
using Engine.Services;

namespace Engine.Preferences;

/// <summary>The preference store kept as a small JSON object in a file, replaced atomically on every write so a killed process leaves the old or the new file.</summary>
/// <remarks>
/// All members may be called from any thread. Writes go to a temporary file in the same folder, are
/// flushed to the disk and then renamed over the store file. A file that cannot be read whole is
/// renamed aside (prefs.json.corrupt-&lt;time&gt;) and every entry that could still be read is kept.
/// Failures to write are logged once and never reach the game; the values stay in memory.
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The store file's name inside the data folder.</summary>
    public const string FileName = "prefs.json";
    /// <summary>Largest store file read, in bytes; a handful of keys take a few hundred.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const string TempSuffix = ".tmp";
    private const string CorruptInfix = ".corrupt-";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Log _log;
    private readonly EventHandler _onExit;
    private bool _dirty;
    private bool _writeFailureLogged;
    private bool _disposed;

    /// <summary>Opens (or starts) the store file in the given folder, creating the folder when missing.</summary>
    public FilePreferenceStore(string folder, Log log)
    {
        _log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Directory.CreateDirectory(Folder);
        TryDelete(FilePath + TempSuffix); // left by a write that was cut off; the store file itself is whole
        Load();
        _onExit = (_, _) => Flush();
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>The file a corrupt store was moved to when this store opened, else null.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>Completed writes of the file since the store opened.</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    public void Save()
    {
        lock (_gate) WriteLocked(force: !File.Exists(FilePath));
    }

    public void Flush()
    {
        lock (_gate) WriteLocked(force: false);
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (_gate) return new Dictionary<string, int>(_values, StringComparer.Ordinal);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            WriteLocked(force: false);
            _disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
    }

    private void WriteLocked(bool force)
    {
        if (_disposed || (!_dirty && !force)) return;
        var temp = FilePath + TempSuffix;
        try
        {
            var bytes = Serialize(_values);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            _writeFailureLogged = false;
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!_writeFailureLogged)
            {
                _writeFailureLogged = true;
                _log.Warning($"preferences: could not write {FilePath} ({ex.Message}); progress is kept in memory and written again at the next save");
            }
        }
    }

    internal static byte[] Serialize(Dictionary<string, int> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal); // a stable file: the same values always give the same bytes
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in keys) w.WriteNumber(k, values[k]);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem;
        try
        {
            problem = Parse(FilePath, _values);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read ({ex.Message})";
        }
        if (problem == null) return;

        SetAsidePath = SetAside();
        var kept = _values.Count;
        _log.Warning(SetAsidePath != null
            ? $"preferences: {FilePath} is damaged: {problem}; it was moved to {SetAsidePath} and {kept} readable value(s) were kept"
            : $"preferences: {FilePath} is damaged: {problem}; it could not be moved aside and {kept} readable value(s) were kept");
        // Write the readable part back at once so the store file is whole again.
        _dirty = true;
        WriteLocked(force: true);
    }

    /// <summary>Reads the file into values; returns null when it was whole, else what was wrong (the values then hold what could be read).</summary>
    internal static string? Parse(string path, Dictionary<string, int> values)
    {
        byte[] bytes;
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (fs.Length > MaxFileBytes) return $"it is {fs.Length} bytes, more than the {MaxFileBytes} a store file may hold";
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        return ParseBytes(bytes, values);
    }

    internal static string? ParseBytes(ReadOnlySpan<byte> bytes, Dictionary<string, int> values)
    {
        if (bytes.IsEmpty) return "it is empty";
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Disallow });
            doc = JsonDocument.ParseValue(ref reader);
            // anything after the object means the file is not what we wrote
            if (reader.BytesConsumed < bytes.Length && !IsWhitespace(bytes[(int)reader.BytesConsumed..]))
            {
                doc.Dispose();
                return "it holds more than one JSON value";
            }
        }
        catch (JsonException ex)
        {
            return $"it is not valid JSON ({ex.Message})";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"it holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of keys";
            int bad = 0;
            string? firstBad = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) values[p.Name] = v;
                else { bad++; firstBad ??= p.Name; }
            }
            return bad == 0 ? null : $"{bad} entr{(bad == 1 ? "y is" : "ies are")} not a 32-bit integer (first: \"{firstBad}\")";
        }
    }

    private static bool IsWhitespace(ReadOnlySpan<byte> rest)
    {
        foreach (var b in rest) if (b is not ((byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')) return false;
        return true;
    }

    private string? SetAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            var target = FilePath + CorruptInfix + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target)) continue;
            try
            {
                File.Move(FilePath, target);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
