/*
 * Checks the language menu without the rest of the game: choosing a language, marking the choice
 * and placing a template. Menu builds an engine, a LanguageMenu with as many markers as templates,
 * and a container that receives the chosen language. Language numbers start at 1 while the lists
 * start at 0.
 */
using System.Numerics;
using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Tests.Frontend;

[Collection(TestCollections.Game)]
public class LanguageMenuTests
{
    private static (Engine, LanguageMenu, VornContainer) Menu(int templates)
    {
        var engine = new Engine(new SeededRandom(1));
        var place = engine.Create("place").Add<LayoutRect>();
        place.Size = new Vector2(900, 1600);
        var menu = new LanguageMenu
        {
            menuPlace = place,
            langMenuTitle = engine.Create("title").Add<ScreenText>(),
            langButtonTxt = engine.Create("ok").Add<ScreenText>(),
            choiceNormal = new Sprite("normal", Vector2.One, () => new Bitmap(1, 1)),
            choiceSelect = new Sprite("select", Vector2.One, () => new Bitmap(1, 1)),
        };
        for (int i = 1; i <= templates; i++)
        {
            // A lambda captures the loop variable itself, not its value. Without this copy, three
            // templates would all be named "template 4", the value of i after the loop.
            int id = i;
            menu.langChoice.Add(engine.Create("marker " + i).Add<ScreenImage>());
            menu.langPrefabs.Add((e, parent) => e.Create("template " + id, parent));
        }
        return (engine, menu, new VornContainer());
    }

    /// <summary>
    /// Language 4 has a template but no texts of its own, so its title and button are the English
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "Languages", "OK")]
    [InlineData(2, 3, "语言", "确定")]
    [InlineData(3, 3, "言語", "OK")]
    [InlineData(4, 4, "Languages", "OK")]
    public void SwitchSetsTheChoiceTheMarkersAndTheMenuTexts(int id, int templates, string title, string button)
    {
        var (_, menu, container) = Menu(templates);
        menu.LanguageSwitch(container, id);
        Assert.Equal(id, container.GetGameLanguage());
        Assert.Equal(title, menu.langMenuTitle!.Value);
        Assert.Equal(button, menu.langButtonTxt!.Value);
        // Language 2 marks index 1; the other markers must go back to the normal sprite.
        for (int i = 0; i < templates; i++)
            Assert.Same(i == id - 1 ? menu.choiceSelect : menu.choiceNormal, menu.langChoice[i].Sprite);
    }

    [Fact]
    public void APlacedTemplateFillsThePlace()
    {
        var (engine, menu, _) = Menu(3);
        var template = menu.PlaceTemplate(engine, 2);
        Assert.Equal("template 2", template.Name);
        Assert.Same(menu.menuPlace!.Object, template.Parent);
        // The template must sit at the origin of its parent, unscaled and equally large, to cover
        // the whole place.
        var rect = template.Require<LayoutRect>();
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(1f, rect.Scale);
        Assert.Equal(menu.menuPlace.Size, rect.Size);
    }
}
