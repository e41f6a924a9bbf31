using System.Globalization;
using System.Text.Json;
using Engine.Services;

namespace Engine.Preferences;

/// <summary>The preference store kept as a small JSON object in a file, replaced atomically on every write so a killed process leaves the old or the new file.</summary>
/// <remarks>
/// All members may be called from any thread. Writes go to a temporary file in the same folder, are
/// flushed to the disk and then renamed over the store file. A file that cannot be read whole is
/// renamed aside (prefs.json.corrupt-&lt;time&gt;) and every entry that could still be read is kept.
/// Failures to write are logged once and never reach the game; the values stay in memory and every
/// later save or flush tries again. A store opened with saving off (a folder that cannot be written,
/// another copy of the game on the same folder) reads the file and never touches the folder.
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
    private readonly IDisposable? _folderLock;
    private bool _dirty;
    private bool _writeFailureLogged;
    private bool _disposed;
    private string? _saveProblem;

    /// <summary>Opens (or starts) the store file in the given folder, creating the folder when missing.</summary>
    public FilePreferenceStore(string folder, Log log) : this(folder, log, savingOff: null) { }

    /// <summary>Opens the store file in the given folder; with <paramref name="savingOff"/> (why it may not write) the file is only read and the values live in memory.</summary>
    /// <param name="savingOff">for the log: why this store may not write</param>
    /// <param name="folderLock">held while the store is open (this process's claim on the folder), released on dispose</param>
    /// <param name="notice">what the player is told while saving is off (default <see cref="SaveNotices.FolderReadOnly"/>)</param>
    public FilePreferenceStore(string folder, Log log, string? savingOff, IDisposable? folderLock = null, string? notice = null)
    {
        _log = log;
        _folderLock = folderLock;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        SavingOff = savingOff;
        _saveProblem = savingOff == null ? null : notice ?? SaveNotices.FolderReadOnly;
        if (savingOff == null)
        {
            Directory.CreateDirectory(Folder);
            TryDelete(FilePath + TempSuffix); // left by a write that was cut off; the store file itself is whole
        }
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
    /// <summary>Why this store never writes (given when it was opened), else null.</summary>
    public string? SavingOff { get; }
    /// <summary>Stands in for the write of the temporary file (tests inject a full disk); null writes it for real.</summary>
    internal Action<string, byte[]>? WriteFileHook { get; set; }

    public string? SaveProblem { get { lock (_gate) return _saveProblem; } }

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
        _folderLock?.Dispose();
    }

    private void WriteLocked(bool force)
    {
        if (_disposed || SavingOff != null || (!_dirty && !force)) return;
        var temp = FilePath + TempSuffix;
        try
        {
            var bytes = Serialize(_values);
            if (WriteFileHook != null) WriteFileHook(temp, bytes);
            else
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            if (_writeFailureLogged) _log.Write($"preferences: {FilePath} is written again; the progress kept in memory is saved");
            _writeFailureLogged = false;
            _saveProblem = null;
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            _saveProblem = SaveNotices.WriteFailed;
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
        if (!File.Exists(FilePath))
        {
            if (SavingOff != null) _log.Warning($"preferences: {SavingOff}; saving is off for this run");
            return;
        }
        string? problem;
        try
        {
            problem = Parse(FilePath, _values);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read ({ex.Message})";
        }
        if (SavingOff != null)
        {
            _log.Warning(problem == null
                ? $"preferences: {SavingOff}; the {_values.Count} value(s) in {FilePath} were read and saving is off for this run"
                : $"preferences: {SavingOff}; {FilePath} is damaged: {problem}; {_values.Count} readable value(s) were kept and saving is off for this run");
            return;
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
        // a byte-order mark (a Windows editor adds one) is no damage
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        if (bytes.IsEmpty) return "it is empty";
        string? problem = ParseStrict(bytes, values);
        // whatever went wrong, every "key": whole number pair of the top-level object that can still be read is kept
        if (problem != null) Salvage(bytes, values);
        return problem;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static string? ParseStrict(ReadOnlySpan<byte> bytes, Dictionary<string, int> values)
    {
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
                string name;
                // a name that is not UTF-8 cannot be read as text; the entry is lost, the others are not
                try { name = p.Name; }
                catch (InvalidOperationException) { bad++; firstBad ??= "(a name that is not UTF-8)"; continue; }
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) values[name] = v;
                else { bad++; firstBad ??= name; }
            }
            return bad == 0 ? null : $"{bad} entr{(bad == 1 ? "y is" : "ies are")} not a 32-bit integer (first: \"{firstBad}\")";
        }
    }

    /// <summary>
    /// Reads what it can of a damaged file: every "name": integer pair directly inside the first top-level object, followed by a
    /// comma or the closing brace (so a number cut off at the end of the file, which might have lost digits, is not taken).
    /// </summary>
    internal static void Salvage(ReadOnlySpan<byte> bytes, Dictionary<string, int> values)
    {
        int i = 0, depth = 0;
        while (i < bytes.Length && IsSpace(bytes[i])) i++;
        if (i >= bytes.Length || bytes[i] != (byte)'{') return;
        for (; i < bytes.Length; i++)
        {
            byte b = bytes[i];
            if (b == (byte)'"')
            {
                int end = StringEnd(bytes, i);
                if (end < 0) return; // cut off inside a string
                if (depth == 1 && TryEntry(bytes, i, end, out var name, out var value, out var next))
                {
                    values[name] = value;
                    i = next - 1;
                    continue;
                }
                i = end;
            }
            else if (b is (byte)'{' or (byte)'[') depth++;
            else if (b is (byte)'}' or (byte)']')
            {
                if (--depth == 0) return; // the first object ends here; what follows is not ours
            }
        }
    }

    /// <summary>Index of the quote closing the string that opens at <paramref name="start"/>, or -1.</summary>
    private static int StringEnd(ReadOnlySpan<byte> bytes, int start)
    {
        for (int j = start + 1; j < bytes.Length; j++)
        {
            if (bytes[j] == (byte)'\\') { j++; continue; }
            if (bytes[j] == (byte)'"') return j;
            if (bytes[j] < 0x20) return -1; // a control character: not one of our strings
        }
        return -1;
    }

    private static bool TryEntry(ReadOnlySpan<byte> bytes, int open, int close, out string name, out int value, out int next)
    {
        name = "";
        value = 0;
        next = close + 1;
        int j = close + 1;
        while (j < bytes.Length && IsSpace(bytes[j])) j++;
        if (j >= bytes.Length || bytes[j] != (byte)':') return false;
        j++;
        while (j < bytes.Length && IsSpace(bytes[j])) j++;
        int numStart = j;
        if (j < bytes.Length && bytes[j] == (byte)'-') j++;
        int digits = j;
        while (j < bytes.Length && bytes[j] >= (byte)'0' && bytes[j] <= (byte)'9') j++;
        if (j == digits || (bytes[digits] == (byte)'0' && j - digits > 1)) return false;
        int numEnd = j;
        while (j < bytes.Length && IsSpace(bytes[j])) j++;
        if (j >= bytes.Length || bytes[j] is not ((byte)',' or (byte)'}')) return false;
        if (!int.TryParse(System.Text.Encoding.ASCII.GetString(bytes[numStart..numEnd]), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return false;
        try
        {
            var reader = new Utf8JsonReader(bytes[open..(close + 1)]);
            if (!reader.Read() || reader.TokenType != JsonTokenType.String) return false;
            name = reader.GetString()!;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException) { return false; }
        next = j; // the comma or the closing brace is looked at by the caller
        return true;
    }

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t';

    private static bool IsWhitespace(ReadOnlySpan<byte> rest)
    {
        foreach (var b in rest) if (!IsSpace(b)) return false;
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
