using System.Buffers.Binary;

namespace Desktop;

/// <summary>
/// Checks a TrueType file before the font rasterisers see it: they trust the file's tables and read wherever its offsets
/// point, so a damaged or cut-off font would crash the game without a word.
/// </summary>
public static class FontCheck
{
    /// <summary>What every whole TrueType file sums to (its head table's checksum adjustment makes it so).</summary>
    private const uint WholeFileSum = 0xB1B0AFBA;
    private static readonly string[] Needed = { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" };

    /// <summary>Why the bytes are not a whole TrueType font, or null when they are.</summary>
    public static string? Problem(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12) return $"it is {b.Length} bytes long, too short for a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(b);
        if (version is not (0x00010000 or 0x74727565)) return "it is not a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(b[4..]);
        if (tables == 0 || 12 + 16L * tables > b.Length) return "its table directory is cut off";
        var found = new Dictionary<string, (int offset, int length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var rec = b.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + length > b.Length) return $"its '{tag}' table runs past the end of the file (the file is cut off or damaged)";
            found[tag] = ((int)offset, (int)length);
        }
        foreach (var t in Needed) if (!found.ContainsKey(t)) return $"it has no '{t}' table";
        if (found["head"].length < 54 || found["maxp"].length < 6 || found["hhea"].length < 36) return "a header table is too short";
        // whatever else is damaged shows in the sum of the whole file
        uint sum = 0;
        int whole = b.Length & ~3;
        for (int i = 0; i < whole; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(b[i..]);
        if (whole < b.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            b[whole..].CopyTo(tail);
            sum += BinaryPrimitives.ReadUInt32BigEndian(tail);
        }
        return sum == WholeFileSum ? null : "its checksum is wrong (the file is damaged)";
    }

    /// <summary>Why the file at <paramref name="path"/> cannot serve as a font, or null; reads it whole.</summary>
    public static string? FileProblem(string path, out byte[] data)
    {
        data = Array.Empty<byte>();
        try
        {
            if (!File.Exists(path)) return "it is missing";
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return $"it cannot be read ({ex.Message})"; }
        return Problem(data);
    }
}
