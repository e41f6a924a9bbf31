/*
 * Turns the bytes of a PNG into a flat RGBA array that tests can probe pixel by pixel. Read loads
 * a file and hands it to Decode, which checks the signature, walks the chunks for the header and
 * the compressed data, inflates that data and then undoes the row filters, with Paeth serving one
 * of them. The constructor is private, so instances come from Decode with four bytes for each
 * pixel, whether or not the source had alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Game.Tests.Window;

/// <summary>A decoded PNG (8-bit RGB or RGBA, not interlaced: what the game's screenshots are), read without any image library.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    private PngImage(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // Rows lie end to end, top row first: in a 1280-wide picture (640, 560) starts at (560 *
        // 1280 + 640) * 4 = 2869760. Callers keep x below Width, since the sum alone picks the
        // row.
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6)) throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte checksum, which is
            // stepped over: hence 12 besides len.
            pos += 12 + len;
        }
        // Both sizes stay 0 when no IHDR chunk was met.
        if (w <= 0 || h <= 0) throw new InvalidDataException("PNG without a header");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        // Each row carries one filter byte ahead of its pixels: 12 x 7 in RGB gives (36 + 1) * 7 =
        // 259 bytes.
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);
        var rgba = new byte[w * h * 4];
        // Starts as zeros, which is what the filters take as the row above the first.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left (a), above (b) and above left (c) are bytes of the same channel, already
                // unfiltered, so the loop must run left to right; beyond the left edge they count
                // as 0.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sums are made as int and cut to a byte, wrapping as PNG requires: 250 + 10
                // gives 4.
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"bad PNG filter {filter} on row {y}"),
                };
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * channels]; rgba[o + 1] = cur[x * channels + 1]; rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(w, h, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c
        // = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
