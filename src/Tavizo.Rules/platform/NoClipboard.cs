namespace Tavizo.Platform;

/// <summary>The clipboard of a host that has none (headless runs): the text is kept and goes nowhere, and a paste gets it back.</summary>
public sealed class NoClipboard : IClipboard
{
    public string? LastText { get; private set; }
    public int Copies { get; private set; }

    public string? GetText() => LastText;

    public void SetText(string text)
    {
        LastText = text;
        Copies++;
    }
}
