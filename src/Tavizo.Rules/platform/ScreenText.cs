namespace Tavizo.Platform;

/// <summary>A text drawn in its layout rectangle, centred vertically.</summary>
public sealed class ScreenText : Component
{
    public string Value { get; set; } = "";
    /// <summary>Font size in canvas pixels.</summary>
    public float FontSize { get; set; } = 48;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>An outline drawn around the letters; width 0 for none.</summary>
    public Rgba OutlineColor { get; set; } = Rgba.Black;
    public float OutlineWidth { get; set; }
    public bool Enabled { get; set; } = true;
    /// <summary>Whether the player's text size makes it larger; a text that is part of a picture (the
    /// logo on its ribbon, a sign on its disc, a number in its bubble) keeps the size it was drawn at.</summary>
    public bool FollowsTextSize { get; set; } = true;
    /// <summary>The texts this one is drawn at one size with, if any.</summary>
    public TextSizeGroup? SizeGroup { get; set; }

    /// <summary>Shows the characters, making a new string only when they differ from what is shown: a
    /// clock set every frame changes its text once a second.</summary>
    public void Show(ReadOnlySpan<char> text)
    {
        if (!text.SequenceEqual(Value)) Value = text.ToString();
    }
}
