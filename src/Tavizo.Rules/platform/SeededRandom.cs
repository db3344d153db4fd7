namespace Tavizo.Platform;

/// <summary>xorshift* generator: fast, and the same sequence for a seed on every machine and runtime.</summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong state;

    public SeededRandom(int seed)
    {
        // SplitMix the seed so that small neighbouring seeds give unrelated streams.
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>The generator's whole state: a generator given it goes on with the same numbers.</summary>
    public ulong State
    {
        get => state;
        set => state = value != 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "the state of the generator is never 0");
    }

    public static SeededRandom FromClock() => new(Environment.TickCount);

    private ulong Next()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    public float Value() => (Next() >> 40) / (float)(1UL << 24);
}
