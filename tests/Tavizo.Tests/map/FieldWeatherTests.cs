using Tavizo.Content;
using Tavizo.Map;
using Tavizo.Platform;

namespace Tavizo.Tests.Map;

/// <summary>The field's look follows its weather: no bolt from a sunny sky, and rain dulls the ground too.</summary>
[Collection(TestCollections.Game)]
public class FieldWeatherTests
{
    private static SpriteRenderer Renderer(PlayFixture f, string name) => f.Engine.Find(name)!.Require<SpriteRenderer>();

    [Theory]
    [InlineData(1, "sky", false)]      // fair
    [InlineData(7, "sky-rain", true)]  // rain
    [InlineData(20, "sky-rain", true)] // fog and thunder: a storm sky in place of the fair one
    [InlineData(26, "sky-snow", true)] // snow and thunder: the snow sky, darkened
    public void TheSkyAndTheGroundFollowTheWeather(int level, string sky, bool dulled)
    {
        using var f = new PlayFixture(level, PlayFixture.Quiet);
        f.UntilClockStarts();
        Assert.Equal(sky, Renderer(f, "Sky").Sprite!.Name);
        Assert.Equal(dulled, Renderer(f, "Ground").Color != Rgba.White);
        // Snow covers the grass: the loader takes it away.
        if (f.Engine.Find("Grass") is { } grass) Assert.Equal(dulled, grass.Require<SpriteRenderer>().Color != Rgba.White);
    }

    [Fact]
    public void ABoltLightsTheStormSkyWithoutClearingIt()
    {
        using var f = new PlayFixture(20, PlayFixture.Quiet);
        f.UntilClockStarts();
        f.Engine.Find("Thunder")!.Find("Lightning")!.SetActive(true);
        f.Host.Step();
        var sky = Renderer(f, "Sky");
        Assert.Equal(Art.SkyRain, sky.Sprite);
        Assert.Equal(FieldWeather.FlashSky, sky.Color);
        Assert.NotEqual(Rgba.White, sky.Color);
    }
}
