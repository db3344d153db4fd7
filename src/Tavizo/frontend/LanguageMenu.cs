using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>The language menu and the template placement that the boot and the menu controllers share.
/// A language template is a factory that builds a complete screen layout in one language; language id n
/// is template n − 1.</summary>
public sealed class LanguageMenu
{
    /// <summary>The box with one button per language and an OK button.</summary>
    public SceneObject? languageMenu;
    public ScreenText? langMenuTitle;
    public ScreenText? langButtonTxt;
    /// <summary>One marker per language button, in id order.</summary>
    public List<ScreenImage> langChoice = new();
    public Sprite? choiceNormal;
    public Sprite? choiceSelect;
    /// <summary>The language templates, in id order; each builds its layout under the given parent.</summary>
    public List<Func<Engine, SceneObject, SceneObject>> langPrefabs = new();
    /// <summary>Where a template is placed.</summary>
    public LayoutRect? menuPlace;

    /// <summary>The language menu's title and button texts for a language id.</summary>
    public static (string Title, string Button) Texts(int langId) => langId switch
    {
        2 => ("语言", "确定"),
        3 => ("言語", "OK"),
        _ => ("Languages", "OK"),
    };

    /// <summary>Choose a language in the menu: the player data takes the id at once, the markers and the
    /// menu's own texts follow; the screens change only when the template is placed again.</summary>
    public void LanguageSwitch(VornContainer container, int langID)
    {
        container.SetGameLanguage(langID);
        foreach (var marker in langChoice)
            marker.Sprite = choiceNormal;
        if (langID >= 1 && langID <= langChoice.Count)
            langChoice[langID - 1].Sprite = choiceSelect;
        var (title, button) = Texts(langID);
        if (langMenuTitle != null) langMenuTitle.Value = title;
        if (langButtonTxt != null) langButtonTxt.Value = button;
    }

    /// <summary>Build the template of a language under the menu place, filling it.</summary>
    public SceneObject PlaceTemplate(Engine engine, int langID)
    {
        if (menuPlace == null)
            throw new InvalidOperationException("the language menu has no place for its templates");
        if (langPrefabs.Count == 0)
            throw new InvalidOperationException("the language menu has no templates");
        // The stored id is checked when the settings are read; an id past the templates still gets a screen.
        int index = langID >= 1 && langID <= langPrefabs.Count ? langID - 1 : 0;
        var template = langPrefabs[index](engine, menuPlace.Object);
        var rect = template.Get<LayoutRect>() ?? template.Add<LayoutRect>();
        rect.Anchor = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.Scale = 1f;
        rect.Size = menuPlace.Size;
        return template;
    }
}
