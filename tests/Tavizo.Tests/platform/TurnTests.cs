using Tavizo.Platform;

namespace Tavizo.Tests.Platform;

public sealed class TurnTests
{
    /// <summary>Right angles are exact, whichever way round and however many turns; others agree with the
    /// platform's sine within a unit in the last place of a float.</summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(270f, -1f, 0f)]
    [InlineData(720f, 0f, 1f)]
    [InlineData(-450f, -1f, 0f)]
    public void RightAnglesAreExact(float degrees, float sin, float cos)
    {
        var (s, c) = Turn.SinCos(degrees);
        Assert.Equal(sin, s);
        Assert.Equal(cos, c);
    }

    [Fact]
    public void OtherTurnsAgreeWithTheSineWithinALastPlace()
    {
        for (float degrees = -725f; degrees <= 725f; degrees += 0.37f)
        {
            var (s, c) = Turn.SinCos(degrees);
            double radians = degrees * Math.PI / 180;
            Assert.True(Math.Abs(s - Math.Sin(radians)) <= 1.5 * float.Epsilon + 6e-8, $"sin {degrees}: {s} against {Math.Sin(radians)}");
            Assert.True(Math.Abs(c - Math.Cos(radians)) <= 1.5 * float.Epsilon + 6e-8, $"cos {degrees}: {c} against {Math.Cos(radians)}");
        }
        Assert.True(float.IsNaN(Turn.SinCos(float.PositiveInfinity).Sin));
    }
}
