using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Levels;

/// <summary>Checks the sprite pictures of a content folder without a graphics library: each must be a whole PNG the game can draw.</summary>
public static class SpriteFiles
{
    /// <summary>Widest and tallest sprite every graphics card can hold as one texture; a larger one would not be drawn.</summary>
    public const int MaxSide = 8192;

    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>One line per sprite file that cannot be drawn, or one for a missing folder; <paramref name="count"/> is the number of files looked at.</summary>
    public static List<string> Check(string contentRoot, out int count)
    {
        var problems = new List<string>();
        count = 0;
        var folder = Path.Combine(contentRoot, "sprites");
        if (!Directory.Exists(folder)) { problems.Add("sprites/: the folder is missing, so no sprite can be drawn"); return problems; }
        foreach (var file in Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            count++;
            string? problem;
            try { problem = Problem(File.ReadAllBytes(file)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = $"it cannot be read ({ex.Message})"; }
            if (problem != null) problems.Add($"sprites/{Path.GetFileName(file)}: {problem}");
        }
        return problems;
    }

    /// <summary>Why the bytes are not a PNG the game can draw, or null: signature, header, every chunk whole, the picture data inflating to its size.</summary>
    public static string? Problem(ReadOnlySpan<byte> b)
    {
        if (b.IsEmpty) return "it is empty";
        if (b.Length < 33 || !b[..8].SequenceEqual(Signature)) return "it is not a PNG picture";
        if (!b[12..16].SequenceEqual("IHDR"u8) || BinaryPrimitives.ReadUInt32BigEndian(b[8..]) != 13) return "its header is damaged";
        long width = BinaryPrimitives.ReadUInt32BigEndian(b[16..]), height = BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
        int depth = b[24], colour = b[25], interlace = b[28];
        if (width == 0 || height == 0) return "its header gives no size";
        if (width > MaxSide || height > MaxSide) return $"it is {width} x {height} pixels; a sprite may be at most {MaxSide} on a side to be drawn on every graphics card";
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) return "its header names no colour format";
        var data = new MemoryStream();
        bool ended = false;
        int at = 8;
        while (at < b.Length)
        {
            if (at + 12 > b.Length) return "it is cut off";
            long length = BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
            if (at + 12 + length > b.Length) return "it is cut off";
            var type = b.Slice(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) data.Write(b.Slice(at + 8, (int)length));
            if (type.SequenceEqual("IEND"u8)) { ended = true; break; }
            at += 12 + (int)length;
        }
        if (!ended) return "it is cut off (no end chunk)";
        if (data.Length == 0) return "it holds no picture data";
        // the picture data must inflate to the rows the header promises (each row a filter byte, then its pixels)
        long rowBytes = (width * channels * depth + 7) / 8;
        long expected = interlace == 0 ? height * (rowBytes + 1) : -1;
        data.Position = 0;
        try
        {
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            long total = 0;
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                total += n;
                if (expected >= 0 && total > expected) return "its picture data is longer than its size";
            }
            if (expected >= 0 && total < expected) return "its picture data is cut off";
        }
        catch (InvalidDataException) { return "its picture data is damaged"; }
        return null;
    }
}
