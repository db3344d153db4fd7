namespace Tavizo.Platform;

/// <summary>The one source of chance in the game. Seeded, so a run can be repeated frame for frame.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform value in [0, 1).</summary>
    float Value();
}
