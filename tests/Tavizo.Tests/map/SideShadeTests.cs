/*
 * Runs a session from boot through the menu to the map and checks that the scenery beside the
 * canvas dims while a box is open. Brightness gives the shade's red as a fraction of its lit red,
 * so 1 means fully lit. At least one Host.Step separates a press from the next reading, so the
 * reading comes from a later frame.
 */
using Tavizo.Map;
using Tavizo.Platform;

namespace Tavizo.Tests.Map;

/// <summary>The scenery beside the canvas of a wide window steps back with the canvas when a box opens.</summary>
[Collection(TestCollections.Game)]
public class SideShadeTests
{
    private static float Brightness(SessionFixture s)
    {
        var shade = s.Engine.FindLive<SideShade>()!;
        // Single throws when the children differ in colour, so one lagging piece fails here and
        // the red ratio can stand for them all.
        var beyond = shade.Object.Children.Select(c => c.Require<SpriteRenderer>().Color).Distinct().Single();
        Assert.Equal(shade.Object.Require<SpriteRenderer>().Color, beyond);
        return beyond.R / shade.lit.R;
    }

    [Fact]
    public void The_sides_dim_while_a_box_is_open_and_light_up_when_it_closes()
    {
        using var s = new SessionFixture();
        Assert.True(s.Host.RunUntil(() => s.Engine.FindLive<SideShade>() != null, 5));
        s.Host.Step();
        Assert.Equal(1, Brightness(s), 3); // the boot, loading
        s.UntilMenuReady();
        Assert.True(s.Host.RunUntil(() => !s.Shown("loadingBox"), 5));
        s.Host.Step();
        Assert.Equal(1, Brightness(s), 3);

        foreach (var (open, close) in new[] { ("ToggleMenu", "closeGearPanel"), ("OpenLanguageMenu", "MenuLocalization(true)"), ("OpenShareBox", "closeShareBox"), ("ProfileBoxOpen", "ExitRegSystem") })
        {
            s.Press(open);
            s.Host.Step();
            Assert.InRange(Brightness(s), 0.2, 0.6);
            s.Press(close);
            s.Host.Step();
            Assert.Equal(1, Brightness(s), 3);
        }

        s.Press("normalPlay");
        s.UntilScene(Scenes.SceneIndex.Map);
        s.Host.Step();
        s.Host.Step();
        Assert.Equal(1, Brightness(s), 3);
    }
}
