namespace Tavizo.Platform;

/// <summary>The clipboard of a host that has none (headless runs): the text is kept and goes nowhere.</summary>
public sealed class NoClipboard : IClipboard
{
    public string? LastText { get; private set; }
    public int Copies { get; private set; }

    public void SetText(string text)
    {
        LastText = text;
        Copies++;
    }
}
