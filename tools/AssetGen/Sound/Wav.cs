/*
 * Converts between float samples and the bytes of a WAV file, wholly in memory. Encode writes one
 * fixed 44-byte header followed by 16-bit mono samples, while Decode walks a file's chunks, so it
 * also accepts several channels and skips chunks it doesn't know. They share no state; SampleRate
 * is Encode's default and the rate Tune.Render counts its samples in.
 */
namespace AssetGen;

/// <summary>Writes 16-bit mono PCM WAV files by hand.</summary>
public static class Wav
{
    public const int SampleRate = 44100;

    public static byte[] Encode(float[] samples, int rate = SampleRate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataLen = samples.Length * 2;
        // The RIFF size leaves out its own first 8 bytes, hence 36 + dataLen for a 44-byte header.
        w.Write("RIFF"u8); w.Write(36 + dataLen); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataLen);
        foreach (var s in samples) w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Reads a PCM WAV file's format and 16-bit samples; throws InvalidDataException for anything else.</summary>
    public static (int Rate, int Channels, int Bits, short[] Samples) Decode(byte[] file)
    {
        if (file.Length < 44 || System.Text.Encoding.ASCII.GetString(file, 0, 4) != "RIFF" || System.Text.Encoding.ASCII.GetString(file, 8, 4) != "WAVE")
            throw new InvalidDataException("not a WAV file");
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= file.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(file, pos, 4);
            int len = BitConverter.ToInt32(file, pos + 4);
            if (len < 0 || pos + 8 + len > file.Length) throw new InvalidDataException("truncated chunk " + id);
            if (id == "fmt ")
            {
                if (BitConverter.ToInt16(file, pos + 8) != 1) throw new InvalidDataException("not PCM");
                channels = BitConverter.ToInt16(file, pos + 10); rate = BitConverter.ToInt32(file, pos + 12); bits = BitConverter.ToInt16(file, pos + 22);
            }
            else if (id == "data")
            {
                // bits stays 0 until a fmt chunk has been read, so a data chunk that comes first
                // is refused here too.
                if (bits != 16) throw new InvalidDataException("only 16-bit samples are read");
                var s = new short[len / 2];
                Buffer.BlockCopy(file, pos + 8, s, 0, s.Length * 2);
                return (rate, channels, bits, s);
            }
            // Chunks start on even offsets: a len of 5 moves pos by 8 + 5 + 1 = 14.
            pos += 8 + len + (len & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
