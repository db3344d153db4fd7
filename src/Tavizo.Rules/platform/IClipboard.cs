namespace Tavizo.Platform;

/// <summary>The system clipboard: where the share text goes on a desktop, which has no share sheet.</summary>
public interface IClipboard
{
    void SetText(string text);

    /// <summary>The text on the clipboard for a paste, or null when it holds none.</summary>
    string? GetText() => null;
}
