namespace Tavizo.Text;

/// <summary>One typed character on its way to the screen: the code point typed, the form it is drawn in,
/// and where it starts in the typed text.</summary>
internal sealed class ShapingUnit(int typed, int shown, int start, int length)
{
    public int Typed { get; } = typed;
    public int Shown { get; set; } = shown;
    public int Start { get; } = start;
    public int Length { get; } = length;
    /// <summary>The alef that a lam took into its ligature.</summary>
    public ShapingUnit? Partner { get; set; }
    public bool Merged { get; set; }
}
