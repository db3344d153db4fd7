using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>Shows the time survived on the survival end panel, in the clock's own form.</summary>
public sealed class SurvivalTimeText : Behaviour
{
    public ScreenText text = null!;

    protected override void Update()
    {
        Span<char> shown = stackalloc char[InGameMenu.TextRoom];
        text.Show(shown[..InGameMenu.ElapsedText(shown, DataHolder.survivalTime)]);
    }
}
