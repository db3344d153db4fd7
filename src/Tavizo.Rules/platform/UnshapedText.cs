namespace Tavizo.Platform;

/// <summary>The shaper of an engine no host has given one: texts are drawn as they are.</summary>
public sealed class UnshapedText : ITextShaper
{
    public string Shape(string text) => text;
}
