namespace AssetGen;

/// <summary>Deterministic hash noise (no System.Random), periodic when asked so textures tile.</summary>
public static class Noise
{
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return h;
        }
    }

    /// <summary>A value from 0 to 1 for a lattice point.</summary>
    public static float Rand(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777216f;

    private static int Wrap(int v, int p) => p <= 0 ? v : ((v % p) + p) % p;

    /// <summary>Smooth value noise from 0 to 1; the lattice repeats every period cells (0 = never).</summary>
    public static float Value(float x, float y, int seed, int period = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Rand(Wrap(x0, period), Wrap(y0, period), seed), b = Rand(Wrap(x0 + 1, period), Wrap(y0, period), seed);
        float c = Rand(Wrap(x0, period), Wrap(y0 + 1, period), seed), d = Rand(Wrap(x0 + 1, period), Wrap(y0 + 1, period), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal sum of value noise, 0 to 1; periodic over the base period at every octave.</summary>
    public static float Fbm(float x, float y, int seed, int octaves, int period = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Value(x, y, seed + i * 101, period);
            norm += amp; amp *= 0.5f; x *= 2; y *= 2; if (period > 0) period *= 2;
        }
        return sum / norm;
    }
}
