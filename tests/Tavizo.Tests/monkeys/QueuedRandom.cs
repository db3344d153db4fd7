using Tavizo.Platform;

namespace Tavizo.Tests.Actors;

/// <summary>Hands out the given draws in order, then the lowest value of each range.</summary>
public sealed class QueuedRandom : IRandomSource
{
    private readonly Queue<int> draws;

    public QueuedRandom(params int[] draws) => this.draws = new Queue<int>(draws);

    public int Range(int minInclusive, int maxExclusive)
    {
        int v = draws.Count > 0 ? draws.Dequeue() : minInclusive;
        if (v < minInclusive || v >= maxExclusive)
            throw new InvalidOperationException($"draw {v} outside {minInclusive}..{maxExclusive - 1}");
        return v;
    }

    public float Value() => 0;
}
