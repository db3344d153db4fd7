namespace Tavizo.Content;

/// <summary>Repeatable value noise for textures; the same inputs always give the same picture.</summary>
public static class Noise
{
    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xffffff) / 16777216f;
        }
    }

    /// <summary>Smooth noise in 0..1 with features about one unit apart.</summary>
    public static float Value(float x, float y, int seed = 0)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>A few octaves of <see cref="Value"/>, in 0..1.</summary>
    public static float Fractal(float x, float y, int octaves = 3, int seed = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + i * 17) * amp;
            norm += amp;
            x *= 2; y *= 2; amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>A repeatable random stream for scattering details.</summary>
    public static Random Scatter(int seed) => new(seed);
}
