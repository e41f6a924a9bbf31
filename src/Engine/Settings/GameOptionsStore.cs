using System.Globalization;
using System.Text.Json;
using Engine.Input;
using Engine.Services;

namespace Engine.Settings;

/// <summary>Reads and writes the options file (settings.json in the user's data folder, apart from the progress store); writes replace the file atomically.</summary>
/// <remarks>A file that cannot be read gives the defaults, a log line, and is kept aside as settings.json.corrupt-&lt;time&gt;; a value out of range is brought into range.</remarks>
public sealed class GameOptionsStore
{
    public const string FileName = "settings.json";
    /// <summary>Largest options file read, in bytes; the real one takes well under one.</summary>
    public const long MaxFileBytes = 64 * 1024;
    private const string TempSuffix = ".tmp";
    private const string CorruptInfix = ".corrupt-";

    private readonly Log _log;

    public GameOptionsStore(string folder, Log log)
    {
        _log = log;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
    }

    public string FilePath { get; }
    /// <summary>Where a damaged file was moved by the last <see cref="Load"/>, else null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The options in the file, or the defaults when there is none or it is damaged; never throws.</summary>
    public GameOptions Load()
    {
        SetAsidePath = null;
        if (!File.Exists(FilePath)) return new GameOptions();
        string? problem;
        GameOptions? read = null;
        int kept = 0;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > MaxFileBytes) problem = $"it is {info.Length} bytes, more than {MaxFileBytes}";
            else read = Parse(File.ReadAllBytes(FilePath), out problem, out kept);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = $"it could not be read ({ex.Message})"; }
        if (read != null && problem == null) return read;

        SetAsidePath = SetAside();
        if (read != null && kept > 0)
        {
            // what could be read is written back whole, so it is there at the next start too
            _log.Warning(SetAsidePath != null
                ? $"options: {FilePath} is damaged: {problem}; it was moved to {SetAsidePath} and the {kept} readable option(s) were kept"
                : $"options: {FilePath} is damaged: {problem}; the {kept} readable option(s) were kept");
            Save(read);
            return read;
        }
        _log.Warning(SetAsidePath != null
            ? $"options: {FilePath} is damaged: {problem}; it was moved to {SetAsidePath} and the default options are used"
            : $"options: {FilePath} is damaged: {problem}; the default options are used");
        return new GameOptions();
    }

    /// <summary>Writes the options; a failure is logged and the old file stays whole. Returns whether it was written.</summary>
    public bool Save(GameOptions options)
    {
        var temp = FilePath + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = Serialize(options);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _log.Warning($"options: could not write {FilePath} ({ex.Message}); the options stay in effect until the game closes");
            return false;
        }
    }

    public static byte[] Serialize(GameOptions o)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("windowMode", o.WindowMode.ToString());
            w.WriteNumber("windowScale", o.WindowScale);
            w.WriteBoolean("vsync", o.VSync);
            w.WriteNumber("masterVolume", o.MasterVolume);
            w.WriteNumber("musicVolume", o.MusicVolume);
            w.WriteNumber("effectsVolume", o.EffectsVolume);
            w.WriteBoolean("reduceMotion", o.ReduceMotion);
            w.WriteNumber("textScale", o.TextScale);
            w.WriteStartObject("keys");
            foreach (var a in KeyBindings.Actions)
            {
                var (first, second) = o.Keys.Of(a);
                w.WriteStartArray(a.ToString());
                w.WriteStringValue(first.ToString());
                if (second != Key.None) w.WriteStringValue(second.ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Options from the file's bytes; null with the reason when the file is not an options object. Missing entries keep their
    /// defaults; an entry that cannot be read keeps its default too, the others are read, and <paramref name="problem"/> names it.</summary>
    public static GameOptions? Parse(ReadOnlySpan<byte> bytes, out string? problem) => Parse(bytes, out problem, out _);

    /// <param name="kept">how many entries were read from the file</param>
    public static GameOptions? Parse(ReadOnlySpan<byte> bytes, out string? problem, out int kept)
    {
        // a byte-order mark (a Windows editor adds one) is no damage
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        var o = new GameOptions();
        kept = 0;
        var bad = new List<string>();
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = $"it holds a {root.ValueKind}, not an object"; return null; }
            int read = 0;
            void Entry(string name, Action readIt)
            {
                if (!root.TryGetProperty(name, out _)) return;
                // text that is not UTF-8 cannot be read as a string: that entry keeps its default
                try { readIt(); read++; }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException) { bad.Add(ex is FormatException ? ex.Message : $"{name} is not UTF-8 text"); }
            }
            Entry("windowMode", () =>
            {
                var wm = root.GetProperty("windowMode");
                if (wm.ValueKind != JsonValueKind.String || !Enum.TryParse<WindowMode>(wm.GetString(), false, out var mode) || !Enum.IsDefined(mode)) throw new FormatException("windowMode is not a window mode");
                o.WindowMode = mode;
            });
            Entry("windowScale", () => o.WindowScale = Number(root, "windowScale", o.WindowScale));
            Entry("vsync", () => o.VSync = Flag(root, "vsync", o.VSync));
            Entry("masterVolume", () => o.MasterVolume = Number(root, "masterVolume", o.MasterVolume));
            Entry("musicVolume", () => o.MusicVolume = Number(root, "musicVolume", o.MusicVolume));
            Entry("effectsVolume", () => o.EffectsVolume = Number(root, "effectsVolume", o.EffectsVolume));
            Entry("reduceMotion", () => o.ReduceMotion = Flag(root, "reduceMotion", o.ReduceMotion));
            Entry("textScale", () => o.TextScale = Number(root, "textScale", o.TextScale));
            Entry("keys", () => o.Keys = ReadKeys(root.GetProperty("keys"), out var why) ?? throw new FormatException(why));
            o.Clamp();
            kept = read;
            problem = bad.Count == 0 ? null : string.Join("; ", bad);
            return o;
        }
        catch (JsonException ex) { problem = $"it is not valid JSON ({ex.Message})"; return null; }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static KeyBindings? ReadKeys(JsonElement keys, out string? problem)
    {
        if (keys.ValueKind != JsonValueKind.Object) { problem = "keys is not an object"; return null; }
        var map = new Dictionary<GameAction, (Key, Key)>();
        foreach (var a in KeyBindings.Actions)
        {
            if (!keys.TryGetProperty(a.ToString(), out var list)) { map[a] = (KeyBindings.DefaultKey(a), Key.None); continue; }
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is < 1 or > KeyBindings.Slots) { problem = $"the keys of {a} are not a list of one or two keys"; return null; }
            var k = new Key[KeyBindings.Slots];
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(e.GetString(), false, out var key) || !Enum.IsDefined(key)) { problem = $"a key of {a} is not a key name"; return null; }
                k[i++] = key;
            }
            map[a] = (k[0], k[1]);
        }
        return KeyBindings.TryFrom(map, out problem);
    }

    private static float Number(JsonElement root, string name, float fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f)) throw new FormatException($"{name} is not a number");
        return f;
    }

    private static bool Flag(JsonElement root, string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{name} is not true or false"),
        };
    }

    private string? SetAside()
    {
        var aside = FilePath + CorruptInfix + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try { File.Move(FilePath, aside, overwrite: true); return aside; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}
