using Tavizo.Platform;

namespace Tavizo.Preferences;

/// <summary>A label of the desktop's own settings in the menu's language, which can change while the menu is open.</summary>
public sealed class LanguageLabel : Behaviour
{
    public ScreenText text = null!;
    /// <summary>The words in English, Chinese and Japanese.</summary>
    public string[] words = [];
    public Func<int> language = () => 1;

    protected override void Update() => text.Value = words[Math.Clamp(language(), 1, words.Length) - 1];
}
