/*
 * Converts between raw RGBA bytes and PNG files. Encode filters the rows, compresses them as one
 * zlib stream and wraps the result in an IHDR, an IDAT and an IEND chunk. Decode walks the chunks,
 * checks each CRC it reaches, inflates the joined IDAT data and undoes the filters. Both
 * directions share the CRC table, the big-endian helpers and the Paeth predictor, so a change to
 * one of these affects reading and writing alike.
 */
using System.IO.Compression;

namespace AssetGen;

/// <summary>Writes and reads 8-bit RGBA PNG files with no outside library (zlib from the runtime, CRC32 of our own).</summary>
public static class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Entry n is the CRC register left after shifting byte n through eight steps of the reflected
    /// polynomial 0xEDB88320, which lets Crc32 handle a whole byte with one lookup.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>The CRC32 of a byte run, as PNG chunks use it.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        // The register goes in and comes out without the final inversion, so a caller can chain
        // several runs by passing the result on, and must XOR with 0xFFFFFFFF once at the end.
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>Encodes straight (not premultiplied) RGBA bytes, rows top to bottom.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        var raw = FilterRows(width, height, rgba);
        using var z = new MemoryStream();
        // The compressor has to be disposed before z is read, because only then are its last block
        // and checksum flushed.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
        using var ms = new MemoryStream();
        ms.Write(Signature);
        // Bytes 10 to 12 stay zero, which in PNG means deflate compression, the standard filter
        // set and no interlacing.
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits per channel, RGBA
        WriteChunk(ms, "IHDR", ihdr);
        WriteChunk(ms, "IDAT", z.ToArray());
        WriteChunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>Picks per row the filter with the smallest sum of magnitudes, the usual heuristic that zlib likes.</summary>
    private static byte[] FilterRows(int w, int h, byte[] px)
    {
        int stride = w * 4;
        // Each row is one byte longer than its pixels, to hold the number of its filter.
        var outp = new byte[(stride + 1) * h];
        var cand = new byte[5][];
        for (int f = 0; f < 5; f++) cand[f] = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int row = y * stride, prev = row - stride;
            long best = long.MaxValue; int bestF = 0;
            for (int f = 0; f < 5; f++)
            {
                long sum = 0;
                var c = cand[f];
                for (int i = 0; i < stride; i++)
                {
                    int x = px[row + i];
                    // Neighbours are taken four bytes back, the same channel of the pixel to the
                    // left, and count as 0 outside the image. Decode must use the same rule.
                    int a = i >= 4 ? px[row + i - 4] : 0;
                    int b = y > 0 ? px[prev + i] : 0;
                    int cc = i >= 4 && y > 0 ? px[prev + i - 4] : 0;
                    int p = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, cc) };
                    // The cast wraps modulo 256, which the decoder's addition undoes: x = 5 with p
                    // = 10 is stored as 251, and 251 + 10 wraps back to 5.
                    byte v = (byte)(x - p);
                    c[i] = v;
                    // The byte is weighed as a signed difference, so 251 counts as 5 and not as
                    // 251.
                    sum += v < 128 ? v : 256 - v;
                }
                // The strict comparison lets the lower filter number win a tie.
                if (sum < best) { best = sum; bestF = f; }
            }
            int o = y * (stride + 1);
            outp[o] = (byte)bestF;
            Buffer.BlockCopy(cand[bestF], 0, outp, o + 1, stride);
        }
        return outp;
    }

    /// <summary>
    /// Returns whichever of left, above and upper left lies nearest to a + b - c. Ties go to a,
    /// then b, an order the PNG format fixes. For a = 10, b = 20, c = 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t); s.Write(data);
        // The CRC covers the type and the data but not the length, hence the chained call.
        uint crc = Crc32(data, Crc32(t)) ^ 0xFFFFFFFFu;
        var c = new byte[4]; WriteBE(c, 0, crc);
        s.Write(c);
    }

    /// <summary>
    /// PNG stores integers with the highest byte first: 1229 becomes 0, 0, 4, 205.
    /// </summary>
    private static void WriteBE(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }
    private static uint ReadBE(byte[] b, int o) => (uint)(b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3]);

    /// <summary>Decodes an 8-bit RGBA, non-interlaced PNG (what Encode writes); throws InvalidDataException otherwise.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            // A length with its top bit set turns negative here and is refused two lines on.
            int len = (int)ReadBE(file, pos);
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // The 12 stands for the length, type and CRC fields of four bytes each that surround
            // the data.
            if (len < 0 || pos + 12 + len > file.Length) throw new InvalidDataException("truncated chunk " + type);
            uint crc = Crc32(file.AsSpan(pos + 4, 4 + len)) ^ 0xFFFFFFFFu;
            if (crc != ReadBE(file, pos + 8 + len)) throw new InvalidDataException("bad CRC in chunk " + type);
            if (type == "IHDR")
            {
                w = (int)ReadBE(file, pos + 8); h = (int)ReadBE(file, pos + 12);
                // Chunk data starts at pos + 8, so these offsets are the bit depth, colour type
                // and interlace bytes of IHDR.
                if (file[pos + 16] != 8 || file[pos + 17] != 6 || file[pos + 20] != 0) throw new InvalidDataException("only 8-bit RGBA non-interlaced PNGs are read");
            }
            else if (type == "IDAT") idat.Write(file, pos + 8, len);
            else if (type == "IEND") break;
            // Other chunk types are passed over once their CRC has matched. IDAT pieces were
            // appended in file order, since one zlib stream may be split across several.
            pos += 12 + len;
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException("missing IHDR");
        idat.Position = 0;
        using var zs = new ZLibStream(idat, CompressionMode.Decompress);
        using var rawS = new MemoryStream();
        zs.CopyTo(rawS);
        var raw = rawS.ToArray();
        int stride = w * 4;
        if (raw.Length != (stride + 1) * h) throw new InvalidDataException("image data has the wrong length");
        var px = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)], src = y * (stride + 1) + 1, row = y * stride, prev = row - stride;
            for (int i = 0; i < stride; i++)
            {
                int a = i >= 4 ? px[row + i - 4] : 0;
                int b = y > 0 ? px[prev + i] : 0;
                int c = i >= 4 && y > 0 ? px[prev + i - 4] : 0;
                // The neighbours come from px, already restored, so rows must run downwards and
                // bytes left to right.
                int p = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => Paeth(a, b, c), _ => throw new InvalidDataException("bad filter type") };
                px[row + i] = (byte)(raw[src + i] + p);
            }
        }
        return (w, h, px);
    }
}
