namespace Tavizo.Platform;

/// <summary>The system clipboard: where the share text goes on a desktop, which has no share sheet.</summary>
public interface IClipboard
{
    void SetText(string text);
}
