namespace Tavizo.Desktop.Text;

/// <summary>A piece of one line of text that a single font draws; <see cref="Face"/> indexes the font list.</summary>
public readonly record struct TextRun(int Face, string Text);
