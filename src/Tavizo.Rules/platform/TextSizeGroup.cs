namespace Tavizo.Platform;

/// <summary>
/// Texts that are drawn at one size, such as the labels of a stack of buttons of one size: a host draws
/// every member at the size the tightest of them allows (the player's text size as far as each box
/// holds its text, or smaller where one would not fit at all), so that a long label and a short one
/// side by side never differ in size.
/// </summary>
public sealed class TextSizeGroup
{
    public List<ScreenText> Members { get; } = new();

    /// <summary>Puts the texts into one group, at the smallest of their font sizes.</summary>
    public static TextSizeGroup Of(IEnumerable<ScreenText> texts)
    {
        var group = new TextSizeGroup();
        group.Members.AddRange(texts);
        float size = group.Members.Min(t => t.FontSize);
        foreach (var t in group.Members)
        {
            t.FontSize = size;
            t.SizeGroup = group;
        }
        return group;
    }
}
