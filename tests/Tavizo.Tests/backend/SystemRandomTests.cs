using Tavizo.Backend;

namespace Tavizo.Tests.Backend;

public class SystemRandomTests
{
    [Fact]
    public void EveryDrawIsFreshAndWhole()
    {
        var draws = Enumerable.Range(0, 8).Select(_ => SystemRandom.GetBytes(32)).ToList();
        Assert.All(draws, d => Assert.Equal(32, d.Length));
        // 256 random bits: two draws alike, or one all zeros, would mean the source is not read.
        Assert.Equal(draws.Count, draws.Select(Convert.ToHexString).Distinct().Count());
        Assert.All(draws, d => Assert.Contains(d, b => b != 0));
        Assert.Matches("^[A-Za-z0-9_-]{43}$", RandomText.Base64Url(32));
        Assert.Empty(SystemRandom.GetBytes(0));
    }
}
