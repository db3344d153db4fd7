using Tavizo.Content;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Tests.Game;

/// <summary>What a window paints ahead as play opens: each level's own pictures, not every picture play has.</summary>
[Collection(TestCollections.Game)]
public class PicturesAheadTests
{
    // The 26 map levels and survival.
    public static TheoryData<int> Levels => new(Enumerable.Range(1, LevelTable.Levels.Count + 1));

    [Theory]
    [MemberData(nameof(Levels))]
    public void What_a_level_shows_once_it_has_opened_is_among_its_pictures(int level)
    {
        var pictures = PlayScene.PicturesOf(level).ToHashSet();
        using var play = new PlayFixture(level);
        play.UntilClockStarts();
        var shown = play.Engine.FindAll<SpriteRenderer>()
            .Where(r => r.Object.ActiveInHierarchy && r.Enabled && r.Sprite != null)
            .Select(r => r.Sprite!).Distinct().ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, s => Assert.True(pictures.Contains(s), $"level {level} shows {s.Name}, which is not painted ahead"));
    }

    [Fact]
    public void A_level_without_weather_leaves_the_weather_out_and_survival_has_everything()
    {
        var first = PlayScene.PicturesOf(1);
        Assert.DoesNotContain(Art.SkyRain, first);
        Assert.DoesNotContain(Art.SnowLayer, first);
        Assert.DoesNotContain(Art.Lightning, first);
        // Level 26 has snow, thunder, the figure and all four power-ups.
        Assert.Superset(new HashSet<Sprite> { Art.SkySnow, Art.GroundSnow, Art.Lightning, Art.Figure, Art.TreeOiledMiddle, Art.HeroSweep }, PlayScene.PicturesOf(26).ToHashSet());
        // Survival asks for its weather a minute ahead: no snow at its start, all of it by the snow.
        Assert.DoesNotContain(Art.SkySnow, PlayScene.PicturesOf(27, 0));
        Assert.Contains(Art.Figure, PlayScene.PicturesOf(27, 0));
        Assert.Contains(Art.SkyRain, PlayScene.PicturesOf(27, LevelLoader.SurvivalRainFrom - PlayScene.SurvivalLead));
        Assert.True(PlayScene.SurvivalStage(0) < PlayScene.SurvivalStage(LevelLoader.SurvivalRainFrom - PlayScene.SurvivalLead));
        var survival = PlayScene.PicturesOf(27, LevelLoader.SurvivalSnowFrom).ToHashSet();
        Assert.Superset(Art.WorldCatalogue().ToHashSet(), survival);
        // Every picture painted ahead is one of the game's own, which the picture store keeps.
        foreach (int level in Enumerable.Range(1, 26)) Assert.Subset(survival, PlayScene.PicturesOf(level).ToHashSet());
    }

    [Fact]
    public void The_scenery_beyond_the_portrait_view_is_left_out_for_a_narrow_window()
    {
        Assert.Contains(Art.SkyBeyond, PlayScene.PicturesOf(1));
        Assert.DoesNotContain(Art.SkyBeyond, PlayScene.PicturesOf(1, beyond: false));
        Assert.Contains(Art.Sky, PlayScene.PicturesOf(1, beyond: false));

        using var play = new PlayFixture(1);
        play.UntilClockStarts();
        var renderers = play.Engine.FindAll<SpriteRenderer>().ToList();
        var copies = renderers.Where(r => r.OnlyBeyond).ToList();
        // Sky, ground and grass, two copies a side each.
        Assert.True(copies.Count >= 12, $"{copies.Count} copies");
        Assert.Contains(copies, r => r.Sprite == Art.SkyBeyond);
        Assert.All(copies, r => Assert.NotNull(r.Object.Parent!.Get<Tavizo.Map.SceneryBeyond>()));
        // What the portrait view shows is never taken for a copy.
        Assert.DoesNotContain(renderers.Single(r => r.Object.Name == "Sky"), copies);
        Assert.DoesNotContain(renderers.Single(r => r.Object.Name == "Tree 2"), copies);

        // Beside the boot screen, the menu and the map, the backdrop's own picture lies under the canvas's
        // background, there only for its copies.
        var engine = new Engine(new SeededRandom(1));
        Tavizo.Scenes.WideBackdrop.Add(engine, MenuArt.MenuBeyond);
        engine.Step(1 / 60f);
        var backdrop = engine.FindAll<SpriteRenderer>().ToList();
        Assert.Equal(5, backdrop.Count);
        Assert.All(backdrop, r => Assert.True(r.OnlyBeyond, r.Object.Name));
    }
}
