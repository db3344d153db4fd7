using Tavizo.Content;

namespace Tavizo.Tests.Content;

// The scratch is shared by every canvas of the process, so these run alone.
[CollectionDefinition(nameof(CanvasScratchTests), DisableParallelization = true)]
public class CanvasScratchAlone;

[Collection(nameof(CanvasScratchTests))]
public class CanvasScratchTests
{
    [Fact]
    public void A_kept_buffer_serves_a_request_up_to_twice_shorter_cleared_over_what_was_asked()
    {
        CanvasScratch.Drop();
        var wide = CanvasScratch.Rent(40_000);
        Array.Fill(wide, 7f);
        CanvasScratch.Return(wide);

        var narrow = CanvasScratch.Rent(30_000);
        Assert.Same(wide, narrow);
        Assert.All(narrow.Take(30_000), v => Assert.Equal(0f, v));
        CanvasScratch.Return(narrow);

        // Far shorter, it would waste most of the buffer: a new one is made and the kept one stays.
        var small = CanvasScratch.Rent(19_000);
        Assert.NotSame(wide, small);
        Assert.Equal(19_000, small.Length);
        Assert.Same(wide, CanvasScratch.Rent(40_000));
        CanvasScratch.Drop();
    }

    [Fact]
    public void The_closest_fit_is_taken_and_dropping_lets_everything_go()
    {
        CanvasScratch.Drop();
        var longer = CanvasScratch.Rent(60_000);
        var close = CanvasScratch.Rent(41_000);
        CanvasScratch.Return(longer);
        CanvasScratch.Return(close);
        Assert.Same(close, CanvasScratch.Rent(40_000));
        Assert.Equal(60_000L * sizeof(float), CanvasScratch.HeldBytes);
        CanvasScratch.Drop();
        Assert.Equal(0, CanvasScratch.HeldBytes);
        Assert.NotSame(longer, CanvasScratch.Rent(60_000));
    }
}
